/*
 * Tests how a game zone settles melee blows: the direct calls of the zone and the attack action
 * that deals a blow in its hit frame. Each test builds its own MeleeStage, places enemies around
 * the striker, deals the blow and reads health, outcomes and sounds. An enemy's blow is settled
 * when the call returns, so those tests read at once. The player's blow is spread over frames, one
 * struck enemy a frame and then the sound, so those tests step the host before they read.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Xunit;

namespace Talvane.Tests.World;

public sealed class GameZoneMeleeTests
{
    // A swordsman's blow (reach 1.6) from the origin towards +z; the player stands at (x, 0, z).
    // Damage 0 means a miss. The arc's border and 0.5 m count as outside: only strictly inside lands.
    [Theory]
    [InlineData(0f, 1f, 20f, "", E_GameDifficulty.Normal, 10f)]
    [InlineData(1f, 0f, 90f, "", E_GameDifficulty.Normal, 0f)]
    [InlineData(0.7f, 0.7f, 90f, "", E_GameDifficulty.Normal, 10f)]
    [InlineData(1f, 0f, -1f, "", E_GameDifficulty.Normal, 10f)]
    [InlineData(0f, -0.4f, 20f, "", E_GameDifficulty.Normal, 10f)]
    [InlineData(0f, -0.5f, 20f, "", E_GameDifficulty.Normal, 0f)]
    [InlineData(0f, 1.6f, 20f, "", E_GameDifficulty.Normal, 0f)]
    [InlineData(0f, 1f, 20f, "invulnerable", E_GameDifficulty.Normal, 0f)]
    [InlineData(0f, 1f, 20f, "rolling", E_GameDifficulty.Normal, 0f)]
    [InlineData(0f, 1f, 20f, "", E_GameDifficulty.Hard, 12f)]
    [InlineData(0f, 1f, 20f, "", E_GameDifficulty.Easy, 7f)]
    public void An_enemy_blow_lands_on_the_player_strictly_within_reach_and_inside_the_arc_or_closer_than_half_a_metre(
        float x, float z, float hitAngle, string player, E_GameDifficulty difficulty, float damage)
    {
        using var stage = new MeleeStage();
        Agent enemy = stage.Enemy(Vector3.Zero, yaw: 0f);
        // The enemy looks along +z, so x and z alone set angle and distance: (1, 0) lies exactly
        // 90 degrees aside and misses an arc of 90, while (0.7, 0.7) lies at 45 and is hit. An arc
        // of -1 hits at that same (1, 0), so a negative arc leaves the angle out.
        stage.Hero.Transform.Position = new Vector3(x, 0f, z);
        stage.Hero.BlackBoard.Invulnerable = player == "invulnerable";
        stage.Hero.BlackBoard.MotionType = player == "rolling" ? E_MotionType.Roll : E_MotionType.None;
        stage.Game.GameDifficulty = difficulty;
        float health = stage.Hero.BlackBoard.Health;

        // No target given: an enemy's blow falls on the player.
        stage.Zone.DoMeleeDamage(enemy, null, E_WeaponType.Katana, Blow(hitAngle), critical: false, knockdown: false);

        // Health lost, not health left, so the start value doesn't matter. Rounding to three
        // decimals absorbs the float error of the difficulty factor, which turns 10 into 12 on
        // Hard and 7 on Easy.
        Assert.Equal(damage, health - stage.Hero.BlackBoard.Health, 3);
        // The striker makes exactly one sound, and a miss has its own.
        Assert.Equal([damage > 0f ? "hit" : "miss"], stage.SoundsOf(enemy).Select(s => s.Clip));
        Assert.Empty(stage.Host.Errors);
    }

    // The player's blow from the origin towards +z, reach 2, on one enemy at (x, 0, z) facing yaw
    // (180 = towards the player). Enemy: blocking, invulnerable, backOnly (hurt only from behind),
    // noCritical. Blow: its arc, then critical / knockdown (the decisions of the attack state), main
    // (the enemy is the blow's target), area (may knock down), impulse (pushes), vertical / horizontal.
    [Theory]
    [InlineData(0f, 1f, 180f, "", 20f, "", "damage", "hit")]
    [InlineData(1.5f, 0f, 180f, "", 90f, "", "damage", "hit")]
    [InlineData(1.5f, -0.1f, 180f, "", 90f, "impulse", "push", "miss")]
    [InlineData(0f, -0.4f, 0f, "", 20f, "", "damage", "hit")]
    [InlineData(0f, 1f, 0f, "", 20f, "vertical", "critical", "hit")]
    [InlineData(0f, 1f, 0f, "noCritical", 20f, "vertical", "damage", "hit")]
    [InlineData(0f, 1f, 180f, "blocking", 20f, "vertical", "blocked", "block")]
    [InlineData(0f, 1f, 180f, "", 20f, "vertical critical main", "critical", "hit")]
    [InlineData(0f, 1f, 180f, "", 20f, "vertical critical", "damage", "hit")]
    [InlineData(0f, 10f, 180f, "invulnerable", 20f, "", "complete block", "block")]
    [InlineData(0f, 1f, 180f, "backOnly", 20f, "", "complete block", "block")]
    [InlineData(0f, 1f, 0f, "backOnly", 20f, "", "damage", "hit")]
    [InlineData(0f, 1f, 180f, "", 20f, "area knockdown", "knockdown", "knockdown")]
    [InlineData(0f, 2.2f, 180f, "", 20f, "area knockdown", "knockdown", "knockdown")]
    [InlineData(0f, 2.2f, 180f, "", 20f, "area impulse", "push", "miss")]
    [InlineData(0f, 3f, 180f, "", 20f, "impulse", "none", "miss")]
    [InlineData(-1f, -1f, 180f, "", -1f, "", "damage", "hit")]
    public void The_player_blow_gives_each_enemy_one_outcome_and_plays_the_sound_of_the_strongest(
        float x, float z, float yaw, string enemyFlags, float hitAngle, string blowFlags, string outcome, string sound)
    {
        using var stage = new MeleeStage();
        Agent enemy = stage.Enemy(new Vector3(x, 0f, z), yaw);
        // The flags change which rule wins. The invulnerable enemy gives a complete block even at
        // 10 m, so that answer comes before the distance check. Area and impulse blows still act
        // at 2.2 m, past the reach of 2, but at 3 m the impulse does nothing.
        enemy.BlackBoard.MotionType = enemyFlags.Contains("blocking", StringComparison.Ordinal) ? E_MotionType.Block : E_MotionType.None;
        enemy.BlackBoard.Invulnerable = enemyFlags.Contains("invulnerable", StringComparison.Ordinal);
        enemy.BlackBoard.DamageOnlyFromBack = enemyFlags.Contains("backOnly", StringComparison.Ordinal);
        enemy.BlackBoard.CriticalAllowed = !enemyFlags.Contains("noCritical", StringComparison.Ordinal);
        // Matches whole words, and an empty flag string splits into one empty word that equals no
        // flag.
        bool Has(string flag) => blowFlags.Split(' ').Contains(flag);
        AnimAttackData blow = Blow(hitAngle, Has("vertical") ? E_CriticalHitType.Vertical : Has("horizontal") ? E_CriticalHitType.Horizontal : E_CriticalHitType.None);
        blow.HitAreaKnockdown = Has("area");
        blow.UseImpuls = Has("impulse");
        // Marking comes after the enemy is set up and before the blow; the tests that read Outcome
        // all keep this order.
        stage.Mark(enemy);

        stage.Zone.DoMeleeDamage(stage.Hero, Has("main") ? enemy : null, E_WeaponType.Katana, blow, Has("critical"), Has("knockdown"));
        // With a single enemy the damage falls in the blow's frame and the sound one frame later,
        // so three steps cover both.
        stage.Host.Step(3);

        Assert.Equal(outcome, stage.Outcome(enemy));
        Assert.Equal([sound], stage.SoundsOf(stage.Hero).Select(s => s.Clip));
        Assert.Empty(stage.Host.Errors);
    }

    /// <summary>
    /// Pins the timing of a blow on several enemies. The removal of a dead enemy is the risky
    /// moment: an index walking the live list would skip the enemy that moves into the freed place.
    /// </summary>
    [Fact]
    public void Three_enemies_in_the_arc_fall_on_consecutive_frames_though_the_first_dies_and_leaves_the_list_and_one_sound_follows()
    {
        using var stage = new MeleeStage();
        Agent[] enemies = [stage.Enemy(new Vector3(-0.6f, 0f, 1.2f)), stage.Enemy(new Vector3(0f, 0f, 1.4f)), stage.Enemy(new Vector3(0.6f, 0f, 1.2f))];
        // One point of health makes the first hit deadly, while the outcome expected for it is
        // still plain damage.
        enemies[0].BlackBoard.Health = 1f;
        stage.Mark(enemies);
        AnimAttackData attack = ((AnimSetPlayer)stage.Hero.AnimSet!).AttackData[3]!;
        AgentActionAttack action = stage.Post<AgentActionAttack>(AgentActionFactory.E_Type.E_ATTACK, a => a.Data = attack);

        // The blow is dealt at the attack's hit time, in the state's update.
        Assert.True(stage.Host.StepUntil(() => action.Hit, 1f));
        // The wait ends in the frame that sets Hit, and the first enemy is already struck in it,
        // so this frame number is the base for the later ones.
        int blow = Time.FrameCount;
        var struck = new List<(string Outcome, int Frame)>[enemies.Length];
        for (int i = 0; i < enemies.Length; i++)
        {
            struck[i] = [];
        }

        // Reads first and steps last, so the blow's own frame is included. Three hits and the
        // sound take blow to blow + 3; the extra frame would show a second sound.
        for (int frame = blow; frame <= blow + 4; frame++)
        {
            for (int i = 0; i < enemies.Length; i++)
            {
                string outcome = stage.Outcome(enemies[i]);
                // Keeps just the first frame in which an outcome shows, since it may still be
                // readable in later frames.
                if (outcome != "none" && struck[i].Count == 0)
                {
                    struck[i].Add((outcome, frame));
                }
            }

            // The first one died: the zone drops it from its list at the next physics step.
            if (frame == blow + 1)
            {
                Assert.DoesNotContain(enemies[0], stage.Zone.Enemies);
            }

            stage.Host.Step();
        }

        // An enemy that was never struck yields the default pair (null, 0), so the comparison
        // fails with a readable difference instead of an exception.
        Assert.Equal([("damage", blow), ("damage", blow + 1), ("damage", blow + 2)], struck.Select(s => s.FirstOrDefault()));
        Assert.False(enemies[0].IsAlive);
        Assert.Equal([("hit", blow + 3)], stage.SoundsOf(stage.Hero));
        Assert.Empty(stage.Host.Errors);
    }

    /// <summary>
    /// Two blows in flight at once must not share a pose. If the second overwrote the first, the
    /// enemy ahead would keep its 80 health and the one on the right would lose 20.
    /// </summary>
    [Fact]
    public void Blows_that_start_together_run_side_by_side_each_with_the_pose_of_its_own_moment()
    {
        using var stage = new MeleeStage();
        Agent ahead = stage.Enemy(new Vector3(0f, 0f, 1f));
        Agent right = stage.Enemy(new Vector3(1f, 0f, 0f));
        stage.Mark(ahead, right);

        // The first blow looks ahead; then the player turns right and deals the second in the same frame.
        stage.Zone.DoMeleeDamage(stage.Hero, null, E_WeaponType.Katana, Blow(20f), critical: false, knockdown: false);
        // A yaw of 90 turns the player from +z to +x. With an arc of 20, each blow can reach only
        // one of the two enemies.
        stage.Hero.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        stage.Zone.DoMeleeDamage(stage.Hero, null, E_WeaponType.Katana, Blow(20f), critical: false, knockdown: false);
        stage.Host.Step(3);

        Assert.Equal(80f - 10f, ahead.BlackBoard.Health);
        Assert.Equal(80f - 10f, right.BlackBoard.Health);
        Assert.Equal(["hit", "hit"], stage.SoundsOf(stage.Hero).Select(s => s.Clip));
    }

    [Fact]
    public void A_wide_blow_of_the_player_allocates_nothing_once_warmed_up()
    {
        using var stage = new MeleeStage();
        Agent[] enemies = [stage.Enemy(new Vector3(-0.6f, 0f, 1.2f)), stage.Enemy(new Vector3(0f, 0f, 1.4f)), stage.Enemy(new Vector3(0.6f, 0f, 1.2f))];
        foreach (Agent enemy in enemies)
        {
            // Enough health to outlive all 50 blows, so the same three enemies are hit each time.
            enemy.BlackBoard.Health = 1e9f;
            enemy.BlackBoard.DontUpdate = false;
        }

        // The AI updates retire the ended actions and fade the facts of the hits.
        stage.Hero.BlackBoard.DontUpdate = false;
        AnimAttackData attack = ((AnimSetPlayer)stage.Hero.AnimSet!).AttackData[3]!;
        BlackBoard bb = stage.Hero.BlackBoard;
        // Hides the class's Blow helper within this test. It is called directly and never turned
        // into a delegate, so its captured variables need no heap object.
        void Blow()
        {
            // The test can pass only if the factory hands out retired actions again instead of
            // creating new ones.
            var action = (AgentActionAttack)AgentActionFactory.Create(AgentActionFactory.E_Type.E_ATTACK)!;
            action.Data = attack;
            bb.ActionAdd(action);
            stage.Host.Step(45);
        }

        // One-time costs, such as filling pools and growing lists, must fall before the counter is
        // read.
        for (int i = 0; i < 20; i++)
        {
            Blow();
        }

        double hits = stage.Game.Hits;
        // This counter only grows, whatever the collector does, and covers this thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            Blow();
        }

        // Stays the first assertion: the difference is computed before Assert runs, and an earlier
        // assertion could add its own allocations.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 30 blows on 3 enemies make 90 hits, which proves that the zero above wasn't reached by
        // striking nothing.
        Assert.Equal(hits + (30 * 3), stage.Game.Hits);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void The_finishing_blow_kills_a_living_target_and_plays_nothing()
    {
        using var stage = new MeleeStage();
        Agent enemy = stage.Enemy(new Vector3(0f, 0f, 1f));
        enemy.BlackBoard.MotionType = E_MotionType.Knockdown;

        // Blow carries 10 damage against an enemy's 80 health, so the kill doesn't come from the
        // damage figure.
        stage.Zone.DoDamageFatality(stage.Hero, enemy, E_WeaponType.Katana, Blow(0f));

        Assert.False(enemy.IsAlive);
        Assert.Empty(stage.SoundsOf(stage.Hero));

        // A target that is gone takes nothing and nothing fails.
        stage.Zone.DoDamageFatality(stage.Hero, null, E_WeaponType.Katana, Blow(0f));
        Assert.Empty(stage.Host.Errors);
    }

    // The mini boss's rolling attack (reach 1.5) on the player at 1 m or 2 m.
    [Theory]
    [InlineData(1f, "", 10f)]
    [InlineData(1f, "invulnerable", 10f)]
    [InlineData(1f, "rolling", 0f)]
    [InlineData(2f, "", 0f)]
    public void Damage_to_the_player_by_a_rolling_or_whirling_enemy_needs_only_closeness_and_no_roll(float distance, string player, float damage)
    {
        using var stage = new MeleeStage();
        // The enemy faces away from the player, so a hit here shows that the arc of 20 isn't
        // consulted.
        Agent enemy = stage.Enemy(Vector3.Zero, yaw: 180f);
        stage.Hero.Transform.Position = new Vector3(0f, 0f, distance);
        stage.Hero.BlackBoard.Invulnerable = player == "invulnerable";
        stage.Hero.BlackBoard.MotionType = player == "rolling" ? E_MotionType.Roll : E_MotionType.None;
        // On Hard a normal enemy blow takes 12; the expected 10 shows that the factor is left out.
        stage.Game.GameDifficulty = E_GameDifficulty.Hard;
        float health = stage.Hero.BlackBoard.Health;

        stage.Zone.DoDamageToPlayer(enemy, Blow(20f), 1.5f);

        // No difficulty factor here.
        Assert.Equal(damage, health - stage.Hero.BlackBoard.Health, 3);
        // A miss is silent here, unlike in DoMeleeDamage.
        Assert.Equal(damage > 0f ? ["hit"] : [], stage.SoundsOf(enemy).Select(s => s.Clip));
    }

    [Fact]
    public void A_push_from_a_rolling_enemy_reaches_the_other_standing_enemies_in_its_cone_with_one_sound()
    {
        using var stage = new MeleeStage();
        // Each bystander fails for one reason: one lies knocked down, one stands about 79 degrees
        // aside and one is 3.5 m away, past the 2.5 m range. The roller itself must stay untouched
        // too.
        Agent roller = stage.Enemy(Vector3.Zero, yaw: 0f);
        Agent inCone = stage.Enemy(new Vector3(0.5f, 0f, 2f));
        Agent lying = stage.Enemy(new Vector3(-0.5f, 0f, 2f));
        Agent aside = stage.Enemy(new Vector3(2f, 0f, 0.4f));
        Agent far = stage.Enemy(new Vector3(0f, 0f, 3.5f));
        lying.BlackBoard.MotionType = E_MotionType.Knockdown;
        stage.Mark(roller, inCone, lying, aside, far);

        stage.Zone.EnemiesRecvImpuls(roller, 45f, 2.5f, 2f);

        Assert.Equal(["none", "push", "none", "none", "none"], new[] { roller, inCone, lying, aside, far }.Select(stage.Outcome));
        // The push runs from a point 0.4 m ahead of the roller, not from its centre: (0.5, 0, 1.6)
        // normalized and doubled gives about (0.6, 0, 1.91).
        Vector3 expected = (inCone.Position - new Vector3(0f, 0f, 0.4f)).Normalized * 2f;
        Assert.True((inCone.BlackBoard.Impuls - expected).Magnitude < 1e-4f);
        Assert.Equal(["hit"], stage.SoundsOf(roller).Select(s => s.Clip));
    }

    /// <summary>
    /// Builds a blow of 10 damage in which only the arc and the critical type vary. The arc counts
    /// to each side of the facing, so 90 covers the whole half circle ahead.
    /// </summary>
    private static AnimAttackData Blow(float hitAngle, E_CriticalHitType critical = E_CriticalHitType.None)
        => new("attackA", null, 0f, 0.3f, 0.68f, 10f, hitAngle, 1f, critical, false);
}
