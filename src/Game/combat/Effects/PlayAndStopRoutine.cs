using System;
using System.Collections;
using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>
/// A one-frame burst of a particle system: a wait, the system played, and stopped at the end of that
/// frame. Pooled: the engine disposes a routine when it ends, which gives it back, so a dust puff at
/// every roll or sprint allocates nothing once the pool has grown.
/// </summary>
internal sealed class PlayAndStopRoutine : IEnumerator, IDisposable
{
    private static readonly Stack<PlayAndStopRoutine> s_free = new();

    private ParticleSystem? _emitter;
    private WaitForSeconds? _wait;
    private int _step;

    // Guards the pool against a second dispose handing one routine out twice.
    private bool _pooled;

    public object? Current { get; private set; }

    public static PlayAndStopRoutine Take(ParticleSystem? emitter, float delay)
    {
        PlayAndStopRoutine routine = s_free.Count > 0 ? s_free.Pop() : new PlayAndStopRoutine();
        routine._pooled = false;
        routine._emitter = emitter;
        routine._step = 0;
        routine.Current = null;

        // PERF: the wait is kept while the delay stays the same (every caller asks for 0.1 s).
        if (routine._wait is null || routine._wait.Seconds != delay)
        {
            routine._wait = WaitForSeconds.Of(delay);
        }

        return routine;
    }

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0 when _emitter is { IsDestroyed: false }:
                _step = 1;
                Current = _wait;
                return true;
            case 1:
                _step = 2;
                ParticleSystemExtension.Emit(_emitter, true);
                Current = WaitForEndOfFrame.Instance;
                return true;
            case 2:
                _step = 3;
                ParticleSystemExtension.Emit(_emitter, false);
                break;
        }

        _step = 3;
        Current = null;
        return false;
    }

    public void Reset() => throw new NotSupportedException("A burst routine runs once.");

    public void Dispose()
    {
        if (_pooled)
        {
            return;
        }

        // Stopped between the play and the stop: the emitter must not go on emitting.
        if (_step == 2)
        {
            ParticleSystemExtension.Emit(_emitter, false);
        }

        _emitter = null;
        Current = null;
        _step = 3;
        _pooled = true;
        s_free.Push(this);
    }
}
