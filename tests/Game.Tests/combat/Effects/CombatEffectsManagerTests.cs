/*
 * Exercises the pooled particle effects of CombatEffectsManager by stepping a hosted game frame by
 * frame. Most tests call Load to build the small scene, play effects through the manager, then
 * read the pool behind them: Cache queues the free instances and InUse lists the played ones that
 * are to be reclaimed. Attached effects stay out of both while a character holds them, and join
 * InUse only when returned. Pool and Play turn a name from the theory data into a pool or a call,
 * and Drain lets a test inspect the queued instances without changing the queue.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Xunit;
using CacheData = Talvane.CombatEffectsManager.CacheData;
using CombatEffect = Talvane.CombatEffectsManager.CombatEffect;

namespace Talvane.Tests.Combat.Effects;

public sealed class CombatEffectsManagerTests : IDisposable
{
    /// <summary>
    /// One step of the loop. An event due at 0.5 s can only be seen on a step, so the time ranges
    /// below allow it to come up to one frame late.
    /// </summary>
    private const float Frame = 1f / 60f;

    // Every pool made from one small effect: a spark that bursts 3 particles living 0.5 s, and under
    // it a trail that only emits by rate (30 per second, living 0.2 s).
    private const string Scene = """
        { "objects": [
          { "id": "fx", "name": "Spark", "active": false, "components": [ { "type": "ParticleSystem", "fields": {
              "PlayOnAwake": false, "Looping": false, "Duration": 0.1, "EmissionRate": 0, "BurstCount": 3, "StartLifetime": 0.5 } } ] },
          { "id": "trail", "name": "Trail", "parent": "fx", "components": [ { "type": "ParticleSystem", "fields": {
              "PlayOnAwake": false, "EmissionRate": 30, "StartLifetime": 0.2 } } ] },
          { "id": "hero", "name": "Hero", "position": [2, 0, 3], "rotation": [0, 90, 0] },
          { "name": "Effects", "components": [ { "type": "CombatEffectsManager", "fields": {
              "Blood": { "Prefab": { "ref": "fx" } }, "BloodBig": { "Prefab": { "ref": "fx" } },
              "BlockHit": { "Prefab": { "ref": "fx" } }, "BlockBreak": { "Prefab": { "ref": "fx" } },
              "Critical": { "Prefab": { "ref": "fx" } }, "Knockdown": { "Prefab": { "ref": "fx" } },
              "Spawn": { "Prefab": { "ref": "fx" } }, "Disappear": { "Prefab": { "ref": "fx" } },
              "Whirl": { "Prefab": { "ref": "fx" } }, "Roll": { "Prefab": { "ref": "fx" } } } } ] }
        ] }
        """;

    // A dust puff as a character carries it: a system emitting by rate with a burst, and a child that only bursts.
    private const string DustScene = """
        { "objects": [ { "id": "dust", "name": "Dust", "components": [ { "type": "ParticleSystem", "fields": {
            "PlayOnAwake": false, "EmissionRate": 50, "BurstCount": 4, "StartLifetime": 1 } } ] },
          { "name": "Puff", "parent": "dust", "components": [ { "type": "ParticleSystem", "fields": {
            "PlayOnAwake": false, "EmissionRate": 0, "BurstCount": 2, "StartLifetime": 1 } } ] } ] }
        """;

    /// <summary>
    /// xUnit builds a new instance of this class for each test case and disposes it afterwards, so
    /// pools that grew in one case do not carry over to the next.
    /// </summary>
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    private Engine.Testing.TestHost Host => _game.Host;

    [Fact]
    public void The_shipped_manager_makes_every_pool_at_its_size_all_free_and_switched_off()
    {
        // Loads the manager's template instead of the small scene, so the sizes and emitters
        // checked are those of its own prefabs.
        Host.LoadSceneJson("""{ "objects": [ { "name": "Effects", "template": "Effects/CombatEffectsManager" } ] }""");
        CombatEffectsManager effects = CombatEffectsManager.Instance!;

        CombatEffect[] pools = [effects.Blood, effects.BloodBig, effects.BlockHit, effects.BlockBreak, effects.Critical,
            effects.Knockdown, effects.Spawn, effects.Disappear, effects.Whirl, effects.Roll];
        // The expected sizes follow the order of the array above, so a pool added or moved there
        // needs its size at the same index.
        Assert.Equal([10u, 10u, 5u, 3u, 4u, 4u, 5u, 5u, 3u, 3u], pools.Select(p => p.Cache.Count));
        Assert.All(pools, p => Assert.Empty(p.InUse));
        foreach (CombatEffect pool in pools)
        {
            foreach (CacheData effect in Drain(pool))
            {
                Assert.False(effect.GameObject.ActiveSelf);
                Assert.Equal(CacheData.E_State.Free, effect.State);
                Assert.NotEmpty(effect.Emitters);
            }
        }

        Assert.Empty(Host.Errors);
    }

    // An empty pool asked for one more grows by 2 and hands out one of them.
    [Theory]
    [InlineData("Blood", 10)]
    [InlineData("BloodBig", 10)]
    [InlineData("BlockHit", 5)]
    [InlineData("BlockBreak", 3)]
    [InlineData("Critical", 4)]
    [InlineData("Knockdown", 4)]
    [InlineData("Spawn", 5)]
    [InlineData("Disappear", 5)]
    [InlineData("Whirl", 3)]
    [InlineData("Roll", 3)]
    public void A_pool_asked_for_one_more_than_it_holds_within_a_frame_grows_by_two(string name, int made)
    {
        CombatEffectsManager effects = Load();
        CombatEffect pool = Pool(effects, name);
        // Checked before playing, because the loop bound and the counts after it are all worked
        // out from this size.
        Assert.Equal((uint)made, pool.Cache.Count);

        // The bound is inclusive, giving one play more than the pool holds. For Blood, ten plays
        // empty the queue and the eleventh adds two and takes one: 11 in use, 1 free. No step runs
        // in between, so nothing can be reclaimed early.
        for (int i = 0; i <= made; i++)
        {
            Play(effects, name, new Vector3(i, 0f, 0f));
        }

        Assert.Equal(made + 1, pool.InUse.Count);
        Assert.Equal(1u, pool.Cache.Count);
        // The count alone would also pass if one instance had been handed out twice.
        Assert.Equal(made + 1, pool.InUse.Distinct().Count());
        Assert.All(pool.InUse, e => Assert.True(e.GameObject.ActiveSelf));

        // Held instances (attached effects) grow the pool the same way.
        CacheData? last = pool.Get();
        // The call before took the single free instance, so this one finds the queue empty and
        // makes two more, again leaving one.
        CacheData? grown = pool.Get();
        Assert.NotNull(last);
        Assert.NotNull(grown);
        Assert.Equal(1u, pool.Cache.Count);
        Assert.Equal(CacheData.E_State.Attached, grown!.State);
        // Get only reserves an instance and marks it Attached; it is still switched off here,
        // whereas the roll and whirl calls hand theirs back switched on.
        Assert.False(grown.GameObject.ActiveSelf);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void A_played_effect_bursts_at_its_place_emits_until_its_first_particles_exist_and_is_reclaimed_once_they_are_gone()
    {
        CombatEffectsManager effects = Load();
        Host.Step();
        effects.PlayBloodEffect(new Vector3(1f, 2f, 3f), Vector3.Right);
        CacheData effect = Assert.Single(effects.Blood.InUse);
        // Taken with no step after the play, so elapsed times count from the birth of the burst.
        float played = Time.TimeSinceLevelLoad;
        Assert.True(effect.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(1f, 2f, 3f), effect.Transform.Position);
        Assert.True(Vector3.Angle(effect.Transform.Forward, Vector3.Right) < 0.01f);
        Assert.Equal(3, effect.Emitters[0].ParticleCount);

        // The spark is told to stop once its burst exists; the trail once its first particle is born.
        ParticleSystem spark = effect.Emitters[0];
        // Emitters lists the parent system first and its child second, which the indexes here and
        // in the roll test rely on.
        ParticleSystem trail = effect.Emitters[1];
        Host.Step();
        Assert.False(spark.IsEmitting);
        // At 30 particles per second the first is due after 1/30 s, which is two frames, so the
        // trail must still emit after one step and stop after the second.
        Assert.True(trail.IsEmitting);
        Host.Step();
        Assert.Equal(1, trail.ParticleCount);
        Assert.False(trail.IsEmitting);

        // Back in its pool, switched off, in the frame the burst dies (0.5 s).
        var inUse = new List<float>();
        // The 2 s limit ends the loop if the effect is never reclaimed; the range check after it
        // then fails instead of the test hanging.
        while (effects.Blood.InUse.Count > 0 && Time.TimeSinceLevelLoad - played < 2f)
        {
            Assert.True(trail.ParticleCount <= 1);
            inUse.Add(Time.TimeSinceLevelLoad - played);
            Host.Step();
        }

        // The burst decides the moment: its particles live 0.5 s, while the trail's single one is
        // born after about 0.03 s and lives only 0.2 s.
        Assert.InRange(Time.TimeSinceLevelLoad - played, 0.5f - 1e-4f, 0.5f + Frame + 1e-4f);
        Assert.Equal(CacheData.E_State.Free, effect.State);
        Assert.False(effect.GameObject.ActiveSelf);
        Assert.Equal(10u, effects.Blood.Cache.Count);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void An_attached_roll_effect_plays_until_returned_then_dies_out_detached_and_a_second_return_queues_nothing()
    {
        CombatEffectsManager effects = Load();
        Transform hero = GameObject.Find("Hero")!.Transform;
        CacheData roll = effects.PlayRollEffect(hero)!;

        // At the feet, facing back, and emitting for as long as it is held.
        Assert.Same(hero, roll.Transform.Parent);
        Assert.Equal(Vector3.Zero, roll.Transform.LocalPosition);
        Assert.True(Vector3.Angle(roll.Transform.Forward, -hero.Forward) < 0.01f);
        // A held effect is not listed as in use, and the second of play that follows shows it is
        // not reclaimed while held.
        Assert.Empty(effects.Roll.InUse);
        Host.StepSeconds(1f);
        Assert.True(roll.Emitters[1].IsEmitting);
        Assert.True(roll.GameObject.ActiveSelf);

        // Moved before the return so that the effect's world position differs from where it began;
        // detaching must leave it at this new place.
        hero.Position = new Vector3(5f, 0f, 5f);
        Vector3 left = roll.Transform.Position;
        // Only the first return may count. The second, and the one to the wrong pool, must change
        // nothing, or one instance would sit in two places and could be handed out twice.
        effects.ReturnRolllEffect(roll);
        effects.ReturnRolllEffect(roll);
        effects.ReturnWhirlEffect(roll);
        Assert.Null(roll.Transform.Parent);
        Assert.Equal(left, roll.Transform.Position);
        Assert.Single(effects.Roll.InUse);
        Assert.Empty(effects.Whirl.InUse);
        Assert.All(roll.Emitters, e => Assert.False(e.IsEmitting));

        // Visible while the trail's particles live (0.2 s), then free; given back again, still once.
        Host.Step();
        Assert.True(roll.GameObject.ActiveSelf);
        // The spark's burst died during the second it was held, so only the trail's particles are
        // left, and 0.25 s covers their 0.2 s life.
        Assert.True(Host.StepUntil(() => roll.State == CacheData.E_State.Free, 0.25f));
        Assert.False(roll.GameObject.ActiveSelf);
        // This time the instance is already Free, a different state from the repeated return
        // above, and it must not be queued again.
        effects.ReturnRolllEffect(roll);
        Assert.Empty(effects.Roll.InUse);
        Assert.Equal(3u, effects.Roll.Cache.Count);
        Assert.Equal(3, Drain(effects.Roll).Distinct().Count());
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void A_whirl_effect_sits_at_chest_height_facing_the_characters_way()
    {
        CombatEffectsManager effects = Load();
        Transform hero = GameObject.Find("Hero")!.Transform;

        CacheData whirl = effects.PlayWhirlEffect(hero)!;

        Assert.Same(hero, whirl.Transform.Parent);
        // The hero stands at (2, 0, 3), so the effect is 1.6 m above its feet. Unlike the roll
        // effect, it faces forward.
        Assert.Equal(new Vector3(2f, 1.6f, 3f), whirl.Transform.Position);
        Assert.True(Vector3.Angle(whirl.Transform.Forward, hero.Forward) < 0.01f);
        Assert.True(whirl.GameObject.ActiveSelf);
        Assert.All(whirl.Emitters, e => Assert.True(e.IsEmitting));
    }

    [Fact]
    public void Without_templates_the_pools_stay_empty_and_play_nothing_silently()
    {
        // No prefab is set for any pool, so there is nothing to make instances from.
        Host.LoadSceneJson("""{ "objects": [ { "name": "Effects", "components": [ { "type": "CombatEffectsManager" } ] } ] }""");
        CombatEffectsManager effects = CombatEffectsManager.Instance!;

        effects.PlayBloodEffect(Vector3.Zero, Vector3.Forward);
        effects.PlaySpawnEffect(Vector3.Zero, Vector3.Forward);
        // An attached play gives null when its pool has nothing to offer, and the return call
        // accepts that null, so callers can pass the result straight back.
        Assert.Null(effects.PlayRollEffect(effects.Transform));
        effects.ReturnRolllEffect(null);
        Host.Step();

        Assert.Empty(effects.Blood.InUse);
        // Being asked for an effect does not make a pool without a template grow.
        Assert.Equal(0u, effects.Spawn.Cache.Count);
        Assert.Empty(Host.Errors);
    }

    // Whether the first one is still there or went with its scene, the instance was set: the new one says so.
    [Theory]
    [InlineData(LoadSceneMode.Additive)]
    [InlineData(LoadSceneMode.Single)]
    public void A_second_manager_logs_that_it_is_a_singleton_and_takes_over(LoadSceneMode mode)
    {
        CombatEffectsManager first = Load();
        Host.LoadSceneJson("""{ "objects": [ { "name": "MoreEffects", "components": [ { "type": "CombatEffectsManager" } ] } ] }""", mode: mode);

        // Single mode unloads the first manager along with its scene, while Additive leaves it
        // alive.
        Assert.Equal(mode == LoadSceneMode.Single, first.IsDestroyed);
        Assert.NotSame(first, CombatEffectsManager.Instance);
        // The message carries the new object's name, and it is logged exactly once in both modes.
        Assert.Equal(["MoreEffects is singleton, somebody is creating another instance !!"], Host.Errors.Select(e => e.Message));
    }

    [Fact]
    public void PlayAndStop_bursts_the_emitter_for_one_frame_after_its_delay_and_ends_at_once_without_one()
    {
        CombatEffectsManager effects = Load();
        // Additive, so that the manager loaded just before stays alive to run the coroutine.
        Host.LoadSceneJson(DustScene, mode: LoadSceneMode.Additive);
        ParticleSystem dust = GameObject.Find("Dust")!.GetComponent<ParticleSystem>()!;
        ParticleSystem puff = GameObject.Find("Puff")!.GetComponent<ParticleSystem>()!;
        // With no emitter the routine finishes on its first advance, before any waiting.
        Assert.False(effects.PlayAndStop(null, 0.1f).MoveNext());

        float start = Time.TimeSinceLevelLoad;
        effects.RunCoroutine(effects.PlayAndStop(dust, 0.1f));
        Assert.True(Host.StepUntil(() => dust.ParticleCount > 0, 0.5f));

        // Played with its children in the frame 0.1 s on, stopped at that frame's end: only the bursts.
        Assert.InRange(Time.TimeSinceLevelLoad - start, 0.1f - 1e-4f, 0.1f + Frame + 1e-4f);
        Assert.False(dust.IsEmitting);
        Assert.False(puff.IsEmitting);
        // Had the dust gone on emitting, 50 per second would add about 25 particles in this time.
        // The bursts live 1 s, so they are still there to be counted as 4 and 2.
        Host.StepSeconds(0.5f);
        Assert.Equal(4, dust.ParticleCount);
        Assert.Equal(2, puff.ParticleCount);

        // The extension's own guard: nothing for a missing system.
        ParticleSystemExtension.Emit(null, true);
        ParticleSystemExtension.Emit(dust, true);
        // The call was made on the parent only, so the child's state shows that it reaches the
        // whole hierarchy, in both directions.
        Assert.True(puff.IsEmitting);
        ParticleSystemExtension.Emit(dust, false);
        Assert.False(puff.IsEmitting);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void Playing_reclaiming_attaching_and_puffing_allocate_nothing_once_the_pools_have_grown()
    {
        CombatEffectsManager effects = Load();
        Transform hero = GameObject.Find("Hero")!.Transform;
        Host.LoadSceneJson(DustScene, mode: LoadSceneMode.Additive);
        ParticleSystem dust = GameObject.Find("Dust")!.GetComponent<ParticleSystem>()!;
        void Run()
        {
            // Bursts live 0.5 s, about 30 frames, so one blood and one block hit per pass keep
            // more in use than the starting 10 and 5 and force growth. Every 20th pass adds a roll
            // held for one frame and a dust puff, 12 of each per run.
            for (int i = 0; i < 240; i++)
            {
                effects.PlayBloodEffect(hero.Position, hero.Forward);
                effects.PlayBlockHitEffect(hero.Position, -hero.Forward);
                if (i % 20 == 0)
                {
                    CacheData? roll = effects.PlayRollEffect(hero);
                    Host.Step();
                    effects.ReturnRolllEffect(roll);
                    effects.RunCoroutine(effects.PlayAndStop(dust, 0.1f));
                }

                Host.Step();
            }
        }

        // The first run grows the pools to what a frame's load keeps in use.
        Run();
        // Read only after the warm-up run. The second run repeats the same load, so any bytes
        // counted come from playing or stepping, not from growth.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(Host.Errors);
    }

    /// <summary>
    /// Loading the scene is what sets the static instance, so it is read only afterwards.
    /// </summary>
    private CombatEffectsManager Load()
    {
        Host.LoadSceneJson(Scene);
        return CombatEffectsManager.Instance!;
    }

    /// <summary>
    /// Any name not listed gives the Roll pool, so a new pool needs its own case here as well as
    /// its row in the theory.
    /// </summary>
    private static CombatEffect Pool(CombatEffectsManager effects, string name) => name switch
    {
        "Blood" => effects.Blood,
        "BloodBig" => effects.BloodBig,
        "BlockHit" => effects.BlockHit,
        "BlockBreak" => effects.BlockBreak,
        "Critical" => effects.Critical,
        "Knockdown" => effects.Knockdown,
        "Spawn" => effects.Spawn,
        "Disappear" => effects.Disappear,
        "Whirl" => effects.Whirl,
        _ => effects.Roll,
    };

    // Through the manager's own entry where a pool has one; the attached pools play directly.
    private static void Play(CombatEffectsManager effects, string name, Vector3 at)
    {
        // Whirl and Roll reach the default case: their manager calls attach to a character and
        // bypass InUse, while playing the pool directly lists them there like the others.
        switch (name)
        {
            case "Blood": effects.PlayBloodEffect(at, Vector3.Forward); break;
            case "BloodBig": effects.PlayBloodBigEffect(at, Vector3.Forward); break;
            case "BlockHit": effects.PlayBlockHitEffect(at, Vector3.Forward); break;
            case "BlockBreak": effects.PlayBlockBreakEffect(at, Vector3.Forward); break;
            case "Critical": effects.PlayCriticalEffect(at, Vector3.Forward); break;
            case "Knockdown": effects.PlayKnockdownEffect(at, Vector3.Forward); break;
            case "Spawn": effects.PlaySpawnEffect(at, Vector3.Forward); break;
            case "Disappear": effects.PlayDisappearEffect(at, Vector3.Forward); break;
            default: Pool(effects, name).Play(at, Vector3.Forward); break;
        }
    }

    // Empties the queue to look at every instance, then puts them back in the same order.
    private static List<CacheData> Drain(CombatEffect pool)
    {
        var all = new List<CacheData>();
        // Dequeue gives null on an empty queue, which ends the loop. Instances go back only after
        // that, since returning them inside the loop would keep it from ever ending.
        while (pool.Cache.Dequeue() is { } effect)
        {
            all.Add(effect);
        }

        foreach (CacheData effect in all)
        {
            pool.Cache.Enqueue(effect);
        }

        return all;
    }
}
