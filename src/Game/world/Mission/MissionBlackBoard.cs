using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>The level's shared AI notes: the time the last attack of an enemy started, which holds the others back for a pause.</summary>
public sealed class MissionBlackBoard : Behaviour, IAwake, IOnDestroy
{
    /// <summary>The level's instance.</summary>
    public static MissionBlackBoard? Instance { get; internal set; }

    /// <summary>The enemies' transforms; nothing fills it yet.</summary>
    public List<Transform?> EnemiesTransform = new();

    /// <summary>Seconds since level load when an enemy last took up its kill goal.</summary>
    public float LastAttackTime;

    /// <summary>Becomes the level's instance.</summary>
    public void Awake() => Instance = this;

    /// <summary>
    /// Gone with its level: no longer the instance, which would otherwise keep the finished level
    /// (its mission and characters) in memory until the next level's wakes.
    /// </summary>
    public void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Forgets the last attack.</summary>
    public void Reset() => LastAttackTime = 0f;
}
