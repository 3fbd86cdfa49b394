/*
 * Keeps the registered particle systems in a dense list and advances them with the clock's delta.
 * Each system stores its own slot in SystemIndex, -1 when unlisted, so removal needs no search.
 * Systems register themselves on enable and unregister on disable.
 */
using System.Collections.Generic;

namespace Engine;

/// <summary>Advances every enabled particle system of an active object in the Animate phase, with scaled time.</summary>
public sealed class ParticleSimulator : IEngineSystem
{
    private readonly Clock _clock;
    private readonly List<ParticleSystem> _systems = new(32);

    internal ParticleSimulator(Clock clock) => _clock = clock;

    /// <summary>The enabled systems of active objects.</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems;

    /// <summary>Live particles over every system.</summary>
    public int TotalParticleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _systems.Count; i++)
            {
                n += _systems[i].ParticleCount;
            }

            return n;
        }
    }

    void IEngineSystem.Animate()
    {
        float delta = _clock.DeltaTime;
        int frame = _clock.FrameCount;
        for (int i = 0; i < _systems.Count; i++)
        {
            // The frame number lets a system ignore a second advance in the same frame.
            _systems[i].Advance(delta, frame);
        }
    }

    internal void Register(ParticleSystem system)
    {
        // A second entry would count the system's particles twice.
        if (system.SystemIndex >= 0)
        {
            return;
        }

        system.SystemIndex = _systems.Count;
        _systems.Add(system);
    }

    internal void Unregister(ParticleSystem system)
    {
        int index = system.SystemIndex;
        // The slot must hold this very system, or another would be removed.
        if (index < 0 || index >= _systems.Count || _systems[index] != system)
        {
            return;
        }

        int last = _systems.Count - 1;
        // The last system fills the gap, so order is not kept: removing A from A, B, C leaves C,
        // B.
        if (index != last)
        {
            _systems[index] = _systems[last];
            _systems[index].SystemIndex = index;
        }

        _systems.RemoveAt(last);
        // With -1, Register accepts the system again.
        system.SystemIndex = -1;
    }
}
