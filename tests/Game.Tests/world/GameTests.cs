/*
 * Drives Game through mode starts, level changes and frame updates in a fresh host per test.
 * StartUp loads the Game object, steps two frames and returns Game.Instance; a test then calls a
 * start or load method, and the step after it runs the scene loads that call queued. LoadHistory
 * records the loads in order, which is how the tests see the route taken, such as a stop in the
 * empty scene. Settings shows what was stored, and the setters of Hits and NumberOfDeath are
 * checked with no step in between, as they act on assignment.
 */
using System;
using System.IO;
using Engine;
using Xunit;

namespace Talvane.Tests.World;

public sealed class GameTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    private Game StartUp()
    {
        _game.Host.LoadGameObject();

        // Two frames: the second holds the first fixed step.
        _game.Host.Step(2);
        return Game.Instance!;
    }

    [Fact]
    public void The_first_copy_is_kept_and_a_level_copy_hands_over_its_leaderboard_and_goes()
    {
        Game game = StartUp();

        game.StartChapterMode(2);
        _game.Host.Step(2);

        Assert.Equal("level02", Scenes.ActiveSceneName);
        Assert.Same(game, Game.Instance);
        Assert.Equal("DontDestroyOnLoad", game.GameObject.SceneName);
        // Nothing in the test assigns this ID; it comes from the Game copy that level02 holds.
        Assert.Equal(E_LeaderboardID.TLV2_LVL03, game.LeaderBoardID);
        Assert.Equal(E_LeaderboardID.TLV2_LVL03, Game.LastChapterLeaderboardID);

        // The copy's object stays in the level; only its Game component went.
        GameObject copy = _game.Runtime.AllObjects[1];
        // The copy is found by its place in the runtime's object list, second after loading, so
        // another object listed ahead of it would break this check.
        Assert.Equal("level02", copy.SceneName);
        Assert.Null(copy.GetComponent<Game>());
        Assert.Empty(_game.Host.Errors);
    }

    [Fact]
    public void A_copy_without_a_leaderboard_changes_nothing()
    {
        Game game = StartUp();
        // Set to a real ID, so that an overwrite by the copy without one would show.
        game.LeaderBoardID = E_LeaderboardID.TLV2_LVL05;

        game.LoadScoreScreen();
        _game.Host.Step(2);

        Assert.Equal(E_LeaderboardID.TLV2_LVL05, game.LeaderBoardID);
        // LastChapterLeaderboardID is static, so this also needs nothing to carry over from a test
        // that loaded a chapter.
        Assert.Equal(E_LeaderboardID.TLV2_NONE, Game.LastChapterLeaderboardID);
        Assert.Equal([GameObjectScene.Name, "empty", "ScoreScreen"], _game.Runtime.Scenes.LoadHistory);
    }

    [Theory]
    [InlineData(false, new[] { GameObjectScene.Name, "empty", "Comics01", "Comics01_iPhone (additive)" }, E_GameType.SinglePlayer)]
    [InlineData(true, new[] { GameObjectScene.Name, "empty", "tutorial", "tutorial_iPhone (additive)" }, E_GameType.FirstTimeTutorial)]
    public void A_new_story_game_goes_through_empty_to_the_comics_or_for_a_first_timer_the_tutorial(bool firstTime, string[] scenes, E_GameType type)
    {
        Game game = StartUp();
        if (!firstTime)
        {
            // An absent key marks a first timer; storing 1 selects the comics route.
            PlayerPreferences.SetInt("firstTime", 1);
        }

        game.Money = 500;
        game.StartNewGame(E_GameDifficulty.Hard);
        _game.Host.Step();

        Assert.Equal(scenes, _game.Runtime.Scenes.LoadHistory);
        Assert.Equal(type, game.GameType);
        Assert.Equal(E_GameDifficulty.Hard, game.GameDifficulty);
        Assert.Equal(0, game.Money);
        // The story slot is cleared in both rows, also when the type becomes FirstTimeTutorial;
        // the default of -1 keeps a missing key from passing. The flag reads 1 afterwards in both,
        // so the next new game takes the comics route.
        Assert.Equal(0, Settings.GetInt("SinglePlayerSaveExist", -1));
        Assert.Equal(1, Settings.GetInt("firstTime"));
        Assert.Equal(firstTime ? 5f : 0f, ComixLevel.DoneButtonShowDelay);
    }

    [Fact]
    public void A_chapter_plays_on_hard_with_the_stored_unlocks_whatever_the_story_slot_holds()
    {
        Game game = StartUp();
        Settings.SetInt("Sword ", 4);
        Settings.SetInt("Health ", 2);
        Settings.SetInt("Combo 3", 3);
        // A decoy: reading the story slot would give Five, while the shared unlock stored above
        // gives Four. The combo key ends in the index, so "Combo 3" raises the fourth entry of
        // ComboLevel and the others stay at One.
        Settings.SetInt("SinglePlayerSword", 5);

        game.StartChapterMode(2);
        _game.Host.Step();

        Assert.Equal(E_GameType.ChapterOnly, game.GameType);
        Assert.Equal(E_GameDifficulty.Hard, game.GameDifficulty);
        Assert.Equal(E_SwordLevel.Four, game.SwordLevel);
        Assert.Equal(E_HealthLevel.Two, game.HealthLevel);
        Assert.Equal([E_ComboLevel.One, E_ComboLevel.One, E_ComboLevel.One, E_ComboLevel.Three, E_ComboLevel.One, E_ComboLevel.One], game.ComboLevel);
        Assert.Equal([GameObjectScene.Name, "level02"], _game.Runtime.Scenes.LoadHistory);
    }

    [Fact]
    public void Survival_and_its_resume_play_on_hard_in_the_dojo()
    {
        Game game = StartUp();
        game.StartSurvivalMode();
        _game.Host.Step();
        // Saved as round 3, then resumed; dojo appears twice in the history since the resume loads
        // the scene anew. Only the survival slot was written, so the story cannot be resumed.
        game.CurrentSurvivalRound = 3;
        game.Save_Save();

        game.ResumeSurvivalMode();
        _game.Host.Step();

        Assert.Equal([GameObjectScene.Name, "dojo", "dojo"], _game.Runtime.Scenes.LoadHistory);
        Assert.Equal(3, game.CurrentSurvivalRound);
        Assert.True(game.IsResumePossible(E_GameType.Survival));
        Assert.False(game.IsResumePossible(E_GameType.SinglePlayer));
    }

    [Fact]
    public void Loading_the_main_menu_when_it_is_shown_only_clears_the_singletons()
    {
        Game game = StartUp();
        // With the menu already shown no scene is loaded and Money stays at 77. The second call
        // starts from the Game state with a slowed TimeScale, so the full path has something to
        // reset.
        game.GameState = E_GameState.MainMenu;
        game.Money = 77;

        game.LoadMainMenu();
        _game.Host.Step();
        Assert.Equal([GameObjectScene.Name], _game.Runtime.Scenes.LoadHistory);
        Assert.Equal(77, game.Money);

        game.GameState = E_GameState.Game;
        Time.TimeScale = 0.5f;
        game.LoadMainMenu();
        _game.Host.Step();
        Assert.Equal([GameObjectScene.Name, "MainMenu"], _game.Runtime.Scenes.LoadHistory);
        Assert.Equal(0, game.Money);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_next_level_goes_through_empty_releases_unused_resources_and_clears_the_statistics()
    {
        Game game = StartUp();
        game.StartChapterMode(0);
        _game.Host.Step();
        game.NumberOfBarrels = 9;

        game.LoadNextLevel("level01b", 2);
        _game.Host.Step();

        Assert.Equal([GameObjectScene.Name, "level01", "empty", "level01b"], _game.Runtime.Scenes.LoadHistory);
        Assert.Equal(2, game.CurrentGameZone);
        Assert.Equal(0, game.NumberOfBarrels);
        // One release for two level changes: the chapter start goes straight to level01, and just
        // LoadNextLevel passes through empty.
        Assert.Equal(1, _game.Runtime.Resources.UnloadCount);
    }

    [Fact]
    public void The_tutorial_from_the_menu_keeps_money_and_levels()
    {
        Game game = StartUp();
        game.Money = 1234;
        game.SwordLevel = E_SwordLevel.Three;

        game.StartTutorial();
        _game.Host.Step();

        Assert.Equal(E_GameType.Tutorial, game.GameType);
        Assert.Equal(E_GameState.Tutorial, game.GameState);
        Assert.Equal(1234, game.Money);
        Assert.Equal(E_SwordLevel.Three, game.SwordLevel);
        Assert.Equal([GameObjectScene.Name, "tutorial", "tutorial_iPhone (additive)"], _game.Runtime.Scenes.LoadHistory);
    }

    /// <summary>
    /// Only the exact counts report: 11 gives nothing though it is past 10, and 10 gives nothing in
    /// the in-game menu.
    /// </summary>
    [Theory]
    [InlineData(E_GameState.Game, 10, "Achievement10", 100f)]
    [InlineData(E_GameState.Game, 50, "Achievement11", 100f)]
    [InlineData(E_GameState.Game, 100, "Achievement12", 100f)]
    [InlineData(E_GameState.Game, 11, null, 0f)]
    [InlineData(E_GameState.IngameMenu, 10, null, 0f)]
    public void Hit_counts_of_10_50_and_100_report_their_achievement_only_in_play(E_GameState state, int hits, string? key, float expected)
    {
        Game game = StartUp();
        new GameObject("Hud").AddComponent<GuiManager>();
        new GameObject("Achievements").AddComponent<GameAchievements>();
        // Set before Hits, because the state counts at the moment the hit count is assigned.
        game.GameState = state;

        game.Hits = hits;

        // A report writes every percentage, the untouched ones as 0; without a report none is written.
        bool reported = key is not null;
        for (int i = 10; i <= 12; i++)
        {
            string name = "Achievement" + i;
            Assert.Equal(reported, Settings.HasKey(name));
            if (reported)
            {
                Assert.Equal(name == key ? expected : 0f, Settings.GetFloat(name, -1f));
            }
        }
    }

    [Fact]
    public void The_hit_counter_falls_back_to_zero_three_seconds_after_its_last_change()
    {
        Game game = StartUp();
        Assert.Equal(0, game.Hits); // the 90000 of construction goes at the first step

        game.Hits = 5;
        // The two waits stop at 2.9 s and 3.1 s, one on each side of the 3 s limit, with a margin
        // wider than a frame.
        _game.Host.StepSeconds(2.9f);
        Assert.Equal(5, game.Hits);
        _game.Host.StepSeconds(0.2f);
        Assert.Equal(0, game.Hits);
    }

    [Fact]
    public void Deaths_are_written_globally_only_in_play()
    {
        Game game = StartUp();
        game.GameState = E_GameState.MainMenu;
        game.NumberOfDeath = 2;
        // This key has no type prefix and is written by the setter itself, without a save call;
        // outside the Game state it must not appear.
        Assert.False(Settings.HasKey("NumberOfDeath"));

        game.GameState = E_GameState.Game;
        game.NumberOfDeath = 3;
        Assert.Equal(3, Settings.GetInt("NumberOfDeath"));
    }

    [Fact]
    public void At_start_the_game_asks_for_60_fps_landscape_only_and_keeps_the_screen_awake_after_a_scene_change()
    {
        Game game = StartUp();

        Assert.Equal(60, Application.TargetFrameRate);
        Assert.False(Screen.AutorotateToPortrait);
        Assert.False(Screen.AutorotateToPortraitUpsideDown);

        // Starts from a value that is not SystemSetting, because pausing the time-out does nothing
        // under the system setting.
        Screen.SleepTimeout = 30;
        game.StartTutorial();
        Assert.Equal(SleepTimeout.NeverSleep, Screen.SleepTimeout);

        // 120 s of keep-awake, counted down every 2 s of game time.
        _game.Host.StepSeconds(118f);
        // 118 s lies inside the 120 s; 118 + 4 = 122 s lies past it, with room for one 2 s tick.
        Assert.Equal(SleepTimeout.NeverSleep, Screen.SleepTimeout);
        _game.Host.StepSeconds(4f);
        Assert.Equal(SleepTimeout.SystemSetting, Screen.SleepTimeout);
    }

    [Fact]
    public void With_the_system_sleep_setting_pausing_the_time_out_changes_nothing()
    {
        StartUp();
        Screen.SleepTimeout = SleepTimeout.SystemSetting;

        Game.PauseSleepTimeout(120f);

        Assert.Equal(SleepTimeout.SystemSetting, Screen.SleepTimeout);
    }

    [Theory]
    [InlineData(DeviceOrientation.LandscapeLeft, ScreenOrientation.LandscapeLeft)]
    [InlineData(DeviceOrientation.LandscapeRight, ScreenOrientation.LandscapeRight)]
    [InlineData(DeviceOrientation.Portrait, ScreenOrientation.AutoRotation)]
    [InlineData(DeviceOrientation.FaceUp, ScreenOrientation.AutoRotation)]
    public void The_screen_follows_the_device_only_into_landscape(DeviceOrientation device, ScreenOrientation expected)
    {
        StartUp();
        // AutoRotation is the start value, so the Portrait and FaceUp rows show that the step left
        // it alone.
        Screen.Orientation = ScreenOrientation.AutoRotation;
        _game.Runtime.Display.DeviceOrientation = device;
        _game.Host.Step();

        Assert.Equal(expected, Screen.Orientation);
    }

    [Fact]
    public void Saves_survive_a_fresh_engine_reading_the_same_store()
    {
        string folder = _game.Host.PersistentDataPath;
        string copy = Path.Combine(Path.GetTempPath(), "game-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            Game game = StartUp();
            game.StartSurvivalMode();
            _game.Host.Step();
            game.CurrentSurvivalRound = 4;
            game.Money = 2500;
            game.Save_Save();
            game.UnlockMission(3);
            game.SaveControls();
            // Flushed to disk before the copy, as the fresh host gets its values from that file
            // alone.
            Settings.Save();
            Directory.CreateDirectory(copy);
            File.Copy(Path.Combine(folder, "settings.json"), Path.Combine(copy, "settings.json"));
            // The first host goes before the second one starts, because Game.Instance is static.
            // xUnit calls the class's Dispose later as well, so disposing a GameHost twice has to
            // work.
            _game.Dispose();

            // Declared inside the try, so this host is disposed before finally deletes the folder
            // it reads.
            using var fresh = new GameHost(copy);
            fresh.Host.LoadGameObject();
            fresh.Host.Step();
            Game again = Game.Instance!;
            again.ResumeSurvivalMode();

            Assert.Equal(4, again.CurrentSurvivalRound);
            Assert.Equal(2500, again.Money);
            Assert.Equal(3, again.GetUnlockedMission());
            Assert.Empty(fresh.Host.Errors);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }
}
