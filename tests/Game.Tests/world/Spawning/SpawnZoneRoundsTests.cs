/*
 * Checks how a spawn zone works through its rounds: when a round may start early, what the death
 * of an important enemy stops, which spawn point is picked, and how a fight ends when points,
 * player or mission are absent. Each test builds a SpawnStage from a JSON fragment. Those about
 * the fight enter the box and step the loop, while those about the choice of a point lay out their
 * own with Layout and call GetAvailableSpawnPoint directly. Some tests clear the static
 * Player.Instance or Mission.Instance after the stage is built, since building it needs both.
 */
using System.Globalization;
using System.Linq;
using Engine;
using Xunit;

namespace Talvane.Tests.World;

public sealed class SpawnZoneRoundsTests
{
    /// <summary>
    /// Ends in a comma because further fields follow it in the scene. Used alone, without
    /// SpawnRounds, it gives the stage a valid zone for tests that start no fight.
    /// </summary>
    private const string Points = """
        "SpawnPoints": [ { "ref": "p0", "component": "SpawnPointEnemy" }, { "ref": "p1", "component": "SpawnPointEnemy" },
          { "ref": "p2", "component": "SpawnPointEnemy" }, { "ref": "p3", "component": "SpawnPointEnemy" } ],
        """;

    /// <summary>
    /// The second round is due after 10 s but may come sooner once no more than one enemy is left
    /// alive.
    /// </summary>
    private const string ThreeThenOne = Points + """
        "SpawnRounds": [
          { "SpawnDelay": 0, "Spawns": [ { "EnemyType": "SwordsMan" }, { "EnemyType": "SwordsMan" }, { "EnemyType": "SwordsMan" } ] },
          { "SpawnDelay": 10, "MinEnemiesFomLastRound": 1, "Spawns": [ { "EnemyType": "SwordsMan" } ] } ],
        """;

    /// <summary>
    /// The first spawn of the first round carries the flag that stops spawning when it is killed.
    /// Two more rounds follow it, so a failure to stop would bring further enemies.
    /// </summary>
    private const string ImportantFirst = Points + """
        "SpawnRounds": [
          { "SpawnDelay": 0, "Spawns": [ { "EnemyType": "SwordsMan", "WhenKilledStopSpawn": true }, { "EnemyType": "SwordsMan" } ] },
          { "SpawnDelay": 5, "Spawns": [ { "EnemyType": "SwordsMan" } ] },
          { "SpawnDelay": 0, "Spawns": [ { "EnemyType": "SwordsMan" } ] } ],
        """;

    /// <summary>
    /// Three enemies come and the threshold is 1. With 0 or 1 killed, 3 or 2 remain and the round
    /// waits its full time: 0.1 + 10 = 10.1 s. With 2 or 3 killed, 1 or 0 remain and the next
    /// half-second check lets it start: 0.1 + 3 × 0.5 = 1.6 s.
    /// </summary>
    [Theory]
    [InlineData(0, 10.1f)]
    [InlineData(1, 10.1f)]
    [InlineData(2, 1.6f)]
    [InlineData(3, 1.6f)]
    public void A_round_starts_early_on_the_half_second_grid_once_few_enough_enemies_are_alive(int killed, float expectedAfterThird)
    {
        using var stage = new SpawnStage(ThreeThenOne);
        stage.EnterFight();
        float third = stage.StepUntilArrived(3);
        Assert.Equal(SpawnZone.E_State.E_SPAWNING_ENEMIES, stage.Fight.State);

        // Every enemy faces the player from its point.
        foreach (Agent enemy in stage.Fight.EnemiesAlive)
        {
            // Height is dropped so that the heading alone counts. A dot product above 0.99 allows
            // about 8 degrees of error.
            Vector3 toPlayer = (stage.Hero.Position - enemy.Position) with { Y = 0f };
            Assert.True(Vector3.Dot(enemy.Forward, toPlayer.Normalized) > 0.99f);
        }

        // Killed 1.2 s after the third came: the next check, at 1.6 s (0.1 s then three ticks), sees it.
        stage.Host.StepUntil(() => Time.GameTime >= third + 1.2f, 2f);
        // The victims are copied out first, so the loop does not walk the fight's live list while
        // their deaths may change it.
        foreach (Agent enemy in stage.Fight.EnemiesAlive.Take(killed).ToArray())
        {
            SpawnStage.Kill(enemy);
        }

        // Comparing with this snapshot finds a newcomer by identity. A plain count would mislead,
        // because the killed enemies leave the list in the meantime.
        Agent[] before = stage.Fight.EnemiesAlive.ToArray();
        stage.Host.StepUntil(() => stage.Fight.EnemiesAlive.Except(before).Any(), 12f);
        Assert.InRange(Time.GameTime - third, expectedAfterThird - 0.02f, expectedAfterThird + 0.05f);

        // The last spawn's 0.1 s, then the spawning is over.
        stage.Host.StepSeconds(0.15f);
        Assert.Equal(SpawnZone.E_State.E_IN_PROGRESS, stage.Fight.State);
    }

    [Fact]
    public void Killing_the_important_enemy_during_a_later_rounds_wait_ends_the_spawning_and_the_rest_end_the_fight()
    {
        using var stage = new SpawnStage(ImportantFirst);
        stage.EnterFight();
        stage.StepUntilArrived(2);
        // The list is in order of arrival, so index 0 is the enemy of the first spawn, the one
        // with the flag.
        Agent important = stage.Fight.EnemiesAlive[0];
        Agent other = stage.Fight.EnemiesAlive[1];
        stage.Host.StepSeconds(1f);
        SpawnStage.Kill(important);

        // The kill falls about 1 s into the second round's 5 s wait. One half-second check plus a
        // few frames must be enough to end the spawning, so the rest of the wait is not served.
        Assert.True(stage.Host.StepUntil(() => stage.Fight.State == SpawnZone.E_State.E_IN_PROGRESS, 0.55f));
        // 8 s covers what was left of the second round's wait and the third round, which has no
        // delay, so an enemy from either would be in the list.
        stage.Host.StepSeconds(8f);
        Assert.Equal([other], stage.Fight.EnemiesAlive);
        Assert.Equal(SpawnZone.E_State.E_IN_PROGRESS, stage.Fight.State);
        Assert.Equal(PadLock.E_State.E_ON, stage.GateOut.State);

        SpawnStage.Kill(other);
        stage.Host.Step(2);
        Assert.Equal(SpawnZone.E_State.E_FINISHED, stage.Fight.State);
        Assert.Equal(GameZone.E_State.E_ACCOMPLISHED, stage.Zone.State);
    }

    [Fact]
    public void A_round_spawn_without_any_point_is_skipped_with_one_line_and_the_fight_still_finishes()
    {
        // The zone has no SpawnPoints of its own here. The first spawn names no point and the
        // second names just an empty one, so both are skipped with a line each; the third passes
        // over its empty slot and uses P2.
        using var stage = new SpawnStage("""
            "SpawnRounds": [ { "Spawns": [ { "EnemyType": "SwordsMan" }, { "EnemyType": "SwordsMan", "SpawnPoint": [ null ] },
              { "EnemyType": "SwordsMan", "SpawnPoint": [ null, { "ref": "p2", "component": "SpawnPointEnemy" } ] } ] } ],
            """);
        stage.EnterFight();
        stage.StepUntilArrived(1);
        stage.Host.StepSeconds(1f);
        Assert.Equal(2, stage.Host.Logs.Count(l => l.Message.Contains("no spawn point", System.StringComparison.Ordinal)));
        Agent enemy = Assert.Single(stage.Fight.EnemiesAlive);
        // P2 stands at x 1; rounding absorbs small shifts of the enemy since it arrived.
        Assert.Equal(stage.Points[2].Transform.Position.X, System.MathF.Round(enemy.Position.X));
        SpawnStage.Kill(enemy);
        stage.Host.Step(2);
        Assert.Equal(SpawnZone.E_State.E_FINISHED, stage.Fight.State);
    }

    /// <summary>
    /// Points along +x from the player at the listed distances ("b" = an enemy stands on it, "-" = an
    /// empty slot); the expected index, "any" for a random one of the points, or "none".
    /// </summary>
    [Theory]
    [InlineData("0,3,7,20", "2")]
    [InlineData("20,7", "0")]
    [InlineData("0,3", "1")]
    [InlineData("0", "0")]
    [InlineData("3,7b,20", "2")]
    [InlineData("3,7b", "0")]
    [InlineData("3b,7b", "any")]
    [InlineData("0b,-", "0")]
    [InlineData("-,3", "1")]
    [InlineData("-", "none")]
    [InlineData("", "none")]
    public void The_spawn_point_is_the_free_one_at_the_best_distance_from_the_player(string layout, string expected)
    {
        // The hero stays at the marker and no fight runs, so the layout alone decides. The cases
        // show that 7 and 20 are equally good and the earlier in the list wins, that both beat 3,
        // and that 3 beats 0. A point with an enemy on it loses to a free one, even a nearer one:
        // "3,7b" gives 3.
        using var stage = new SpawnStage(Points);
        SpawnPointEnemy?[] points = Layout(stage, layout);

        SpawnPointEnemy? chosen = stage.Fight.GetAvailableSpawnPoint(points);

        switch (expected)
        {
            case "none":
                Assert.Null(chosen);
                break;
            case "any":
                Assert.Contains(chosen, points.Where(p => p is not null));
                break;
            default:
                // The index counts empty slots as well: in "-,3" the expected 1 is the point at
                // distance 3.
                Assert.Same(points[int.Parse(expected, CultureInfo.InvariantCulture)], chosen);
                break;
        }
    }

    [Fact]
    public void Without_a_player_the_choice_falls_to_chance_among_the_points()
    {
        using var stage = new SpawnStage(Points);
        SpawnPointEnemy?[] points = Layout(stage, "0,3,7,20");
        Player.Instance = null;
        // The layout has no empty slot, so a null result would fail here too; which of the four is
        // chosen is left open.
        Assert.Contains(stage.Fight.GetAvailableSpawnPoint(points), points);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_or_dead_player_walking_in_starts_no_fight(bool dead)
    {
        using var stage = new SpawnStage(Points + "\"SpawnRounds\": [ { \"Spawns\": [ { \"EnemyType\": \"SwordsMan\" } ] } ],");
        if (dead)
        {
            stage.Hero.BlackBoard.Health = 0f;
        }
        else
        {
            Player.Instance = null;
        }

        // EnterFight would wait for the state to change, and here it must not. The hero is
        // therefore placed by hand and a whole second is stepped, ample time for an entry to be
        // noticed.
        stage.Hero.Transform.Position = Vector3.Zero;
        stage.Host.StepSeconds(1f);
        Assert.Equal(SpawnZone.E_State.E_WAITING_FOR_START, stage.Fight.State);
        Assert.Empty(stage.Zone.Enemies);
    }

    [Fact]
    public void Without_a_mission_the_spawns_give_up_with_a_line_each_and_the_fight_finishes()
    {
        using var stage = new SpawnStage(Points + "\"SpawnRounds\": [ { \"Spawns\": [ { \"EnemyType\": \"SwordsMan\" }, { \"EnemyType\": \"SwordsMan\" } ] } ],");
        stage.EnterFight();
        // Cleared once the fight has started but before the first enemy has come, so both spawns
        // run and find no mission to take an enemy from. With nobody alive and nothing left to
        // spawn, the fight finishes by itself.
        Mission.Instance = null;
        stage.Host.StepSeconds(1f);
        Assert.Equal(SpawnZone.E_State.E_FINISHED, stage.Fight.State);
        Assert.Empty(stage.Fight.EnemiesAlive);
        Assert.Equal(2, stage.Host.Logs.Count(l => l.Message.Contains("no mission", System.StringComparison.Ordinal)));
    }

    /// <summary>
    /// Turns a layout such as "3,7b,-" into an array of the same length: a free point at distance
    /// 3, an occupied one at 7 and a null. Positions in the text and in the array match, which the
    /// expected indexes rely on.
    /// </summary>
    private static SpawnPointEnemy?[] Layout(SpawnStage stage, string layout)
    {
        // Splitting an empty text gives one empty cell, which would fail to parse as a number, so
        // the empty list is handled first.
        if (layout.Length == 0)
        {
            return [];
        }

        string[] cells = layout.Split(',');
        var points = new SpawnPointEnemy?[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            if (cells[i] == "-")
            {
                continue;
            }

            bool blocked = cells[i].EndsWith('b');
            float distance = float.Parse(cells[i].TrimEnd('b'), CultureInfo.InvariantCulture);
            var point = new GameObject("Choice" + i.ToString(CultureInfo.InvariantCulture)).AddComponent<SpawnPointEnemy>();
            point.Transform.Position = stage.Hero.Position + new Vector3(distance, 0f, 0f);
            points[i] = point;
            if (blocked)
            {
                // An occupied point needs a real enemy that the zone knows about. It comes from
                // the mission's pool, so a layout can block no more points than the pool has
                // copies, four by default.
                stage.Zone.AddEnemy(stage.Mission.GetHuman(E_EnemyType.SwordsMan, point.Transform)!.GetComponent<Agent>()!);
            }
        }

        stage.Host.Step();
        return points;
    }
}
