using System.Collections;
using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>
/// A fight inside a story zone: the player walking into its box locks the gates, switches to the
/// fight music and brings enemies from the mission's pools, all along its points or in rounds. When
/// the spawning is over and every enemy it brought is dead, the way out opens and calm returns.
/// </summary>
public sealed class SpawnZone : Behaviour, IAwake, IFixedUpdate, ITriggerEnter
{
    public enum E_State
    {
        E_WAITING_FOR_START = 0,
        E_SPAWNING_ENEMIES = 1,
        E_IN_PROGRESS = 2,
        E_FINISHED = 3,
    }

    /// <summary>One round: its spawns, brought once the earlier rounds have thinned out or its delay has passed.</summary>
    public sealed class RoundInfo
    {
        public SpawnInfo?[] Spawns = [];

        /// <summary>The longest wait before the round starts, in seconds.</summary>
        public float SpawnDelay;

        /// <summary>The round starts early once at most this many enemies are alive.</summary>
        public int MinEnemiesFomLastRound;

        /// <summary>One enemy of a round.</summary>
        public sealed class SpawnInfo
        {
            public E_EnemyType EnemyType = E_EnemyType.None;

            /// <summary>Where it may arrive; none = the zone's points.</summary>
            public SpawnPointEnemy?[] SpawnPoint = [];

            /// <summary>Seconds before this spawn.</summary>
            public float SpawnDelay;

            public bool RotateToPlayer = true;

            /// <summary>Once this enemy is dead, no further round starts.</summary>
            public bool WhenKilledStopSpawn;
        }
    }

    private const string Kind = "SpawnZone";
    private const float RetryDelay = 0.2f;
    private const float RoundTick = 0.5f;
    private const float SpawnEffectDelay = 0.1f;
    private const float FlatSettleTime = 4f;
    private const float UseDelayAfterFight = 1.5f;

    // PERF: waits carry no state, so every spawn zone shares them.
    private static readonly WaitForSeconds s_retry = new(RetryDelay);
    private static readonly WaitForSeconds s_roundTick = new(RoundTick);
    private static readonly WaitForSeconds s_effectDelay = new(SpawnEffectDelay);
    private static readonly WaitForSeconds s_settle = new(FlatSettleTime);

    /// <summary>Empty for a flat spawn along <see cref="SpawnPoints"/>.</summary>
    public RoundInfo?[] SpawnRounds = [];

    public SpawnPointEnemy?[] SpawnPoints = [];

    public PadLock? LockIn;

    public PadLock? LockOut;

    public E_State State = E_State.E_WAITING_FOR_START;

    // Flat spawns still on their way; the fight is not in progress before they have all arrived or given up.
    private int _pending;
    private Agent? _importantEnemy;

    /// <summary>The enemies this spawn zone brought that are still alive.</summary>
    public List<Agent> EnemiesAlive { get; } = new();

    /// <summary>The zone on the parent object; none when the spawn zone stands alone.</summary>
    public GameZone? MyGameZone { get; private set; }

    public void Awake()
    {
        MyGameZone = Transform.Parent?.GameObject.GetComponent<GameZone>();
        if (MyGameZone is null)
        {
            Log.Warning("SpawnZone " + GameObject.Name + ": no GameZone on its parent; it never starts a fight");
        }
    }

    public void Enable()
    {
        LockIn?.Unlock();
        LockOut?.Unlock();
    }

    public void Restart()
    {
        StopAllCoroutines();
        _pending = 0;
        _importantEnemy = null;
        EnemiesAlive.Clear();
        State = E_State.E_WAITING_FOR_START;
        LockIn?.Reset();
        LockOut?.Reset();
    }

    public bool IsActive() => EnemiesAlive.Count > 0;

    public Agent GetEnemy(int index) => EnemiesAlive[index];

    public int GetEnemyCount() => EnemiesAlive.Count;

    public void OnTriggerEnter(Collider other)
    {
        if (State != E_State.E_WAITING_FOR_START || MyGameZone is not { } zone || !IsPlayerController(other))
        {
            return;
        }

        zone.SetInProgress();
        zone.EnableAllActiveInteraction(false);
        RunCoroutine(SpawnRounds.Length > 0 ? SpawnEnemiesInRounds() : SpawnEnemies());
        LockIn?.Lock();
        LockOut?.Lock();
        if (SoundDataManager.Instance is { } sounds)
        {
            Mission.Instance?.SetNewMusic(sounds.ActionMusic, sounds.ActionMusicVolume, sounds.ActionMusicFadeOutTime, sounds.ActionMusicFadeInTime);
        }
    }

    public void FixedUpdate()
    {
        for (int i = EnemiesAlive.Count - 1; i >= 0; i--)
        {
            if (!EnemiesAlive[i].IsAlive)
            {
                EnemiesAlive.RemoveAt(i);
            }
        }

        if (State != E_State.E_IN_PROGRESS || EnemiesAlive.Count > 0)
        {
            return;
        }

        State = E_State.E_FINISHED;
        LockOut?.Unlock();
        if (SoundDataManager.Instance is { } sounds)
        {
            Mission.Instance?.SetNewMusic(sounds.CalmMusic, sounds.CalmMusicVolume, sounds.CalmMusicFadeOutTime, sounds.CalmMusicFadeInTime);
        }

        MyGameZone?.EnableAllActiveInteraction(true);
        if (Game.Instance is { } game)
        {
            game.DelayInteractionHack = UseDelayAfterFight;
        }
    }

    /// <summary>Every point in order; the difficulty leaves some out. In progress once every spawn has arrived or given up.</summary>
    public IEnumerator SpawnEnemies()
    {
        State = E_State.E_SPAWNING_ENEMIES;
        yield return WaitForEndOfFrame.Instance;
        for (int i = 0; i < SpawnPoints.Length; i++)
        {
            yield return s_retry;
            SpawnPointEnemy? point = SpawnPoints[i];
            if (point is null)
            {
                Log.Warning("SpawnZone " + GameObject.Name + ": SpawnPoints has an empty element; that spawn is skipped");
                continue;
            }

            E_GameDifficulty difficulty = Game.Instance?.GameDifficulty ?? E_GameDifficulty.Normal;
            if (difficulty < point.Difficulty)
            {
                continue;
            }

            _pending++;
            RunCoroutine(SpawnEnemy(point));
            // A drawn length: the shared waits are for lengths that repeat.
            yield return new WaitForSeconds(Random.Range(0.1f, 0.4f));
        }

        yield return s_settle;
        while (_pending > 0)
        {
            yield return s_retry;
        }

        State = E_State.E_IN_PROGRESS;
    }

    /// <summary>One enemy of a flat spawn: the effect, then the enemy as soon as its pool has one free.</summary>
    public IEnumerator SpawnEnemy(SpawnPointEnemy spawnpoint) => SpawnRoutine.Take(this, spawnpoint);

    /// <summary>Pools <paramref name="count"/> spawn routines in all, so bringing a zone's enemies makes none.</summary>
    internal static void ReserveSpawns(int count) => SpawnRoutine.Reserve(count);

    internal static void ResetStatics() => SpawnRoutine.ResetStatics();

    /// <summary>The rounds in order; an important enemy's death during a round's wait ends the spawning.</summary>
    public IEnumerator SpawnEnemiesInRounds()
    {
        State = E_State.E_SPAWNING_ENEMIES;
        _importantEnemy = null;
        for (int r = 0; r < SpawnRounds.Length; r++)
        {
            if (SpawnRounds[r] is not { } round)
            {
                Log.Warning("SpawnZone " + GameObject.Name + ": SpawnRounds has an empty element; that round is skipped");
                continue;
            }

            for (float d = round.SpawnDelay; d > 0f; d -= RoundTick)
            {
                if (_importantEnemy is not null && !_importantEnemy.IsAlive)
                {
                    State = E_State.E_IN_PROGRESS;
                    yield break;
                }

                if (EnemiesAlive.Count == 0 || EnemiesAlive.Count <= round.MinEnemiesFomLastRound)
                {
                    break;
                }

                yield return s_roundTick;
            }

            foreach (RoundInfo.SpawnInfo? spawn in round.Spawns)
            {
                if (spawn is null)
                {
                    Log.Warning("SpawnZone " + GameObject.Name + ": a round's Spawns has an empty element; that spawn is skipped");
                    continue;
                }

                yield return WaitForSeconds.Of(spawn.SpawnDelay);
                SpawnPointEnemy?[] points = spawn.SpawnPoint is { Length: > 0 } own ? own : SpawnPoints;
                if (GetAvailableSpawnPoint(points) is not { } point)
                {
                    Log.Warning("SpawnZone " + GameObject.Name + ": no spawn point for a " + spawn.EnemyType.ToString() + "; that spawn is skipped");
                    continue;
                }

                Transform t = point.Transform;
                if (spawn.RotateToPlayer)
                {
                    EnemySpawning.RotateToPlayer(t);
                }

                GameObject? enemy;
                bool served = true;
                while ((enemy = EnemySpawning.TakeHuman(Kind, GameObject.Name, spawn.EnemyType, t, out served)) is null && served)
                {
                    yield return s_retry;
                }

                if (enemy is null)
                {
                    continue;
                }

                CombatEffectsManager.Instance?.PlaySpawnEffect(t.Position, t.Forward);
                if (Arrived(enemy) is { } agent && spawn.WhenKilledStopSpawn)
                {
                    _importantEnemy = agent;
                }

                yield return s_effectDelay;
            }
        }

        State = E_State.E_IN_PROGRESS;
    }

    /// <summary>
    /// The free point that keeps the best distance from the player (7 units or more is best, the
    /// first such in order wins); a random point when every one is near an enemy; none when the
    /// array holds no point.
    /// </summary>
    public SpawnPointEnemy? GetAvailableSpawnPoint(SpawnPointEnemy?[]? spawnPoints)
        => EnemySpawning.GetAvailableSpawnPoint(spawnPoints, MyGameZone);

    private static bool IsPlayerController(Collider other)
        => AlivePlayer() is { CharacterController: { } controller } && ReferenceEquals(controller, other);

    private static Agent? AlivePlayer() => Player.Instance?.Owner is { IsAlive: true } agent ? agent : null;

    private Agent? Arrived(GameObject enemy)
    {
        if (EnemySpawning.AgentOf(Kind, GameObject.Name, enemy) is not { } agent)
        {
            return null;
        }

        agent.PrepareForStart();
        MyGameZone?.AddEnemy(agent);
        EnemiesAlive.Add(agent);
        return agent;
    }

    /// <summary>
    /// One enemy brought to a point: the spawn effect, its delay, then a copy from the pools (tried
    /// again while they are busy). Pooled: the engine disposes a routine once when it ends or is
    /// stopped, which gives it back, so a spawn allocates nothing once the pool has grown.
    /// </summary>
    private sealed class SpawnRoutine : IEnumerator, System.IDisposable
    {
        private static readonly Stack<SpawnRoutine> s_free = new();

        private SpawnZone? _zone;
        private SpawnPointEnemy? _point;
        private Transform? _at;
        private int _step;

        // Guards the pool against a second dispose handing one routine out twice.
        private bool _pooled;

        public object? Current { get; private set; }

        public static void Reserve(int count)
        {
            for (int i = s_free.Count; i < count; i++)
            {
                s_free.Push(new SpawnRoutine { _pooled = true });
            }
        }

        public static void ResetStatics() => s_free.Clear();

        public static SpawnRoutine Take(SpawnZone zone, SpawnPointEnemy point)
        {
            SpawnRoutine routine = s_free.Count > 0 ? s_free.Pop() : new SpawnRoutine();
            routine._pooled = false;
            routine._zone = zone;
            routine._point = point;
            routine._at = null;
            routine._step = 0;
            routine.Current = null;
            return routine;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _at = _point!.Transform;
                    CombatEffectsManager.Instance?.PlaySpawnEffect(_at.Position, _at.Forward);
                    _step = 1;
                    Current = s_effectDelay;
                    return true;
                case 1:
                    return TryTake(_zone!, _point!, _at!);
                default:
                    return false;
            }
        }

        public void Reset() => throw new System.NotSupportedException("A spawn runs once.");

        public void Dispose()
        {
            if (_pooled)
            {
                return;
            }

            _zone = null;
            _point = null;
            _at = null;
            Current = null;
            _step = 2;
            _pooled = true;
            s_free.Push(this);
        }

        private bool TryTake(SpawnZone zone, SpawnPointEnemy point, Transform at)
        {
            GameObject? enemy = EnemySpawning.TakeHuman(Kind, zone.GameObject.Name, point.EnemyType, at, out bool served);
            if (enemy is null)
            {
                if (!served)
                {
                    zone._pending--;
                    return End();
                }

                Current = s_retry;
                return true;
            }

            zone._pending--;
            if (zone.Arrived(enemy) is { } agent && point.SpawnAnimation is { } clip)
            {
                agent.PlayAnim(clip.Name);
            }

            return End();
        }

        private bool End()
        {
            _step = 2;
            Current = null;
            return false;
        }
    }
}
