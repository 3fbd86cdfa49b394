/*
 * Pins the list of saved game keys by its length, its order and its lack of duplicates.
 */
using System.Linq;
using Xunit;

namespace Talvane.Tests.Services;

public sealed class TalvaneAllGameKeysTests
{
    [Fact]
    public void The_list_holds_168_distinct_keys()
    {
        var keys = TalvaneAllGameKeys.Get();

        Assert.Equal(168, keys.Count);
        Assert.Equal(168, keys.Distinct().Count());
        // Each call must build a new list, so a caller that changes its own does not alter
        // another's.
        Assert.NotSame(keys, TalvaneAllGameKeys.Get());
    }

    /// <summary>
    /// Most rows sit at the edges of key groups, so a key put in or taken out shifts later ones.
    /// Places 51 to 86, for instance, are 36 keys: six combos for six types.
    /// </summary>
    [Theory]
    [InlineData(0, "failed")]
    [InlineData(1, "NumberOfDeath")]
    [InlineData(2, "firstTime")]
    [InlineData(3, "ChapterOnlySaveExist")]
    [InlineData(4, "FirstTimeTutorialSaveExist")]
    [InlineData(8, "TutorialSaveExist")]
    [InlineData(9, "ChapterOnlyLevel")]
    [InlineData(50, "TutorialHealth")]
    [InlineData(51, "ChapterOnlyCombo0")]
    [InlineData(86, "TutorialCombo5")]
    [InlineData(87, "ChapterOnlyNumberOfInjuries")]
    [InlineData(134, "TutorialNumberOfBarrels")]
    [InlineData(135, "MissionsUnlocked")]
    [InlineData(136, "Combo 0")]
    [InlineData(141, "Combo 5")]
    [InlineData(142, "Health ")]
    [InlineData(143, "Sword ")]
    [InlineData(144, "Achievement0")]
    [InlineData(167, "Achievement23")]
    public void Keys_stand_at_their_fixed_places(int index, string key) => Assert.Equal(key, TalvaneAllGameKeys.Get()[index]);

    [Fact]
    public void NumberOfDeath_occurs_once_bare_and_six_times_with_a_type()
    {
        var keys = TalvaneAllGameKeys.Get();

        Assert.Single(keys, k => k == "NumberOfDeath");
        // The ending matches the bare key too, hence 1 + 6 = 7.
        Assert.Equal(7, keys.Count(k => k.EndsWith("NumberOfDeath", System.StringComparison.Ordinal)));
    }
}
