/*
 * Checks how a game zone behaves when a player enters, fights in, resets or searches it. Tests
 * about checkpoints, fights and enemies run on a MissionStage with several zones, where walking,
 * setting fight states and stepping the host drive the zone as the game loop would. Tests about
 * levers and props load PropsScene through Props, which hands out its only zone, and then call
 * that zone directly. The probe components at the end stand in the scenes and record, or leave
 * neutral, what the zone does to them. Most expected results depend on the exact distances written
 * in PropsScene.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Talvane.Tests.Combat;
using Xunit;

namespace Talvane.Tests.World;

public sealed class GameZoneTests
{
    // One zone with its levers, a trigger object, props and an exit; the player at the origin facing +z.
    private const string PropsScene = """
        { "objects": [
          { "id": "mission", "name": "Mission", "components": [ { "type": "Mission", "fields": { "GameZones": [ { "ref": "zone" } ] } } ] },
          { "id": "hero", "name": "Hero", "components": [ { "type": "Animation", "fields": { "Clips": { "resource": "Clips/Player" }, "PlayAutomatically": false } }, { "type": "AnimSetPlayer" }, { "type": "CharacterController" },
            { "type": "Agent", "fields": { "BlackBoard": { "IsPlayer": true, "WeaponRange": 2 } } }, { "type": "AnimComponent" },
            { "type": "ComponentPlayer" } ] },
          { "id": "foe", "name": "Foe", "components": [ { "type": "CharacterController" },
            { "type": "Agent", "fields": { "BlackBoard": { "WeaponRange": 2 } } } ] },
          { "id": "zone", "name": "Zone", "components": [ { "type": "GameZone", "fields": {
            "InteractionObjects": [ { "ref": "leverA" }, { "ref": "trigger" }, { "ref": "leverB" }, { "ref": "leverD" } ],
            "BreakableObjects": [ { "ref": "barrel" }, null, { "ref": "pot" } ], "LoadNextLevel": { "ref": "exit" } } } ] },
          { "id": "leverA", "name": "LeverA", "position": [0, 0, 1.5], "components": [ { "type": "ProbeLever" } ] },
          { "id": "trigger", "name": "Trigger", "position": [0, 0, 0.5], "components": [ { "type": "ProbeTrigger" } ] },
          { "id": "leverB", "name": "LeverB", "position": [0, 0, 1], "components": [ { "type": "ProbeLever", "fields": { "InteractionObjectUsable": false } } ] },
          { "id": "leverD", "name": "LeverD", "position": [1.5, 0, 0], "components": [ { "type": "ProbeLever" } ] },
          { "id": "barrel", "name": "Barrel", "position": [0, 0, 2], "components": [ { "type": "ProbeBreakable" } ] },
          { "id": "pot", "name": "Pot", "position": [0, 0, 2.01], "components": [ { "type": "ProbeBreakable" } ] },
          { "id": "exit", "name": "Exit", "components": [ { "type": "LoadNextLevel" } ] }
        ] }
        """;

    /// <summary>
    /// Saves are counted from the opening on, so the first entry gives 1 and walking into zone 1
    /// gives 2.
    /// </summary>
    [Fact]
    public void Entering_a_waiting_zone_saves_the_checkpoint_and_switches_the_previous_zone_off()
    {
        using var stage = new MissionStage();
        stage.Open();

        // The opening placed the player in zone 0: its entry is the first checkpoint.
        Assert.Equal(1, Saves(stage));
        // The default of -1 tells a missing key from a saved zone 0.
        Assert.Equal(0, PlayerPreferences.GetInt("ChapterOnlyGameZone", -1));

        // Leaving zone 0, which has no fights, opens zone 1 and heals; entering zone 1 saves it.
        stage.Game.Score = 42;
        // Score and health are set before the walk because the walk itself triggers both effects:
        // the entry stores the 42, and the exit from zone 0 asks for the heal.
        stage.Hero.BlackBoard.Health = 40f;
        stage.Walk(stage.Spawns[1].Position);
        Assert.Same(stage.Zones[1], stage.Mission.CurrentGameZone);
        Assert.Equal(2, Saves(stage));
        Assert.Equal(1, PlayerPreferences.GetInt("ChapterOnlyGameZone", -1));
        Assert.Equal(42, PlayerPreferences.GetInt("ChapterOnlyScore", -1));
        // Zone 0 is off because zone 1 was entered, and zone 2 is still off because nobody has
        // left or won zone 1.
        Assert.Equal([false, true, false], stage.Zones.Select(z => z.GameObject.ActiveSelf));
        Assert.Empty(stage.Host.Errors);

        // One heal, 1.5 s after the exit.
        stage.Host.StepSeconds(1.5f);
        Assert.Equal(1, stage.HealsRunning());
    }

    /// <summary>
    /// The count runs 1 for the opening, 2 for the first entry and 3 for the second. The third
    /// entry comes after SetInProgress and must leave it at 3, so a checkpoint can't be taken in
    /// the middle of a fight.
    /// </summary>
    [Fact]
    public void Entering_again_saves_again_while_the_zone_waits_for_its_fight_and_never_once_it_started()
    {
        using var stage = new MissionStage();
        stage.Open();
        stage.Walk(stage.Spawns[1].Position);

        // Walking away and back is what produces a new entry.
        stage.Walk(new Vector3(0f, 0f, 30f));
        stage.Walk(stage.Spawns[1].Position);
        Assert.Equal(3, Saves(stage));

        stage.Zones[1].SetInProgress();
        stage.Walk(new Vector3(0f, 0f, 30f));
        stage.Walk(stage.Spawns[1].Position);
        Assert.Equal(3, Saves(stage));

        // Leaving a zone with fights opens nothing.
        Assert.False(stage.Zones[2].GameObject.ActiveSelf);
    }

    /// <summary>
    /// With an exit, winning shows that exit, leaves zone 2 closed and gives no heal. Without one,
    /// winning opens zone 2 and heals the player. The expectations below are therefore written in
    /// terms of the exit flag.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_zone_with_three_fights_is_accomplished_once_when_the_last_one_finishes(bool exit)
    {
        using var stage = new MissionStage(exit: exit);
        stage.Open();
        stage.Walk(stage.Spawns[1].Position);
        GameZone zone = stage.Zones[1];

        // The heal of leaving zone 0 is over; the player is wounded for the fight.
        stage.Host.StepSeconds(2f);
        stage.Hero.BlackBoard.Health = 40f;
        zone.SetInProgress();
        stage.Fights[0].State = SpawnZone.E_State.E_FINISHED;
        stage.Fights[1].State = SpawnZone.E_State.E_FINISHED;
        // Two finished fights out of three must not be enough, so the third is kept spawning while
        // ten steps pass.
        stage.Fights[2].State = SpawnZone.E_State.E_SPAWNING_ENEMIES;

        stage.Host.Step(10);
        Assert.Equal(GameZone.E_State.E_IN_PROGRESS, zone.State);
        Assert.False(stage.Zones[2].GameObject.ActiveSelf);

        // The next physics step after the third fight ends: the exit shows, or the next zone opens with full health.
        stage.Fights[2].State = SpawnZone.E_State.E_FINISHED;
        stage.Host.Step(2);
        Assert.Equal(GameZone.E_State.E_ACCOMPLISHED, zone.State);
        Assert.Equal(!exit, stage.Zones[2].GameObject.ActiveSelf);
        if (exit)
        {
            Assert.True(zone.LoadNextLevel!.GameObject.ActiveSelf);
        }

        // One heal 1.5 s later (none with the exit), and no second one asked in the half second after.
        stage.Host.StepSeconds(1.5f);
        Assert.Equal(exit ? 0 : 1, stage.HealsRunning());
        stage.Host.Step(30);
        Assert.Equal(exit ? 0 : 1, stage.HealsRunning());
        // Without a heal the health is still exactly the 40 set above; with one it has moved away
        // from 40.
        Assert.Equal(exit, stage.Hero.BlackBoard.Health == 40f);
    }

    /// <summary>
    /// Starting in zone 2 leaves no following zone to open. The active flags must stay as they
    /// were, yet the win still asks for the heal.
    /// </summary>
    [Fact]
    public void The_last_zone_opens_nothing_when_accomplished()
    {
        using var stage = new MissionStage(startZone: 2);
        stage.Open();

        stage.Hero.BlackBoard.Health = 40f;
        stage.Zones[2].SetInProgress();
        stage.Host.Step(2);

        Assert.Equal(GameZone.E_State.E_ACCOMPLISHED, stage.Zones[2].State);
        Assert.Equal([false, false, true], stage.Zones.Select(z => z.GameObject.ActiveSelf));
        stage.Host.StepSeconds(1.5f);
        Assert.Equal(1, stage.HealsRunning());
    }

    /// <summary>
    /// Enemies 0 and 2 die together, but a physics step takes only one of them off the list: three
    /// enemies become 2, then 1, and the count stays at 1 because enemy 1 is alive.
    /// </summary>
    [Fact]
    public void Enemies_killed_in_the_same_step_leave_the_list_in_consecutive_physics_steps()
    {
        using var stage = new MissionStage();
        stage.Open();
        GameZone zone = stage.Zones[0];
        Agent[] enemies = [Enemy(stage), Enemy(stage), Enemy(stage)];
        foreach (Agent enemy in enemies)
        {
            zone.AddEnemy(enemy);
        }

        // The first expected count is 2 and not 3 because the counter reads the list after the
        // zone has already removed one enemy in that step.
        EnemyCounter counter = new GameObject("Counter").AddComponent<EnemyCounter>();
        counter.Zone = zone;
        enemies[0].BlackBoard.Health = 0f;
        enemies[2].BlackBoard.Health = 0f;
        stage.Host.Step(4);

        Assert.Equal([2, 1, 1], counter.Counts.Take(3));
        Assert.Equal([enemies[1]], zone.Enemies);
    }

    /// <summary>
    /// Everything the reset must undo is first put into the opposite state: enemies in the list,
    /// the exit visible, the fights spawning. Otherwise the checks could pass without the reset
    /// doing anything.
    /// </summary>
    [Fact]
    public void A_reset_gives_the_enemies_back_restarts_the_fights_and_hides_the_exit()
    {
        using var stage = new MissionStage(exit: true);
        stage.Open();
        stage.Walk(stage.Spawns[1].Position);
        GameZone zone = stage.Zones[1];
        Agent[] enemies = [Enemy(stage), Enemy(stage)];
        zone.AddEnemy(enemies[0]);
        zone.AddEnemy(enemies[1]);
        zone.LoadNextLevel!.GameObject.SetActive(true);
        foreach (SpawnZone fight in stage.Fights)
        {
            fight.State = SpawnZone.E_State.E_SPAWNING_ENEMIES;
        }

        zone.Reset();

        Assert.Empty(zone.Enemies);
        Assert.All(enemies, e => Assert.False(e.GameObject.ActiveSelf));
        Assert.All(stage.Fights, f => Assert.Equal(SpawnZone.E_State.E_WAITING_FOR_START, f.State));
        Assert.False(zone.LoadNextLevel.GameObject.ActiveSelf);

        // Given back through the mission: free in the pool half a second later.
        stage.Host.StepSeconds(0.55f);
        // The layer is what marks a pooled human as free. It changes only after the half second,
        // so the wait is slightly longer than that.
        Assert.All(enemies, e => Assert.Equal(LiveHumanCache.cache_free, e.GameObject.Layer));
    }

    /// <summary>
    /// Lever B is already unusable in the scene and the loop makes the others so too, so usable
    /// objects afterwards can only come from the reset.
    /// </summary>
    [Fact]
    public void A_reset_restarts_every_interaction_object_and_prop_and_the_start_hides_the_exit()
    {
        using var game = Props(out GameZone zone);
        foreach (InteractionGameObject? interaction in zone.InteractionObjects)
        {
            interaction!.InteractionObjectUsable = false;
        }

        // PropsScene leaves the exit active; the zone's start has switched it off by now.
        Assert.False(zone.LoadNextLevel!.GameObject.ActiveSelf);
        zone.Reset();

        // A restarted object waits for use again.
        Assert.All(zone.InteractionObjects, i => Assert.True(i!.InteractionObjectUsable));
        // The list holds a null between the two props, which the reset has to pass over and OfType
        // skips here. Exactly one Restart and no Break is allowed.
        Assert.All(zone.BreakableObjects.OfType<ProbeBreakable>(), b => Assert.Equal(["Restart"], b.Calls));
    }

    /// <summary>
    /// Barrel stands at distance 2, equal to the weapon range, and breaks; Pot at 2.01 doesn't. Foe
    /// has the same range and the same position but isn't the player, so its blow breaks nothing.
    /// The last two rows show that an inactive or a disabled prop is spared.
    /// </summary>
    [Theory]
    [InlineData("Hero", true, true, new[] { "Barrel" })]
    [InlineData("Foe", true, true, new string[0])]
    [InlineData("Hero", false, true, new string[0])]
    [InlineData("Hero", true, false, new string[0])]
    public void Only_the_players_blow_breaks_the_active_enabled_props_within_weapon_range_its_border_included(string attacker, bool active, bool enabled, string[] broken)
    {
        using var game = Props(out GameZone zone);
        var barrel = (BreakableObject)zone.BreakableObjects[0]!;
        barrel.Active = active;
        barrel.Enabled = enabled;

        zone.BreakBreakableObjects(GameObject.Find(attacker)!.GetComponent<Agent>()!);

        Assert.Equal(broken, zone.BreakableObjects.OfType<ProbeBreakable>().Where(b => b.Calls.Contains("Break")).Select(b => b.Name));
    }

    /// <summary>
    /// Lever A and lever D are both 1.5 away. With a reach of 2 they tie and D wins, being later in
    /// the list; with a reach of 1.5 neither is strictly closer, so the result is null. The trigger
    /// at 0.5 isn't a lever and lever B at 1 isn't usable, so neither is returned although both are
    /// nearer.
    /// </summary>
    [Theory]
    [InlineData(2f, "LeverD")]
    [InlineData(1.5f, null)]
    public void The_nearest_lever_is_a_usable_enabled_lever_strictly_within_reach_the_later_one_on_a_tie(float maxLen, string? expected)
    {
        using var game = Props(out GameZone zone);

        Assert.Equal(expected, zone.GetNearestInteractionObject(Vector3.Zero, maxLen)?.Name);
        // The yes-or-no query must agree with the search for the same point and reach.
        Assert.Equal(expected is not null, zone.IsInteractionObjectInRange(Vector3.Zero, maxLen));
    }

    /// <summary>
    /// Switching off must leave usability itself untouched, because that is how switching on again
    /// finds the same objects.
    /// </summary>
    [Fact]
    public void A_fight_switches_the_usable_interaction_objects_off_and_on_again()
    {
        using var game = Props(out GameZone zone);

        zone.EnableAllActiveInteraction(false);
        Assert.Null(zone.GetNearestInteractionObject(Vector3.Zero, 2f));

        // Only the usable ones are switched, object and all; the used lever B is left alone.
        Dictionary<string, (bool, bool)> during = zone.InteractionObjects.ToDictionary(i => i!.Name, i => (i!.IsEnabled, i.GameObject.ActiveSelf));
        Assert.Equal((false, false), during["LeverA"]);
        Assert.Equal((false, false), during["Trigger"]);
        Assert.Equal((true, true), during["LeverB"]);
        zone.EnableAllActiveInteraction(true);

        Dictionary<string, (bool, bool)> after = zone.InteractionObjects.ToDictionary(i => i!.Name, i => (i!.IsEnabled, i.GameObject.ActiveSelf));
        Assert.Equal((true, true), after["LeverA"]);
        Assert.Equal((true, true), after["Trigger"]);
        // Lever D is again the answer for a reach of 2, as before the fight.
        Assert.Equal("LeverD", zone.GetNearestInteractionObject(Vector3.Zero, 2f)?.Name);
    }

    /// <summary>
    /// The enemy, the fight state and the music change are all set up before measuring, since
    /// taking a human from the mission or starting a fade may allocate once. Only the steady state
    /// has to be free of allocations.
    /// </summary>
    [Fact]
    public void A_level_in_a_fight_with_music_fading_allocates_nothing_per_frame()
    {
        using var stage = new MissionStage();
        stage.Open();
        stage.Walk(stage.Spawns[1].Position);
        GameZone zone = stage.Zones[1];
        zone.SetInProgress();
        zone.AddEnemy(Actors.Mindless(stage.Mission.GetHuman(E_EnemyType.SwordsMan, stage.Spawns[1])!).GetComponent<Agent>()!);
        stage.Fights[0].State = SpawnZone.E_State.E_IN_PROGRESS;
        stage.Mission.SetNewMusic(SoundDataManager.Instance!.ActionMusic, 1f, 2f, 2f);
        // These steps let first-use allocations happen outside the measured span.
        stage.Host.Step(30);

        // The counter covers the current thread only, so allocations made on other threads would
        // not show up here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        stage.Host.Step(60);
        // A thousand direct calls, on top of the 60 frames, make even a small allocation in one of
        // these queries visible.
        for (int i = 0; i < 1000; i++)
        {
            zone.FixedUpdate();
            zone.GetNearestAliveEnemy(stage.Hero, E_Direction.Forward, 0.4f);
            zone.IsEnemyInRange(stage.Hero.Position, 2f);
            zone.GetNearestInteractionObject(stage.Hero.Position, 2f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static int Saves(MissionStage stage) => stage.Saves;

    /// <summary>
    /// The human comes from the mission at the first spawn point, whichever zone is tested: it
    /// belongs to a zone only once AddEnemy is called.
    /// </summary>
    private static Agent Enemy(MissionStage stage) => Actors.Mindless(stage.Mission.GetHuman(E_EnemyType.SwordsMan, stage.Spawns[0])!).GetComponent<Agent>()!;

    /// <summary>
    /// The single step lets the components start before the zone is handed out. The caller owns the
    /// returned host and must dispose it.
    /// </summary>
    private static GameHost Props(out GameZone zone)
    {
        var game = new GameHost();
        game.Host.LoadSceneJson(PropsScene);
        game.Host.Step();
        zone = GameObject.Find("Zone")!.GetComponent<GameZone>()!;
        return game;
    }
}

/// <summary>Counts the zone's enemies at every physics step, after the zone's own step.</summary>
public sealed class EnemyCounter : Behaviour, IFixedUpdate
{
    /// <summary>
    /// Must be set before the next physics step, since FixedUpdate reads it without a null check.
    /// </summary>
    public GameZoneBaze? Zone { get; set; }

    public List<int> Counts { get; } = new();

    public void FixedUpdate() => Counts.Add(Zone!.Enemies.Count);
}

/// <summary>
/// Adds nothing to the lever; it gives the scene a concrete type to name.
/// </summary>
public sealed class ProbeLever : InteractionLever
{
}

/// <summary>
/// An interaction object that isn't a lever. It stands nearest to the player so that a search that
/// forgot to filter by type would return it.
/// </summary>
public sealed class ProbeTrigger : InteractionGameObject
{
    public override Transform GetEntryTransform() => Transform;

    public override float DoInteraction(E_InteractionType interaction) => 0f;
}

/// <summary>A prop that only records the zone's calls.</summary>
public sealed class ProbeBreakable : BreakableObject
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Doesn't call the base method, so a break leaves nothing but its entry in Calls.
    /// </summary>
    public override void Break() => Calls.Add(nameof(Break));

    public override void Restart() => Calls.Add(nameof(Restart));
}
