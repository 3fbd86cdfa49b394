using System;
using System.Collections;
using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>
/// A looped sound of the agent, after a delay, faded in, held and faded out before its time ends;
/// written out as a state machine so that it can be pooled: every whirl starts one and must leave no
/// garbage behind. The engine disposes a routine exactly once when it ends or is stopped; that is
/// when it goes back to the pool.
/// </summary>
internal sealed class LoopSoundRoutine : IEnumerator, IDisposable
{
    // The scheduler's own tolerance for timed waits, so a wait of n frames does not miss one.
    private const double TimeTolerance = 1e-6;

    private static readonly Stack<LoopSoundRoutine> s_free = new();

    private AudioSource? _audio;
    private AudioClip? _clip;
    private float _delay;
    private float _time;
    private float _fadeIn;
    private float _fadeOut;
    private Step _step;
    private double _resumeAt;

    // Guards the pool against a second dispose handing one routine out twice.
    private bool _pooled;

    private enum Step
    {
        Begin,
        EndOfFrame,
        Delay,
        FadeIn,
        Hold,
        FadeOut,
        Stopped,
        Done,
    }

    public object? Current { get; private set; }

    public static LoopSoundRoutine Take(AudioSource audio, AudioClip clip, float delay, float time, float fadeIn, float fadeOut)
    {
        LoopSoundRoutine routine = s_free.Count > 0 ? s_free.Pop() : new LoopSoundRoutine();
        routine._pooled = false;
        routine._audio = audio;
        routine._clip = clip;
        routine._delay = delay;
        routine._time = time;
        routine._fadeIn = fadeIn;
        routine._fadeOut = fadeOut;
        routine._step = Step.Begin;
        routine.Current = null;
        return routine;
    }

    public bool MoveNext()
    {
        AudioSource? audio = _audio;
        if (audio is null)
        {
            return false;
        }

        switch (_step)
        {
            case Step.Begin:
                audio.Volume = 0f;
                audio.Loop = true;
                audio.Clip = _clip;
                _step = Step.EndOfFrame;
                Current = WaitForEndOfFrame.Instance;
                return true;
            case Step.EndOfFrame:
                _step = Step.Delay;
                WaitFor(_delay);
                return true;
            case Step.Delay:
                if (!IsDue())
                {
                    return true;
                }

                audio.Play();
                _step = Step.FadeIn;
                return FadeIn(audio);
            case Step.FadeIn:
                return FadeIn(audio);
            case Step.Hold:
                if (!IsDue())
                {
                    return true;
                }

                _step = Step.FadeOut;
                return FadeOut(audio);
            case Step.FadeOut:
                return FadeOut(audio);
            case Step.Stopped:
                audio.Volume = 1f;
                _step = Step.Done;
                return false;
            default:
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException("A loop sound runs once.");

    public void Dispose()
    {
        if (_pooled)
        {
            return;
        }

        _audio = null;
        _clip = null;
        Current = null;
        _step = Step.Done;
        _pooled = true;
        s_free.Push(this);
    }

    private bool FadeIn(AudioSource audio)
    {
        if (audio.Volume < 1f)
        {
            audio.Volume = MathF.Min(1f, audio.Volume + (Time.DeltaTime / _fadeIn));
            Current = null;
            return true;
        }

        _step = Step.Hold;
        WaitFor(_time - _fadeIn - _fadeOut);
        return true;
    }

    private bool FadeOut(AudioSource audio)
    {
        if (audio.Volume > 0f)
        {
            audio.Volume = MathF.Max(0f, audio.Volume - (Time.DeltaTime / _fadeOut));
            Current = null;
            return true;
        }

        // The full volume comes back a frame after the stop, for the next sound of the source.
        audio.Stop();
        _step = Step.Stopped;
        Current = null;
        return true;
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
