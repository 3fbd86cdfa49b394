using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.Testing;

namespace Talvane.Tests.World;

/// <summary>
/// A small level run through the real loop: the game started in a mode, then a level with ground,
/// a camera, the HUD and sound registry, the player far outside, and three zones in a row along +z
/// (at 0, 20 and 40; zone 0 without fights, zone 1 with three spawn zones, zone 2 the last), each
/// with its player marker (zone 1's fights each with a gate), a managed level piece and the mission's pools.
/// The player has a skinned body.
/// </summary>
internal sealed class MissionStage : IDisposable
{
    /// <summary>Three swordsmen and one of each of their dead bodies.</summary>
    public const string SwordsmenPools = """
        "HumansCache": [ { "EnemyType": "SwordsMan", "MaxCount": 3 } ],
        "DeadBodies": [ { "EnemyType": "SwordsMan", "MaxCount": 1 } ],
        """;

    private const string Scene = """
        { "objects": [
          { "id": "mission", "name": "Mission", "components": [ { "type": "AudioSource" },
            { "type": "Mission", "fields": { ZONES, "ManagedGameObject": [ null, { "ref": "piece" } ],
              "Music": { "ref": "mission" }, POOLS "LeaderBoardID": "TLV2_LVL02" } },
            { "type": "MissionBlackBoard" } ] },
          { "id": "sounds", "name": "Sounds", "components": [ { "type": "SoundDataManager" } ] },
          { "id": "hud", "name": "Hud", "components": [ { "type": "GuiManager", "fields": { "DefaultSpriteUI": { "ref": "ui", "component": "SpriteUI" } } } ] },
          { "id": "ui", "name": "UI", "template": "Gui/UI" },
          { "id": "decals", "name": "SpriteEffects", "template": "Decals/SpriteEffects" },
          { "id": "camera", "name": "Camera", "tag": "MainCamera", "position": [0, 30, -40], "rotation": [30, 0, 0],
            "components": [ { "type": "Camera", "fields": { "FieldOfView": 90, "FarClipPlane": 500 } } ] },
          { "id": "ground", "name": "Ground", "layer": 10, "position": [0, -0.5, 0],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [200, 1, 200] } } ] },
          { "id": "piece", "name": "Piece" },
          { "id": "hero", "name": "Hero", "position": [0, 0, -60], "components": [ { "type": "Animation", "fields": { "Clips": { "resource": "Clips/Player" }, "PlayAutomatically": false } }, { "type": "AnimSetPlayer" },
            { "type": "CharacterController", "fields": { "Center": [0, 1, 0], "Radius": 0.4, "Height": 2 } },
            { "type": "AudioSource" },
            { "type": "Agent", "fields": { HEROFADE"BlackBoard": { "IsPlayer": true, "MaxHealth": 100 } } },
            { "type": "AnimComponent" }, { "type": "ComponentPlayer" }, { "type": "ActivateProbe" } ] },
          { "id": "heroRoot", "name": "root", "parent": "hero" },
          { "id": "heroBody", "name": "body", "parent": "hero", "components": [ { "type": "SkinnedMeshRenderer",
            "fields": { "SharedMaterial": { "resource": "Materials/CharacterDiffuse" }, "LocalBounds": { "Center": [0, 1, 0], "Extents": [0.5, 1, 0.5] } } } ] },
          { "id": "spawn0", "name": "Spawn0", "position": [0, 0.5, 0], "components": [ { "type": "SpawnPointPlayer" } ] },
          { "id": "spawn1", "name": "Spawn1", "position": [0, 0.5, 20], "components": [ { "type": "SpawnPointPlayer" } ] },
          { "id": "spawn2", "name": "Spawn2", "position": [0, 0.5, 40], "rotation": [0, 180, 0], "components": [ { "type": "SpawnPointPlayer" } ] },
          { "id": "zone0", "name": "Zone0", "position": [0, 1, 0], "components": [
            { "type": "BoxCollider", "fields": { "IsTrigger": true, "Size": [10, 4, 10] } },
            { "type": "GameZone", "fields": { "PlayerSpawn": { "ref": "spawn0" } } } ] },
          { "id": "zone1", "name": "Zone1", "position": [0, 1, 20], "components": [
            { "type": "BoxCollider", "fields": { "IsTrigger": true, "Size": [10, 4, 10] } },
            { "type": "GameZone", "fields": { "PlayerSpawn": { "ref": "spawn1" },
              "SpawnZones": [ { "ref": "fight1" }, { "ref": "fight2" }, { "ref": "fight3" } ] EXIT } } ] },
          { "id": "fight1", "name": "Fight1", "parent": "zone1", "components": [ { "type": "SpawnZone", "fields": { "LockIn": { "ref": "gate1", "component": "PadLock" } } } ] },
          { "id": "gate1", "name": "Gate1", "parent": "zone1", "components": [ { "type": "PadLock" } ] },
          { "id": "fight2", "name": "Fight2", "parent": "zone1", "components": [ { "type": "SpawnZone", "fields": { "LockIn": { "ref": "gate2", "component": "PadLock" } } } ] },
          { "id": "gate2", "name": "Gate2", "parent": "zone1", "components": [ { "type": "PadLock" } ] },
          { "id": "fight3", "name": "Fight3", "parent": "zone1", "components": [ { "type": "SpawnZone", "fields": { "LockIn": { "ref": "gate3", "component": "PadLock" } } } ] },
          { "id": "gate3", "name": "Gate3", "parent": "zone1", "components": [ { "type": "PadLock" } ] },
          { "id": "exit", "name": "Exit", "parent": "zone1", "components": [ { "type": "LoadNextLevel" } ] },
          { "id": "zone2", "name": "Zone2", "position": [0, 1, 40], "components": [
            { "type": "BoxCollider", "fields": { "IsTrigger": true, "Size": [10, 4, 10] } },
            { "type": "GameZone", "fields": { "PlayerSpawn": { "ref": "spawn2" } } } ] }
        ] }
        """;

    /// <summary>The fade materials every enemy template carries.</summary>
    private const string FadeMaterials = """
        "TransparentMaterial": { "resource": "Materials/CharacterTransparent" }, "DiffuseMaterial": { "resource": "Materials/CharacterDiffuse" },
        """;

    private const string AllZones = "\"GameZones\": [ { \"ref\": \"zone0\" }, { \"ref\": \"zone1\" }, { \"ref\": \"zone2\" } ]";

    private readonly GameHost _game;

    /// <summary>
    /// The game in <paramref name="type"/>, starting in zone <paramref name="startZone"/>; the level is
    /// loaded but not yet stepped. <paramref name="zones"/> replaces the mission's zone list,
    /// <paramref name="exit"/> gives zone 1 the level exit, <paramref name="heroFades"/> gives the player
    /// the fade materials of the enemy templates (its body, a skinned renderer, it always has).
    /// </summary>
    public MissionStage(E_GameType type = E_GameType.ChapterOnly, int startZone = 0, string pools = SwordsmenPools, string zones = AllZones, bool exit = false, bool heroFades = false)
    {
        _game = new GameHost();
        Host.LoadGameObject();
        Game = Game.Instance!;
        StartIn(type);

        // The mode start's own scene loads run, then the stage replaces them; the game object stays.
        Host.Step();
        Game.CurrentGameZone = startZone;
        Host.LoadSceneJson(Scene.Replace("ZONES", zones, StringComparison.Ordinal)
            .Replace("POOLS", pools, StringComparison.Ordinal)
            .Replace("HEROFADE", heroFades ? FadeMaterials : string.Empty, StringComparison.Ordinal)
            .Replace("EXIT", exit ? ", \"LoadNextLevel\": { \"ref\": \"exit\" }" : string.Empty, StringComparison.Ordinal));
        new GameObject("Achievements").AddComponent<GameAchievements>();
        Host.ClearLogs();
        Mission = Mission.Instance!;
        Hero = GameObject.Find("Hero")!.GetComponent<Agent>()!;
        Player = Talvane.Player.Instance!;
        Probe = Hero.GetComponent<ActivateProbe>()!;
        Zones = [Zone("Zone0"), Zone("Zone1"), Zone("Zone2")];
        Fights = [Fight("Fight1"), Fight("Fight2"), Fight("Fight3")];
        Gates = [Fights[0].LockIn!, Fights[1].LockIn!, Fights[2].LockIn!];
        Gui = GuiManager.Instance!;
        Effects = SpriteEffectsManager.Instance!;
        Piece = GameObject.Find("Piece")!;
        Spawns = [GameObject.Find("Spawn0")!.Transform, GameObject.Find("Spawn1")!.Transform, GameObject.Find("Spawn2")!.Transform];
    }

    public TestHost Host => _game.Host;

    public Game Game { get; }

    public Mission Mission { get; }

    public Agent Hero { get; }

    public ComponentPlayer Player { get; }

    /// <summary>Records every "Activate" the player receives.</summary>
    public ActivateProbe Probe { get; }

    public GameZone[] Zones { get; }

    /// <summary>The three spawn zones of zone 1.</summary>
    public SpawnZone[] Fights { get; }

    /// <summary>The gate each spawn zone of zone 1 locks behind the player.</summary>
    public PadLock[] Gates { get; }

    public GuiManager Gui { get; }

    /// <summary>How often the saving indicator was asked for: once per checkpoint saved.</summary>
    public int Saves => Gui.ControlCalls.Count(c => c.Name == nameof(GuiManager.ShowSaveProgress));

    public SpriteEffectsManager Effects { get; }

    /// <summary>A level piece the mission manages.</summary>
    public GameObject Piece { get; }

    /// <summary>The player markers of the three zones.</summary>
    public Transform[] Spawns { get; }

    /// <summary>The player's collider is in zone <paramref name="index"/>'s box.</summary>
    public bool InZone(int index) => (Hero.Position - Zones[index].Transform.Position).SqrMagnitude < 16f;

    /// <summary>
    /// How many heals run now: the health the player gains in the next frame over the heal's 33 a
    /// second. Each heal adds its own share, so two running at once gain twice as much.
    /// </summary>
    public int HealsRunning()
    {
        float before = Hero.BlackBoard.Health;
        Host.Step();
        return (int)MathF.Round((Hero.BlackBoard.Health - before) / (33f * Time.DeltaTime));
    }

    /// <summary>Runs the level's opening: the start, 0.1 s to the player's placement, and the physics step that sees it in its zone.</summary>
    public void Open() => Host.Step(10);

    /// <summary>Moves the player (its controller) and lets the physics steps see it there.</summary>
    public void Walk(Vector3 position)
    {
        Hero.Transform.Position = position;
        Host.Step(6);
    }

    public void Dispose() => _game.Dispose();

    private static GameZone Zone(string name) => GameObject.Find(name)!.GetComponent<GameZone>()!;

    private static SpawnZone Fight(string name) => GameObject.Find(name)!.GetComponent<SpawnZone>()!;

    private void StartIn(E_GameType type)
    {
        switch (type)
        {
            case E_GameType.SinglePlayer:
                PlayerPreferences.SetInt("firstTime", 1);
                Game.StartNewGame(E_GameDifficulty.Normal);
                break;
            case E_GameType.FirstTimeTutorial:
                Game.StartNewGame(E_GameDifficulty.Normal);
                break;
            case E_GameType.Tutorial:
                Game.StartTutorial();
                break;
            case E_GameType.Survival:
                Game.StartSurvivalMode();
                break;
            case E_GameType.ChapterOnly:
                Game.StartChapterMode(0);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type));
        }
    }
}

/// <summary>
/// Records the "Activate" messages its object receives (spawn transform and frame), counts the
/// "Deactivate" ones, and notes at every late update how many activations had arrived by then.
/// </summary>
public sealed class ActivateProbe : Behaviour, ILateUpdate
{
    public List<(Transform Spawn, int Frame)> Received { get; } = new();

    public int ReceivedByLateUpdate { get; private set; }

    public int Deactivations { get; private set; }

    public void Activate(Transform spawn) => Received.Add((spawn, Time.FrameCount));

    public void Deactivate() => Deactivations++;

    public void LateUpdate() => ReceivedByLateUpdate = Received.Count;
}
