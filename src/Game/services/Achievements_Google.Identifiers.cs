namespace Talvane;

// The service account's identifiers of the achievements and leaderboards.
public sealed partial class Achievements_Google
{
    private const int AchievementCount = 24;
    private const int LeaderboardSlots = 9;

    private static readonly string[] s_AchievementIDs =
    [
        "CgkIqx7Tlv2EAIQA01", "CgkIqx7Tlv2EAIQA02", "CgkIqx7Tlv2EAIQA03", "CgkIqx7Tlv2EAIQA04",
        "CgkIqx7Tlv2EAIQA05", "CgkIqx7Tlv2EAIQA06", "CgkIqx7Tlv2EAIQA07", "CgkIqx7Tlv2EAIQA08",
        "CgkIqx7Tlv2EAIQA09", "CgkIqx7Tlv2EAIQA10", "CgkIqx7Tlv2EAIQA11", "CgkIqx7Tlv2EAIQA12",
        "CgkIqx7Tlv2EAIQA13", "CgkIqx7Tlv2EAIQA14", "CgkIqx7Tlv2EAIQA15", "CgkIqx7Tlv2EAIQA16",
        "CgkIqx7Tlv2EAIQA17", "CgkIqx7Tlv2EAIQA18", "CgkIqx7Tlv2EAIQA19", "CgkIqx7Tlv2EAIQA20",
        "CgkIqx7Tlv2EAIQA21", "CgkIqx7Tlv2EAIQA22", "CgkIqx7Tlv2EAIQA23", "CgkIqx7Tlv2EAIQA24",
    ];

    private static readonly string[] s_LeaderboardIDs =
    [
        "CgkIqx7Tlv2EAIQL01", "CgkIqx7Tlv2EAIQL02", "CgkIqx7Tlv2EAIQL03", "CgkIqx7Tlv2EAIQL04",
        "CgkIqx7Tlv2EAIQL05", "CgkIqx7Tlv2EAIQL06", "CgkIqx7Tlv2EAIQL07", "CgkIqx7Tlv2EAIQL08",
    ];

    /// <summary>The service's identifier of an achievement; empty outside the 24.</summary>
    public static string GetAchievementServiceID(E_AchievementID id)
        => (uint)id < (uint)s_AchievementIDs.Length ? s_AchievementIDs[(int)id] : string.Empty;

    /// <summary>The service's identifier of a leaderboard; none for a level without one.</summary>
    public static string? GetLeaderboardServiceID(E_LeaderboardID id)
        => (uint)id < (uint)s_LeaderboardIDs.Length ? s_LeaderboardIDs[(int)id] : null;
}
