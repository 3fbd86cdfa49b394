using System;
using System.Collections;
using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>
/// A routine that waits a number of seconds of game time and then makes one call on a target (an
/// effect started or stopped after its delay). Pooled: the engine disposes a routine once when it
/// ends or is stopped, which gives it back, so the effects of a use or a break allocate nothing once
/// the pool has grown. The call is a static lambda, which the compiler keeps: none is made per use.
/// </summary>
internal sealed class AfterWait<T> : IEnumerator, IDisposable
    where T : class
{
    private static readonly Stack<AfterWait<T>> s_free = new();

    private T? _target;
    private Action<T>? _call;
    private WaitForSeconds? _wait;
    private int _step;

    // Guards the pool against a second dispose handing one routine out twice.
    private bool _pooled;

    public object? Current { get; private set; }

    /// <summary>Pools <paramref name="count"/> routines in all, so a level's effects make none.</summary>
    public static void Reserve(int count)
    {
        for (int i = s_free.Count; i < count; i++)
        {
            s_free.Push(new AfterWait<T> { _pooled = true });
        }
    }

    internal static void ResetStatics() => s_free.Clear();

    public static AfterWait<T> Take(T target, float delay, Action<T> call)
    {
        AfterWait<T> routine = s_free.Count > 0 ? s_free.Pop() : new AfterWait<T>();
        routine._pooled = false;
        routine._target = target;
        routine._call = call;
        routine._wait = WaitForSeconds.Of(delay);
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
                Current = _wait;
                return true;
            case 1:
                _step = 2;
                Current = null;
                _call!(_target!);
                return false;
            default:
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException("A delayed call runs once.");

    public void Dispose()
    {
        if (_pooled)
        {
            return;
        }

        _target = null;
        _call = null;
        _wait = null;
        Current = null;
        _step = 2;
        _pooled = true;
        s_free.Push(this);
    }
}
