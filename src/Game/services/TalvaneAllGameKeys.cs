/*
 * Builds the save key names by joining fixed prefixes, suffixes and indexes in a set sequence. Get
 * adds the plain keys itself and leaves the per-type groups to AddPerType, which puts each type
 * name before a suffix. Each call fills a new list, so a caller may change its copy.
 */
using System.Collections.Generic;
using System.Globalization;

namespace Talvane;

/// <summary>The fixed list of every save key, from which a first cloud document is built.</summary>
public static class TalvaneAllGameKeys
{
    // Alphabetical, not enumeration order.
    private static readonly string[] s_types = ["ChapterOnly", "FirstTimeTutorial", "SaleScreen", "SinglePlayer", "Survival", "Tutorial"];

    private static readonly string[] s_slot = ["SaveExist", "Level", "GameZone", "SurvivalRound", "Difficulty", "Money", "Sword", "Health"];

    private static readonly string[] s_statistics =
        ["NumberOfInjuries", "NumberOfDeath", "NumberOfBlockedHits", "Score", "NumberOfKnockdowns", "NumberOfCriticals", "NumberOfBreakBlocks", "NumberOfBarrels"];

    /// <summary>A new list of the 168 save keys, in their fixed order.</summary>
    public static List<string> Get()
    {
        // The capacity is the sum of the groups: 3 + 48 + 36 + 48 + 1 + 6 + 2 + 24 = 168.
        var keys = new List<string>(168) { "failed", "NumberOfDeath", "firstTime" };
        foreach (string suffix in s_slot)
        {
            AddPerType(keys, suffix);
        }

        for (int i = 0; i < 6; i++)
        {
            AddPerType(keys, "Combo" + Digits(i));
        }

        foreach (string suffix in s_statistics)
        {
            AddPerType(keys, suffix);
        }

        keys.Add("MissionsUnlocked");
        for (int i = 0; i < 6; i++)
        {
            // The space belongs to the key: "Combo 0" here, but "SurvivalCombo0" in the per-type
            // group.
            keys.Add("Combo " + Digits(i));
        }

        // The trailing space is part of this key and the next; trimming it would name a different
        // key.
        keys.Add("Health ");
        keys.Add("Sword ");
        for (int i = 0; i < 24; i++)
        {
            keys.Add("Achievement" + Digits(i));
        }

        return keys;
    }

    /// <summary>
    /// Adds six keys in s_types order: "Level" gives "ChapterOnlyLevel" first and "TutorialLevel"
    /// last.
    /// </summary>
    private static void AddPerType(List<string> keys, string suffix)
    {
        foreach (string type in s_types)
        {
            keys.Add(type + suffix);
        }
    }

    private static string Digits(int i) => i.ToString(CultureInfo.InvariantCulture);
}
