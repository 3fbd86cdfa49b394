using System;
using System.Collections;
using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>
/// The weapon-trail routine of one blow, written out as a state machine so that it can be pooled:
/// a blow every half second must not leave garbage behind. The engine disposes a routine exactly once
/// when it ends or is stopped; that is when it goes back to the pool.
/// </summary>
internal sealed class TrailRoutine : IEnumerator, IDisposable
{
    // The scheduler's own tolerance for timed waits, so a wait of n frames does not miss one.
    private const double TimeTolerance = 1e-6;

    private static readonly Stack<TrailRoutine> s_free = new();

    private AnimAttackData? _data;
    private float _dustDelay;
    private Agent? _owner;
    private float _delay;
    private float _speed;
    private Color _color;
    private Step _step;
    private double _resumeAt;

    private enum Step
    {
        Begin,
        WaitForDust,
        WaitForFade,
        Fade,
        Done,
    }

    // Guards the pool against a second dispose handing one routine out twice.
    private bool _pooled;

    public object? Current { get; private set; }

    public static TrailRoutine Take(Agent owner, AnimAttackData data, float speed, float delay, float dustDelay)
    {
        TrailRoutine routine = s_free.Count > 0 ? s_free.Pop() : new TrailRoutine();
        routine._owner = owner;
        routine._pooled = false;
        routine._data = data;
        routine._speed = speed;
        routine._delay = delay;
        routine._dustDelay = dustDelay;
        routine._step = Step.Begin;
        routine.Current = null;
        return routine;
    }

    public bool MoveNext()
    {
        AnimAttackData? data = _data;
        if (data is null)
        {
            return false;
        }

        switch (_step)
        {
            case Step.Begin:
                return Begin(data);
            case Step.WaitForDust:
                if (!IsDue())
                {
                    return true;
                }

                _owner?.RunCoroutine(TrailDustRoutine.Take(data));
                return WaitThenFade();
            case Step.WaitForFade:
                if (!IsDue())
                {
                    return true;
                }

                _step = Step.Fade;
                return Fade(data);
            case Step.Fade:
                return Fade(data);
            default:
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException("A trail routine runs once.");

    public void Dispose()
    {
        if (_pooled)
        {
            return;
        }

        // Stopped half way (the owner's routines were stopped): the trail must not stay on screen.
        if (_step is Step.WaitForDust or Step.WaitForFade or Step.Fade)
        {
            _data?.Trail?.SetActive(false);
        }

        _data = null;
        _owner = null;
        Current = null;
        _step = Step.Done;
        _pooled = true;
        s_free.Push(this);
    }

    private bool Begin(AnimAttackData data)
    {
        if (data.Trail is null || _owner is null)
        {
            _step = Step.Done;
            return false;
        }

        _dustDelay = MathF.Max(0f, _dustDelay);
        if (data.Parent is not null)
        {
            Transform owner = _owner.Transform;
            data.Parent.Position = owner.Position + new Vector3(0f, 0.15f, 0f);
            data.Parent.Rotation = Quaternion.Euler(0f, owner.EulerAngles.Y, 0f);
        }

        data.Trail.SetActive(true);
        data.Dust?.SetActive(false);
        _color = new Color(1f, 1f, 1f, 1f);
        data.Material?.SetColor(Material.TintColorProperty, _color);
        if (data.Dust is not null)
        {
            _step = Step.WaitForDust;
            WaitFor(_dustDelay);
            return true;
        }

        return WaitThenFade();
    }

    private bool WaitThenFade()
    {
        _step = Step.WaitForFade;
        WaitFor(_delay - _dustDelay);
        return true;
    }

    private bool Fade(AnimAttackData data)
    {
        if (_color.A > 0f)
        {
            _color.A = MathF.Max(0f, _color.A - (Time.DeltaTime * _speed));
            data.Material?.SetColor(Material.TintColorProperty, _color);
            Current = WaitForEndOfFrame.Instance;
            return true;
        }

        data.Trail?.SetActive(false);
        _step = Step.Done;
        Current = null;
        return false;
    }

    // A timed wait as the engine's own: at least until the next frame, then until the time has come.
    private void WaitFor(float seconds)
    {
        _resumeAt = Now + seconds;
        Current = null;
    }

    private bool IsDue() => Now + TimeTolerance >= _resumeAt;

    private static double Now => Runtime.Current.Clock.GameTimeExact;
}
