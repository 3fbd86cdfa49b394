/*
 * Checks what Game writes to and reads from the Settings store: save slots, purchases, unlocks,
 * control offsets and statistics. Slot keys start with the game type, while unlock keys carry no
 * type, so most tests call StartAs first to choose the type and then act on Game directly. No test
 * steps the host, so results are asserted right after each call. Purchases also report progress,
 * which the tests read back from Settings as Achievement values.
 */
using System;
using Engine;
using Xunit;

namespace Talvane.Tests.World;

public sealed class GameSavesTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly Game _g;

    public GameSavesTests()
    {
        _game.Host.LoadGameObject();
        new GameObject("Achievements").AddComponent<GameAchievements>();
        _g = Game.Instance!;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The key is plain concatenation, which is why Survival gives SurvivalSurvivalRound: type
    /// Survival, suffix SurvivalRound. Both writers run before the check, so a row may name a key
    /// of either.
    /// </summary>
    [Theory]
    [InlineData(E_GameType.SinglePlayer, "SinglePlayerLevel")]
    [InlineData(E_GameType.Survival, "SurvivalSurvivalRound")]
    [InlineData(E_GameType.ChapterOnly, "ChapterOnlyCombo3")]
    [InlineData(E_GameType.SinglePlayer, "SinglePlayerNumberOfDeath")]
    [InlineData(E_GameType.Survival, "SurvivalSaveExist")]
    public void Slot_keys_are_the_type_name_followed_by_the_suffix(E_GameType type, string key)
    {
        StartAs(type);
        _g.Save_Save();
        _g.SaveStatistics();

        Assert.True(Settings.HasKey(key));
    }

    [Fact]
    public void Save_Clear_writes_the_clear_values_of_the_current_type()
    {
        StartAs(E_GameType.ChapterOnly);
        _g.Save_Save();
        _g.Save_Clear();

        // The default of -1 is a value Save_Clear does not write, so a missing key fails instead
        // of passing as 0. Levels clear to 1, the lowest level, and not to 0.
        Assert.Equal(0, Settings.GetInt("ChapterOnlySaveExist", -1));
        Assert.Equal("level01", Settings.GetString("ChapterOnlyLevel"));
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(1, Settings.GetInt("ChapterOnlyCombo" + i, -1));
        }

        Assert.Equal(1, Settings.GetInt("ChapterOnlySword", -1));
        Assert.Equal(1, Settings.GetInt("ChapterOnlyHealth", -1));
        Assert.False(Settings.HasKey("SinglePlayerSaveExist"));
    }

    [Fact]
    public void A_never_saved_slot_loads_the_lowest_levels_so_no_purchase_is_free()
    {
        StartAs(E_GameType.Survival);
        // Wiped after StartAs, since starting a mode may itself store values; Save_Load then has
        // nothing but its defaults. With Money at 0 and the first sword upgrade priced at 1000,
        // the purchase has to be refused.
        Settings.DeleteAll();
        _g.Save_Load();

        Assert.Equal(E_SwordLevel.One, _g.SwordLevel);
        Assert.Equal(E_HealthLevel.One, _g.HealthLevel);
        Assert.All(_g.ComboLevel, c => Assert.Equal(E_ComboLevel.One, c));
        Assert.Equal(0, _g.Money);
        Assert.False(_g.CouldBuySwordLevel());
    }

    [Theory]
    [InlineData(99, 5)]
    [InlineData(-4, 1)]
    [InlineData(3, 3)]
    public void Stored_levels_out_of_range_are_clamped(int stored, int expected)
    {
        StartAs(E_GameType.SinglePlayer);
        // The slot key feeds SwordLevel through Save_Load, and the shared key, whose name ends in
        // a space, feeds GetUnlockedSword. Both must bring the number into 1 to 5: 99 becomes 5,
        // -4 becomes 1 and 3 stays.
        Settings.SetInt("SinglePlayerSword", stored);
        Settings.SetInt("Sword ", stored);
        _g.Save_Load();

        Assert.Equal(expected, (int)_g.SwordLevel);
        Assert.Equal(expected, _g.GetUnlockedSword());
    }

    /// <summary>
    /// The rows sit on both sides of each price: 1500 for going from One to Two, 3000 for Two to
    /// Three. Three is the top, so even 90000 buys nothing there.
    /// </summary>
    [Theory]
    [InlineData(1499, E_HealthLevel.One, false)]
    [InlineData(1500, E_HealthLevel.One, true)]
    [InlineData(2999, E_HealthLevel.Two, false)]
    [InlineData(3000, E_HealthLevel.Two, true)]
    [InlineData(90000, E_HealthLevel.Three, false)]
    public void Health_can_be_bought_from_its_price_up_and_never_past_its_top(int money, E_HealthLevel level, bool expected)
    {
        StartAs(E_GameType.SinglePlayer);
        _g.Money = money;
        _g.HealthLevel = level;

        Assert.Equal(expected, _g.CouldBuyHealthLevel());
    }

    [Fact]
    public void Buying_health_pays_the_price_raises_the_level_and_reports_progress()
    {
        StartAs(E_GameType.SinglePlayer);
        _g.Money = 1500;

        _g.BuyHealthLevel();

        Assert.Equal(0, _g.Money);
        Assert.Equal(E_HealthLevel.Two, _g.HealthLevel);
        Assert.Equal(2, _g.GetUnlockedHealth());
        // Three levels make two purchases, so the first one counts for half: 50.
        Assert.Equal(50f, Settings.GetFloat("Achievement16"));
    }

    [Theory]
    [InlineData(E_SwordLevel.One, 1000, 25)]
    [InlineData(E_SwordLevel.Two, 1500, 50)]
    [InlineData(E_SwordLevel.Three, 2000, 75)]
    [InlineData(E_SwordLevel.Four, 3000, 100)]
    public void Buying_the_sword_reports_a_quarter_per_level_before_the_purchase(E_SwordLevel level, int price, int progress)
    {
        StartAs(E_GameType.SinglePlayer);
        _g.SwordLevel = level;
        _g.Money = price;

        Assert.True(_g.CouldBuySwordLevel());
        _g.BuySwordLevel();

        Assert.Equal(0, _g.Money);
        Assert.Equal((int)level + 1, (int)_g.SwordLevel);
        Assert.Equal(progress, Settings.GetFloat("Achievement17"));
        // Money is 0 by now, so CouldBuySwordLevel is false in each row and SwordLevelMaxed
        // decides the right-hand side: true just for the row that went from Four to Five.
        Assert.Equal(level == E_SwordLevel.Four, !_g.CouldBuySwordLevel() && _g.SwordLevelMaxed());
    }

    [Fact]
    public void Buying_at_the_top_level_changes_nothing_and_logs()
    {
        StartAs(E_GameType.SinglePlayer);
        _g.SwordLevel = E_SwordLevel.Five;
        _g.Money = 90000;

        _g.BuySwordLevel();

        Assert.Equal(90000, _g.Money);
        Assert.Equal(E_SwordLevel.Five, _g.SwordLevel);
        Assert.Single(_game.Host.Logs, l => l.Type == LogType.Warning);
    }

    /// <summary>
    /// The slot level rises to 2 for each type, but the shared unlock follows for SinglePlayer
    /// alone; elsewhere it stays at 1, its value when nothing is stored. The progress report does
    /// not depend on the type.
    /// </summary>
    [Theory]
    [InlineData(E_GameType.SinglePlayer, 2)]
    [InlineData(E_GameType.Survival, 1)]
    [InlineData(E_GameType.ChapterOnly, 1)]
    public void A_combo_bought_raises_the_global_unlock_only_in_the_story(E_GameType type, int expectedUnlock)
    {
        StartAs(type);
        _g.Money = 1000;

        _g.BuyComboLevel(2);
        _g.Save_Save();

        Assert.Equal(E_ComboLevel.Two, _g.ComboLevel[2]);
        Assert.Equal(2, Settings.GetInt(type + "Combo2"));
        Assert.Equal(expectedUnlock, _g.GetUnlockedCombo(2));
        Assert.Equal(50f, Settings.GetFloat("Achievement20"));
    }

    [Fact]
    public void Unlocks_are_never_lowered()
    {
        _g.UnlockMission(5);
        _g.UnlockMission(3);
        _g.UnlockSword(4);
        _g.UnlockSword(2);

        Assert.Equal(5, _g.GetUnlockedMission());
        Assert.Equal(4, Settings.GetInt("Sword "));
        // The trailing space belongs to the key. Trimming it would leave sword unlocks already in
        // a player's store unread.
        Assert.False(Settings.HasKey("Sword"));
    }

    [Fact]
    public void Control_offsets_live_in_eight_float_keys_of_the_engine_store()
    {
        _g.ControlsButtonXOffset = new Vector2(1, 2);
        _g.ControlsButtonOOffset = new Vector2(3, 4);
        _g.ControlsButtonRollOffset = new Vector2(5, 6);
        _g.ControlsJoystickOffset = new Vector2(7, 8);
        _g.SaveControls();
        // Called between save and load: the eight stored keys have to outlive it, or LoadControls
        // could not bring 5 and 6 back.
        _g.CleatControls();
        _g.LoadControls();

        string[] keys =
        [
            "ControlsButtonXOffsetX_v2", "ControlsButtonXOffsetY_v2", "ControlsButtonOOffsetX_v2", "ControlsButtonOOffsetY_v2",
            "ControlsButtonRollOffsetX_v2", "ControlsButtonRollOffsetY_v2", "ControlsJoystickOffsetX_v2", "ControlsJoystickOffsetY_v2",
        ];
        // The offsets were numbered 1 to 8 in the order of this array, so key i must hold i + 1
        // and a swapped axis or control shows up.
        for (int i = 0; i < keys.Length; i++)
        {
            Assert.Equal(i + 1, Settings.GetFloat(keys[i]));
        }

        Assert.True(_g.ControlsButtonRollOffset == new Vector2(5, 6));
    }

    [Fact]
    public void Statistics_round_trip_through_the_slot_of_the_type()
    {
        StartAs(E_GameType.SinglePlayer);
        _g.NumberOfBarrels = 4;
        _g.Score = 1234;
        _g.SaveStatistics();
        // Zeroed in memory, so the 4 and 1234 checked below can come from the stored slot alone.
        _g.NumberOfBarrels = 0;
        _g.Score = 0;
        _g.LoadStatistics();

        Assert.Equal(4, _g.NumberOfBarrels);
        Assert.Equal(1234, _g.Score);
        Assert.Equal(4, Settings.GetInt("SinglePlayerNumberOfBarrels"));
    }

    // The mode starts are the only way to set the type; the scene loads they queue are not run here.
    private void StartAs(E_GameType type)
    {
        switch (type)
        {
            case E_GameType.SinglePlayer:
                // Without this flag StartNewGame takes the player for a first timer and sets
                // FirstTimeTutorial instead of SinglePlayer.
                PlayerPreferences.SetInt("firstTime", 1);
                _g.StartNewGame(E_GameDifficulty.Normal);
                break;
            case E_GameType.ChapterOnly:
                _g.StartChapterMode(0);
                break;
            case E_GameType.Survival:
                _g.StartSurvivalMode();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type));
        }

        // Catches a start that picks another type, which would give the slot keys of the calling
        // test a different prefix.
        Assert.Equal(type, _g.GameType);
    }
}
