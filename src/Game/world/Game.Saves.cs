/*
 * Keeps a run's progress in PlayerPreferences under keys that begin with the current GameType, so
 * GameType has to be set before a slot or statistics call. A new run goes through Save_Clear and
 * then Save_Load, which brings the cleared values into the run's fields; a resume calls Save_Load
 * alone. Shop purchases change those fields at once and reach the slot at the next Save_Save.
 * Story purchases also raise the unlock levels, whose keys carry no type and so survive a cleared
 * slot; chapter and survival starts take their levels from them. The control offsets go through
 * Settings instead and belong to no slot.
 */
using System;
using System.Globalization;
using Engine;

namespace Talvane;

// Save slots per game type, statistics, global unlocks, the shop's rules and the control layout.
public sealed partial class Game
{
    /// <summary>Health upgrade prices by current level (index 0 unused).</summary>
    public static readonly int[] PriceHealth = [0, 1500, 3000];

    /// <summary>Sword upgrade prices by current level (index 0 unused).</summary>
    public static readonly int[] PriceSword = [0, 1000, 1500, 2000, 3000];

    /// <summary>Combo upgrade prices by current level (index 0 unused).</summary>
    public static readonly int[] PriceCombo = [0, 1000, 2000];

    /// <summary>
    /// Position i belongs to ComboLevel[i], and this array's length drives the slot loops, so
    /// ComboLevel needs at least six elements.
    /// </summary>
    private static readonly string[] s_comboSuffix = ["Combo0", "Combo1", "Combo2", "Combo3", "Combo4", "Combo5"];
    /// <summary>
    /// The space keeps these apart from the slot keys: "Combo 0" is the unlock shared by the modes,
    /// "SurvivalCombo0" the level in the survival slot.
    /// </summary>
    private static readonly string[] s_comboUnlock = ["Combo 0", "Combo 1", "Combo 2", "Combo 3", "Combo 4", "Combo 5"];

    /// <summary>
    /// The enum member's name becomes part of the stored key, for example "SurvivalMoney". Renaming
    /// a member of E_GameType would leave its existing saves unread.
    /// </summary>
    private string Key(string suffix) => GameType.ToString() + suffix;

    /// <summary>Writes the slot of the current type (a checkpoint) and flushes.</summary>
    public void Save_Save()
    {
        PlayerPreferences.SetInt(Key("SaveExist"), 1);
        // The level comes from the scene now active, not from CurrentLevel. ResumeSinglePlayer
        // loads the scene stored here, while ResumeSurvivalMode replaces it with "dojo".
        PlayerPreferences.SetString(Key("Level"), Scenes.ActiveSceneName);
        PlayerPreferences.SetInt(Key("GameZone"), Mission.Instance?.GameZoneIndex ?? 0);
        // The arena raises the round before it saves, so the slot names the next round to play:
        // after winning round 0 it holds 1.
        PlayerPreferences.SetInt(Key("SurvivalRound"), CurrentSurvivalRound);
        PlayerPreferences.SetInt(Key("Difficulty"), (int)GameDifficulty);
        PlayerPreferences.SetInt(Key("Money"), Money);
        PlayerPreferences.SetInt(Key("Sword"), (int)SwordLevel);
        PlayerPreferences.SetInt(Key("Health"), (int)HealthLevel);
        for (int i = 0; i < s_comboSuffix.Length; i++)
        {
            PlayerPreferences.SetInt(Key(s_comboSuffix[i]), (int)ComboLevel[i]);
        }

        GuiManager.Instance?.ShowSaveProgress();
        PlayerPreferences.Save();
    }

    /// <summary>Writes the clear values of the slot of the current type (no flush).</summary>
    public void Save_Clear()
    {
        // With this at 0, IsResumePossible answers false until the next checkpoint. The run's own
        // fields are untouched here; a Save_Load must follow to reset them.
        PlayerPreferences.SetInt(Key("SaveExist"), 0);
        PlayerPreferences.SetString(Key("Level"), "level01");
        PlayerPreferences.SetInt(Key("GameZone"), 0);
        PlayerPreferences.SetInt(Key("SurvivalRound"), 0);
        PlayerPreferences.SetInt(Key("Difficulty"), 0);
        PlayerPreferences.SetInt(Key("Money"), 0);
        // Levels are cleared to 1, not 0, because 1 is the lowest level and the first index with a
        // real price.
        PlayerPreferences.SetInt(Key("Sword"), 1);
        PlayerPreferences.SetInt(Key("Health"), 1);
        for (int i = 0; i < s_comboSuffix.Length; i++)
        {
            PlayerPreferences.SetInt(Key(s_comboSuffix[i]), 1);
        }
    }

    /// <summary>Reads the slot of the current type into the run.</summary>
    public void Save_Load()
    {
        CurrentLevel = PlayerPreferences.GetString(Key("Level"), "level01");
        CurrentGameZone = PlayerPreferences.GetInt(Key("GameZone"), 0);
        // Taken as stored, with no range check, since the number of rounds is known to the arena;
        // its RoundIndex falls back to round 0 when the value does not fit.
        CurrentSurvivalRound = PlayerPreferences.GetInt(Key("SurvivalRound"), 0);
        // A stored number outside the enum is pulled to the nearer end, so the cast cannot yield
        // an undefined difficulty. Mode starts that fix their own difficulty assign it after this
        // load, or it would be overwritten here.
        GameDifficulty = (E_GameDifficulty)Math.Clamp(PlayerPreferences.GetInt(Key("Difficulty"), 0), (int)E_GameDifficulty.Easy, (int)E_GameDifficulty.Hard);
        Money = PlayerPreferences.GetInt(Key("Money"), 0);

        // A slot never written reads 0; levels start at 1, so a bad level would index the price
        // tables out of range (or make the next purchase free).
        SwordLevel = (E_SwordLevel)ClampLevel(PlayerPreferences.GetInt(Key("Sword"), 0), (int)E_SwordLevel.Max);
        HealthLevel = (E_HealthLevel)ClampLevel(PlayerPreferences.GetInt(Key("Health"), 0), (int)E_HealthLevel.Max);
        for (int i = 0; i < s_comboSuffix.Length; i++)
        {
            // Writes into the existing array. TakeUnlockedLevels puts a new array in its place, so
            // a mode that wants the unlocked levels calls it after loading.
            ComboLevel[i] = (E_ComboLevel)ClampLevel(PlayerPreferences.GetInt(Key(s_comboSuffix[i]), 0), (int)E_ComboLevel.Max);
        }
    }

    /// <summary>Zeroes the statistics of the current type, then reads them back.</summary>
    public void ClearStatistics()
    {
        foreach (string name in s_statisticNames)
        {
            PlayerPreferences.SetInt(Key(name), 0);
        }

        // Reading back is what zeroes the run's own counters; the loop above changes the stored
        // values alone.
        LoadStatistics();
    }

    /// <summary>Reads the statistics of the current type into the run.</summary>
    public void LoadStatistics()
    {
        // The names here must match those in SaveStatistics and s_statisticNames. A counter absent
        // from that list would keep its old value through ClearStatistics.
        NumberOfInjuries = PlayerPreferences.GetInt(Key("NumberOfInjuries"), 0);
        NumberOfDeath = PlayerPreferences.GetInt(Key("NumberOfDeath"), 0);
        NumberOfBlockedHits = PlayerPreferences.GetInt(Key("NumberOfBlockedHits"), 0);
        Score = PlayerPreferences.GetInt(Key("Score"), 0);
        NumberOfKnockdowns = PlayerPreferences.GetInt(Key("NumberOfKnockdowns"), 0);
        NumberOfCriticals = PlayerPreferences.GetInt(Key("NumberOfCriticals"), 0);
        NumberOfBreakBlocks = PlayerPreferences.GetInt(Key("NumberOfBreakBlocks"), 0);
        NumberOfBarrels = PlayerPreferences.GetInt(Key("NumberOfBarrels"), 0);
    }

    /// <summary>Writes the statistics of the run under the current type and flushes.</summary>
    public void SaveStatistics()
    {
        PlayerPreferences.SetInt(Key("NumberOfInjuries"), NumberOfInjuries);
        PlayerPreferences.SetInt(Key("NumberOfDeath"), NumberOfDeath);
        PlayerPreferences.SetInt(Key("NumberOfBlockedHits"), NumberOfBlockedHits);
        PlayerPreferences.SetInt(Key("Score"), Score);
        PlayerPreferences.SetInt(Key("NumberOfKnockdowns"), NumberOfKnockdowns);
        PlayerPreferences.SetInt(Key("NumberOfCriticals"), NumberOfCriticals);
        PlayerPreferences.SetInt(Key("NumberOfBreakBlocks"), NumberOfBreakBlocks);
        PlayerPreferences.SetInt(Key("NumberOfBarrels"), NumberOfBarrels);
        PlayerPreferences.Save();
    }

    /// <summary>
    /// Drives the clearing loop; loading and saving spell the names out, so a new statistic has to
    /// be added in all three places.
    /// </summary>
    private static readonly string[] s_statisticNames =
        ["NumberOfInjuries", "NumberOfDeath", "NumberOfBlockedHits", "Score", "NumberOfKnockdowns", "NumberOfCriticals", "NumberOfBreakBlocks", "NumberOfBarrels"];

    /// <summary>True when the slot of that type holds a checkpoint.</summary>
    public bool IsResumePossible(E_GameType gameType) => PlayerPreferences.GetInt(gameType.ToString() + "SaveExist", 0) == 1;

    /// <summary>Raises the number of unlocked chapters (never lowers it).</summary>
    public void UnlockMission(int count)
    {
        if (PlayerPreferences.GetInt("MissionsUnlocked", 0) < count)
        {
            PlayerPreferences.SetInt("MissionsUnlocked", count);
        }
    }

    public int GetUnlockedMission() => PlayerPreferences.GetInt("MissionsUnlocked", 0);

    /// <summary>
    /// Raises the stored level and never lowers it: with 2 stored, a call with 1 writes nothing and
    /// a call with 3 writes 3. The index must be 0 to 5. Nothing is flushed here.
    /// </summary>
    public void UnlockCombo(int comboIndex, int comboLevel)
    {
        if (GetStoredLevel(s_comboUnlock[comboIndex]) < comboLevel)
        {
            PlayerPreferences.SetInt(s_comboUnlock[comboIndex], comboLevel);
        }
    }

    /// <summary>
    /// The trailing space is part of the key and must be the same in GetUnlockedHealth, or the
    /// unlock would be read as 1.
    /// </summary>
    public void UnlockHealth(int heatlh)
    {
        if (GetStoredLevel("Health ") < heatlh)
        {
            PlayerPreferences.SetInt("Health ", heatlh);
        }
    }

    public void UnlockSword(int sword)
    {
        if (GetStoredLevel("Sword ") < sword)
        {
            PlayerPreferences.SetInt("Sword ", sword);
        }
    }

    public int GetUnlockedCombo(int comboIndex) => ClampLevel(GetStoredLevel(s_comboUnlock[comboIndex]), (int)E_ComboLevel.Max);

    public int GetUnlockedHealth() => ClampLevel(GetStoredLevel("Health "), (int)E_HealthLevel.Max);

    public int GetUnlockedSword() => ClampLevel(GetStoredLevel("Sword "), (int)E_SwordLevel.Max);

    /// <summary>
    /// An unlock never written counts as level 1, so unlocking level 1 stores nothing.
    /// </summary>
    private static int GetStoredLevel(string key) => PlayerPreferences.GetInt(key, 1);

    /// <summary>
    /// Shared by slot levels and unlocks: 0 becomes 1, and anything above max becomes max.
    /// </summary>
    private static int ClampLevel(int level, int max) => Math.Clamp(level, 1, max);

    /// <summary>
    /// The highest level has no entry in PriceHealth, so this test has to come before a price
    /// lookup.
    /// </summary>
    public bool HealthLevelMaxed() => HealthLevel >= E_HealthLevel.Three;

    public bool SwordLevelMaxed() => SwordLevel >= E_SwordLevel.Five;

    public bool ComboLevelMaxed(int index) => (int)ComboLevel[index] >= 3;

    /// <summary>
    /// The &amp;&amp; matters: at level 3 the lookup would run past the table's last index, 2.
    /// Exactly the price is enough, so 1500 buys the step from level 1.
    /// </summary>
    public bool CouldBuyHealthLevel() => !HealthLevelMaxed() && Money >= PriceHealth[(int)HealthLevel];

    public bool CouldBuySwordLevel() => !SwordLevelMaxed() && Money >= PriceSword[(int)SwordLevel];

    public bool CouldBuyComboLevel(int index) => !ComboLevelMaxed(index) && Money >= PriceCombo[(int)ComboLevel[index]];

    /// <summary>Buys the next health level.</summary>
    public void BuyHealthLevel()
    {
        // Also keeps the price lookup below inside its table. Whether the run can pay is
        // CouldBuyHealthLevel's question and is not asked here.
        if (HealthLevelMaxed())
        {
            Log.Warning("Game: health is at its highest level; nothing bought", this);
            return;
        }

        // Paid before the level changes, because the price is indexed by the level being left.
        // From level 1 the run pays 1500, reaches Two and reports 50; from Two it pays 3000,
        // reaches Three and reports 100.
        Money -= PriceHealth[(int)HealthLevel];
        if (HealthLevel == E_HealthLevel.Two)
        {
            HealthLevel = E_HealthLevel.Three;
            GameAchievements.Instance?.ReportAchievement(E_AchievementID.TLV2_HEALTH, 100);
        }
        else
        {
            HealthLevel = E_HealthLevel.Two;
            GameAchievements.Instance?.ReportAchievement(E_AchievementID.TLV2_HEALTH, 50);
        }

        // A purchase in another mode stays with that mode's run and does not raise what later
        // chapter or survival starts receive.
        if (GameType == E_GameType.SinglePlayer)
        {
            UnlockHealth((int)HealthLevel);
        }

        if (Player.Instance is { } player)
        {
            GuiManager.Instance?.SetHealthPercent(player.Health, player.RealMaxHealth);
        }

        PlayAtCamera(SoundDataManager.Instance?.ShopBuyHealth);
    }

    /// <summary>Buys the next sword level.</summary>
    public void BuySwordLevel()
    {
        if (SwordLevelMaxed())
        {
            Log.Warning("Game: the sword is at its highest level; nothing bought", this);
            return;
        }

        Money -= PriceSword[(int)SwordLevel];
        // Uses the level before the purchase, so it must stay above the increment: leaving levels
        // 1, 2, 3 and 4 reports 25, 50, 75 and 100.
        GameAchievements.Instance?.ReportAchievement(E_AchievementID.TLV2_COMBOS, (int)((int)SwordLevel * 0.25f * 100f));
        PlayAtCamera(SoundDataManager.Instance?.ShopBuySword);
        SwordLevel = (E_SwordLevel)Math.Min((int)SwordLevel + 1, (int)E_SwordLevel.Five);
        if (GameType == E_GameType.SinglePlayer)
        {
            UnlockSword((int)SwordLevel);
        }
    }

    /// <summary>Buys the next level of one combo.</summary>
    public void BuyComboLevel(int index)
    {
        if (ComboLevelMaxed(index))
        {
            Log.Warning("Game: combo " + index.ToString(CultureInfo.InvariantCulture) + " is at its highest level; nothing bought", this);
            return;
        }

        // Indexed by the level being left, as for health: 1000 from level 1, 2000 from level 2.
        // Each combo has its own level, but all share this table.
        Money -= PriceCombo[(int)ComboLevel[index]];
        E_AchievementID achievement = Achievements.GetComboType(index);
        if (ComboLevel[index] == E_ComboLevel.Two)
        {
            ComboLevel[index] = E_ComboLevel.Three;
            GameAchievements.Instance?.ReportAchievement(achievement, 100);
        }
        else
        {
            ComboLevel[index] = E_ComboLevel.Two;
            GameAchievements.Instance?.ReportAchievement(achievement, 50);
        }

        if (GameType == E_GameType.SinglePlayer)
        {
            // Runs after the level is raised, so the unlock records the level just bought.
            UnlockCombo(index, (int)ComboLevel[index]);
        }

        PlayAtCamera(SoundDataManager.Instance?.ShopBuyCombo);
    }

    private static void PlayAtCamera(AudioClip? clip)
    {
        Camera? camera = Camera.Main;
        // Without a clip or a main camera the sound is skipped and the purchase still stands.
        if (clip is not null && camera is not null)
        {
            AudioSource.PlayClipAtPoint(clip, camera.Transform.Position);
        }
    }

    /// <summary>Reads the four control offsets from the engine's store.</summary>
    public void LoadControls()
    {
        // Each offset is stored as two floats, and a missing key reads as 0, which means no shift
        // on that axis. The key strings must stay identical to those in SaveControls.
        ControlsButtonXOffset = new Vector2(Settings.GetFloat("ControlsButtonXOffsetX_v2", 0f), Settings.GetFloat("ControlsButtonXOffsetY_v2", 0f));
        ControlsButtonOOffset = new Vector2(Settings.GetFloat("ControlsButtonOOffsetX_v2", 0f), Settings.GetFloat("ControlsButtonOOffsetY_v2", 0f));
        ControlsButtonRollOffset = new Vector2(Settings.GetFloat("ControlsButtonRollOffsetX_v2", 0f), Settings.GetFloat("ControlsButtonRollOffsetY_v2", 0f));
        ControlsJoystickOffset = new Vector2(Settings.GetFloat("ControlsJoystickOffsetX_v2", 0f), Settings.GetFloat("ControlsJoystickOffsetY_v2", 0f));
    }

    /// <summary>Writes the four control offsets to the engine's store.</summary>
    public void SaveControls()
    {
        Settings.SetFloat("ControlsButtonXOffsetX_v2", ControlsButtonXOffset.X);
        Settings.SetFloat("ControlsButtonXOffsetY_v2", ControlsButtonXOffset.Y);
        Settings.SetFloat("ControlsButtonOOffsetX_v2", ControlsButtonOOffset.X);
        Settings.SetFloat("ControlsButtonOOffsetY_v2", ControlsButtonOOffset.Y);
        Settings.SetFloat("ControlsButtonRollOffsetX_v2", ControlsButtonRollOffset.X);
        Settings.SetFloat("ControlsButtonRollOffsetY_v2", ControlsButtonRollOffset.Y);
        Settings.SetFloat("ControlsJoystickOffsetX_v2", ControlsJoystickOffset.X);
        Settings.SetFloat("ControlsJoystickOffsetY_v2", ControlsJoystickOffset.Y);
    }

    /// <summary>Zeroes the four offsets; nothing calls it.</summary>
    public void CleatControls()
    {
        // Changes the fields alone; the stored layout remains until SaveControls writes them.
        ControlsButtonXOffset = Vector2.Zero;
        ControlsButtonOOffset = Vector2.Zero;
        ControlsButtonRollOffset = Vector2.Zero;
        ControlsJoystickOffset = Vector2.Zero;
    }
}
