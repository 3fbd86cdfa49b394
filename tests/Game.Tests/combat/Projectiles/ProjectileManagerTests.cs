using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Talvane.Tests.World;
using Xunit;

namespace Talvane.Tests.Combat;

public sealed class ProjectileManagerTests
{
    private const float Frame = 1f / 60f;

    private const string Arrows = """
        , { "name": "Projectiles", "components": [ { "type": "ProjectileManager", "fields": { "Arrow": { "resource": "Projectiles/Arrow" } } } ] }
        """;

    // At 15 m/s an arrow covers 0.25 m a frame, so one launched 2.5 m short of the player passes level with it on a frame.
    [Theory]
    [InlineData(0.39f, 0f, true)]
    [InlineData(0.39f, 1.5f, true)]
    [InlineData(-0.39f, 12f, true)]
    [InlineData(0.4f, 1.5f, false)]
    [InlineData(-0.4f, 0f, false)]
    public void An_arrow_hits_the_player_when_it_passes_closer_than_0_4_m_on_the_ground_plane_at_any_height(float side, float height, bool hits)
    {
        using var stage = new MeleeStage(Arrows);
        ProjectileManager manager = ProjectileManager.Instance!;
        Agent archer = stage.Enemy(new Vector3(0f, 0f, -10f), yaw: 0f);
        Vector3 hero = stage.Hero.Position;

        manager.SpawnArrow(archer, new Vector3(hero.X + side, height, hero.Z - 2.5f), Vector3.Forward, 15f, 10f);
        ArrowProjectile arrow = Assert.Single(manager.ArrowsInAir);
        stage.Host.Step(15);

        // A hit takes the damage from the player (Normal), hides the arrow and finishes it; a miss flies on.
        Assert.Equal(hits, arrow.Hit);
        Assert.Equal(hits ? 90f : 100f, stage.Hero.BlackBoard.Health);
        Assert.Equal(!hits, arrow.GameObject.ActiveSelf);
        if (hits)
        {
            Assert.Same(archer, stage.Hero.BlackBoard.Attacker);
            Assert.Equal(E_WeaponType.Bow, stage.Hero.BlackBoard.AttackerWeapon);
        }

        Assert.Empty(stage.Host.Errors);
    }

    // The shooter is only passed on: an arrow without one strikes all the same, from nobody.
    [Fact]
    public void An_arrow_without_a_shooter_hits_the_player_as_any_other()
    {
        using var stage = new MeleeStage(Arrows);
        ProjectileManager manager = ProjectileManager.Instance!;
        Vector3 hero = stage.Hero.Position;

        manager.SpawnArrow(null, new Vector3(hero.X, 1.5f, hero.Z - 2.5f), Vector3.Forward, 15f, 10f);
        ArrowProjectile arrow = Assert.Single(manager.ArrowsInAir);
        stage.Host.Step(15);

        Assert.True(arrow.Hit);
        Assert.False(arrow.GameObject.ActiveSelf);
        Assert.Equal(90f, stage.Hero.BlackBoard.Health);
        Assert.Null(stage.Hero.BlackBoard.Attacker);
        Assert.Equal(E_WeaponType.Bow, stage.Hero.BlackBoard.AttackerWeapon);
        Assert.Empty(stage.Host.Errors);
    }

    [Theory]
    [InlineData("invulnerable")]
    [InlineData("rolling")]
    public void An_arrow_passes_through_an_invulnerable_or_rolling_player_and_strikes_once_that_ends_within_its_reach(string guard)
    {
        using var stage = new MeleeStage(Arrows);
        ProjectileManager manager = ProjectileManager.Instance!;
        Agent archer = stage.Enemy(new Vector3(0f, 0f, -10f), yaw: 0f);

        // The player's own states would set its motion afresh every frame.
        stage.Anim.Enabled = false;
        BlackBoard bb = stage.Hero.BlackBoard;
        void Guard(bool on)
        {
            if (guard == "invulnerable")
            {
                bb.Invulnerable = on;
            }
            else
            {
                bb.MotionType = on ? E_MotionType.Roll : E_MotionType.None;
            }
        }

        // A slow arrow that stays within 0.4 m of the player for about a second.
        Guard(true);
        Vector3 hero = stage.Hero.Position;
        manager.SpawnArrow(archer, new Vector3(hero.X, 1.5f, hero.Z - 0.3f), Vector3.Forward, 0.5f, 10f);
        ArrowProjectile arrow = Assert.Single(manager.ArrowsInAir);
        stage.Host.Step(30);
        Assert.False(arrow.Hit);
        Assert.Equal(100f, bb.Health);

        // The guard drops while the arrow is still within reach: it strikes in the next frame.
        Guard(false);
        stage.Host.Step();
        Assert.True(arrow.Hit);
        Assert.Equal(90f, bb.Health);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void Two_arrows_timing_out_together_stay_shown_until_reclaimed_one_per_physics_step_and_each_is_free_0_1_s_later()
    {
        using var stage = new MeleeStage(Arrows);
        ProjectileManager manager = ProjectileManager.Instance!;
        Agent archer = stage.Enemy(new Vector3(0f, 0f, -10f), yaw: 0f);
        var left = new Vector3(-5f, 1.5f, 0f);
        var right = new Vector3(5f, 1.5f, 0f);
        manager.SpawnArrow(archer, left, Vector3.Forward, 2f, 10f);
        manager.SpawnArrow(archer, right, Vector3.Forward, 2f, 10f);
        ArrowProjectile first = manager.ArrowsInAir[0];
        ArrowProjectile second = manager.ArrowsInAir[1];

        // Each physics step notes how many arrows are still in the air (after the manager's own step).
        var counts = new List<int>();
        new GameObject("Probe").AddComponent<FixedProbe>().Step = () => counts.Add(manager.ArrowsInAir.Count);

        // Both run out of time in the same frame, after a little more than 3 s at 2 m/s.
        Assert.True(stage.Host.StepUntil(() => first.IsFinished(), 4f));
        Assert.True(second.IsFinished());
        Assert.Equal(left.Z + 6f, first.Transform.Position.Z, 1);
        Vector3 stopped = second.Transform.Position;
        counts.Clear();

        // They are reclaimed on two successive physics steps; until its turn the second stays shown where it stopped.
        var reclaimedAt = new float[2];
        Assert.True(stage.Host.StepUntil(() => counts.Count > 0 && counts[^1] == 1, 1f));
        reclaimedAt[0] = Time.TimeSinceLevelLoad;
        Assert.Equal([1], counts);
        Assert.Same(second, Assert.Single(manager.ArrowsInAir));
        Assert.True(second.GameObject.ActiveSelf);
        Assert.Equal(stopped, second.Transform.Position);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.True(stage.Host.StepUntil(() => manager.ArrowsInAir.Count == 0, 1f));
        reclaimedAt[1] = Time.TimeSinceLevelLoad;
        Assert.Equal([1, 0], counts);
        Assert.False(second.GameObject.ActiveSelf);

        // Hidden for 0.1 s in use, then free again.
        Assert.Equal(ArrowProjectileCache.cache_inuse, first.GameObject.Layer);
        Assert.True(stage.Host.StepUntil(() => first.GameObject.Layer == ArrowProjectileCache.cache_free, 1f));
        Assert.InRange(Time.TimeSinceLevelLoad - reclaimedAt[0], 0.1f - 1e-4f, 0.1f + Frame + 1e-4f);
        Assert.True(stage.Host.StepUntil(() => second.GameObject.Layer == ArrowProjectileCache.cache_free, 1f));
        Assert.InRange(Time.TimeSinceLevelLoad - reclaimedAt[1], 0.1f - 1e-4f, 0.1f + Frame + 1e-4f);

        // The next launch takes the first arrow of the pool again, switched on and flying.
        manager.SpawnArrow(archer, left, Vector3.Forward, 2f, 10f);
        Assert.Same(first, Assert.Single(manager.ArrowsInAir));
        Assert.True(first.GameObject.ActiveSelf);
        Assert.Equal(ArrowProjectileCache.cache_inuse, first.GameObject.Layer);
        Assert.Equal(left, first.Transform.Position);
        Assert.False(first.IsFinished());
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void The_pool_holds_ten_arrows_and_an_eleventh_launch_fires_nothing_and_adds_nothing()
    {
        using var stage = new MeleeStage(Arrows);
        ProjectileManager manager = ProjectileManager.Instance!;
        Agent archer = stage.Enemy(new Vector3(0f, 0f, -10f), yaw: 0f);

        // Ten copies of the template, named by their index, switched off and free.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "Arrow" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)), manager.Cache.Cache.Select(a => a.GameObject.Name));
        Assert.All(manager.Cache.Cache, a => Assert.True(!a.GameObject.ActiveSelf && a.GameObject.Layer == ArrowProjectileCache.cache_free));

        for (int i = 0; i < 11; i++)
        {
            manager.SpawnArrow(archer, new Vector3(i, 1.5f, 5f), Vector3.Forward, 15f, 10f);
        }

        Assert.Equal(manager.Cache.Cache, manager.ArrowsInAir);
        Assert.Equal(10, manager.ShotCount);
        stage.Host.Step(10);
        Assert.Equal(10, manager.ArrowsInAir.Count);
        Assert.DoesNotContain(stage.Host.Logs, l => l.Type != LogType.Log);
    }

    [Fact]
    public void A_manager_without_an_arrow_template_says_so_in_one_line_and_fires_nothing()
    {
        using var game = new GameHost();
        game.Host.LoadSceneJson("""
            { "objects": [
              { "name": "Archer", "components": [ { "type": "Agent" } ] },
              { "name": "Projectiles", "components": [ { "type": "ProjectileManager" } ] } ] }
            """);
        ProjectileManager manager = ProjectileManager.Instance!;
        Agent archer = GameObject.Find("Archer")!.GetComponent<Agent>()!;

        manager.SpawnArrow(archer, Vector3.Zero, Vector3.Forward, 15f, 10f);
        game.Host.Step(5);

        Assert.Empty(manager.ArrowsInAir);
        Assert.Equal(0, manager.ShotCount);
        Assert.Contains("no Arrow template", Assert.Single(game.Host.Errors).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Arrows_launched_hitting_timing_out_and_reclaimed_allocate_nothing_once_warmed_up()
    {
        using var stage = new MeleeStage(Arrows);
        ProjectileManager manager = ProjectileManager.Instance!;
        Agent archer = stage.Enemy(new Vector3(0f, 0f, -10f), yaw: 0f);
        BlackBoard bb = stage.Hero.BlackBoard;
        Vector3 hero = stage.Hero.Position;

        // The player's mind runs, so it reacts to its wounds and forgets them as in play.
        bb.DontUpdate = false;

        // Every round: one arrow at the player, two past it; all back in the pool before the next.
        void Round()
        {
            bb.Health = bb.MaxHealth;
            manager.SpawnArrow(archer, new Vector3(hero.X, 1.5f, hero.Z - 2.5f), Vector3.Forward, 15f, 10f);
            manager.SpawnArrow(archer, new Vector3(hero.X + 2f, 1.5f, hero.Z - 2.5f), Vector3.Forward, 15f, 10f);
            manager.SpawnArrow(archer, new Vector3(hero.X - 2f, 0.5f, hero.Z - 2.5f), Vector3.Back, 15f, 10f);
            stage.Host.Step(200);
        }

        // The player's reactions to its wounds grow their pools for a while (the last growth near round 14).
        for (int i = 0; i < 20; i++)
        {
            Round();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            Round();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(90, manager.ShotCount);
        Assert.Empty(manager.ArrowsInAir);
        Assert.Equal(90f, bb.Health);
        Assert.Empty(stage.Host.Errors);
    }

    private sealed class FixedProbe : Behaviour, IFixedUpdate
    {
        public Action? Step;

        public void FixedUpdate() => Step?.Invoke();
    }
}
