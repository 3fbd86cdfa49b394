using Engine;

namespace Talvane;

/// <summary>The pooled combat effects. Stand-in: the calls arrive and play nothing yet.</summary>
public sealed class CombatEffectsManager : Behaviour, IAwake
{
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
}
