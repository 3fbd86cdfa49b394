namespace Talvane;

/// <summary>The achievements facade. Stand-in: no service is wired yet, so nobody is signed in.</summary>
public static class Achievements
{
    /// <summary>Whether a player is signed in to the achievement service.</summary>
    public static bool IsUserLogged() => false;

    /// <summary>The achievement of a combo: combos 0 to 5 give the six combo achievements; any other index the first.</summary>
    public static E_AchievementID GetComboType(int index)
        => index is >= 1 and <= 5 ? (E_AchievementID)(18 + index) : E_AchievementID.TLV2_WAVES;
}
