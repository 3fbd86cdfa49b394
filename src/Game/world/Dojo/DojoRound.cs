using System.Collections;
using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>
/// One round of the survival arena (scene data inside <see cref="GameZoneDojo.Rounds"/>): it brings
/// enemies from the mission's pools, all along its points or in sub-rounds, and is finished once the
/// spawning is over and all of them are dead. Its routines run on the current zone's component.
/// </summary>
public sealed class DojoRound
{
    public enum E_RoundState
    {
        E_WAITING_FOR_START = 0,
        E_SPAWNING_ENEMIES = 1,
        E_IN_PROGRESS = 2,
        E_FINISHED = 3,
    }

    /// <summary>One wave of the round, brought once the earlier waves have thinned out or its delay has passed.</summary>
    public sealed class RoundInfo
    {
        public SpawnInfo?[] Spawns = [];

        /// <summary>The longest wait before the wave starts, in seconds.</summary>
        public float SpawnDelay;

        /// <summary>The wave starts early once at most this many enemies are alive.</summary>
        public int MinEnemiesFomLastRound;

        /// <summary>One enemy of a wave.</summary>
        public sealed class SpawnInfo
        {
            public E_EnemyType EnemyType = E_EnemyType.None;

            /// <summary>Where it may arrive; none = the round's points.</summary>
            public SpawnPointEnemy?[] SpawnPoint = [];

            /// <summary>Seconds before this spawn.</summary>
            public float SpawnDelay;

            public bool RotateToPlayer = true;
        }
    }

    /// <summary>Seconds the round has been in progress: from the end of its spawning to the death of its last enemy.</summary>
    public float m_RoundTime;

    /// <summary>Empty for a flat spawn along <see cref="SpawnPoints"/>.</summary>
    public RoundInfo?[] SpawnRounds = [];

    public SpawnPointEnemy?[] SpawnPoints = [];

    public E_RoundState RoundState = E_RoundState.E_WAITING_FOR_START;

    private const string Owner = "DojoRound";

    // The component the routines run on, taken at activation.
    private Behaviour? _runner;

    // Flat spawns still on their way; the round is not in progress before they have all arrived or given up.
    private int _pending;

    /// <summary>The enemies this round brought that are still alive.</summary>
    public List<Agent> EnemiesAlive { get; } = new();

    /// <summary>Starts the round: its time from 0, the arena in progress, the spawning on the current zone.</summary>
    public void Activate()
    {
        m_RoundTime = 0f;
        if (Mission.Instance?.CurrentGameZone is not { } zone)
        {
            Log.Warning(Owner + ": no current game zone to run the round on; it never starts");
            return;
        }

        zone.SetInProgress();
        _runner = zone;
        zone.RunCoroutine(SpawnRounds.Length > 0 ? SpawnEnemiesInRounds() : SpawnEnemies());
    }

    /// <summary>One physics step: the dead leave the list; in progress, the time runs until none is alive.</summary>
    public void Update()
    {
        if (RoundState == E_RoundState.E_WAITING_FOR_START)
        {
            return;
        }

        EnemySpawning.RemoveDead(EnemiesAlive);
        if (RoundState != E_RoundState.E_IN_PROGRESS)
        {
            return;
        }

        m_RoundTime += Time.DeltaTime;
        if (EnemiesAlive.Count == 0)
        {
            RoundState = E_RoundState.E_FINISHED;
        }
    }

    /// <summary>The round time in whole seconds, rounded down.</summary>
    public int GetRoundTime() => (int)System.MathF.Floor(m_RoundTime);

    public bool IsActive() => EnemiesAlive.Count > 0;

    public Agent GetEnemy(int index) => EnemiesAlive[index];

    public int GetEnemyCount() => EnemiesAlive.Count;

    /// <summary>Every point in order; the difficulty leaves some out. In progress once every spawn has arrived or given up.</summary>
    public IEnumerator SpawnEnemies()
    {
        RoundState = E_RoundState.E_SPAWNING_ENEMIES;
        yield return WaitForEndOfFrame.Instance;
        for (int i = 0; i < SpawnPoints.Length; i++)
        {
            yield return EnemySpawning.Retry;
            SpawnPointEnemy? point = SpawnPoints[i];
            if (point is null)
            {
                Log.Warning(Owner + ": SpawnPoints has an empty element; that spawn is skipped");
                continue;
            }

            E_GameDifficulty difficulty = Game.Instance?.GameDifficulty ?? E_GameDifficulty.Normal;
            if (difficulty < point.Difficulty)
            {
                continue;
            }

            if (Runner() is not { } runner)
            {
                Log.Warning(Owner + ": no game zone to run a spawn on; that spawn is skipped");
                continue;
            }

            _pending++;
            runner.RunCoroutine(SpawnEnemy(point));
            // A drawn length: the shared waits are for lengths that repeat.
            yield return new WaitForSeconds(Random.Range(0.1f, 0.4f));
        }

        yield return EnemySpawning.Settle;
        while (_pending > 0)
        {
            yield return EnemySpawning.Retry;
        }

        RoundState = E_RoundState.E_IN_PROGRESS;
    }

    /// <summary>One enemy of a flat spawn: the effect, then the enemy as soon as its pool has one free; no spawn animation.</summary>
    public IEnumerator SpawnEnemy(SpawnPointEnemy spawnpoint)
    {
        Transform t = spawnpoint.Transform;
        CombatEffectsManager.Instance?.PlaySpawnEffect(t.Position, t.Forward);
        yield return EnemySpawning.EffectDelay;
        GameObject? enemy;
        while ((enemy = EnemySpawning.TakeHuman(Owner, null, spawnpoint.EnemyType, t, out bool served)) is null)
        {
            if (!served)
            {
                _pending--;
                yield break;
            }

            yield return EnemySpawning.Retry;
        }

        _pending--;
        if (EnemySpawning.AgentOf(Owner, null, enemy) is { } agent)
        {
            agent.PrepareForStart();
            EnemiesAlive.Add(agent);
            Mission.Instance?.CurrentGameZone?.AddEnemy(agent);
        }
    }

    /// <summary>The waves in order, each once few enough of the earlier ones are alive or its delay is used up.</summary>
    public IEnumerator SpawnEnemiesInRounds()
    {
        RoundState = E_RoundState.E_SPAWNING_ENEMIES;
        for (int r = 0; r < SpawnRounds.Length; r++)
        {
            if (SpawnRounds[r] is not { } round)
            {
                Log.Warning(Owner + ": SpawnRounds has an empty element; that wave is skipped");
                continue;
            }

            for (float d = round.SpawnDelay; d > 0f; d -= EnemySpawning.RoundTickSeconds)
            {
                if (EnemiesAlive.Count == 0 || EnemiesAlive.Count <= round.MinEnemiesFomLastRound)
                {
                    break;
                }

                yield return EnemySpawning.RoundTick;
            }

            foreach (RoundInfo.SpawnInfo? spawn in round.Spawns)
            {
                if (spawn is null)
                {
                    Log.Warning(Owner + ": a wave's Spawns has an empty element; that spawn is skipped");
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
                while ((enemy = EnemySpawning.TakeHuman(Owner, null, spawn.EnemyType, t, out served)) is null && served)
                {
                    yield return EnemySpawning.Retry;
                }

                if (enemy is null)
                {
                    continue;
                }

                CombatEffectsManager.Instance?.PlaySpawnEffect(t.Position, t.Forward);
                if (EnemySpawning.AgentOf(Owner, null, enemy) is { } agent)
                {
                    agent.PrepareForStart();
                    Mission.Instance?.CurrentGameZone?.AddEnemy(agent);
                    EnemiesAlive.Add(agent);
                }

                yield return EnemySpawning.EffectDelay;
            }
        }

        RoundState = E_RoundState.E_IN_PROGRESS;
    }

    /// <summary>The point for a spawn, asking the current zone which points have an enemy near.</summary>
    public SpawnPointEnemy? GetAvailableSpawnPoint(SpawnPointEnemy?[]? spawnPoints)
        => EnemySpawning.GetAvailableSpawnPoint(spawnPoints, Mission.Instance?.CurrentGameZone);

    // The flat spawn's single spawns run beside it on the same component.
    private Behaviour? Runner() => _runner ??= Mission.Instance?.CurrentGameZone;
}
