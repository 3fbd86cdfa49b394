using System;
using System.Collections.Generic;
using Engine;
using Talvane;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Benchmarks;

/// <summary>
/// A fight in the shipped level01 on the running engine: ten enemies from the mission's pools (six
/// peasants, four swordsmen) in a ring around the player in the first zone. Every frame, each
/// character whose last action has ended gets the next of its round: enemies go back to their post,
/// turn to the player, step in and strike; the player strikes the nearest enemy with the first three
/// blows of its first combo and steps back to its spawn. Nobody dies, so the fight stays in its steady
/// state: health is topped up every frame and the enemies take no critical blows (a kill and the
/// enemy's return to its pool is not part of a steady fight). Also compiled into the tests, which
/// check that it allocates nothing.
/// </summary>
internal sealed class LevelFight
{
    public const int EnemyCount = 10;

    /// <summary>
    /// Frames after which the fight allocates nothing. The level's start fills the pools of actions,
    /// facts, properties and plan nodes for every character it can field, so only the first blows'
    /// routines are still made in the first second; the rest is margin.
    /// </summary>
    public const int WarmUpFrames = 600;

    private const float Ring = 3.5f;
    private const int PlayerBlows = 3;

    private readonly Agent[] _enemies = new Agent[EnemyCount];
    private readonly Vector3[] _posts = new Vector3[EnemyCount];
    private readonly AgentAction?[] _enemyActions = new AgentAction?[EnemyCount];
    private readonly int[] _enemyRound = new int[EnemyCount];
    private readonly float[] _enemyHealth = new float[EnemyCount];
    private readonly Runtime _runtime;
    private readonly GameZoneBaze _zone;
    private readonly Agent _player;
    private readonly AnimSetPlayer _playerSet;
    private readonly Vector3 _playerSpawn;
    private AgentAction? _playerAction;
    private int _playerRound;
    private float _playerHealth;

    private LevelFight(Runtime runtime)
    {
        _runtime = runtime;
        Mission mission = Mission.Instance ?? throw new InvalidOperationException("level01 has no mission");
        _zone = mission.CurrentGameZone ?? throw new InvalidOperationException("level01 has no current zone");
        _player = Player.Instance?.Owner ?? throw new InvalidOperationException("level01 has no player");
        _playerSet = (AnimSetPlayer)_player.AnimSet!;
        _playerSpawn = _player.Position;

        // The player's own planner would answer every enemy blow with an injury that cuts its round
        // short; like a boss in its special attack, it takes the hits without reacting.
        _player.BlackBoard.ReactOnHits = false;

        // One marker, moved to each post in turn: the pools wake their enemies at a transform.
        var marker = new GameObject("FightPost");
        for (int i = 0; i < EnemyCount; i++)
        {
            float angle = i * (MathF.PI * 2f / EnemyCount);
            _posts[i] = _playerSpawn + new Vector3(MathF.Sin(angle) * Ring, 0f, MathF.Cos(angle) * Ring);
            marker.Transform.Position = _posts[i];
            marker.Transform.Rotation = Quaternion.LookRotation(_playerSpawn - _posts[i]);
            E_EnemyType type = i % 5 < 3 ? E_EnemyType.Peasant : E_EnemyType.SwordsMan;
            GameObject enemy = mission.GetHuman(type, marker.Transform) ?? throw new InvalidOperationException("the pool of " + type + " is used up");
            SwitchOffMind(enemy);
            _enemies[i] = enemy.GetComponent<Agent>()!;
            _enemies[i].BlackBoard.CriticalAllowed = false;
            _zone.AddEnemy(_enemies[i]);
        }

        EngineObject.Destroy(marker);

        // A copy taken for the first time starts in the next frame; only then does it take actions.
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

    /// <summary>Loads level01 on the running engine, runs its opening and sets the fight up.</summary>
    public static LevelFight Start(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ComponentTypes.Register(typeof(Mission).Assembly);
        runtime.Scenes.LoadSceneNow("level01");

        // The start, then 0.1 s to the player's placement at the zone's spawn.
        for (int i = 0; i < 12; i++)
        {
            runtime.Step();
        }

        return new LevelFight(runtime);
    }

    /// <summary>Posts the actions due and runs one engine frame.</summary>
    public void Frame()
    {
        for (int i = 0; i < EnemyCount; i++)
        {
            Agent enemy = _enemies[i];
            _enemyHealth[i] = TopUp(enemy);
            if (_enemyActions[i] is not { } running || !running.IsActive())
            {
                _enemyActions[i] = NextEnemyAction(enemy, i, _enemyRound[i]++ & 3);
            }
        }

        _playerHealth = TopUp(_player);
        if (_playerAction is not { } own || !own.IsActive())
        {
            _playerAction = NextPlayerAction(_playerRound++ % (PlayerBlows + 1));
        }

        _runtime.Step();
        for (int i = 0; i < EnemyCount; i++)
        {
            DamageToEnemies += MathF.Max(0f, _enemyHealth[i] - _enemies[i].BlackBoard.Health);
        }

        DamageToPlayer += MathF.Max(0f, _playerHealth - _player.BlackBoard.Health);
    }

    // Below half health a character is healed: no blow of this fight takes half a health bar.
    private static float TopUp(Agent agent)
    {
        BlackBoard bb = agent.BlackBoard;
        if (bb.Health < bb.MaxHealth * 0.5f)
        {
            bb.Health = bb.MaxHealth;
        }

        return bb.Health;
    }

    private AgentAction? NextEnemyAction(Agent enemy, int index, int round)
    {
        switch (round)
        {
            case 0:
            {
                var goTo = Take<AgentActionGoTo>(E_Type.E_GOTO);
                goTo.FinalPosition = _posts[index];
                goTo.Motion = E_MotionType.Walk;
                return Post(enemy, goTo);
            }

            case 1:
            {
                var rotate = Take<AgentActionRotate>(E_Type.Rotate);
                rotate.Target = _player;
                return Post(enemy, rotate);
            }

            case 2:
            {
                var move = Take<AgentActioCombatMove>(E_Type.E_COMBAT_MOVE);
                move.Target = _player;
                move.MoveType = E_MoveType.Forward;
                move.DistanceToMove = 1.5f;
                move.MinDistanceToTarget = 1.2f;
                return Post(enemy, move);
            }

            default:
            {
                var attack = Take<AgentActionAttack>(E_Type.E_ATTACK);
                attack.Target = _player;
                attack.AttackType = E_AttackType.X;
                attack.AttackDir = (_player.Position - enemy.Position).Normalized;
                attack.Data = enemy.AnimSet?.GetFirstAttackAnim(enemy.BlackBoard.WeaponSelected, E_AttackType.X);
                return Post(enemy, attack);
            }
        }
    }

    private AgentAction? NextPlayerAction(int round)
    {
        if (round == PlayerBlows)
        {
            var goTo = Take<AgentActionGoTo>(E_Type.E_GOTO);
            goTo.FinalPosition = _playerSpawn;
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
        List<Agent> enemies = _zone.Enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            float len = (enemies[i].Position - _player.Position).SqrMagnitude;
            if (enemies[i].IsAlive && len < bestLen)
            {
                best = enemies[i];
                bestLen = len;
            }
        }

        return best;
    }

    // The fight posts every enemy action itself: the enemy's own planner and eyes would post theirs too.
    private static void SwitchOffMind(GameObject enemy)
    {
        if (enemy.GetComponent<ComponentEnemy>() is { } mind)
        {
            mind.Enabled = false;
        }

        if (enemy.GetComponent<SensorEyes>() is { } eyes)
        {
            eyes.Enabled = false;
        }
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
