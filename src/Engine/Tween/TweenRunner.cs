using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>Runs the tweens of one runtime in the Animate phase; tween records are pooled.</summary>
public sealed class TweenRunner : IEngineSystem
{
    private readonly Clock _clock;
    private readonly List<TweenRun> _active = new(16);
    private readonly Stack<TweenRun> _free = new();
    private bool _hasEnded;

    internal TweenRunner(Clock clock) => _clock = clock;

    /// <summary>Tweens running now (waiting for their delay or moving).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++)
            {
                if (_active[i].Running)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>True while <paramref name="target"/> has a tween running.</summary>
    public bool IsTweening(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.Tween is { Running: true } run && run.Owner == this;
    }

    /// <summary>Stops every tween of <paramref name="target"/> without completing it; returns how many there were.</summary>
    public int Stop(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);

        // A transform has one tween at most: a new one replaces it (see Start).
        if (target.Tween is { Running: true } run && run.Owner == this)
        {
            Stop(run);
            return 1;
        }

        return 0;
    }

    void IEngineSystem.Animate()
    {
        float scaled = _clock.DeltaTime;
        float real = _clock.UnscaledDeltaTime;
        int frame = _clock.FrameCount;

        // Completions may start tweens (added at the end, they wait for the next frame) or stop any.
        for (int i = 0; i < _active.Count; i++)
        {
            TweenRun run = _active[i];
            if (!run.Running)
            {
                continue;
            }

            Transform target = run.Target!;
            if (target.IsDestroyed)
            {
                Stop(run);
                continue;
            }

            // Started this frame means started at this frame's time; a switched-off object waits.
            if (run.StartFrame == frame || !target.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            if (run.Step(run.IgnoreTimeScale ? real : scaled))
            {
                Stop(run);
                run.Complete();
            }
        }

        if (_hasEnded)
        {
            _hasEnded = false;
            int kept = 0;
            for (int i = 0; i < _active.Count; i++)
            {
                TweenRun run = _active[i];
                if (run.Running)
                {
                    _active[kept++] = run;
                }
                else
                {
                    run.Release();
                    _free.Push(run);
                }
            }

            _active.RemoveRange(kept, _active.Count - kept);
        }
    }

    internal TweenHandle Start(Transform target, ReadOnlySpan<Vector3> points, float duration, in TweenOptions options)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!(duration >= 0f) || float.IsInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts 0 seconds or more.");
        }

        if (!(options.Delay >= 0f) || float.IsInfinity(options.Delay))
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.Delay, "A tween's delay is 0 seconds or more.");
        }

        if (target.IsDestroyed)
        {
            throw new ArgumentException("Cannot tween a destroyed object: " + target.Name, nameof(target));
        }

        // A new move of a transform replaces the one it had.
        Stop(target);

        TweenRun run = _free.Count > 0 ? _free.Pop() : new TweenRun(this);
        run.Begin(target, points, duration, options, _clock.FrameCount);
        if (run.IsImmediate)
        {
            run.Place(1f);
            run.End();
            run.Complete();
            run.Release();
            _free.Push(run);
            return default;
        }

        _active.Add(run);
        return new TweenHandle(run, run.Version);
    }

    internal void Stop(TweenRun run)
    {
        run.End();
        _hasEnded = true;
    }
}
