using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>
/// The level's arrows: a pool of ten made when the manager wakes, flown every frame in launch order
/// and reclaimed at most one per physics step once finished.
/// </summary>
public sealed class ProjectileManager : Behaviour, IAwake, IUpdate, IFixedUpdate
{
    /// <summary>How many arrows the pool holds.</summary>
    public const int ArrowCount = 10;

    /// <summary>The arrow template (scene data).</summary>
    public GameObject? Arrow;

    /// <summary>The pool, made with the component.</summary>
    [System.NonSerialized]
    public ArrowProjectileCache Cache = new();

    /// <summary>The arrows launched and not yet reclaimed, in launch order.</summary>
    [System.NonSerialized]
    public List<ArrowProjectile> ArrowsInAir = new(ArrowCount);

    /// <summary>The scene's instance.</summary>
    public static ProjectileManager? Instance { get; internal set; }

    /// <summary>How many arrows were launched in all.</summary>
    public int ShotCount { get; private set; }

    public void Awake()
    {
        Instance = this;
        if (Arrow is null)
        {
            Log.Error("ProjectileManager '" + Name + "': no Arrow template; no arrow will fly", this);
            return;
        }

        Cache.Init(Arrow, ArrowCount);
    }

    /// <summary>Launches a free arrow from <paramref name="pos"/> along <paramref name="dir"/>; with every arrow in use, nothing flies.</summary>
    public void SpawnArrow(Agent? attacker, Vector3 pos, Vector3 dir, float speed, float damage)
    {
        if (Cache.Get() is not { } arrow)
        {
            return;
        }

        arrow.Init(attacker, pos, dir, speed, damage);
        ArrowsInAir.Add(arrow);
        ShotCount++;
    }

    public void Update()
    {
        for (int i = 0; i < ArrowsInAir.Count; i++)
        {
            ArrowsInAir[i].Update();
        }
    }

    public void FixedUpdate()
    {
        for (int i = 0; i < ArrowsInAir.Count; i++)
        {
            ArrowProjectile arrow = ArrowsInAir[i];
            if (arrow.IsFinished())
            {
                Cache.Return(arrow);
                ArrowsInAir.RemoveAt(i);
                return;
            }
        }
    }
}
