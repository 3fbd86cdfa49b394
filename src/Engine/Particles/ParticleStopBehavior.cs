namespace Engine;

/// <summary>What <see cref="ParticleSystem.Stop(bool, ParticleStopBehavior)"/> does with the live particles.</summary>
public enum ParticleStopBehavior
{
    /// <summary>Stop emitting; live particles die out over their lifetime.</summary>
    StopEmitting = 0,

    /// <summary>Stop emitting and remove the live particles at once.</summary>
    StopEmittingAndClear = 1,
}
