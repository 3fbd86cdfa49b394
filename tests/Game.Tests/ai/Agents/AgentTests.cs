/*
 * Plays damage, death, fading and spawning on a hero and a foe in a small scene, stepping the host
 * frame by frame. The constructor builds the scene, clears the starting hit count and puts the foe
 * in a pool, and the tests then strike or activate the foe and read its blackboard, world state,
 * renderer and the game's counters. DeactivateProbe sits on the foe and counts how often it is
 * sent back. A second test class runs a lone agent's looped sound and measures its volume, length
 * and allocations.
 */
using System;
using System.Collections.Generic;
using Engine;
using Xunit;

namespace Talvane.Tests.Ai;

public sealed class AgentTests : IDisposable
{
    /// <summary>
    /// The ground box is 1 high and centred at y -0.5, so its top is at y 0, and it reaches 20 from
    /// the origin in x and z. The hero looks along +z at the foe 2 away, which is turned by 180
    /// degrees to face him. Spawn hangs 0.4 above the ground, while Air at x 60 has nothing below
    /// it. The foe's Experience of 40 is what the score checks expect.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "id": "mission", "name": "Mission", "components": [ { "type": "Mission" } ] },
          { "id": "ground", "name": "Ground", "layer": 10, "position": [0, -0.5, 0],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [40, 1, 40] } } ] },
          { "id": "hero", "name": "Hero", "position": [0, 1, 0], "components": [
            { "type": "Animation", "fields": { "Clips": { "resource": "Clips/Player" }, "PlayAutomatically": false } }, { "type": "AnimSetPlayer" }, { "type": "CharacterController" }, { "type": "AudioSource" },
            { "type": "Agent", "fields": { "Experience": 0, "BlackBoard": { "IsPlayer": true, "MaxHealth": 100 } } },
            { "type": "AnimComponent" }, { "type": "ComponentPlayer" } ] },
          { "id": "foe", "name": "Foe", "position": [0, 1, 2], "rotation": [0, 180, 0], "components": [
            { "type": "CharacterController" }, { "type": "AudioSource" },
            { "type": "Agent", "fields": { "Experience": 40,
              "TransparentMaterial": { "resource": "Materials/CharacterTransparent" },
              "DiffuseMaterial": { "resource": "Materials/CharacterDiffuse" },
              "BlackBoard": { "MaxHealth": 100 } } },
            { "type": "DeactivateProbe" } ] },
          { "id": "body", "name": "Body", "parent": "foe", "components": [ { "type": "SkinnedMeshRenderer" } ] },
          { "id": "spawn", "name": "Spawn", "position": [3, 0.4, 3], "rotation": [0, 90, 0] },
          { "id": "air", "name": "Air", "position": [60, 8, 0] }
        ] }
        """;

    private readonly GameHost _game = new();
    private readonly Agent _hero;
    private readonly Agent _foe;
    /// <summary>
    /// One attack shared by the blows of all tests; the impulse check expects the hero's forward
    /// times the 2 given here.
    /// </summary>
    private readonly AnimAttackData _blow = new("attackX", null, 1f, 0.3f, 0.6f, 10f, 40f, 2f, E_CriticalHitType.None, false);

    public AgentTests()
    {
        _game.Host.LoadGameObject();
        // Additive, so that the game object loaded just before stays and Game.Instance can be used
        // by the tests.
        _game.Host.LoadSceneJson(Scene, mode: LoadSceneMode.Additive);
        _hero = GameObject.Find("Hero")!.GetComponent<Agent>()!;
        _foe = GameObject.Find("Foe")!.GetComponent<Agent>()!;
        new GameObject("Achievements").AddComponent<GameAchievements>();

        // Two frames: the first fixed step clears the game's starting hit count.
        _game.Host.Step(2);

        // The foe is a pool's copy, as every enemy of a level is: only such a character goes back at its death.
        var pool = new LiveHumanCache { EnemyType = E_EnemyType.SwordsMan };
        pool.Cache.Add(_foe.GameObject);
        // Replaces the mission's pools with this single one, so a test can take the foe out of
        // pooling by emptying the list.
        Mission.Instance!.HumansCache = [pool];
    }

    public void Dispose() => _game.Dispose();

    private static Game Game => Game.Instance!;

    /// <summary>
    /// With a blow of 10, Easy gives the player 1.3 times the damage (13) and the enemy 0.7 times
    /// (7); Normal and Hard leave both at 10.
    /// </summary>
    [Theory]
    [InlineData(E_GameDifficulty.Easy, 13f, 7f)]
    [InlineData(E_GameDifficulty.Normal, 10f, 10f)]
    [InlineData(E_GameDifficulty.Hard, 10f, 10f)]
    public void Melee_damage_is_scaled_by_difficulty_for_and_against_the_player(E_GameDifficulty difficulty, float toEnemy, float toPlayer)
    {
        Game.GameDifficulty = difficulty;

        _foe.ReceiveDamage(_hero, E_WeaponType.Katana, 10f, _blow);
        _hero.ReceiveDamage(_foe, E_WeaponType.Katana, 10f, _blow);

        Assert.Equal(100f - toEnemy, _foe.BlackBoard.Health, 3);
        Assert.Equal(100f - toPlayer, _hero.BlackBoard.Health, 3);
        Assert.Equal(E_EventTypes.Hit, _foe.WorldState.GetWSProperty(E_PropKey.E_EVENT)!.GetEvent());
        Assert.Same(_hero, _foe.BlackBoard.Attacker);
        // The push goes along the attacker's forward direction, away from him.
        Assert.True(_foe.BlackBoard.Impuls == _hero.Forward * 2f);
        // Two blows landed, but the count is 1: the hero's blow on the foe counts and the foe's on
        // the hero doesn't.
        Assert.Equal(1, Game.Hits);
    }

    [Fact]
    public void A_knocked_down_enemy_dies_from_any_blow_and_pays_its_experience()
    {
        // Knocked down at full health, so a blow of 1 would leave 99 if the motion type were not
        // looked at.
        _foe.BlackBoard.MotionType = E_MotionType.Knockdown;
        // Read first because the game may start with money; the gain is checked, not the total.
        int money = Game.Money;

        _foe.ReceiveDamage(_hero, E_WeaponType.Katana, 1f, _blow);

        Assert.Equal(0f, _foe.BlackBoard.Health);
        Assert.Equal(E_DamageType.InKnockdown, _foe.BlackBoard.DamageType);
        Assert.Equal(E_EventTypes.Died, _foe.WorldState.GetWSProperty(E_PropKey.E_EVENT)!.GetEvent());
        Assert.Equal(40, Game.Score);
        Assert.Equal(money + 40, Game.Money);
    }

    [Fact]
    public void A_second_blow_on_a_dead_enemy_scores_and_fades_nothing_more()
    {
        // 200 against a health of 100 kills at once; the three calls that follow try a melee, a
        // critical and a range hit on the dead foe.
        _foe.ReceiveDamage(_hero, E_WeaponType.Katana, 200f, _blow);
        _foe.ReceiveDamage(_hero, E_WeaponType.Katana, 200f, _blow);
        _foe.ReceiveCriticalHit(_hero, E_CriticalHitType.Vertical, false);
        _foe.ReceiveRangeDamage(_hero, 50f, Vector3.Forward);

        Assert.Equal(40, Game.Score);
        Assert.Equal(1, Game.Hits);
        // Longer than the slowest fade delay of 15 seconds plus the fade, so a second fade started
        // by any of the later hits would have shown in the probe.
        _game.Host.StepSeconds(20f);
        Assert.Equal(1, _foe.GetComponent<DeactivateProbe>()!.Count);
    }

    [Fact]
    public void A_blow_from_behind_on_a_blocking_character_hurts_but_never_kills()
    {
        // The blow of 50 is far above this health, so without the floor of 1 the foe would die.
        _foe.BlackBoard.Health = 5f;
        _foe.Transform.Rotation = _hero.Transform.Rotation; // facing away from the hero

        _foe.ReceiveBlockedHit(_hero, E_WeaponType.Katana, 50f, _blow);

        Assert.Equal(1f, _foe.BlackBoard.Health);
        Assert.Equal(E_DamageType.BreakBlock, _foe.BlackBoard.DamageType);
        Assert.Equal(E_EventTypes.HitBlocked, _foe.WorldState.GetWSProperty(E_PropKey.E_EVENT)!.GetEvent());
    }

    [Fact]
    public void A_blow_from_the_front_on_a_blocking_character_counts_a_blocked_hit()
    {
        // The foe keeps its rotation from the scene and so faces the hero; the same blow of 50
        // that hurts from behind takes no health here.
        _foe.ReceiveBlockedHit(_hero, E_WeaponType.Katana, 50f, _blow);

        Assert.Equal(100f, _foe.BlackBoard.Health);
        Assert.Equal(E_DamageType.Front, _foe.BlackBoard.DamageType);
        Assert.Equal(1, Game.NumberOfBlockedHits);
    }

    /// <summary>
    /// For a horizontal cut the draw decides: 0 to 32 gives Legs, 33 to 65 Beheaded, 66 to 99
    /// HalfBody, and the rows sit on both sides of each border. For the others the dot decides: 0.2
    /// gives SliceLeftRight, while -0.9 and 0.6 give SliceFrontBack, so a strongly negative value
    /// counts like a strongly positive one.
    /// </summary>
    [Theory]
    [InlineData(E_CriticalHitType.Horizontal, 1f, 0, E_DeadBodyType.Legs)]
    [InlineData(E_CriticalHitType.Horizontal, 1f, 32, E_DeadBodyType.Legs)]
    [InlineData(E_CriticalHitType.Horizontal, 1f, 33, E_DeadBodyType.Beheaded)]
    [InlineData(E_CriticalHitType.Horizontal, 1f, 65, E_DeadBodyType.Beheaded)]
    [InlineData(E_CriticalHitType.Horizontal, 1f, 66, E_DeadBodyType.HalfBody)]
    [InlineData(E_CriticalHitType.Horizontal, 1f, 99, E_DeadBodyType.HalfBody)]
    [InlineData(E_CriticalHitType.Vertical, 0.2f, 50, E_DeadBodyType.SliceLeftRight)]
    [InlineData(E_CriticalHitType.Vertical, -0.9f, 50, E_DeadBodyType.SliceFrontBack)]
    [InlineData(E_CriticalHitType.None, 0.6f, 0, E_DeadBodyType.SliceFrontBack)]
    public void A_critical_cut_picks_its_dead_body(E_CriticalHitType type, float dot, int draw, E_DeadBodyType expected)
        => Assert.Equal(expected, Agent.PickDeadBody(type, dot, draw));

    [Fact]
    public void Horizontal_cuts_split_about_a_third_each_over_seeded_draws()
    {
        // A fixed seed gives the same draws on each run, so the ranges below can't fail by chance.
        Engine.Random.InitState(7);
        var counts = new Dictionary<E_DeadBodyType, int>();
        for (int i = 0; i < 3000; i++)
        {
            // The upper bound is exclusive, so the draws run from 0 to 99.
            E_DeadBodyType body = Agent.PickDeadBody(E_CriticalHitType.Horizontal, 0f, Engine.Random.Range(0, 100));
            counts[body] = counts.GetValueOrDefault(body) + 1;
        }

        // Legs and Beheaded take 33 draws in 100 each, about 990 of 3000; HalfBody takes 34, about
        // 1020, which is why its range lies 20 higher.
        Assert.InRange(counts[E_DeadBodyType.Legs], 900, 1100);
        Assert.InRange(counts[E_DeadBodyType.Beheaded], 900, 1100);
        Assert.InRange(counts[E_DeadBodyType.HalfBody], 920, 1120);
    }

    /// <summary>
    /// Death by a melee blow fades after 3 seconds; death by an arrow or by the level waits 15.
    /// </summary>
    [Theory]
    [InlineData("melee", 3f)]
    [InlineData("arrow", 15f)]
    [InlineData("level", 15f)]
    public void A_dead_character_fades_out_after_its_delay_and_goes_back_to_its_pool(string killedBy, float delay)
    {
        switch (killedBy)
        {
            case "melee":
                _foe.ReceiveDamage(_hero, E_WeaponType.Katana, 200f, _blow);
                break;
            case "arrow":
                _foe.ReceiveRangeDamage(_hero, 200f, Vector3.Forward);
                break;
            default:
                _foe.ReceiveEnviromentDamage(500f, Vector3.Forward);
                break;
        }

        var probe = _foe.GetComponent<DeactivateProbe>()!;
        var renderer = _foe.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // Stops a tenth of a second before the delay ends, to show that neither the fade nor the
        // return has begun.
        _game.Host.StepSeconds(delay - 0.1f);
        Assert.Equal(0, probe.Count);
        Assert.NotSame(_foe.TransparentMaterial, renderer.SharedMaterial);

        // The fade lasts a quarter of a second at 4 × frame time per frame.
        _game.Host.StepSeconds(0.5f);
        // The 0.5 seconds cover the 0.1 left of the delay and the 0.25 of the fade, so the foe is
        // both transparent and sent back by now.
        Assert.Equal(1, probe.Count);
        Assert.Equal(0f, renderer.Material!.GetColor(Material.ColorProperty).A);
    }

    [Fact]
    public void A_character_fades_in_and_out_with_one_copy_of_its_fade_material_over_its_spawns_and_deaths()
    {
        Transform spawn = GameObject.Find("Spawn")!.Transform;
        // Inactive objects are searched too, so the lookup doesn't depend on whether the foe is
        // switched on.
        var renderer = _foe.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)!;
        _foe.Activate(spawn);
        Material copy = renderer.SharedMaterial!;
        // The renderer must hold a copy: fading changes the colour, and on the material itself
        // that would reach everything else that uses it.
        Assert.NotSame(_foe.TransparentMaterial, copy);
        Assert.Equal(_foe.TransparentMaterial!.Shader, copy.Shader);

        // Dead and faded out, then spawned again: the fades reuse the copy (each made a new one before).
        _foe.ReceiveDamage(_hero, E_WeaponType.Katana, 200f, _blow);
        // The melee delay of 3 seconds plus the quarter second of fading fits in 3.5, so the copy
        // has reached alpha 0.
        _game.Host.StepSeconds(3.5f);
        Assert.Same(copy, renderer.SharedMaterial);
        Assert.Equal(0f, copy.GetColor(Material.ColorProperty).A);

        // Switched on before Activate, because the foe has gone back to its pool by now.
        _foe.GameObject.SetActive(true);
        _foe.Activate(spawn);
        _game.Host.StepSeconds(0.05f);
        Assert.Same(copy, renderer.SharedMaterial);
        // At 4 times the elapsed time, 0.05 seconds bring alpha to about 0.2, so the range catches
        // the fade midway.
        Assert.InRange(copy.GetColor(Material.ColorProperty).A, 0.01f, 0.99f);
    }

    // Without a fade material nothing fades; a pool's copy still goes back after the delay so that
    // the pool does not run dry, but a character no pool holds (the player) stays as it lies.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dead_character_without_a_fade_material_goes_back_after_the_delay_only_when_a_pool_holds_it(bool pooled)
    {
        if (!pooled)
        {
            // With no pool in the mission, the foe stands for a character like the player, which
            // has nowhere to go back to.
            Mission.Instance!.HumansCache = [];
        }

        // Taken away before the blow, so that the death finds no material to fade with.
        _foe.TransparentMaterial = null;
        _foe.ReceiveDamage(_hero, E_WeaponType.Katana, 200f, _blow);

        // Just short of the 3 second melee delay, so nothing may have happened yet; the 17 seconds
        // after it run well past the end.
        _game.Host.StepSeconds(2.9f);
        Assert.Equal(0, _foe.GetComponent<DeactivateProbe>()!.Count);
        _game.Host.StepSeconds(17f);

        Assert.Equal(pooled ? 1 : 0, _foe.GetComponent<DeactivateProbe>()!.Count);
        Assert.Equal(!pooled, _foe.GameObject.ActiveSelf);

        // Parked, a copy is whole again for its next use; the other keeps its death.
        Assert.Equal(pooled ? 100f : 0f, _foe.BlackBoard.Health);
    }

    [Fact]
    public void Activate_stands_the_character_on_the_ground_below_the_spawn_or_at_the_spawn_when_there_is_none()
    {
        Transform spawn = GameObject.Find("Spawn")!.Transform;
        // Sent by name, so the call relies on the agent having a method called Activate that takes
        // a Transform.
        _foe.GameObject.SendMessage("Activate", spawn);

        // The spawn is at y 0.4 and the ground's top at y 0, so x and z come from the spawn and y
        // from the ground.
        Assert.True(_foe.Position == new Vector3(3, 0, 3));
        Assert.True(_foe.Transform.Rotation == spawn.Rotation);
        Assert.Equal(100f, _foe.BlackBoard.Health);
        Assert.False(_foe.BlackBoard.DontUpdate);
        Assert.True(_foe.WorldState.GetWSProperty(E_PropKey.E_IDLING)!.GetBool());

        // Beyond the ground's edge at x 20, so the search downwards finds nothing and the spawn's
        // own height of 8 is kept.
        Transform air = GameObject.Find("Air")!.Transform;
        _foe.GameObject.SendMessage("Activate", air);
        Assert.True(_foe.Position == air.Position);
        // Missing ground is an accepted case and must not log an error.
        Assert.Empty(_game.Host.Errors);
    }

    [Fact]
    public void Activate_fades_the_character_in_over_a_quarter_second()
    {
        _foe.GameObject.SendMessage("Activate", GameObject.Find("Spawn")!.Transform);
        var renderer = _foe.GetComponentInChildren<SkinnedMeshRenderer>()!;

        // After one frame alpha is about 4/60, or 0.07, so the foe is still see-through.
        _game.Host.Step();
        Assert.InRange(renderer.Material!.GetColor(Material.ColorProperty).A, 0f, 0.99f);
        // Past the quarter second of fading, the renderer must have the diffuse material itself
        // back, not a copy of it.
        _game.Host.StepSeconds(0.4f);
        Assert.Same(_foe.DiffuseMaterial, renderer.SharedMaterial);
    }

    [Fact]
    public void A_parked_character_is_not_alive_whatever_its_health()
    {
        // Alive before it is parked, so switching the object off is what changes the answer.
        Assert.True(_foe.IsAlive);
        _foe.GameObject.SetActive(false);

        Assert.False(_foe.IsAlive);
        Assert.Equal(100f, _foe.BlackBoard.Health);
    }

    [Fact]
    public void Enemies_mark_themselves_idle_at_each_physics_step_while_they_have_no_goal()
    {
        // Set to false first, so that a true value afterwards can only come from the stepping.
        _foe.WorldState.SetWSProperty(E_PropKey.E_IDLING, false);
        // Two frames last 0.033 seconds, enough to hold one physics step of 0.02.
        _game.Host.Step(2);

        Assert.True(_foe.WorldState.GetWSProperty(E_PropKey.E_IDLING)!.GetBool());
    }
}

/// <summary>
/// Tells the tests that the foe was sent back to its pool: it counts the Deactivate calls that
/// reach its object, so a second return shows up as 2.
/// </summary>
public sealed class DeactivateProbe : Behaviour
{
    public int Count { get; private set; }

    public void Deactivate() => Count++;
}

/// <summary>
/// Needs no game, mission or ground, so each test loads a scene with a single agent and its audio
/// source.
/// </summary>
public sealed class AgentLoopSoundTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_looped_whirl_sound_holds_full_volume_for_its_time_less_the_two_fades()
    {
        _game.Host.LoadSceneJson("""
            { "objects": [ { "name": "Whirler", "components": [ { "type": "CharacterController" }, { "type": "AudioSource" }, { "type": "Agent" } ] } ] }
            """);
        var agent = GameObject.Find("Whirler")!.GetComponent<Agent>()!;
        var source = agent.GetComponent<AudioSource>()!;
        _game.Host.Step();

        agent.PlayLoopSound(new AudioClip("whirl", 0.5f), 1f, 3f, 0.5f, 0.9f);
        int full = 0;
        bool played = false;
        // Six seconds at 60 frames a second, long enough for the sound to start, play and end.
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            _game.Host.Step();
            // Remembers that the sound was heard at some time; without it the final check for
            // silence would also pass if nothing had ever played.
            played |= source.IsPlaying;
            // Volume is back at 1 once the sound has ended, so IsPlaying is needed to keep the
            // silent frames out of the count.
            if (source.Volume >= 1f && source.IsPlaying)
            {
                full++;
            }
        }

        Assert.True(played);
        // 1.6 seconds are 96 frames; the range accepts 93 to 102, which leaves room for the frames
        // where a fade begins or ends.
        Assert.InRange(full / 60f, 1.55f, 1.7f); // 3 - 0.5 - 0.9 = 1.6 s
        Assert.False(source.IsPlaying);
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void A_looped_sound_after_the_first_allocates_nothing_from_its_start_to_its_end()
    {
        _game.Host.LoadSceneJson("""
            { "objects": [ { "name": "Whirler", "components": [ { "type": "CharacterController" }, { "type": "AudioSource" }, { "type": "Agent" } ] } ] }
            """);
        var agent = GameObject.Find("Whirler")!.GetComponent<Agent>()!;
        var source = agent.GetComponent<AudioSource>()!;
        var clip = new AudioClip("whirl", 0.5f);
        _game.Host.Step();
        // A first run to its end, so that whatever is created once and then kept already exists
        // before the measuring starts.
        agent.PlayLoopSound(clip, 1f, 3f, 0.5f, 0.9f);
        _game.Host.StepSeconds(5f);

        // Counts the bytes allocated by this thread alone, so work on other threads doesn't
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        agent.PlayLoopSound(clip, 1f, 3f, 0.5f, 0.9f);
        bool played = false;
        // Nothing in the loop body allocates by itself, and the asserts wait until the measuring
        // is over, since they would add to the count.
        for (int frame = 0; frame < 60 * 5; frame++)
        {
            _game.Host.Step();
            played |= source.IsPlaying;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(played);
        Assert.False(source.IsPlaying);
        Assert.Equal(1f, source.Volume);
    }
}
