/*
 * Plays the survival arena through DojoStage and checks the timing of a round: its intro, its
 * spawning, its end and the way to the next round or the score screen. Tests step until the arena
 * or the round reaches a state, kill the enemies with KillAll and then compare game time, GUI
 * calls, sounds and analytics events. The index in Game.CurrentSurvivalRound selects the round
 * that the stage reports on, and it moves on when a round is won. The last test runs two games in
 * turn over one save directory.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using Engine;
using Engine.Testing;
using Xunit;

namespace Talvane.Tests.World;

public sealed class GameZoneDojoTests
{
    /// <summary>
    /// One step of the host. An event due at a given time shows at the first step that reaches it,
    /// so the checks allow up to this much delay.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_round_intro_stops_the_player_three_times_places_it_on_the_marker_and_frees_it_as_the_spawning_starts()
    {
        using var stage = new DojoStage();
        Vector3 marker = stage.Arena.PlayerSpawn!.Transform.Position;
        var timeline = new List<(float At, string What)>();
        int calls = 0;
        int plays = stage.Host.Runtime.Audio.Plays.Count;
        bool movedAway = false;
        // The stage arrives with the arena awake but not started. This step starts it, and the
        // intro's times count from here.
        stage.Host.Step();
        float t0 = Time.GameTime;

        // The test frees the player whenever the arena stops it, so every stop of the intro shows.
        while (Time.GameTime < t0 + 5f)
        {
            float at = Time.GameTime - t0;
            // Within one frame the checks run in the order stop, sound, round, GUI call. The
            // expected list relies on that order for entries with equal times, such as the stop
            // and the message at 0 s.
            if (stage.Hero.BlackBoard.Stop)
            {
                timeline.Add((at, "stop"));
                // Cleared so that the next stop can be seen; a flag left set would hide it and be
                // recorded anew every frame.
                stage.Hero.BlackBoard.Stop = false;
            }

            for (; plays < stage.Host.Runtime.Audio.Plays.Count; plays++)
            {
                // The level music is the mission's; the arena's sounds are one-shots.
                AudioPlay play = stage.Host.Runtime.Audio.Plays[plays];
                if (play.Kind == AudioPlayKind.OneShot)
                {
                    timeline.Add((at, "sound " + play.Clip + " on " + play.Source));
                }
            }

            // Recorded once, at the first frame in which the round has left its waiting state; the
            // arena must have changed state by then too.
            if (stage.Round.RoundState != DojoRound.E_RoundState.E_WAITING_FOR_START && !timeline.Any(e => e.What == "round"))
            {
                timeline.Add((at, "round"));
                Assert.Equal(GameZoneDojo.E_State.E_ROUND_IN_PROGRESS, stage.Arena.State);
            }

            for (; calls < stage.Gui.Calls.Count; calls++)
            {
                // The mission's own opening (its reset and 2 s fade in) is not the arena's.
                string call = stage.Gui.Calls[calls];
                if (call is not ("Reset" or "FadeIn 2"))
                {
                    timeline.Add((at, call));
                }
            }

            // Moved off the marker after the mission's opening placed it: the intro puts it back at 1.3 s.
            if (!movedAway && at > 0.5f)
            {
                movedAway = true;
                stage.Hero.Transform.Position = marker + new Vector3(3f, 0f, 3f);
            }

            // Still away from the marker just before 1.3 s, which shows that the intro does the
            // move, and at its own time. Below, x and z are compared to three decimals and the
            // height is left out.
            if (movedAway && at > 1.2f && at < 1.28f)
            {
                Assert.NotEqual(marker, stage.Hero.Transform.Position);
            }

            if (at > 1.3f + Frame && at < 1.4f)
            {
                Assert.Equal(marker.X, stage.Hero.Transform.Position.X, 3);
                Assert.Equal(marker.Z, stage.Hero.Transform.Position.Z, 3);
            }

            stage.Host.Step();
        }

        (float, string)[] expected =
        [
            (0f, "stop"), (0f, "ShowMessage E_NONE"),
            (0.1f, "stop"), (0.1f, "FadeOut"),
            (1.3f, "stop"), (1.3f, "FadeIn"),
            (2.8f, "sound dojoStart on Mission"), (2.8f, "ShowMessage E_DOJO_START"),
            (4.3f, "round"), (4.3f, "ShowMessage E_NONE"),
        ];
        // Comparing the names first also proves that both lists have the same length, so the loop
        // can index the timeline.
        Assert.Equal(expected.Select(e => e.Item2), timeline.Select(e => e.What));
        for (int i = 0; i < expected.Length; i++)
        {
            // For 1.3 s the range is 1.299 to about 1.318: one frame of delay plus a margin for
            // float rounding.
            Assert.InRange(timeline[i].At, expected[i].Item1 - 0.001f, expected[i].Item1 + Frame + 0.001f);
        }

        Assert.False(stage.Hero.BlackBoard.Stop);
        Assert.Empty(stage.Complaints);
    }

    // The flat first round spends over 4 s spawning; its time counts only after that.
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(2.5f, 2)]
    [InlineData(3.9f, 3)]
    public void RoundFinished_reports_the_round_index_and_the_whole_seconds_from_the_end_of_its_spawning_to_its_last_death(float killedAfter, int roundTime)
    {
        using var stage = new DojoStage();
        Assert.True(stage.StepUntilRoundInProgress());
        Assert.Equal(3, stage.Round.EnemiesAlive.Count);
        stage.Host.StepSeconds(killedAfter);
        // Nothing is reported while enemies live; the event comes with the last death, within 0.1
        // s.
        Assert.Empty(stage.Events);
        stage.KillAll();

        Assert.True(stage.Host.StepUntil(() => stage.Events.Count > 0, 0.1f));
        AnalyticsEvent e = Assert.Single(stage.Events);
        Assert.Equal("roundFinished", e.Name);
        // Seconds are cut, not rounded: 3.9 gives 3. The event names the round just won, index 0,
        // although the game's own index is already 1 by then.
        Assert.Equal(new Dictionary<string, object?> { ["roundTime"] = roundTime, ["survivalRound"] = 0 }, e.Data);
        Assert.Equal("{\"name\":\"roundFinished\",\"frame\":" + e.Frame.ToString(CultureInfo.InvariantCulture)
            + ",\"data\":{\"roundTime\":" + roundTime.ToString(CultureInfo.InvariantCulture) + ",\"survivalRound\":0}}", e.ToJson());
        Assert.Equal(GameZoneDojo.E_State.E_ROUND_DONE, stage.Arena.State);
        Assert.Equal(1, stage.Game.CurrentSurvivalRound);
    }

    [Fact]
    public void A_round_won_saves_the_next_round_clears_the_area_after_3_s_heals_and_starts_the_next_intro_after_5_s()
    {
        using var stage = new DojoStage();
        Assert.True(stage.StepUntilRoundInProgress());
        stage.Hero.BlackBoard.Health = 40f;
        stage.KillAll();
        Assert.True(stage.Host.StepUntil(() => stage.Events.Count > 0, 0.1f));
        float t = Time.GameTime;

        // At once: the survival slot holds the next round.
        Assert.Equal(1, PlayerPreferences.GetInt("SurvivalSurvivalRound", -1));
        Assert.Equal("ShowSaveProgress", stage.Gui.Calls[^1]);
        int calls = stage.Gui.Calls.Count;

        // Time is a sum of 1/60 s steps and may fall a hair short of 3 s. Without the 0.001 the
        // wait could run one frame longer.
        stage.Host.StepUntil(() => Time.GameTime >= t + 3f - 0.001f, 4f);
        Assert.Equal(["ShowMessage E_AREA_CLEAR"], stage.Gui.Calls.Skip(calls));
        Assert.True(stage.Hero.BlackBoard.Stop);
        AudioPlay end = stage.Host.Runtime.Audio.Plays[^1];
        Assert.Equal(("dojoEnd", "Mission"), (end.Clip, end.Source));
        Assert.Equal(GameZoneDojo.E_State.E_ROUND_DONE, stage.Arena.State);

        stage.Host.StepUntil(() => Time.GameTime >= t + 5f - 0.001f, 3f);
        Assert.Equal(GameZoneDojo.E_State.E_WAITING_FOR_ROUND_START, stage.Arena.State);
        // This is the opening call of the next intro, so the intro begins in the same frame as the
        // waiting state.
        Assert.Equal("ShowMessage E_NONE", stage.Gui.Calls[^1]);

        // The next intro's 4.3 s, then the second round spawns; the player was healed meanwhile.
        Assert.True(stage.Host.StepUntil(() => stage.Round.RoundState != DojoRound.E_RoundState.E_WAITING_FOR_START, 4.4f));
        // 5 s of pause after the win plus 4.3 s of intro.
        Assert.InRange(Time.GameTime - t, 9.3f - 0.001f, 9.3f + Frame + 0.001f);
        Assert.Same(stage.Arena.Rounds[1], stage.Round);
        Assert.Equal(stage.Hero.BlackBoard.MaxHealth, stage.Hero.BlackBoard.Health);
        Assert.Single(stage.Events);
        Assert.Empty(stage.Complaints);
    }

    [Fact]
    public void Winning_the_last_round_reports_it_and_the_end_saves_nothing_and_loads_the_score_screen_after_4_1_s()
    {
        using var stage = new DojoStage();
        // Set while the arena has not started yet, so its first intro is already for index 2, the
        // last of the three rounds.
        stage.Game.CurrentSurvivalRound = 2;
        Assert.True(stage.StepUntilRoundInProgress(40f));
        // Counted before the win and compared at the end, so a save made by winning the last round
        // would show.
        int saves = stage.Gui.Calls.Count(c => c == "ShowSaveProgress");
        stage.KillAll();
        Assert.True(stage.Host.StepUntil(() => stage.Events.Count > 0, 0.1f));
        float t = Time.GameTime;

        // Both events in the same frame, the end without values.
        Assert.Equal(["roundFinished", "dojoEnd"], stage.Events.Select(e => e.Name));
        Assert.Equal(2, stage.Events[0].Data["survivalRound"]);
        Assert.Empty(stage.Events[1].Data);
        Assert.Equal(stage.Events[0].Frame, stage.Events[1].Frame);
        Assert.Equal(GameZoneDojo.E_State.E_FINISHED, stage.Arena.State);
        // Now one past the last index, so the stage's Round, and KillAll which uses it, must not
        // be called from here on.
        Assert.Equal(3, stage.Game.CurrentSurvivalRound);

        int loads = stage.Host.Runtime.Scenes.LoadHistory.Count;
        Assert.True(stage.Host.StepUntil(() => Scenes.ActiveSceneName == "ScoreScreen", 5f));
        Assert.InRange(Time.GameTime - t, 4.1f - 0.001f, 4.1f + Frame + 0.001f);
        Assert.Equal(["empty", "ScoreScreen"], stage.Host.Runtime.Scenes.LoadHistory.Skip(loads));
        Assert.Equal(saves, stage.Gui.Calls.Count(c => c == "ShowSaveProgress"));
        // Reading 0 rather than the default -1 shows that both keys exist and hold zero, so no run
        // is left to resume.
        Assert.Equal(0, PlayerPreferences.GetInt("SurvivalSurvivalRound", -1));
        Assert.Equal(0, PlayerPreferences.GetInt("SurvivalSaveExist", -1));
        Assert.Equal(2, stage.Events.Count);
    }

    /// <summary>A first run wins <paramref name="won"/> rounds (or stores <paramref name="stored"/> itself); the second starts new or resumes.</summary>
    [Theory]
    [InlineData(1, -1, true, 1, 0)]
    [InlineData(2, -1, true, 2, 0)]
    [InlineData(1, -1, false, 0, 0)]
    [InlineData(0, 7, true, 0, 1)]
    public void A_resumed_run_starts_at_its_saved_round_and_a_new_one_at_round_0(int won, int stored, bool resume, int expectedRound, int warnings)
    {
        // A directory name of its own keeps the case apart from other runs, while both stages
        // below share it.
        string saves = Path.Combine(Path.GetTempPath(), "dojo-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes of the first stage before the second opens the same saves.
            using (var first = new DojoStage(saves: saves))
            {
                for (int i = 0; i < won; i++)
                {
                    Assert.True(first.StepUntilRoundInProgress(60f));
                    first.KillAll();
                    // The arena waits again 5 s after a win, hence the limit of 6. Only then can
                    // the loop play the next round.
                    Assert.True(first.Host.StepUntil(() => first.Arena.State == GameZoneDojo.E_State.E_WAITING_FOR_ROUND_START, 6f));
                }

                // A stored value of -1 means leave the saves alone. The 7 stands for a saved index
                // beyond the three rounds: it must fall back to round 0 with one warning.
                if (stored >= 0)
                {
                    PlayerPreferences.SetInt("SurvivalSurvivalRound", stored);
                    PlayerPreferences.SetInt("SurvivalSaveExist", 1);
                    PlayerPreferences.Save();
                }
            }

            using var second = new DojoStage(resume, saves);
            Assert.True(second.Host.StepUntil(() => second.Arena.State == GameZoneDojo.E_State.E_ROUND_IN_PROGRESS, 5f));
            Assert.Equal(expectedRound, second.Game.CurrentSurvivalRound);
            for (int i = 0; i < second.Arena.Rounds.Length; i++)
            {
                DojoRound.E_RoundState state = second.Arena.Rounds[i]!.RoundState;
                // Only the expected round may have left its waiting state, so a start at the wrong
                // index, or two rounds at once, fails here.
                Assert.Equal(i == expectedRound, state != DojoRound.E_RoundState.E_WAITING_FOR_START);
            }

            LogEntry[] complaints = second.Complaints;
            Assert.Equal(warnings, complaints.Length);
            // Passes on an empty list, so the count above is what proves that the other cases give
            // no warning.
            Assert.All(complaints, l => Assert.Contains("GameZoneDojo Dojo: no round 7 among 3", l.Message, StringComparison.Ordinal));
        }
        finally
        {
            // The second stage is disposed of at the end of the try block, before this runs.
            // Delete throws on a missing directory, hence the check.
            if (Directory.Exists(saves))
            {
                Directory.Delete(saves, recursive: true);
            }
        }
    }
}
