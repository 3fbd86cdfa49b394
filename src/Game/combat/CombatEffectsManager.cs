using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>
/// The pooled combat effects. Stand-in: the calls arrive and play nothing yet; the attached roll and
/// whirl effects hand out reusable handles and count what is taken and given back.
/// </summary>
public sealed class CombatEffectsManager : Behaviour, IAwake
{
    private readonly List<CacheData> _freeRoll = new();
    private readonly List<CacheData> _freeWhirl = new();

    /// <summary>The scene's instance.</summary>
    public static CombatEffectsManager? Instance { get; internal set; }

    public void Awake() => Instance = this;

    public void PlayBloodEffect(Vector3 position, Vector3 direction)
    {
    }

    public void PlayBloodBigEffect(Vector3 position, Vector3 direction)
    {
    }

    public void PlayBlockHitEffect(Vector3 position, Vector3 direction)
    {
    }

    public void PlayBlockBreakEffect(Vector3 position, Vector3 direction)
    {
    }

    public void PlayCriticalEffect(Vector3 position, Vector3 direction)
    {
    }

    public void PlayKnockdownEffect(Vector3 position, Vector3 direction)
    {
    }

    public void PlaySpawnEffect(Vector3 position, Vector3 direction)
    {
    }

    public void PlayDisappearEffect(Vector3 position, Vector3 direction)
    {
    }

    /// <summary>How often <see cref="PlayAndStop"/> was asked, and for what last.</summary>
    public int PlayAndStopCount { get; private set; }

    public (ParticleSystem? Effect, float Delay) LastPlayAndStop { get; private set; }

    /// <summary>Plays a particle system and stops it after a while. Stand-in: the call is recorded.</summary>
    public void PlayAndStop(ParticleSystem effect, float delay)
    {
        PlayAndStopCount++;
        LastPlayAndStop = (effect, delay);
    }

    /// <summary>Roll effects taken and given back so far.</summary>
    public int RollPlays { get; private set; }

    public int RollReturns { get; private set; }

    /// <summary>Whirl effects taken and given back so far.</summary>
    public int WhirlPlays { get; private set; }

    public int WhirlReturns { get; private set; }

    /// <summary>The roll effect attached to the character. Stand-in: a handle naming the parent is handed out.</summary>
    public CacheData PlayRollEffect(Transform parent)
    {
        RollPlays++;
        return Take(_freeRoll, parent);
    }

    /// <summary>Gives an attached roll effect back. Stand-in: the handle is free again.</summary>
    public void ReturnRolllEffect(CacheData effect)
    {
        RollReturns++;
        Give(_freeRoll, effect);
    }

    /// <summary>The whirl effect attached to the character. Stand-in: a handle naming the parent is handed out.</summary>
    public CacheData PlayWhirlEffect(Transform parent)
    {
        WhirlPlays++;
        return Take(_freeWhirl, parent);
    }

    /// <summary>Gives an attached whirl effect back. Stand-in: the handle is free again.</summary>
    public void ReturnWhirlEffect(CacheData effect)
    {
        WhirlReturns++;
        Give(_freeWhirl, effect);
    }

    private static CacheData Take(List<CacheData> free, Transform parent)
    {
        CacheData effect;
        if (free.Count > 0)
        {
            effect = free[^1];
            free.RemoveAt(free.Count - 1);
        }
        else
        {
            effect = new CacheData();
        }

        effect.Parent = parent;
        return effect;
    }

    private static void Give(List<CacheData> free, CacheData effect)
    {
        effect.Parent = null;
        if (!free.Contains(effect))
        {
            free.Add(effect);
        }
    }

    /// <summary>One pooled effect instance; the handle of an attached effect.</summary>
    public sealed class CacheData
    {
        /// <summary>The character it is attached to; none while free.</summary>
        public Transform? Parent;
    }
}
