using System;
using System.Linq;
using Engine;
using Engine.Testing;

namespace Talvane.Tests.World;

/// <summary>
/// A small level for the world objects of a level, run through the real loop: the game started in
/// a mode, then a level (named as the test asks) with ground, a camera looking down +z from
/// (0, 10, -20), the HUD, one zone around the origin whose player marker stands at the origin, two
/// managed level pieces behind an empty slot, and the test's own objects. The opening places the
/// player at the marker.
/// </summary>
internal sealed class TriggerStage : IDisposable
{
    private const string Scene = """
        { "objects": [
          { "id": "mission", "name": "Mission", "components": [ { "type": "AudioSource" },
            { "type": "Mission", "fields": { "GameZones": [ { "ref": "zone" } ], "ManagedGameObject": [ null, { "ref": "pieceA" }, { "ref": "pieceB" } ],
              "Music": { "ref": "mission" }, "AchievementID": "TLV2_03",
              "HumansCache": [ { "EnemyType": "Peasant", "MaxCount": 1 } ] } },
            { "type": "MissionBlackBoard" } ] },
          { "id": "sounds", "name": "Sounds", "components": [ { "type": "SoundDataManager" } ] },
          { "id": "hud", "name": "Hud", "components": [ { "type": "GuiManager", "fields": { "DefaultSpriteUI": { "ref": "ui", "component": "SpriteUI" } } } ] },
          { "id": "ui", "name": "UI", "template": "Gui/UI" },
          { "id": "decals", "name": "SpriteEffects", "template": "Decals/SpriteEffects" },
          { "id": "camera", "name": "Camera", "tag": "MainCamera", "position": [0, 10, -20],
            "components": [ { "type": "Camera", "fields": { "FieldOfView": 60, "FarClipPlane": 200 } },
              { "type": "Animation", "fields": { "Clips": { "resource": "Camera/CameraAnimations" }, "PlayAutomatically": false } },
              { "type": "CameraBehaviour" } ] },
          { "id": "ground", "name": "Ground", "layer": 10, "position": [0, -0.5, 0],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [200, 1, 200] } } ] },
          { "id": "pieceA", "name": "PieceA" },
          { "id": "pieceB", "name": "PieceB", "active": false },
          { "id": "hero", "name": "Hero", "position": [0, 0, -60], "components": [ { "type": "Animation", "fields": { "Clips": { "resource": "Clips/Player" }, "PlayAutomatically": false } }, { "type": "AnimSetPlayer" },
            { "type": "CharacterController", "fields": { "Center": [0, 1, 0], "Radius": 0.4, "Height": 2 } },
            { "type": "AudioSource" },
            { "type": "Agent", "fields": { "BlackBoard": { "IsPlayer": true, "MaxHealth": 100, "WeaponRange": 2 } } },
            { "type": "AnimComponent" }, { "type": "ComponentPlayer" } ] },
          { "id": "heroRoot", "name": "root", "parent": "hero" },
          { "id": "spawn", "name": "Spawn", "position": [0, 0.5, 0], "components": [ { "type": "SpawnPointPlayer" } ] },
          { "id": "zone", "name": "Zone", "position": [0, 1, 0], "components": [
            { "type": "BoxCollider", "fields": { "IsTrigger": true, "Size": [30, 4, 30] } },
            { "type": "GameZone", "fields": { "PlayerSpawn": { "ref": "spawn" } ZONE } } ] }
          OBJECTS
        ] }
        """;

    private readonly GameHost _game;

    /// <summary>
    /// The game started in <paramref name="type"/> (a story on <paramref name="difficulty"/>), then the
    /// level named <paramref name="sceneName"/> loaded but not yet stepped. <paramref name="objects"/>
    /// are more scene objects (each starting with a comma); <paramref name="zoneFields"/> more fields of the zone.
    /// </summary>
    public TriggerStage(string objects = "", string zoneFields = "", string sceneName = "level02", E_GameType type = E_GameType.ChapterOnly, E_GameDifficulty difficulty = E_GameDifficulty.Normal)
    {
        _game = new GameHost();
        Host.LoadGameObject();
        Game = Game.Instance!;
        switch (type)
        {
            case E_GameType.SinglePlayer:
                PlayerPreferences.SetInt("firstTime", 1);
                Game.StartNewGame(difficulty);
                break;
            case E_GameType.ChapterOnly:
                Game.StartChapterMode(0);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type));
        }

        // The mode start's own scene loads run, then the stage replaces them; the game object stays.
        Host.Step();
        Host.LoadSceneJson(Scene.Replace("OBJECTS", objects, StringComparison.Ordinal).Replace("ZONE", zoneFields, StringComparison.Ordinal), sceneName);
        Achievements = new GameObject("Achievements").AddComponent<GameAchievements>();
        LoadComplaints = Complaints;
        Host.ClearLogs();
        Mission = Mission.Instance!;
        Hero = GameObject.Find("Hero")!.GetComponent<Agent>()!;
        Zone = GameObject.Find("Zone")!.GetComponent<GameZone>()!;
        Gui = GuiManager.Instance!;
        Camera = CameraBehaviour.Instance!;
    }

    public TestHost Host => _game.Host;

    public Game Game { get; }

    public Mission Mission { get; }

    public GameAchievements Achievements { get; }

    /// <summary>The player's agent.</summary>
    public Agent Hero { get; }

    public GameZone Zone { get; }

    public GuiManager Gui { get; }

    public CameraBehaviour Camera { get; }

    /// <summary>The warnings and worse of loading the level.</summary>
    public LogEntry[] LoadComplaints { get; }

    /// <summary>The log lines of the run that are warnings or worse.</summary>
    public LogEntry[] Complaints => Host.Logs.Where(l => l.Type != LogType.Log).ToArray();

    /// <summary>Runs the level's opening: the start, 0.1 s to the player's placement at the origin, a few frames after it.</summary>
    public void Open() => Host.StepSeconds(0.2f);

    /// <summary>Moves the player (its controller) and lets the physics steps see it there.</summary>
    public void Walk(Vector3 position)
    {
        Hero.Transform.Position = position;
        Host.Step(3);
    }

    /// <summary>The stored percentage of an achievement.</summary>
    public static float Achievement(E_AchievementID id) => PlayerPreferences.GetFloat("Achievement" + ((int)id).ToString(System.Globalization.CultureInfo.InvariantCulture), 0f);

    public void Dispose() => _game.Dispose();
}
