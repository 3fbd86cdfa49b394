/*
 * Checks the level exit by walking the player into its box and reading what follows: stored
 * preferences, analytics events, achievements, interface calls and the history of loaded scenes.
 * The table test covers what is unlocked, reported and cleared for each kind of game; the others
 * cover the timing of the steps, repeated entries, and an exit switched off midway. Entry sends
 * the event and stops the player, achievements follow at 0.5 s, the fade-out at 1 s and the score
 * screen at 2 s. Entry times matter, so changes to the exit's delays affect several tests.
 */
using System.Collections.Generic;
using System.Linq;
using Engine;
using Xunit;

namespace Talvane.Tests.World;

public sealed class LoadNextLevelTests
{
    // The exit stands 8 m ahead of the zone's player marker, off the marker's box.
    private const string Exit = """
        , { "id": "exit", "name": "Exit", "position": [0, 1, 8], "components": [
            { "type": "BoxCollider", "fields": { "IsTrigger": true, "Size": [4, 4, 2] } },
            { "type": "LoadNextLevel", "fields": { "NextLevel": "level03", "LastMission": LAST } } ] }
        """;

    /// <summary>
    /// The test filters this list to get what was reported, so the expected arrays in the rows must
    /// keep this order.
    /// </summary>
    private static readonly E_AchievementID[] s_levelAchievements = [E_AchievementID.TLV2_03, E_AchievementID.TLV2_HARD, E_AchievementID.TLV2_NORMAL];

    /// <summary>
    /// In each row the unlocked count is the larger of the count before and levelIndex + 1: 0 and 2
    /// give 3, 5 and 2 stay 5, and the arena's -1 leaves 2 alone. A second achievement and the
    /// clearing of the slot need both a last mission and the SinglePlayer type; Easy reports the
    /// same one as Hard.
    /// </summary>
    [Theory]
    [InlineData("level02", E_GameType.ChapterOnly, E_GameDifficulty.Hard, false, 0, 3, 2, new[] { E_AchievementID.TLV2_03 }, false)]
    [InlineData("level02", E_GameType.ChapterOnly, E_GameDifficulty.Hard, false, 5, 5, 2, new[] { E_AchievementID.TLV2_03 }, false)]
    [InlineData("arena", E_GameType.ChapterOnly, E_GameDifficulty.Hard, false, 2, 2, -1, new[] { E_AchievementID.TLV2_03 }, false)]
    [InlineData("level07", E_GameType.SinglePlayer, E_GameDifficulty.Easy, true, 0, 7, 6, new[] { E_AchievementID.TLV2_03, E_AchievementID.TLV2_HARD }, true)]
    [InlineData("level07", E_GameType.SinglePlayer, E_GameDifficulty.Normal, true, 0, 7, 6, new[] { E_AchievementID.TLV2_03, E_AchievementID.TLV2_NORMAL }, true)]
    [InlineData("level07", E_GameType.SinglePlayer, E_GameDifficulty.Hard, true, 0, 7, 6, new[] { E_AchievementID.TLV2_03, E_AchievementID.TLV2_HARD }, true)]
    [InlineData("level07", E_GameType.SinglePlayer, E_GameDifficulty.Normal, false, 0, 7, 6, new[] { E_AchievementID.TLV2_03 }, false)]
    [InlineData("level07", E_GameType.ChapterOnly, E_GameDifficulty.Hard, true, 0, 7, 6, new[] { E_AchievementID.TLV2_03 }, false)]
    public void The_exit_unlocks_the_next_chapter_reports_the_levels_achievements_and_clears_a_finished_story(
        string scene, E_GameType type, E_GameDifficulty difficulty, bool lastMission, int unlockedBefore, int unlocked, int levelIndex, E_AchievementID[] reported, bool cleared)
    {
        using var stage = new TriggerStage(Exit.Replace("LAST", lastMission ? "true" : "false", System.StringComparison.Ordinal), sceneName: scene, type: type, difficulty: difficulty);
        PlayerPreferences.SetInt("MissionsUnlocked", unlockedBefore);
        stage.Open();

        // The opening's zone entry saved the checkpoint of the game type's slot.
        string slot = type.ToString() + "SaveExist";
        // The slot must be filled first, or a 0 at the end would not prove that the exit cleared
        // it.
        Assert.Equal(1, PlayerPreferences.GetInt(slot, 0));

        stage.Walk(new Vector3(0f, 0f, 8f));
        stage.Host.StepSeconds(1.2f);

        Assert.Equal(unlocked, PlayerPreferences.GetInt("MissionsUnlocked", 0));
        // Single also fails on a second event, so the unlock is sent once per run of the exit.
        AnalyticsEvent unlock = Assert.Single(stage.Host.Runtime.Platform.AnalyticsEvents);
        Assert.Equal("unlockMission", unlock.Name);
        Assert.Equal(new Dictionary<string, object?> { ["levelIndex"] = levelIndex }, unlock.Data);
        // An achievement counts as reported at 100; one that should not be reported must be below
        // that.
        Assert.Equal(reported, s_levelAchievements.Where(id => TriggerStage.Achievement(id) == 100f));
        Assert.Equal(cleared ? 0 : 1, PlayerPreferences.GetInt(slot, 0));
        Assert.Equal(type, stage.Game.GameType);
        Assert.Equal(difficulty, stage.Game.GameDifficulty);
        Assert.Empty(stage.Complaints);
    }

    [Fact]
    public void With_a_delay_of_1_the_exit_stops_the_player_reports_at_half_a_second_ends_the_mission_at_1_and_opens_the_score_screen_at_2()
    {
        using var stage = new TriggerStage(Exit.Replace("LAST", "false", System.StringComparison.Ordinal));
        stage.Open();
        // Loads made while opening the stage are counted here and skipped later, leaving only
        // those the exit causes.
        int loads = stage.Host.Runtime.Scenes.LoadHistory.Count;

        // The frame the controller is seen in the box: the event goes out and the player stops.
        stage.Hero.Transform.Position = new Vector3(0f, 0f, 8f);
        Assert.True(stage.Host.StepUntil(() => stage.Host.Runtime.Platform.AnalyticsEvents.Count > 0, 0.1f));
        float entered = Time.GameTime;
        Assert.True(stage.Hero.BlackBoard.Stop);

        // 0.45 s is short of the half second, and the further 0.1 s brings it to 0.55 s, just past
        // it.
        stage.Host.StepSeconds(0.45f);
        Assert.Equal(0f, TriggerStage.Achievement(E_AchievementID.TLV2_03));
        stage.Host.StepSeconds(0.1f);
        Assert.Equal(100f, TriggerStage.Achievement(E_AchievementID.TLV2_03));

        // The end of the mission fades the screen out at 1 s; nothing loads before 2 s.
        Assert.True(stage.Host.StepUntil(() => stage.Gui.Calls.Contains("FadeOut"), 1f));
        // Waits end on whole frames, so up to two frames of lateness are allowed: 1 to about 1.033
        // s at 60 frames a second.
        Assert.InRange(Time.GameTime - entered, 1f, 1f + (2f * Time.DeltaTime));
        Assert.True(stage.Host.StepUntil(() => stage.Host.Runtime.Scenes.LoadHistory.Count > loads, 1.5f));
        Assert.InRange(Time.GameTime - entered, 2f, 2f + (2f * Time.DeltaTime));
        // The empty scene is loaded before the score screen, and the order is part of the check.
        Assert.Equal(["empty", "ScoreScreen"], stage.Host.Runtime.Scenes.LoadHistory.Skip(loads));
        Assert.Equal("level03", stage.Game.NextLevelToLoad);
    }

    [Fact]
    public void A_second_entry_before_the_score_screen_repeats_nothing()
    {
        // Last mission and SinglePlayer together are what make the exit clear the slot.
        using var stage = new TriggerStage(Exit.Replace("LAST", "true", System.StringComparison.Ordinal), sceneName: "level07", type: E_GameType.SinglePlayer);
        stage.Open();
        int loads = stage.Host.Runtime.Scenes.LoadHistory.Count;

        // In, out and in again while the first exit runs, once before and once after the slot is cleared.
        stage.Walk(new Vector3(0f, 0f, 8f));
        stage.Walk(Vector3.Zero);
        stage.Walk(new Vector3(0f, 0f, 8f));
        stage.Host.StepSeconds(0.5f);
        // The fallback of 1 means that a 0 can only come from a stored value, not from a missing
        // key.
        Assert.Equal(0, PlayerPreferences.GetInt("SinglePlayerSaveExist", 1));

        // A checkpoint written after the clear stays: the story's end is not cleared twice.
        PlayerPreferences.SetInt("SinglePlayerSaveExist", 1);
        stage.Walk(Vector3.Zero);
        stage.Walk(new Vector3(0f, 0f, 8f));
        // Enough time for the first exit to reach the score screen, and for a wrongly started
        // second one to show up in the counts below.
        stage.Host.StepSeconds(1.5f);

        Assert.Single(stage.Host.Runtime.Platform.AnalyticsEvents);
        Assert.Single(stage.Gui.Calls, c => c == "FadeOut");
        Assert.Equal(1, PlayerPreferences.GetInt("SinglePlayerSaveExist", 0));
        Assert.Equal(["empty", "ScoreScreen"], stage.Host.Runtime.Scenes.LoadHistory.Skip(loads));
    }

    [Fact]
    public void An_exit_switched_off_while_it_runs_ends_the_level_when_shown_and_entered_again()
    {
        using var stage = new TriggerStage(Exit.Replace("LAST", "false", System.StringComparison.Ordinal));
        stage.Open();
        GameObject exit = GameObject.Find("Exit")!;
        int loads = stage.Host.Runtime.Scenes.LoadHistory.Count;

        // Its zone resets half-way: the exit goes off and its routine with it.
        stage.Walk(new Vector3(0f, 0f, 8f));
        stage.Host.StepSeconds(0.5f);
        // Switching the object off at this point comes after the event was sent but before the
        // mission's end at 1 s.
        exit.SetActive(false);
        stage.Walk(Vector3.Zero);
        stage.Host.StepSeconds(2f);
        // 2.5 s or more after the entry, past the usual 2 s, still nothing has loaded.
        Assert.Equal(loads, stage.Host.Runtime.Scenes.LoadHistory.Count);

        exit.SetActive(true);
        stage.Walk(new Vector3(0f, 0f, 8f));
        stage.Host.StepSeconds(2.1f);
        // One event from the broken-off run and one from the full run: the second entry starts
        // from the beginning, where A_second_entry_before_the_score_screen_repeats_nothing expects
        // one.
        Assert.Equal(2, stage.Host.Runtime.Platform.AnalyticsEvents.Count);
        Assert.Equal(["empty", "ScoreScreen"], stage.Host.Runtime.Scenes.LoadHistory.Skip(loads));
    }
}
