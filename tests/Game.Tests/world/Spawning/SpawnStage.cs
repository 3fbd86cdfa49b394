/*
 * Builds a complete small level for the spawn tests by filling placeholders in a scene text,
 * loading it into a GameHost and stepping until the zone is open. Tests then call EnterFight to
 * trigger the spawn zone, StepUntilArrived to wait for enemies and Kill to end them, and read the
 * outcome from the exposed zone, fight, gates and points. The constructor has to finish its steps
 * before any of these is used. Disposing the stage disposes the host it owns.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Testing;

namespace Talvane.Tests.World;

/// <summary>
/// One story zone run through the real loop: the player placed at the zone's marker (0, 0, -15),
/// a spawn zone's box around the origin with a gate in and a gate out, and enemy points along +z
/// (P0 to P3 at z 10 to 13, x -3, -1, 1, 3). FIGHT stands for the spawn zone's fields besides the
/// gates, POOLS for the mission's pools.
/// </summary>
internal sealed class SpawnStage : IDisposable
{
    /// <summary>
    /// The fragment is pasted in front of another field of the mission, so its trailing comma is
    /// part of the contract; the fights passed to the constructor need one too. Four copies are
    /// enough for one enemy at each of P0 to P3.
    /// </summary>
    public const string Swordsmen = """
        "HumansCache": [ { "EnemyType": "SwordsMan", "MaxCount": 4 } ],
        """;

    /// <summary>
    /// FIGHT, POOLS and DIFF0 to DIFF3 are plain text tokens, so the text is not valid JSON until
    /// they are replaced. The replacement is case-sensitive, which keeps the id "fight" and the
    /// name "Fight" intact. The fight's box reaches 2 units from the origin along x and z, so the
    /// marker at z -15 lies outside it but inside the zone's box, which reaches 20.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "id": "mission", "name": "Mission", "components": [ { "type": "AudioSource" },
            { "type": "Mission", "fields": { "GameZones": [ { "ref": "zone" } ], "Music": { "ref": "mission" }, POOLS "LeaderBoardID": "TLV2_LVL01" } },
            { "type": "MissionBlackBoard" } ] },
          { "id": "sounds", "name": "Sounds", "components": [ { "type": "SoundDataManager" } ] },
          { "id": "hud", "name": "Hud", "components": [ { "type": "GuiManager", "fields": { "DefaultSpriteUI": { "ref": "ui", "component": "SpriteUI" } } }, { "type": "CombatEffectsManager" } ] },
          { "id": "ui", "name": "UI", "template": "Gui/UI" },
          { "id": "decals", "name": "SpriteEffects", "template": "Decals/SpriteEffects" },
          { "id": "ground", "name": "Ground", "layer": 10, "position": [0, -0.5, 0],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [200, 1, 200] } } ] },
          { "id": "hero", "name": "Hero", "position": [0, 0, -60], "components": [ { "type": "Animation", "fields": { "Clips": { "resource": "Clips/Player" }, "PlayAutomatically": false } }, { "type": "AnimSetPlayer" },
            { "type": "CharacterController", "fields": { "Center": [0, 1, 0], "Radius": 0.4, "Height": 2 } },
            { "type": "AudioSource" },
            { "type": "Agent", "fields": { "BlackBoard": { "IsPlayer": true, "MaxHealth": 100 } } },
            { "type": "AnimComponent" }, { "type": "ComponentPlayer" } ] },
          { "id": "heroRoot", "name": "root", "parent": "hero" },
          { "id": "spawn", "name": "Spawn", "position": [0, 0, -15], "components": [ { "type": "SpawnPointPlayer" } ] },
          { "id": "zone", "name": "Zone", "position": [0, 1, 0], "components": [
            { "type": "BoxCollider", "fields": { "IsTrigger": true, "Size": [40, 4, 40] } },
            { "type": "GameZone", "fields": { "PlayerSpawn": { "ref": "spawn" }, "SpawnZones": [ { "ref": "fight" } ] } } ] },
          { "id": "fight", "name": "Fight", "parent": "zone", "components": [
            { "type": "BoxCollider", "fields": { "IsTrigger": true, "Size": [4, 4, 4] } },
            { "type": "SpawnZone", "fields": { FIGHT "LockIn": { "ref": "gateIn", "component": "PadLock" }, "LockOut": { "ref": "gateOut", "component": "PadLock" } } } ] },
          { "id": "gates", "name": "Gates" },
          { "id": "gateIn", "name": "GateIn", "parent": "gates", "position": [0, 0, -5], "components": [ { "type": "PadLock", "fields": { "Collision": { "ref": "wallIn" } } } ] },
          { "id": "wallIn", "name": "WallIn", "parent": "gateIn", "components": [ { "type": "BoxCollider", "fields": { "Size": [6, 3, 1] } } ] },
          { "id": "gateOut", "name": "GateOut", "parent": "gates", "position": [0, 0, 18], "components": [ { "type": "PadLock", "fields": { "Collision": { "ref": "wallOut" } } } ] },
          { "id": "wallOut", "name": "WallOut", "parent": "gateOut", "components": [ { "type": "BoxCollider", "fields": { "Size": [6, 3, 1] } } ] },
          { "id": "p0", "name": "P0", "position": [-3, 0, 10], "components": [ { "type": "SpawnPointEnemy", "fields": { "EnemyType": "SwordsMan", "Difficulty": "DIFF0" } } ] },
          { "id": "p1", "name": "P1", "position": [-1, 0, 11], "components": [ { "type": "SpawnPointEnemy", "fields": { "EnemyType": "SwordsMan", "Difficulty": "DIFF1" } } ] },
          { "id": "p2", "name": "P2", "position": [1, 0, 12], "components": [ { "type": "SpawnPointEnemy", "fields": { "EnemyType": "SwordsMan", "Difficulty": "DIFF2" } } ] },
          { "id": "p3", "name": "P3", "position": [3, 0, 13], "components": [ { "type": "SpawnPointEnemy", "fields": { "EnemyType": "SwordsMan", "Difficulty": "DIFF3" } } ] }
        ] }
        """;

    private readonly GameHost _game;

    /// <summary>The level loaded and opened (the player stands at the zone's marker); <paramref name="difficulties"/> are P0 to P3's.</summary>
    public SpawnStage(string fight, string pools = Swordsmen, E_GameDifficulty difficulty = E_GameDifficulty.Normal, string difficulties = "Easy,Easy,Easy,Easy")
    {
        _game = new GameHost();
        Host.LoadGameObject();
        Game = Game.Instance!;
        // The chapter and the current zone are chosen before the scene is loaded, so its
        // components find them in place when they come alive.
        Game.StartChapterMode(0);
        Host.Step();
        Game.CurrentGameZone = 0;
        string scene = Scene.Replace("FIGHT", fight, StringComparison.Ordinal).Replace("POOLS", pools, StringComparison.Ordinal);
        // Four comma-separated names are needed, one per point in the order P0 to P3:
        // "Normal,Easy,Hard,Easy" makes P2 Hard. Fewer than four throw an index error in the loop,
        // and a fifth would be ignored.
        string[] diff = difficulties.Split(',');
        for (int i = 0; i < 4; i++)
        {
            scene = scene.Replace("DIFF" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), diff[i], StringComparison.Ordinal);
        }

        Host.LoadSceneJson(scene);
        // Set before the frames stepped below, so the zone opens and the later fight runs at this
        // difficulty.
        Game.GameDifficulty = difficulty;
        Mission = Mission.Instance!;
        Hero = GameObject.Find("Hero")!.GetComponent<Agent>()!;
        Zone = GameObject.Find("Zone")!.GetComponent<GameZone>()!;
        Fight = GameObject.Find("Fight")!.GetComponent<SpawnZone>()!;
        Gates = GameObject.Find("Gates")!.Transform;
        Points = [Point("P0"), Point("P1"), Point("P2"), Point("P3")];
        // Ten frames let the level open and put the hero at the marker. The logs of that phase are
        // then dropped, so a test that counts lines counts those written after the stage was
        // built.
        Host.Step(10);
        Host.ClearLogs();
    }

    public TestHost Host => _game.Host;

    public Game Game { get; }

    public Mission Mission { get; }

    public Agent Hero { get; }

    public GameZone Zone { get; }

    public SpawnZone Fight { get; }

    /// <summary>
    /// Looked up through the parent's transform on each access, since a gate that is off is
    /// inactive and a search by name from the scene would not reach it.
    /// </summary>
    public PadLock GateIn => Gates.Find("GateIn")!.GameObject.GetComponent<PadLock>()!;

    public PadLock GateOut => Gates.Find("GateOut")!.GameObject.GetComponent<PadLock>()!;

    public SpawnPointEnemy[] Points { get; }

    private Transform Gates { get; }

    /// <summary>Walks the player into the spawn zone's box; the physics step of the entry has run on return.</summary>
    public void EnterFight()
    {
        // The hero is set down at the origin, the middle of the fight's box, without walking
        // through the gate. If no fight starts, the wait ends after 1 s without an error, so a
        // test has to assert the state itself.
        Hero.Transform.Position = new Vector3(0f, 0f, 0f);
        Host.StepUntil(() => Fight.State != SpawnZone.E_State.E_WAITING_FOR_START, 1f);
    }

    /// <summary>Steps until the spawn zone has brought <paramref name="count"/> enemies in all; the game time then.</summary>
    public float StepUntilArrived(int count, float limit = 20f)
    {
        // Counts the zone's enemies, not those the fight holds alive. When the limit runs out
        // first, the current time is still returned, so a caller that cares must check the time or
        // the count.
        Host.StepUntil(() => Zone.Enemies.Count >= count, limit);
        return Time.GameTime;
    }

    /// <summary>
    /// Just empties the health. The spawn zone reacts in a later step, which is why tests step the
    /// host before they look at the fight's state again.
    /// </summary>
    public static void Kill(Agent enemy) => enemy.BlackBoard.Health = 0f;

    public void Dispose() => _game.Dispose();

    private static SpawnPointEnemy Point(string name) => GameObject.Find(name)!.GetComponent<SpawnPointEnemy>()!;
}
