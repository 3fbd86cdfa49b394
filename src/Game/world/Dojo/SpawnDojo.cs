using System.Collections;
using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>
/// An older spawner of the arena's kind, under a story zone: rounds of waves brought like a spawn
/// zone's. Nothing starts its spawning; its physics step still keeps its list and state.
/// </summary>
public sealed class SpawnDojo : Behaviour, IAwake, IFixedUpdate
{
    public enum E_State
    {
        E_WAITING_FOR_START = 0,
        E_SPAWNING_ENEMIES = 1,
        E_IN_PROGRESS = 2,
        E_FINISHED = 3,
    }

    /// <summary>One round: its waves in order.</summary>
    public sealed class Round
    {
        public RoundInfo?[] SpawnRounds = [];

        /// <summary>One wave, brought once the earlier waves have thinned out or its delay has passed.</summary>
        public sealed class RoundInfo
        {
            public SpawnInfo?[] Spawns = [];

            public float SpawnDelay;

            public int MinEnemiesFomLastRound;

            /// <summary>One enemy of a wave.</summary>
            public sealed class SpawnInfo
            {
                public E_EnemyType EnemyType = E_EnemyType.None;

                /// <summary>Where it may arrive; none = the spawner's points.</summary>
                public SpawnPointEnemy?[] SpawnPoint = [];

                public float SpawnDelay;

                public bool RotateToPlayer = true;
            }
        }
    }

    public Round?[] Rounds = [];

    public SpawnPointEnemy?[] SpawnPoints = [];

    public E_State State = E_State.E_WAITING_FOR_START;

    private int _pending;

    /// <summary>The enemies this spawner brought that are still alive.</summary>
    public List<Agent> EnemiesAlive { get; } = new();

    /// <summary>The zone on the parent object; none when the spawner stands alone.</summary>
    public GameZone? MyGameZone { get; private set; }

    private string Owner => "SpawnDojo " + GameObject.Name;

    public void Awake() => MyGameZone = Transform.Parent?.GameObject.GetComponent<GameZone>();

    /// <summary>Does nothing.</summary>
    public void Enable()
    {
    }

    public bool IsActive() => EnemiesAlive.Count > 0;

    public Agent GetEnemy(int index) => EnemiesAlive[index];

    public int GetEnemyCount() => EnemiesAlive.Count;

    public void FixedUpdate()
    {
        EnemySpawning.RemoveDead(EnemiesAlive);
        if (State == E_State.E_IN_PROGRESS && EnemiesAlive.Count == 0)
        {
            State = E_State.E_FINISHED;
        }
    }

    /// <summary>Every point in order; the difficulty leaves some out. In progress once every spawn has arrived or given up.</summary>
    public IEnumerator SpawnEnemies()
    {
        State = E_State.E_SPAWNING_ENEMIES;
        yield return WaitForEndOfFrame.Instance;
        foreach (SpawnPointEnemy? point in SpawnPoints)
        {
            yield return EnemySpawning.Retry;
            if (point is null)
            {
                Log.Warning(Owner + ": SpawnPoints has an empty element; that spawn is skipped");
                continue;
            }

            if ((Game.Instance?.GameDifficulty ?? E_GameDifficulty.Normal) < point.Difficulty)
            {
                continue;
            }

            _pending++;
            RunCoroutine(SpawnEnemy(point));
            // A drawn length: the shared waits are for lengths that repeat.
            yield return new WaitForSeconds(Random.Range(0.1f, 0.4f));
        }

        yield return EnemySpawning.Settle;
        while (_pending > 0)
        {
            yield return EnemySpawning.Retry;
        }

        State = E_State.E_IN_PROGRESS;
    }

    /// <summary>One enemy of a flat spawn: the effect, then the enemy as soon as its pool has one free.</summary>
    public IEnumerator SpawnEnemy(SpawnPointEnemy spawnpoint)
    {
        Transform t = spawnpoint.Transform;
        CombatEffectsManager.Instance?.PlaySpawnEffect(t.Position, t.Forward);
        yield return EnemySpawning.EffectDelay;
        GameObject? enemy;
        while ((enemy = EnemySpawning.TakeHuman("SpawnDojo", GameObject.Name, spawnpoint.EnemyType, t, out bool served)) is null)
        {
            if (!served)
            {
                _pending--;
                yield break;
            }

            yield return EnemySpawning.Retry;
        }

        _pending--;
        Arrived(enemy);
    }

    /// <summary>The waves of one round in order.</summary>
    public IEnumerator SpawnEnemiesInRounds(Round round)
    {
        State = E_State.E_SPAWNING_ENEMIES;
        foreach (Round.RoundInfo? wave in round.SpawnRounds)
        {
            if (wave is null)
            {
                continue;
            }

            for (float d = wave.SpawnDelay; d > 0f; d -= EnemySpawning.RoundTickSeconds)
            {
                if (EnemiesAlive.Count == 0 || EnemiesAlive.Count <= wave.MinEnemiesFomLastRound)
                {
                    break;
                }

                yield return EnemySpawning.RoundTick;
            }

            foreach (Round.RoundInfo.SpawnInfo? spawn in wave.Spawns)
            {
                if (spawn is null)
                {
                    continue;
                }

                yield return WaitForSeconds.Of(spawn.SpawnDelay);
                SpawnPointEnemy?[] points = spawn.SpawnPoint is { Length: > 0 } own ? own : SpawnPoints;
                if (GetAvailableSpawnPoint(points) is not { } point)
                {
                    Log.Warning(Owner + ": no spawn point for a " + spawn.EnemyType.ToString() + "; that spawn is skipped");
                    continue;
                }

                Transform t = point.Transform;
                if (spawn.RotateToPlayer)
                {
                    EnemySpawning.RotateToPlayer(t);
                }

                GameObject? enemy;
                bool served = true;
                while ((enemy = EnemySpawning.TakeHuman("SpawnDojo", GameObject.Name, spawn.EnemyType, t, out served)) is null && served)
                {
                    yield return EnemySpawning.Retry;
                }

                if (enemy is null)
                {
                    continue;
                }

                CombatEffectsManager.Instance?.PlaySpawnEffect(t.Position, t.Forward);
                Arrived(enemy);
                yield return EnemySpawning.EffectDelay;
            }
        }

        State = E_State.E_IN_PROGRESS;
    }

    public SpawnPointEnemy? GetAvailableSpawnPoint(SpawnPointEnemy?[]? spawnPoints) => EnemySpawning.GetAvailableSpawnPoint(spawnPoints, MyGameZone);

    private void Arrived(GameObject enemy)
    {
        if (EnemySpawning.AgentOf("SpawnDojo", GameObject.Name, enemy) is not { } agent)
        {
            return;
        }

        agent.PrepareForStart();
        MyGameZone?.AddEnemy(agent);
        EnemiesAlive.Add(agent);
    }
}
