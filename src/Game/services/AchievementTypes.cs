/*
 * Numbers achievements, leaderboards and services; the first two sets serve as array indexes, so
 * their values must match the order of the identifier tables.
 */
namespace Talvane;

public enum E_AchievementID
{
    TLV2_01 = 0,
    TLV2_02 = 1,
    TLV2_03 = 2,
    TLV2_04 = 3,
    TLV2_05 = 4,
    TLV2_06 = 5,
    TLV2_07 = 6,
    TLV2_HARD = 7,
    TLV2_NORMAL = 8,
    TLV2_BARRELS = 9,
    TLV2_HITS10 = 10,
    TLV2_HITS50 = 11,
    TLV2_HITS100 = 12,
    TLV2_KNOCKDOWN = 13,
    TLV2_CRITICAL = 14,
    TLV2_OROCHI = 15,
    TLV2_HEALTH = 16,
    TLV2_COMBOS = 17,
    /// <summary>
    /// GetComboType casts 18 + index, so the six values from here must stay consecutive.
    /// </summary>
    TLV2_WAVES = 18,
    TLV2_MOON = 19,
    TLV2_CLOUD = 20,
    TLV2_DRAGON = 21,
    TLV2_DEATH = 22,
    TLV2_SHOGUN = 23,
}

public enum E_LeaderboardID
{
    TLV2_LVL01 = 0,
    TLV2_LVL02 = 1,
    TLV2_LVL03 = 2,
    TLV2_LVL04 = 3,
    TLV2_LVL05 = 4,
    TLV2_LVL06 = 5,
    TLV2_LVL07 = 6,
    TLV2_DOJO = 7,
    /// <summary>
    /// Past the eight identifiers, so its lookup gives null.
    /// </summary>
    TLV2_NONE = 8,
}

public enum E_ServiceType
{
    GOOGLE_PLAY = 0,
    APPLE_GAMECENTER = 1,
    NONE = 2,
}
