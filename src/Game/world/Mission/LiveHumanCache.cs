using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Talvane;

/// <summary>
/// The pool of one enemy type: every copy is made when the level starts, kept switched off on the
/// free layer, handed out parked far away until its "Activate" places it, and free again 0.5 s after
/// it is given back.
/// </summary>
public sealed class LiveHumanCache
{
    public const int cache_inuse = 20;
    public const int cache_free = 21;

    /// <summary>Where a taken copy waits for its "Activate".</summary>
    public static readonly Vector3 ParkPosition = new(0f, 0f, 10000f);

    /// <summary>The most copies a pool's data may ask for.</summary>
    public const int MaxCopies = 10_000;

    private const float ReleaseDelay = 0.5f;

    // PERF: a wait carries no state, so every release shares one.
    private static readonly WaitForSeconds s_releaseWait = new(ReleaseDelay);

    [NonSerialized]
    public GameObject? Prefab;

    public E_EnemyType EnemyType = E_EnemyType.None;

    // Copies are made at the level's start (dead bodies once per variant); past this a start takes
    // many seconds and gigabytes. Below 0 makes none.
    [DataRange(Maximum = MaxCopies)]
    public int MaxCount;

    [NonSerialized]
    public List<GameObject> Cache = new();

    /// <summary>The template of each enemy type; none for the types that have no template.</summary>
    public static string? TemplatePath(E_EnemyType type) => type switch
    {
        E_EnemyType.SwordsMan => "Enemies/EnemySwordsMan",
        E_EnemyType.Peasant => "Enemies/EnemyPeasant",
        E_EnemyType.TwoSwordsMan => "Enemies/EnemyDoubleSwordsman",
        E_EnemyType.Bowman => "Enemies/EnemyBowman",
        E_EnemyType.PeasantLow => "Enemies/EnemyPeasantEasy",
        E_EnemyType.MiniBoss01 => "Enemies/EnemyMiniBoss",
        E_EnemyType.SwordsManLow => "Enemies/EnemySwordsManEasy",
        E_EnemyType.BossOrochi => "Enemies/EnemyBossOrochi",
        _ => null,
    };

    /// <summary>Makes the pool's copies; called once by the mission's start.</summary>
    public void Init()
    {
        string? path = TemplatePath(EnemyType);
        if (path is null)
        {
            Log.Error("HumanCache::Init -  Unknow enemy type");
            return;
        }

        Prefab = LoadTemplate(nameof(LiveHumanCache), EnemyType, path);
        if (Prefab is null)
        {
            return;
        }

        if (Prefab.GetComponent<Agent>() is null)
        {
            Log.Error("resources/" + path + ".json: the enemy template '" + Prefab.Name + "' has no Agent");
        }

        for (int i = 0; i < MaxCount; i++)
        {
            GameObject copy = EngineObject.Instantiate(Prefab);
            if (copy.GetComponent<Agent>() is { } agent)
            {
                agent.EnemyType = EnemyType;
            }

            copy.Name += i.ToString(CultureInfo.InvariantCulture);
            copy.SetActive(false);
            copy.Layer = cache_free;
            Cache.Add(copy);
        }
    }

    /// <summary>A free copy, switched on and parked; none when every copy is in use.</summary>
    public GameObject? Get() => Take(Cache);

    /// <summary>True when the enemy is one of this pool's copies; it is switched off now and free 0.5 s later.</summary>
    public bool Return(GameObject enemy)
    {
        if (!Cache.Contains(enemy))
        {
            return false;
        }

        Release(enemy, Hide(enemy));
        return true;
    }

    /// <summary>Switches a given-back copy off at once and frees it after the delay.</summary>
    public IEnumerator Hide(GameObject enemy) => HideRoutine(enemy);

    // Shared by both pool kinds: a missing template leaves the pool empty; only inside the editor is
    // it one line naming the pool and the type.
    internal static GameObject? LoadTemplate(string pool, E_EnemyType type, string path)
    {
        if (!Resources.Exists(path))
        {
            if (Application.IsEditor)
            {
                Log.Error(pool + " Prefab " + type.ToString() + " is null");
            }

            return null;
        }

        // A template that exists but does not read is reported by the engine, naming the file.
        return Resources.Load<GameObject>(path);
    }

    // PERF: a scan by layer over at most MaxCount objects; nothing allocated per take.
    internal static GameObject? Take(List<GameObject> cache)
    {
        for (int i = 0; i < cache.Count; i++)
        {
            GameObject candidate = cache[i];
            if (!candidate.IsDestroyed && candidate.Layer == cache_free)
            {
                candidate.SetActive(true);
                candidate.Transform.Position = ParkPosition;
                candidate.Layer = cache_inuse;
                return candidate;
            }
        }

        return null;
    }

    internal static IEnumerator HideRoutine(GameObject enemy) => ReleaseRoutine.Take(enemy);

    /// <summary>Pools <paramref name="count"/> give-back routines in all, so the deaths of a fight make none.</summary>
    internal static void ReserveReleases(int count) => ReleaseRoutine.Reserve(count);

    internal static void ResetStatics() => ReleaseRoutine.ResetStatics();

    // The release runs on the mission's component (without a handle, which would cost one per
    // give-back); without a running mission the copy is free at once.
    internal static void Release(GameObject enemy, IEnumerator hide)
    {
        if (Mission.Instance is { IsActiveAndEnabled: true } mission)
        {
            mission.RunCoroutine(hide);
            return;
        }

        enemy.SetActive(false);
        enemy.Layer = cache_free;
    }

    /// <summary>
    /// Switches a given-back copy off at once and frees it after the delay. Pooled: the engine disposes
    /// a routine once when it ends or is stopped, which gives it back, so a death allocates nothing.
    /// </summary>
    private sealed class ReleaseRoutine : IEnumerator, IDisposable
    {
        private static readonly Stack<ReleaseRoutine> s_free = new();

        private GameObject? _enemy;
        private int _step;

        // Guards the pool against a second dispose handing one routine out twice.
        private bool _pooled;

        public object? Current { get; private set; }

        public static void Reserve(int count)
        {
            for (int i = s_free.Count; i < count; i++)
            {
                s_free.Push(new ReleaseRoutine { _pooled = true });
            }
        }

        public static void ResetStatics() => s_free.Clear();

        public static ReleaseRoutine Take(GameObject enemy)
        {
            ReleaseRoutine routine = s_free.Count > 0 ? s_free.Pop() : new ReleaseRoutine();
            routine._pooled = false;
            routine._enemy = enemy;
            routine._step = 0;
            routine.Current = null;
            return routine;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    _enemy!.SetActive(false);
                    Current = s_releaseWait;
                    return true;
                case 1:
                    _step = 2;
                    _enemy!.Layer = cache_free;
                    break;
            }

            Current = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException("A release runs once.");

        public void Dispose()
        {
            if (_pooled)
            {
                return;
            }

            _enemy = null;
            Current = null;
            _step = 2;
            _pooled = true;
            s_free.Push(this);
        }
    }
}
