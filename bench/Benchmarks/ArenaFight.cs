using System;
using Engine;
using Talvane;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Benchmarks;

/// <summary>
/// Ten real enemies of four kinds (three swordsmen, three peasants, two double swordsmen, two
/// archers; or another count, in rings of ten further out, with the kinds in the same mix) seeing, planning and fighting the player in a walled arena on the running engine, with
/// their own minds and eyes. The player strikes the nearest enemy with the first three blows of its
/// first combo, then steps back to the middle, and takes the enemies' blows without reacting. Nobody
/// dies, so the fight stays in its steady state: the enemies are healed after every frame and take no
/// critical blows, the player is healed below half health. Also compiled into the tests, which check
/// that it allocates nothing.
/// </summary>
internal sealed class ArenaFight
{
    public const int EnemyCount = 10;

    /// <summary>Most enemies the arena takes: four rings of ten.</summary>
    public const int MaxEnemyCount = 40;

    /// <summary>Frames after which the fight allocates nothing: the first blows make their routines.</summary>
    public const int WarmUpFrames = 600;

    private const int PlayerBlows = 3;

    private const string GameObjectScene = """
        { "objects": [ { "id": "game", "name": "Game", "components": [ { "type": "Game" }, { "type": "Gamepad" } ] } ] }
        """;

    // The pools' sizes are filled in for the enemy count.
    private const string Scene = """
        { "objects": [
          { "id": "mission", "name": "Mission", "components": [ { "type": "AudioSource" },
            { "type": "Mission", "fields": { "GameZones": [ { "ref": "zone" } ], "HumansCache": [
              { "EnemyType": "SwordsMan", "MaxCount": SWORDSMEN }, { "EnemyType": "Peasant", "MaxCount": PEASANTS },
              { "EnemyType": "TwoSwordsMan", "MaxCount": TWOSWORDSMEN }, { "EnemyType": "Bowman", "MaxCount": BOWMEN } ] } },
            { "type": "MissionBlackBoard" } ] },
          { "id": "sounds", "name": "Sounds", "components": [ { "type": "SoundDataManager" } ] },
          { "id": "hud", "name": "Hud", "components": [ { "type": "GuiManager" } ] },
          { "id": "decals", "name": "SpriteEffects", "template": "Decals/SpriteEffects" },
          { "id": "camera", "name": "Camera", "tag": "MainCamera", "position": [0, 25, -25], "rotation": [40, 0, 0],
            "components": [ { "type": "Camera", "fields": { "FieldOfView": 90, "FarClipPlane": 200 } } ] },
          { "id": "ground", "name": "Ground", "layer": 10, "position": [0, -0.5, 0],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [60, 1, 60] } } ] },
          { "id": "wallN", "name": "WallN", "position": [0, 1, 12.5], "components": [ { "type": "BoxCollider", "fields": { "Size": [26, 4, 1] } } ] },
          { "id": "wallS", "name": "WallS", "position": [0, 1, -12.5], "components": [ { "type": "BoxCollider", "fields": { "Size": [26, 4, 1] } } ] },
          { "id": "wallE", "name": "WallE", "position": [12.5, 1, 0], "components": [ { "type": "BoxCollider", "fields": { "Size": [1, 4, 26] } } ] },
          { "id": "wallW", "name": "WallW", "position": [-12.5, 1, 0], "components": [ { "type": "BoxCollider", "fields": { "Size": [1, 4, 26] } } ] },
          { "id": "hero", "name": "Hero", "position": [0, 0, -10], "components": [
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
            { "type": "BoxCollider", "fields": { "IsTrigger": true, "Size": [30, 4, 30] } },
            { "type": "GameZone", "fields": { "PlayerSpawn": { "ref": "spawn" } } } ] }
        ] }
        """;

    // Kind of each enemy around the ring, mixed so that every kind has neighbours of the others.
    private static readonly E_EnemyType[] s_kinds =
    [
        E_EnemyType.SwordsMan, E_EnemyType.Peasant, E_EnemyType.TwoSwordsMan, E_EnemyType.Bowman, E_EnemyType.SwordsMan,
        E_EnemyType.Peasant, E_EnemyType.TwoSwordsMan, E_EnemyType.SwordsMan, E_EnemyType.Bowman, E_EnemyType.Peasant,
    ];

    private readonly Agent[] _enemies;
    private readonly Runtime _runtime;
    private readonly GameZoneBaze _zone;
    private readonly Agent _player;
    private readonly AnimSetPlayer _playerSet;
    private readonly Vector3 _middle;
    private AgentAction? _playerAction;
    private int _playerRound;

    private ArenaFight(Runtime runtime, int enemyCount)
    {
        _runtime = runtime;
        _enemies = new Agent[enemyCount];
        Mission mission = Mission.Instance ?? throw new InvalidOperationException("the arena has no mission");
        _zone = mission.CurrentGameZone ?? throw new InvalidOperationException("the arena has no current zone");
        _player = Player.Instance?.Owner ?? throw new InvalidOperationException("the arena has no player");
        _playerSet = (AnimSetPlayer)_player.AnimSet!;
        _middle = _player.Position;

        // Answering every blow with an injury would cut the player's round short; it takes them.
        _player.BlackBoard.ReactOnHits = false;

        // One marker, moved to each post in turn: the pools wake their enemies at a transform. The
        // archers stand further out than the blades; each further ring of ten stands further out
        // still, turned by half a post.
        var marker = new GameObject("FightPost");
        for (int i = 0; i < enemyCount; i++)
        {
            E_EnemyType type = s_kinds[i % EnemyCount];
            int layer = i / EnemyCount;
            float ring = type == E_EnemyType.Bowman ? 9f + (0.8f * layer) : 5f + (1.5f * layer);
            float angle = ((i % EnemyCount) + (0.5f * layer)) * (MathF.PI * 2f / EnemyCount);
            Vector3 post = _middle + new Vector3(MathF.Sin(angle) * ring, 0f, MathF.Cos(angle) * ring);
            marker.Transform.Position = post;
            marker.Transform.Rotation = Quaternion.LookRotation(_middle - post);
            GameObject enemy = mission.GetHuman(type, marker.Transform) ?? throw new InvalidOperationException("the pool of " + type + " is used up");
            _enemies[i] = enemy.GetComponent<Agent>()!;
            _enemies[i].BlackBoard.CriticalAllowed = false;
            _zone.AddEnemy(_enemies[i]);
        }

        EngineObject.Destroy(marker);

        // A copy taken for the first time starts in the next frame.
        runtime.Step();
    }

    /// <summary>The player.</summary>
    public Agent Hero => _player;

    /// <summary>The enemies in the fight.</summary>
    public ReadOnlySpan<Agent> Enemies => _enemies;

    /// <summary>Health the enemies lost to blows so far.</summary>
    public float DamageToEnemies { get; private set; }

    /// <summary>Health the player lost to blows so far.</summary>
    public float DamageToPlayer { get; private set; }

    /// <summary>Loads the start-up scene and the arena on the running engine, runs the opening and sets the fight up.</summary>
    public static ArenaFight Start(Runtime runtime, int enemyCount = EnemyCount)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentOutOfRangeException.ThrowIfLessThan(enemyCount, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(enemyCount, MaxEnemyCount);
        ComponentTypes.Register(typeof(Mission).Assembly);
        // The game object alone: the start-up scene would go on to the main menu in its first frame.
        runtime.Scenes.AddInlineScene("GameObject", GameObjectScene);
        runtime.Scenes.LoadSceneNow("GameObject");
        runtime.Scenes.AddInlineScene("Arena", Scene
            .Replace("TWOSWORDSMEN", PoolSize(E_EnemyType.TwoSwordsMan, enemyCount), StringComparison.Ordinal)
            .Replace("SWORDSMEN", PoolSize(E_EnemyType.SwordsMan, enemyCount), StringComparison.Ordinal)
            .Replace("PEASANTS", PoolSize(E_EnemyType.Peasant, enemyCount), StringComparison.Ordinal)
            .Replace("BOWMEN", PoolSize(E_EnemyType.Bowman, enemyCount), StringComparison.Ordinal));
        runtime.Scenes.LoadSceneNow("Arena", LoadSceneMode.Additive);
        new GameObject("Achievements").AddComponent<GameAchievements>();

        // The start, then 0.1 s to the player's placement in the middle.
        for (int i = 0; i < 12; i++)
        {
            runtime.Step();
        }

        return new ArenaFight(runtime, enemyCount);
    }

    // Enemies of a kind among the first count around the rings (at least one, as a pool of none is no pool).
    private static string PoolSize(E_EnemyType type, int enemyCount)
    {
        int count = 0;
        for (int i = 0; i < enemyCount; i++)
        {
            count += s_kinds[i % EnemyCount] == type ? 1 : 0;
        }

        return Math.Max(1, count).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Posts the player's action when its last one has ended, runs one engine frame and heals.</summary>
    public void Frame()
    {
        if (_playerAction is not { } own || !own.IsActive())
        {
            _playerAction = NextPlayerAction(_playerRound++ % (PlayerBlows + 1));
        }

        float playerBefore = _player.BlackBoard.Health;
        _runtime.Step();
        BlackBoard hero = _player.BlackBoard;
        DamageToPlayer += MathF.Max(0f, playerBefore - hero.Health);
        if (hero.Health < hero.MaxHealth * 0.5f)
        {
            hero.Health = hero.MaxHealth;
        }

        for (int i = 0; i < _enemies.Length; i++)
        {
            BlackBoard bb = _enemies[i].BlackBoard;
            DamageToEnemies += bb.MaxHealth - bb.Health;
            bb.Health = bb.MaxHealth;
        }

        // The hit counter's achievements (10, 50 and 100 blows without a wound) are rewards, not the
        // fight: a run where the player is rarely wounded would reach them and report once each.
        if (Game.Instance is { Hits: >= 9 } game)
        {
            game.Hits = 0;
        }
    }

    private AgentAction? NextPlayerAction(int round)
    {
        if (round == PlayerBlows)
        {
            var goTo = Take<AgentActionGoTo>(E_Type.E_GOTO);
            goTo.FinalPosition = _middle;
            goTo.Motion = E_MotionType.Run;
            return Post(_player, goTo);
        }

        Agent? target = Nearest();
        var attack = Take<AgentActionAttack>(E_Type.E_ATTACK);
        attack.Target = target;
        attack.AttackType = E_AttackType.X;
        attack.AttackDir = target is null ? _player.Forward : (target.Position - _player.Position).Normalized;
        attack.Data = _playerSet.AttackData[round];
        return Post(_player, attack);
    }

    private Agent? Nearest()
    {
        Agent? best = null;
        float bestLen = float.MaxValue;
        for (int i = 0; i < _enemies.Length; i++)
        {
            float len = (_enemies[i].Position - _player.Position).SqrMagnitude;
            if (_enemies[i].IsAlive && len < bestLen)
            {
                best = _enemies[i];
                bestLen = len;
            }
        }

        return best;
    }

    private static T Take<T>(E_Type kind)
        where T : AgentAction
        => (T)(AgentActionFactory.Create(kind) ?? throw new InvalidOperationException("no " + kind + " action"));

    private static AgentAction Post(Agent agent, AgentAction action)
    {
        agent.BlackBoard.ActionAdd(action);
        return action;
    }
}
