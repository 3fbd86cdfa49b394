using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>The pooled arrows. Stand-in: the arrows asked for are recorded (the last 64) and nothing flies yet.</summary>
public sealed class ProjectileManager : Behaviour, IAwake
{
    private const int KeptShots = 64;

    /// <summary>The scene's instance.</summary>
    public static ProjectileManager? Instance { get; internal set; }

    /// <summary>The arrows asked for, in order; the last 64.</summary>
    public List<ArrowShot> Shots { get; } = new(KeptShots);

    /// <summary>How many arrows were asked for in all.</summary>
    public int ShotCount { get; private set; }

    public void Awake() => Instance = this;

    /// <summary>Launches an arrow from <paramref name="pos"/> along <paramref name="dir"/>. Stand-in: the call is recorded.</summary>
    public void SpawnArrow(Agent attacker, Vector3 pos, Vector3 dir, float speed, float damage)
    {
        if (Shots.Count == KeptShots)
        {
            Shots.RemoveAt(0);
        }

        Shots.Add(new ArrowShot(attacker, pos, dir, speed, damage, Time.TimeSinceLevelLoad));
        ShotCount++;
    }
}

/// <summary>One arrow asked for: the shooter, where from, which way, how fast, its damage and the level time of the call.</summary>
public readonly record struct ArrowShot(Agent Attacker, Vector3 Position, Vector3 Direction, float Speed, float Damage, float At);
