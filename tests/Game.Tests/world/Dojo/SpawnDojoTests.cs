/*
 * Runs a SpawnDojo inside a small JSON scene and checks its two ways of spawning: a round made of
 * waves, and one flat pass over the spawn points. xUnit builds a new instance for each test, so
 * the constructor starts a host, opens chapter mode, loads the scene and keeps the spawner and its
 * zone. A test then starts one of the spawner's coroutines by hand, steps the host and kills
 * enemies by setting their Health to 0, reading State to see how far the spawner has come.
 */
using System;
using System.Linq;
using Engine;
using Xunit;

namespace Talvane.Tests.World;

public sealed class SpawnDojoTests : IDisposable
{
    /// <summary>
    /// The spawner sits under the zone and lists P0 at x = -3 (Easy) and P1 at x = 3 (Hard), so a
    /// rounded x tells which point an enemy came from. Its single round has a wave of two and a
    /// wave of one; only the second wave names its point, P1.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "id": "mission", "name": "Mission", "components": [ { "type": "AudioSource" },
            { "type": "Mission", "fields": { "GameZones": [ { "ref": "zone" } ], "Music": { "ref": "mission" },
              "HumansCache": [ { "EnemyType": "SwordsMan", "MaxCount": 4 } ], "LeaderBoardID": "TLV2_LVL01" } },
            { "type": "MissionBlackBoard" } ] },
          { "id": "sounds", "name": "Sounds", "components": [ { "type": "SoundDataManager" } ] },
          { "id": "hud", "name": "Hud", "components": [ { "type": "GuiManager", "fields": { "DefaultSpriteUI": { "ref": "ui", "component": "SpriteUI" } } }, { "type": "CombatEffectsManager" } ] },
          { "id": "ui", "name": "UI", "template": "Gui/UI" },
          { "id": "decals", "name": "SpriteEffects", "template": "Decals/SpriteEffects" },
          { "id": "ground", "name": "Ground", "layer": 10, "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "fields": { "Size": [200, 1, 200] } } ] },
          { "id": "hero", "name": "Hero", "position": [0, 0, -15], "components": [ { "type": "Animation", "fields": { "Clips": { "resource": "Clips/Player" }, "PlayAutomatically": false } }, { "type": "AnimSetPlayer" },
            { "type": "CharacterController", "fields": { "Center": [0, 1, 0], "Radius": 0.4, "Height": 2 } }, { "type": "AudioSource" },
            { "type": "Agent", "fields": { "BlackBoard": { "IsPlayer": true, "MaxHealth": 100 } } }, { "type": "AnimComponent" }, { "type": "ComponentPlayer" } ] },
          { "id": "heroRoot", "name": "root", "parent": "hero" },
          { "id": "spawn", "name": "Spawn", "position": [0, 0, -15], "components": [ { "type": "SpawnPointPlayer" } ] },
          { "id": "zone", "name": "Zone", "components": [ { "type": "GameZone", "fields": { "PlayerSpawn": { "ref": "spawn" } } } ] },
          { "id": "old", "name": "Old", "parent": "zone", "components": [ { "type": "SpawnDojo", "fields": {
            "SpawnPoints": [ { "ref": "p0", "component": "SpawnPointEnemy" }, { "ref": "p1", "component": "SpawnPointEnemy" } ],
            "Rounds": [ { "SpawnRounds": [
              { "Spawns": [ { "EnemyType": "SwordsMan" }, { "EnemyType": "SwordsMan" } ] },
              { "SpawnDelay": 5, "MinEnemiesFomLastRound": 1, "Spawns": [ { "EnemyType": "SwordsMan", "SpawnPoint": [ { "ref": "p1", "component": "SpawnPointEnemy" } ] } ] } ] } ] } } ] },
          { "id": "p0", "name": "P0", "position": [-3, 0, 10], "components": [ { "type": "SpawnPointEnemy", "fields": { "EnemyType": "SwordsMan", "Difficulty": "Easy" } } ] },
          { "id": "p1", "name": "P1", "position": [3, 0, 10], "components": [ { "type": "SpawnPointEnemy", "fields": { "EnemyType": "SwordsMan", "Difficulty": "Hard" } } ] }
        ] }
        """;

    private readonly GameHost _game = new();
    private readonly SpawnDojo _spawner;
    private readonly GameZone _zone;

    /// <summary>
    /// Order matters: the step lets the level load queued by StartChapterMode run before the test
    /// scene goes in. The difficulty is set afterwards because chapter mode switches to Hard, and
    /// on Hard the P1 point would not be left out of the flat spawn. Logs are cleared last, so a
    /// test sees just its own.
    /// </summary>
    public SpawnDojoTests()
    {
        _game.Host.LoadGameObject();
        Game.Instance!.StartChapterMode(0);
        _game.Host.Step();
        Game.Instance.CurrentGameZone = 0;
        _game.Host.LoadSceneJson(Scene);
        Game.Instance.GameDifficulty = E_GameDifficulty.Normal;
        _spawner = GameObject.Find("Old")!.GetComponent<SpawnDojo>()!;
        _zone = GameObject.Find("Zone")!.GetComponent<GameZone>()!;
        _game.Host.Step(10);
        _game.Host.ClearLogs();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Nothing_starts_it_and_started_its_waves_come_in_order_and_it_finishes_once_they_are_dead()
    {
        // Nothing in the level starts it.
        _game.Host.StepSeconds(5f);
        Assert.Equal(SpawnDojo.E_State.E_WAITING_FOR_START, _spawner.State);
        // The scene gives the spawner no MyGameZone value; the zone expected here is the parent of
        // its object.
        Assert.Same(_zone, _spawner.MyGameZone);

        _spawner.StartCoroutine(_spawner.SpawnEnemiesInRounds(_spawner.Rounds[0]!));
        Assert.True(_game.Host.StepUntil(() => _spawner.EnemiesAlive.Count == 2, 1f));
        Assert.Equal(_spawner.EnemiesAlive, _zone.Enemies);

        // The second wave waits while two are alive, and comes on the next half-second tick after one dies.
        _game.Host.StepSeconds(1f);
        Assert.Equal(2, _spawner.EnemiesAlive.Count);
        // One survivor meets MinEnemiesFomLastRound of 1, so the wave comes within about 3 s of
        // the start instead of waiting out its SpawnDelay of 5. The count is then 2 again: the
        // survivor at index 0 and the newcomer from P1 at index 1.
        _spawner.EnemiesAlive[0].BlackBoard.Health = 0f;
        Assert.True(_game.Host.StepUntil(() => _spawner.State == SpawnDojo.E_State.E_IN_PROGRESS, 1f));
        Assert.Equal(2, _spawner.EnemiesAlive.Count);
        Assert.Equal(3f, MathF.Round(_spawner.EnemiesAlive[1].Position.X));

        // ToArray gives the loop its own copy, so removals from EnemiesAlive cannot break the
        // enumeration.
        foreach (Agent enemy in _spawner.EnemiesAlive.ToArray())
        {
            enemy.BlackBoard.Health = 0f;
        }

        _game.Host.Step(2);
        Assert.Equal(SpawnDojo.E_State.E_FINISHED, _spawner.State);
        Assert.DoesNotContain(_game.Host.Logs, l => l.Type != LogType.Log);
    }

    [Fact]
    public void A_flat_spawn_leaves_out_the_points_above_the_difficulty_and_is_in_progress_after_its_settle()
    {
        _spawner.StartCoroutine(_spawner.SpawnEnemies());
        _game.Host.Step();
        Assert.Equal(SpawnDojo.E_State.E_SPAWNING_ENEMIES, _spawner.State);

        // 0.2 s, the spawn with its 0.1 s effect, 0.1 to 0.4 s; the Hard point's 0.2 s; then 4 s.
        Assert.True(_game.Host.StepUntil(() => _spawner.State == SpawnDojo.E_State.E_IN_PROGRESS, 6f));
        // The longest wait adds up to 0.2 + 0.1 + 0.4 + 0.2 + 4 = 4.9 s, inside the 6 s limit. The
        // one enemy stands at x = -3, the Easy point, since the game runs on Normal.
        Agent enemy = Assert.Single(_spawner.EnemiesAlive);
        Assert.Equal(-3f, MathF.Round(enemy.Position.X));

        enemy.BlackBoard.Health = 0f;
        _game.Host.Step(2);
        Assert.Equal(SpawnDojo.E_State.E_FINISHED, _spawner.State);
    }
}
