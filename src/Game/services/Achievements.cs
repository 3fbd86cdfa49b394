using System;
using System.Collections.Generic;
using System.Globalization;

namespace Talvane;

/// <summary>The achievements facade. Stand-in: no service is wired yet, so nobody is signed in.</summary>
public static class Achievements
{
    /// <summary>What the screens asked of the facade, in order ("ShowAchievements", "ReportScore TLV2_... 151", ...).</summary>
    public static List<string> Calls { get; } = new();

    /// <summary>Makes the service once (the start-up loader calls it).</summary>
    public static void Init() => Calls.Add(nameof(Init));

    /// <summary>Logs the user in to the service; without a service the callback gets false at once.</summary>
    public static void LogUser(Action<bool>? callback)
    {
        Calls.Add(nameof(LogUser));
        callback?.Invoke(false);
    }

    /// <summary>Whether a player is signed in to the achievement service.</summary>
    public static bool IsUserLogged() => false;

    /// <summary>The achievement of a combo: combos 0 to 5 give the six combo achievements; any other index the first.</summary>
    public static E_AchievementID GetComboType(int index)
        => index is >= 1 and <= 5 ? (E_AchievementID)(18 + index) : E_AchievementID.TLV2_WAVES;

    /// <summary>The service's achievements screen.</summary>
    public static void ShowAchievements() => Calls.Add(nameof(ShowAchievements));

    /// <summary>Posts a score to a leaderboard.</summary>
    public static void ReportScore(E_LeaderboardID id, long score)
        => Calls.Add(nameof(ReportScore) + " " + id.ToString() + " " + score.ToString(CultureInfo.InvariantCulture));

    /// <summary>The service's screen of one leaderboard.</summary>
    public static void ShowLeaderboard(E_LeaderboardID id) => Calls.Add(nameof(ShowLeaderboard) + " " + id.ToString());

    /// <summary>The service's list of every leaderboard.</summary>
    public static void ShowLeaderboards() => Calls.Add(nameof(ShowLeaderboards));

    /// <summary>The kind of sign-in service in use: the games service, without creating anything.</summary>
    public static E_ServiceType GetServiceType() => E_ServiceType.GOOGLE_PLAY;

    internal static void ResetStatics() => Calls.Clear();
}
