/*
 * Runs survival mode in the dojo scene twice, once to a win and once to the player's death. Each
 * test builds its own DojoStage and steps the game loop until the score screen is the active
 * scene. The winning run does its work inside the StepUntil condition, which on each check logs
 * new enemies and kills those present for a second. What was gathered is compared with the
 * expected rounds, events and scene loads only after the loop ends.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Talvane.Tests.World;
using Xunit;

namespace Talvane.Tests.EndToEnd;

/// <summary>The shipped dojo played through from the menu's survival start to the score screen.</summary>
public sealed class DojoTests
{
    [Fact]
    public void A_survival_run_brings_each_rounds_kinds_to_the_arenas_points_reports_every_round_won_and_ends_on_the_score_screen()
    {
        using var stage = new DojoStage();
        GameObject[] points = new[] { "SpawnPointN", "SpawnPointNE", "SpawnPointNW", "SpawnPointE", "SpawnPointW", "SpawnPointS" }
            .Select(n => GameObject.Find(n)!).ToArray();
        Vector3[] places = points.Select(p => p.Transform.Position).ToArray();
        var arrivals = new List<(int Round, E_EnemyType Type, string Point)>();
        // Keyed by round as well as agent, since a pooled enemy returning in a later round must
        // count as a new arrival; the value is the game time it was first seen.
        var seen = new Dictionary<(int, Agent), float>();

        // Every enemy is cut down by the level's damage 1 s after it arrives, so the player survives every round.
        bool ended = stage.Host.StepUntil(
            () =>
            {
                // Between the dojo and the score screen the "empty" scene is active: this gives
                // false there, so the wait goes on without touching the arena.
                if (Scenes.ActiveSceneName != "dojo")
                {
                    return Scenes.ActiveSceneName == "ScoreScreen";
                }

                if (stage.Arena.State == GameZoneDojo.E_State.E_ROUND_IN_PROGRESS)
                {
                    // The pools hand the same enemies out again in later rounds.
                    int round = stage.Game.CurrentSurvivalRound;
                    // Iterates over a copy, so a kill that changes the list cannot break the loop.
                    foreach (Agent enemy in stage.Round.EnemiesAlive.ToArray())
                    {
                        // TryAdd succeeds only on the first sighting, so the position is matched
                        // to a spawn point before the enemy has walked off.
                        if (seen.TryAdd((round, enemy), Time.GameTime))
                        {
                            int at = Array.FindIndex(places, p => MathF.Abs(p.X - enemy.Position.X) < 0.01f && MathF.Abs(p.Z - enemy.Position.Z) < 0.01f);
                            arrivals.Add((round, enemy.EnemyType, at < 0 ? "elsewhere" : points[at].Name));
                        }
                        else if (Time.GameTime - seen[(round, enemy)] >= 1f)
                        {
                            // Pooled, it started after the level's player was there: its eyes have it.
                            Assert.Same(stage.Hero, enemy.GetComponent<SensorEyes>()!.MyEnemy);
                            enemy.ReceiveEnviromentDamage(10000f, Vector3.Zero);
                        }
                    }
                }

                Assert.True(stage.Hero.IsAlive);
                return false;
            },
            200f);

        Assert.True(ended);
        Assert.Equal(
            [
                (0, E_EnemyType.Peasant, "SpawnPointN"), (0, E_EnemyType.Peasant, "SpawnPointE"), (0, E_EnemyType.SwordsMan, "SpawnPointW"),
            ],
            arrivals.Where(a => a.Round == 0));
        Assert.Equal([E_EnemyType.Peasant, E_EnemyType.SwordsMan, E_EnemyType.TwoSwordsMan, E_EnemyType.Peasant], arrivals.Where(a => a.Round == 1).Select(a => a.Type));
        Assert.Equal([E_EnemyType.SwordsMan, E_EnemyType.TwoSwordsMan, E_EnemyType.Bowman, E_EnemyType.Peasant], arrivals.Where(a => a.Round == 2).Select(a => a.Type));
        // Single also fails if more than one bowman arrived in the whole run.
        Assert.Contains(arrivals.Single(a => a.Type == E_EnemyType.Bowman).Point, new[] { "SpawnPointNE", "SpawnPointNW" });
        Assert.DoesNotContain(arrivals, a => a.Point == "elsewhere");

        Assert.Equal(["roundFinished", "roundFinished", "roundFinished", "dojoEnd"], stage.Events.Select(e => e.Name));
        Assert.Equal([0, 1, 2], stage.Events.Take(3).Select(e => (int)e.Data["survivalRound"]!));
        Assert.Equal([GameObjectScene.Name, "dojo", "empty", "ScoreScreen"], stage.Host.Runtime.Scenes.LoadHistory);
        // The default of -1 makes a missing key fail: the run must have stored 0.
        Assert.Equal(0, PlayerPreferences.GetInt("SurvivalSaveExist", -1));
        Assert.Empty(stage.Complaints);
    }

    [Fact]
    public void The_players_death_in_a_round_ends_the_run_on_the_score_screen_without_a_report_and_the_run_cannot_be_resumed()
    {
        using var stage = new DojoStage();
        Assert.True(stage.StepUntilRoundInProgress());
        stage.Hero.ReceiveEnviromentDamage(10000f, Vector3.Zero);
        Assert.True(stage.Host.StepUntil(() => HudProbe.Message(stage.Gui) == GuiManager.E_HudMessageType.E_DEATH, 0.5f));
        float t = Time.GameTime;

        Assert.True(stage.Host.StepUntil(() => Scenes.ActiveSceneName == "ScoreScreen", 6f));
        // Counted from the death message: 4.1 s plus at most one 60 Hz frame, about 4.117 s, with
        // a millisecond of float slack either side.
        Assert.InRange(Time.GameTime - t, 4.1f - 0.001f, 4.1f + (1f / 60f) + 0.001f);
        Assert.Empty(stage.Events);
        Assert.Equal(0, PlayerPreferences.GetInt("SurvivalSaveExist", -1));
        Assert.Empty(stage.Complaints);
    }
}
