using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.Testing;
using Talvane.Tests.Combat;

namespace Talvane.Tests.World;

/// <summary>
/// A level for melee blows run through the real loop: the game in chapter mode at Normal, one zone
/// that the player opens standing at the origin facing +z, a pool of five swordsmen with their dead
/// bodies, the camera, HUD and effects. The player is a full character (animation, set, controller,
/// agent, animation component); it and the enemies taken from the pool carry one sound clip per
/// kind ("hit", "miss", "block"), the level one for knockdowns. Every AI update and the enemies'
/// animation components are off: nothing but the blows under test moves or ends anything.
/// </summary>
internal sealed class MeleeStage : IDisposable
{
    private const string Scene = """
        { "objects": [
          { "id": "mission", "name": "Mission", "components": [
            { "type": "Mission", "fields": { "GameZones": [ { "ref": "zone" } ],
              "HumansCache": [ { "EnemyType": "SwordsMan", "MaxCount": 5 } ],
              "DeadBodies": [ { "EnemyType": "SwordsMan", "MaxCount": 2 } ] } },
            { "type": "MissionBlackBoard" } ] },
          { "id": "sounds", "name": "Sounds", "components": [ { "type": "SoundDataManager" } ] },
          { "id": "hud", "name": "Hud", "components": [ { "type": "GuiManager", "fields": { "DefaultSpriteUI": { "ref": "ui", "component": "SpriteUI" } } } ] },
          { "id": "ui", "name": "UI", "template": "Gui/UI" },
          { "id": "decals", "name": "SpriteEffects", "template": "Decals/SpriteEffects" },
          { "id": "effects", "name": "Effects", "template": "Effects/CombatEffectsManager" },
          { "id": "camera", "name": "Camera", "tag": "MainCamera", "position": [0, 8, -4], "rotation": [60, 0, 0],
            "components": [ { "type": "Camera" },
              { "type": "Animation", "fields": { "Clips": { "resource": "Camera/CameraShakes" }, "PlayAutomatically": false } },
              { "type": "CameraBehaviour" } ] },
          { "id": "ground", "name": "Ground", "layer": 10, "position": [0, -0.5, 0],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [100, 1, 100] } } ] },
          { "id": "spawn", "name": "Spawn", "position": [0, 0.5, 0], "components": [ { "type": "SpawnPointPlayer" } ] },
          { "id": "zone", "name": "Zone", "position": [0, 1, 0], "components": [
            { "type": "BoxCollider", "fields": { "IsTrigger": true, "Size": [40, 4, 40] } },
            { "type": "GameZone", "fields": { "PlayerSpawn": { "ref": "spawn" } } } ] },
          { "id": "hero", "name": "Hero", "position": [0, 0, -30], "components": [
            { "type": "Animation", "fields": { "Clips": { "resource": "Clips/Player" }, "PlayAutomatically": false } },
            { "type": "AnimSetPlayer" },
            { "type": "CharacterController", "fields": { "Center": [0, 1, 0], "Radius": 0.4, "Height": 2 } },
            { "type": "AudioSource" }, { "type": "ComponentPlayer" },
            { "type": "Agent", "fields": { "BlackBoard": { "IsPlayer": true, "MaxHealth": 100, "WeaponRange": 2 } } },
            { "type": "AnimComponent", "fields": { "TypeOfFSM": 0 } } ] }
          EXTRA
        ] }
        """;

    private readonly GameHost _game = new();
    private readonly Dictionary<Agent, (float Health, float Berserk)> _marks = new();
    private int _spawns;

    /// <summary>The level, opened: the player stands at the origin. <paramref name="extra"/>: scene objects, each starting with a comma.</summary>
    public MeleeStage(string extra = "")
    {
        Host.LoadGameObject();
        Game = Game.Instance!;
        Game.StartChapterMode(0);
        Host.Step();
        Game.CurrentGameZone = 0;
        Host.LoadSceneJson(Scene.Replace("EXTRA", extra, StringComparison.Ordinal));
        Host.Step(10);
        Game.GameDifficulty = E_GameDifficulty.Normal;
        Mission = Mission.Instance!;
        Zone = (GameZone)Mission.CurrentGameZone!;
        Hero = Talvane.Player.Instance!.Owner!;
        Anim = Hero.GetComponent<AnimComponent>()!;
        Camera = CameraBehaviour.Instance!;
        Gui = GuiManager.Instance!;
        Hero.BlackBoard.DontUpdate = true;
        GiveSounds(Hero);
        SoundDataManager.Instance!.KnockDownSound = new AudioClip("knockdown", 0.5f);
        Host.ClearLogs();
    }

    public TestHost Host => _game.Host;

    public Game Game { get; }

    public Mission Mission { get; }

    public GameZone Zone { get; }

    /// <summary>The player's agent.</summary>
    public Agent Hero { get; }

    public AnimComponent Anim { get; }

    public CameraBehaviour Camera { get; }

    public GuiManager Gui { get; }

    /// <summary>The player's melee state.</summary>
    public AnimStateAttackMelee Melee => Anim.FSM!.AnimStates.OfType<AnimStateAttackMelee>().Single();

    /// <summary>A swordsman from the pool at <paramref name="position"/>, facing <paramref name="yaw"/> degrees (180 = towards the player), in the zone's fight.</summary>
    public Agent Enemy(Vector3 position, float yaw = 180f)
    {
        Transform spawn = new GameObject("EnemySpawn" + (++_spawns).ToString(System.Globalization.CultureInfo.InvariantCulture)).Transform;
        spawn.Position = position;
        spawn.Rotation = Quaternion.Euler(0f, yaw, 0f);
        Agent enemy = Actors.Mindless(Mission.GetHuman(E_EnemyType.SwordsMan, spawn)!).GetComponent<Agent>()!;
        enemy.BlackBoard.DontUpdate = true;

        // Its states would set its motion (a guard, a knockdown) afresh every frame.
        if (enemy.GetComponent<AnimComponent>() is { } anim)
        {
            anim.Enabled = false;
        }

        enemy.BlackBoard.BerserkBlockModificator = 1f;
        GiveSounds(enemy);
        Zone.AddEnemy(enemy);
        return enemy;
    }

    /// <summary>Takes an action from its pool, fills it and posts it on the player's blackboard.</summary>
    public T Post<T>(AgentActionFactory.E_Type kind, Action<T>? fill = null)
        where T : AgentAction
    {
        var action = (T)AgentActionFactory.Create(kind)!;
        fill?.Invoke(action);
        Hero.BlackBoard.ActionAdd(action);
        return action;
    }

    /// <summary>Notes every enemy's health and berserk and clears its last event, to read its next outcome.</summary>
    public void Mark(params Agent[] enemies)
    {
        foreach (Agent enemy in enemies)
        {
            _marks[enemy] = (enemy.BlackBoard.Health, enemy.BlackBoard.Berserk);
            enemy.WorldState.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.None);
        }
    }

    /// <summary>
    /// What the enemy received since it was marked: "critical" (cut and given back to its pool),
    /// "knockdown", "blocked", "complete block", "damage", "push" or "none".
    /// </summary>
    public string Outcome(Agent enemy)
    {
        (float health, float berserk) = _marks[enemy];
        if (!enemy.GameObject.ActiveSelf)
        {
            return "critical";
        }

        E_EventTypes last = enemy.WorldState.GetWSProperty(E_PropKey.E_EVENT)?.GetEvent() ?? E_EventTypes.None;
        return last switch
        {
            E_EventTypes.Knockdown => "knockdown",
            E_EventTypes.HitBlocked => "blocked",
            _ when enemy.BlackBoard.Berserk != berserk => "complete block",
            E_EventTypes.Hit or E_EventTypes.Died when enemy.BlackBoard.Health < health => "damage",
            E_EventTypes.Hit => "push",
            _ => "none",
        };
    }

    /// <summary>The sounds that the character's source played, in order, with the frame of each.</summary>
    public List<(string Clip, int Frame)> SoundsOf(Agent agent)
    {
        var sounds = new List<(string, int)>();
        foreach (AudioPlay play in Host.Runtime.Audio.Plays)
        {
            if (play.Source == agent.Name)
            {
                sounds.Add((play.Clip, play.Frame));
            }
        }

        return sounds;
    }

    public void Dispose() => _game.Dispose();

    private static void GiveSounds(Agent agent)
    {
        agent.AttackHitSounds = [new AudioClip("hit", 0.2f)];
        agent.AttackMissSounds = [new AudioClip("miss", 0.2f)];
        agent.AttackBlockSounds = [new AudioClip("block", 0.2f)];
    }
}
