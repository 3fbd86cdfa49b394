using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.Testing;

namespace Talvane.Tests.Combat.Enemies;

/// <summary>
/// A small level run through the real loop: the start-up scene, then ground, a camera over the
/// origin, the HUD, a mission with one zone and a pool of one copy of every enemy kind, and the
/// player, placed at the origin facing +z by the opening.
/// </summary>
internal sealed class EnemyStage : IDisposable
{
    private const string Scene = """
        { "objects": [
          { "id": "mission", "name": "Mission", "components": [ { "type": "AudioSource" },
            { "type": "Mission", "fields": { "GameZones": [ { "ref": "zone" } ], "HumansCache": [
              { "EnemyType": "SwordsMan", "MaxCount": 1 }, { "EnemyType": "Peasant", "MaxCount": 1 },
              { "EnemyType": "TwoSwordsMan", "MaxCount": 1 }, { "EnemyType": "Bowman", "MaxCount": 1 },
              { "EnemyType": "PeasantLow", "MaxCount": 1 }, { "EnemyType": "MiniBoss01", "MaxCount": 1 },
              { "EnemyType": "SwordsManLow", "MaxCount": 1 }, { "EnemyType": "BossOrochi", "MaxCount": 1 } ] } },
            { "type": "MissionBlackBoard" } ] },
          { "id": "sounds", "name": "Sounds", "components": [ { "type": "SoundDataManager" } ] },
          { "id": "hud", "name": "Hud", "components": [ { "type": "GuiManager", "fields": { "DefaultSpriteUI": { "ref": "ui", "component": "SpriteUI" } } } ] },
          { "id": "ui", "name": "UI", "template": "Gui/UI" },
          { "id": "decals", "name": "SpriteEffects", "template": "Decals/SpriteEffects" },
          { "id": "camera", "name": "Camera", "tag": "MainCamera", "position": [0, 25, -25], "rotation": [40, 0, 0],
            "components": [ { "type": "Camera", "fields": { "FieldOfView": 90, "FarClipPlane": 200 } } ] },
          { "id": "ground", "name": "Ground", "layer": 10, "position": [0, -0.5, 0],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [200, 1, 200] } } ] },
          { "id": "hero", "name": "Hero", "position": [0, 0, -20], "components": [
            { "type": "Animation", "fields": { "Clips": { "resource": "Clips/Player" }, "PlayAutomatically": false } },
            { "type": "AnimSetPlayer" },
            { "type": "CharacterController", "fields": { "Center": [0, 1, 0], "Radius": 0.4, "Height": 2 } },
            { "type": "AudioSource" },
            { "type": "Agent", "fields": { "Experience": 0, "BlackBoard": { "IsPlayer": true, "MaxHealth": 100 } } },
            { "type": "AnimComponent" }, { "type": "ComponentPlayer" } ] },
          { "id": "heroRoot", "name": "root", "parent": "hero" },
          { "id": "heroBody", "name": "body", "parent": "hero", "components": [
            { "type": "SkinnedMeshRenderer", "fields": { "LocalBounds": { "Center": [0, 1, 0], "Extents": [0.5, 1, 0.5] } } } ] },
          { "id": "spawn", "name": "Spawn", "position": [0, 0.5, 0], "components": [ { "type": "SpawnPointPlayer" } ] },
          { "id": "zone", "name": "Zone", "position": [0, 1, 0], "components": [
            { "type": "BoxCollider", "fields": { "IsTrigger": true, "Size": [60, 4, 60] } },
            { "type": "GameZone", "fields": { "PlayerSpawn": { "ref": "spawn" } } } ] }
        ] }
        """;

    // Walls of a 24 m square inside the zone, for fights long enough to drift out of it.
    private const string Walls = """
          { "id": "wallN", "name": "WallN", "position": [0, 1, 12.5], "components": [ { "type": "BoxCollider", "fields": { "Size": [26, 4, 1] } } ] },
          { "id": "wallS", "name": "WallS", "position": [0, 1, -12.5], "components": [ { "type": "BoxCollider", "fields": { "Size": [26, 4, 1] } } ] },
          { "id": "wallE", "name": "WallE", "position": [12.5, 1, 0], "components": [ { "type": "BoxCollider", "fields": { "Size": [1, 4, 26] } } ] },
          { "id": "wallW", "name": "WallW", "position": [-12.5, 1, 0], "components": [ { "type": "BoxCollider", "fields": { "Size": [1, 4, 26] } } ] },
        """;

    private readonly GameHost _game = new();
    private int _markers;

    /// <summary>
    /// The stage in the chapter mode the start-up leaves, or after the start of <paramref name="type"/>
    /// (story or survival); <paramref name="walled"/> closes a 24 m square around the origin.
    /// </summary>
    public EnemyStage(E_GameType type = E_GameType.ChapterOnly, bool walled = false)
    {
        Host.LoadGameObject();
        LoadSceneMode mode = LoadSceneMode.Additive;
        if (type != E_GameType.ChapterOnly)
        {
            if (type == E_GameType.SinglePlayer)
            {
                PlayerPreferences.SetInt("firstTime", 1);
                Game.Instance!.StartNewGame(E_GameDifficulty.Normal);
            }
            else
            {
                Game.Instance!.StartSurvivalMode();
            }

            // The mode start's own scene loads run, then the stage replaces them; the game object stays.
            Host.Step();
            mode = LoadSceneMode.Single;
        }

        string scene = walled ? Scene.Replace("""{ "id": "ground",""", Walls + """{ "id": "ground",""", StringComparison.Ordinal) : Scene;
        Host.LoadSceneJson(scene, mode: mode);
        new GameObject("Achievements").AddComponent<GameAchievements>();
        Mission = Mission.Instance!;
        Hero = Talvane.Player.Instance!.Owner!;
        Zone = GameObject.Find("Zone")!.GetComponent<GameZone>()!;
    }

    /// <summary>Every enemy kind the pools serve.</summary>
    public static readonly E_EnemyType[] Kinds =
    [
        E_EnemyType.SwordsMan, E_EnemyType.Peasant, E_EnemyType.TwoSwordsMan, E_EnemyType.Bowman,
        E_EnemyType.PeasantLow, E_EnemyType.MiniBoss01, E_EnemyType.SwordsManLow, E_EnemyType.BossOrochi,
    ];

    public TestHost Host => _game.Host;

    public Mission Mission { get; }

    /// <summary>The player's agent.</summary>
    public Agent Hero { get; }

    public GameZone Zone { get; }

    /// <summary>The warnings and errors logged so far.</summary>
    public LogEntry[] Complaints => Host.Logs.Where(l => l.Type != LogType.Log).ToArray();

    /// <summary>The opening: the start, the player placed at the origin 0.1 s later, and a few frames after.</summary>
    public void Open() => Host.StepSeconds(0.2f);

    /// <summary>
    /// The enemy of that kind from its pool, woken at <paramref name="position"/> facing
    /// <paramref name="yaw"/> degrees (180 = towards a player at the origin), in the zone's fight.
    /// A copy taken for the first time starts in the next frame.
    /// </summary>
    public Agent Enemy(E_EnemyType type, Vector3 position, float yaw = 180f)
    {
        var marker = new GameObject("Marker" + (++_markers).ToString(System.Globalization.CultureInfo.InvariantCulture));
        marker.Transform.Position = position;
        marker.Transform.Rotation = Quaternion.Euler(0f, yaw, 0f);
        GameObject enemy = Mission.GetHuman(type, marker.Transform)
            ?? throw new InvalidOperationException("the pool of " + type + " is used up");
        Agent agent = enemy.GetComponent<Agent>()!;
        Zone.AddEnemy(agent);
        return agent;
    }

    public void Dispose() => _game.Dispose();
}

/// <summary>Notes the kind of every action posted on a character, in order.</summary>
internal sealed class ActionLog : IActionHandler
{
    public List<Type> Posted { get; } = new();

    /// <summary>Whether a backward combat move was posted.</summary>
    public bool BackedOff { get; private set; }

    public void HandleAction(AgentAction action)
    {
        Posted.Add(action.GetType());
        BackedOff |= action is AgentActioCombatMove { MoveType: E_MoveType.Backward };
    }

    /// <summary>Whether a blow of any kind (melee, bow, whirl, roll, the boss's) was posted.</summary>
    public bool Attacked => Posted.Any(t => typeof(AgentActionAttack).IsAssignableFrom(t)
        || t == typeof(AgentActionAttackRoll) || t == typeof(AgentActionAttackWhirl));
}
