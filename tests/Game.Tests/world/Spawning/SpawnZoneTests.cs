/*
 * Checks the flat way of spawning, where a zone without rounds goes through its SpawnPoints in
 * order and brings one enemy at each point that the difficulty allows. The tests follow a fight
 * from the entry through the 4 s settle to the finish, with its gates, music and zone state, and
 * also cover a used-up pool, empty points and types without a pool. Two further tests measure the
 * bytes allocated on the current thread, after a warm-up, while a fight runs and while enemies are
 * recycled.
 */
using System.Linq;
using Engine;
using Xunit;

namespace Talvane.Tests.World;

public sealed class SpawnZoneTests
{
    /// <summary>
    /// Holds no SpawnRounds, which is what makes the zone spawn flat.
    /// </summary>
    private const string FlatFour = """
        "SpawnPoints": [ { "ref": "p0", "component": "SpawnPointEnemy" }, { "ref": "p1", "component": "SpawnPointEnemy" },
          { "ref": "p2", "component": "SpawnPointEnemy" }, { "ref": "p3", "component": "SpawnPointEnemy" } ],
        """;

    [Fact]
    public void A_flat_spawn_on_easy_skips_harder_points_at_their_cost_then_settles_locks_and_ends_in_calm()
    {
        // On Easy the Normal P0 and the Hard P2 are skipped, so P1 and P3 bring the two enemies,
        // at x -1 and x 3.
        using var stage = new SpawnStage(FlatFour, difficulty: E_GameDifficulty.Easy, difficulties: "Normal,Easy,Hard,Easy");
        stage.EnterFight();
        float start = Time.GameTime;
        Assert.Equal(SpawnZone.E_State.E_SPAWNING_ENEMIES, stage.Fight.State);
        Assert.Equal(GameZone.E_State.E_IN_PROGRESS, stage.Zone.State);
        Assert.Equal((PadLock.E_State.E_ON, PadLock.E_State.E_ON), (stage.GateIn.State, stage.GateOut.State));
        Assert.True(stage.GateIn.Collision!.ActiveInHierarchy);

        // P0 (Normal) costs its 0.2 s; P1 starts at 0.4 s and its enemy comes 0.1 s later.
        float first = stage.StepUntilArrived(1) - start;
        Assert.InRange(first, 0.48f, 0.56f);
        float second = stage.StepUntilArrived(2) - start;
        // The window runs from 0.98 to 1.36 s. It is wider than the first one because it also
        // spans the skipped P2 and the wait after P1, which is not pinned to one value.
        Assert.InRange(second, 0.48f + 0.4f + 0.1f, 0.56f + 0.4f + 0.4f);
        Assert.Equal(
            [stage.Points[1].Transform.Position.X, stage.Points[3].Transform.Position.X],
            stage.Zone.Enemies.Select(e => MathFRound(e.Position.X)));
        Assert.Equal(stage.Zone.Enemies, stage.Fight.EnemiesAlive);

        // 4 s after the last point's wait the fight is in progress.
        stage.Host.StepUntil(() => stage.Fight.State == SpawnZone.E_State.E_IN_PROGRESS, 10f);
        // Allows 5.0 to 5.65 s: 0.8 s up to P3, between 0.2 and 0.8 s for its spawn and wait, then
        // the 4 s settle.
        Assert.InRange(Time.GameTime - start, 0.8f + 0.2f + 4f, 0.8f + 0.8f + 4.05f);
        stage.Host.StepSeconds(0.5f);
        Assert.Equal("action1", stage.Mission.Music!.Clip!.Name);

        SpawnStage.Kill(stage.Fight.EnemiesAlive[0]);
        stage.Host.StepSeconds(1f);
        Assert.Equal(SpawnZone.E_State.E_IN_PROGRESS, stage.Fight.State);
        // Index 0 again, but another enemy: the first one left the list when its death was
        // noticed.
        SpawnStage.Kill(stage.Fight.EnemiesAlive[0]);
        stage.Host.Step(2);

        // The way out opens, the way in stays shut until the zone is enabled again; the use button waits 1.5 s.
        Assert.Equal(SpawnZone.E_State.E_FINISHED, stage.Fight.State);
        Assert.Equal((PadLock.E_State.E_ON, PadLock.E_State.E_OFF), (stage.GateIn.State, stage.GateOut.State));
        // The delay is already running down: the two frames stepped since the kill take about 0.03
        // s off the 1.5 s.
        Assert.InRange(stage.Game.DelayInteractionHack, 1.45f, 1.5f);
        Assert.Equal(GameZone.E_State.E_ACCOMPLISHED, stage.Zone.State);
        stage.Host.StepSeconds(1f);
        Assert.Equal("ambi_quiet1", stage.Mission.Music.Clip!.Name);
        Assert.False(stage.GateOut.GameObject.ActiveSelf);
        Assert.True(stage.GateIn.GameObject.ActiveSelf);

        // Walking in again starts nothing.
        stage.Hero.Transform.Position = new Vector3(0f, 0f, -10f);
        // z -10 is outside the fight's box, and six frames let the exit register, so the return
        // counts as a fresh entry and not as a continued stay.
        stage.Host.Step(6);
        stage.Hero.Transform.Position = Vector3.Zero;
        stage.Host.Step(6);
        Assert.Equal(SpawnZone.E_State.E_FINISHED, stage.Fight.State);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void An_exhausted_pool_delays_a_flat_spawn_and_the_fight_never_finishes_before_the_late_enemy_has_come()
    {
        // On the default Normal difficulty P0 and P3 qualify, but the pool holds a single enemy.
        // P3 therefore has to wait until the enemy from P0 is given back.
        using var stage = new SpawnStage(FlatFour, pools: """ "HumansCache": [ { "EnemyType": "SwordsMan", "MaxCount": 1 } ], """, difficulties: "Easy,Hard,Hard,Easy");
        stage.EnterFight();
        stage.StepUntilArrived(1);
        Agent first = stage.Fight.EnemiesAlive[0];

        // Long past the 4 s settle the second spawn still waits for a free enemy; the first one dies.
        stage.Host.StepSeconds(6f);
        SpawnStage.Kill(first);
        stage.Host.StepSeconds(3f);
        // Nobody is alive by now, yet one spawn is still pending, so the fight must neither finish
        // nor open the way out. Death alone does not free the pooled enemy; it has to be returned
        // first.
        Assert.Equal(SpawnZone.E_State.E_SPAWNING_ENEMIES, stage.Fight.State);
        Assert.Equal(GameZone.E_State.E_IN_PROGRESS, stage.Zone.State);
        Assert.Equal(PadLock.E_State.E_ON, stage.GateOut.State);

        // Given back, it is free 0.5 s later and comes again at P3; only then is the fight in progress.
        stage.Mission.ReturnHuman(first.GameObject);
        Assert.True(stage.Host.StepUntil(() => stage.Fight.EnemiesAlive.Count == 1, 1f));
        // The same object comes back, as the pool has no other copy.
        Assert.Same(first, stage.Fight.EnemiesAlive[0]);
        Assert.Equal(stage.Points[3].Transform.Position.X, MathFRound(first.Position.X));
        // Twenty frames are far less than 4 s, so the settle is not served again after the late
        // arrival.
        stage.Host.Step(20);
        Assert.Equal(SpawnZone.E_State.E_IN_PROGRESS, stage.Fight.State);
        SpawnStage.Kill(first);
        stage.Host.Step(2);
        Assert.Equal(SpawnZone.E_State.E_FINISHED, stage.Fight.State);
    }

    /// <summary>
    /// In the first case P0 asks for a Peasant, which the default pools lack, the middle slot is
    /// empty and P3 brings one enemy. The second case has just an empty slot, and the third has no
    /// points and nothing to report.
    /// </summary>
    [Theory]
    [InlineData("""[ { "ref": "p0", "component": "SpawnPointEnemy" }, null, { "ref": "p3", "component": "SpawnPointEnemy" } ]""", "Peasant", 1, "SpawnPoints has an empty element", "no pool for Peasant")]
    [InlineData("[ null ]", "SwordsMan", 0, "SpawnPoints has an empty element", null)]
    [InlineData("[]", "SwordsMan", 0, null, null)]
    public void A_flat_spawn_skips_empty_points_and_types_without_a_pool_with_one_line_and_still_finishes(string points, string firstType, int arrivals, string? emptyLine, string? poolLine)
    {
        using var stage = new SpawnStage("\"SpawnPoints\": " + points + ",");
        // Changed on the loaded component before the fight is entered, so the spawn reads the new
        // type.
        stage.Points[0].EnemyType = System.Enum.Parse<E_EnemyType>(firstType);
        stage.EnterFight();
        stage.Host.StepSeconds(6f);
        Assert.Equal(arrivals, stage.Fight.EnemiesAlive.Count);
        // Both states are right after 6 s: with an enemy alive the fight is in progress, and with
        // none it may already have finished.
        Assert.True(stage.Fight.State is SpawnZone.E_State.E_IN_PROGRESS or SpawnZone.E_State.E_FINISHED);
        Assert.Equal(emptyLine is null ? 0 : 1, stage.Host.Logs.Count(l => l.Message.Contains("empty element", System.StringComparison.Ordinal)));
        Assert.Equal(poolLine is null ? 0 : 1, stage.Host.Logs.Count(l => l.Message.Contains("no pool for", System.StringComparison.Ordinal)));
        foreach (Agent enemy in stage.Fight.EnemiesAlive.ToArray())
        {
            SpawnStage.Kill(enemy);
        }

        stage.Host.Step(2);
        Assert.Equal(SpawnZone.E_State.E_FINISHED, stage.Fight.State);
        Assert.Equal(PadLock.E_State.E_OFF, stage.GateOut.State);
    }

    [Fact]
    public void A_fight_in_progress_allocates_nothing_per_frame()
    {
        using var stage = new SpawnStage(FlatFour);
        stage.EnterFight();
        stage.Host.StepUntil(() => stage.Fight.State == SpawnZone.E_State.E_IN_PROGRESS, 10f);
        // Half a second of warm-up lets one-time allocations happen before the measurement begins.
        stage.Host.Step(30);

        long before = System.GC.GetAllocatedBytesForCurrentThread();
        stage.Host.Step(60);
        // The direct calls repeat the per-step work and the choice of a point a thousand times, so
        // even a small or occasional allocation adds up to a visible number.
        for (int i = 0; i < 1000; i++)
        {
            stage.Fight.FixedUpdate();
            stage.Fight.GetAvailableSpawnPoint(stage.Points);
        }

        Assert.Equal(0, System.GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the measured frames belonged to a fight with its four enemies still alive.
        Assert.Equal(4, stage.Fight.EnemiesAlive.Count);
    }

    [Fact]
    public void Bringing_enemies_again_and_again_allocates_nothing_once_each_copy_has_come_once()
    {
        using var stage = new SpawnStage(FlatFour);
        stage.EnterFight();
        stage.Host.StepUntil(() => stage.Fight.State == SpawnZone.E_State.E_IN_PROGRESS, 10f);
        // Filled again in each round, so the copy costs no allocation. It must have exactly as
        // many places as there are enemies: more enemies would make CopyTo throw, and fewer would
        // leave old entries to be killed twice.
        var held = new Agent[4];
        void Round()
        {
            stage.Fight.EnemiesAlive.CopyTo(held);
            foreach (Agent enemy in held)
            {
                SpawnStage.Kill(enemy);
                stage.Mission.ReturnHuman(enemy.GameObject);
            }

            // A returned enemy is free again after 0.5 s, and 40 frames are about 0.67 s. With a
            // shorter wait the spawns below would find the pool empty.
            stage.Host.Step(40);
            foreach (SpawnPointEnemy point in stage.Points)
            {
                // The fight's own spawning is over, so the coroutine for each point is started by
                // hand, just as the zone would run it.
                stage.Fight.RunCoroutine(stage.Fight.SpawnEnemy(point));
            }

            stage.Host.Step(40);
        }

        // Two unmeasured rounds bring the copies back at least once and let buffers grow to their
        // final size, so the five that follow show the steady cost.
        Round();
        Round();
        long before = System.GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            Round();
        }

        Assert.Equal(0, System.GC.GetAllocatedBytesForCurrentThread() - before);
        // Zero bytes would prove nothing if the enemies had stopped coming, so the last round must
        // have brought all four back.
        Assert.Equal(4, stage.Fight.EnemiesAlive.Count);
    }

    private static float MathFRound(float x) => System.MathF.Round(x);
}
