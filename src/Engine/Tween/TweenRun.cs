/*
 * Carries one move from start to end for its owner, which drives it through the calls here. Begin
 * binds the target and builds the path, then each Step adds time and passes the eased fraction to
 * Place, which writes the transform. When Step returns true the caller has to finish the move, as
 * Step itself neither ends nor completes it. End keeps the target and options, which Complete
 * still reads, so Release comes last.
 */
using System;

namespace Engine;

/// <summary>One tween's state. Records are pooled by the runner; <see cref="Version"/> changes whenever one ends.</summary>
internal sealed class TweenRun
{
    /// <summary>
    /// Absorbs rounding in the summed frame times: with a duration of 1, an elapsed 0.9999995
    /// already counts as the end, sparing an extra frame.
    /// </summary>
    private const double TimeTolerance = 1e-6;

    private readonly TweenPath _path = new();
    private TweenOptions _options;
    private double _elapsed;
    private float _duration;

    public TweenRun(TweenRunner owner) => Owner = owner;

    public TweenRunner Owner { get; }

    public int Version { get; private set; }

    public bool Running { get; private set; }

    public Transform? Target { get; private set; }

    public int StartFrame { get; private set; }

    public bool IgnoreTimeScale => _options.IgnoreTimeScale;

    /// <summary>True when there is nothing to wait for: the move is done at once.</summary>
    public bool IsImmediate => _duration <= 0f && _options.Delay <= 0f;

    public void Begin(Transform target, ReadOnlySpan<Vector3> points, float duration, in TweenOptions options, int frame)
    {
        Target = target;
        // Links the transform back to its current move; End clears the link.
        target.Tween = this;
        _options = options;
        _duration = duration;
        _elapsed = 0;
        StartFrame = frame;
        Running = true;
        // A null start makes the path begin at the first given point.
        Vector3? start = options.StartAtFirstPoint ? null : (options.IsLocal ? target.LocalPosition : target.Position);
        _path.Build(start, points);
        // Jumps before any delay runs out; an immediate move skips this, since it only needs its
        // last point.
        if (options.StartAtFirstPoint && !IsImmediate)
        {
            Place(0f);
        }
    }

    /// <summary>Moves on by <paramref name="delta"/> seconds; true when the end is reached.</summary>
    public bool Step(float delta)
    {
        _elapsed += delta;
        // With a delay of 0.5 and a duration of 2, an elapsed 1.0 gives 0.5 moving, so fraction
        // 0.25.
        double moving = _elapsed - _options.Delay;
        if (moving < 0)
        {
            return false;
        }

        // A duration of 0 always ends here, so the division below never sees it.
        if (moving >= _duration - TimeTolerance)
        {
            Place(1f);
            return true;
        }

        Place((float)(moving / _duration));
        return false;
    }

    public void Place(float fraction)
    {
        Transform target = Target!;
        Vector3 position = _path.PointAt(Ease(fraction, _options.Ease), out Vector3 direction);
        if (_options.IsLocal)
        {
            target.LocalPosition = position;
        }
        else
        {
            target.Position = position;
        }

        // A path of a single point has no direction, so the rotation stays as it is.
        if (_options.OrientToPath && direction.SqrMagnitude > 1e-10f)
        {
            Quaternion facing = Quaternion.LookRotation(direction);
            if (_options.IsLocal)
            {
                target.LocalRotation = facing;
            }
            else
            {
                target.Rotation = facing;
            }
        }
    }

    /// <summary>Marks the tween ended; handles to it go inactive.</summary>
    public void End()
    {
        Running = false;
        // Keeps old handles inactive even once this record runs again for another move.
        Version++;
        // Leaves the link alone if another run has since taken the target.
        if (Target is { } target && target.Tween == this)
        {
            target.Tween = null;
        }
    }

    /// <summary>Runs the completion: the message by name, then the callback.</summary>
    public void Complete()
    {
        Transform target = Target!;
        if (_options.OnCompleteMessage is { } message)
        {
            GameObject? receiver = _options.OnCompleteTarget ?? target.GameObject;
            // A destroyed receiver misses the message, but the callback below still runs.
            if (EngineObject.IsAlive(receiver))
            {
                if (_options.OnCompleteArgument is null)
                {
                    receiver.SendMessage(message);
                }
                else
                {
                    receiver.SendMessage(message, _options.OnCompleteArgument);
                }
            }
        }

        if (_options.OnComplete is { } callback)
        {
            // An exception from the callback is logged, not passed on to the caller.
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Log.Exception(e, target);
            }
        }
    }

    /// <summary>Lets go of the references of the last tween before the record goes back to the pool.</summary>
    public void Release()
    {
        Target = null;
        _options = default;
    }

    /// <summary>
    /// EaseInOut maps 0.25 to 0.125 and 0.75 to 0.875; an unlisted value runs linearly.
    /// </summary>
    private static float Ease(float t, TweenEase ease)
    {
        t = Mathf.Clamp01(t);
        return ease switch
        {
            TweenEase.EaseIn => t * t,
            TweenEase.EaseOut => 1f - ((1f - t) * (1f - t)),
            TweenEase.EaseInOut => t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t)),
            _ => t,
        };
    }
}
