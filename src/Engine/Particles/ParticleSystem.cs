using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// A particle emitter reduced to what game code can observe: play state, emission and the number
/// of live particles. Particles are born at <see cref="EmissionRate"/> per second of emission (the
/// first 1/rate after play) and by <see cref="Emit"/>, each lives <see cref="StartLifetime"/>
/// seconds, and at most <see cref="MaxParticles"/> live at once. <see cref="BurstCount"/> particles are
/// born at once whenever emission starts, so an effect played for a single frame still shows. Only birth times are kept, in a
/// ring sized to the particles alive, so counts are exact and do not depend on the frame rate.
/// A system is playing, paused or stopped; a playing system may have stopped emitting while its
/// particles die out.
/// </summary>
public sealed class ParticleSystem : Behaviour, IOnEnable, IOnDisable
{
    /// <summary>Most births a second: more would only spend the frame on particles that have no room.</summary>
    public const float MaxEmissionRate = 10_000f;

    /// <summary>Most particles one system holds, and most born in one burst.</summary>
    public const int MaxParticleLimit = 100_000;

    private const double TimeTolerance = 1e-9;
    private const float MinDuration = 0.05f;

    [SerializeField]
    private float _duration = 5f;

    [SerializeField]
    private bool _looping = true;

    [SerializeField]
    private bool _playOnAwake = true;

    [SerializeField]
    private float _startLifetime = 5f;

    [SerializeField]
    [DataRange(0, MaxEmissionRate)]
    private float _emissionRate = 10f;

    [SerializeField]
    [DataRange(0, MaxParticleLimit)]
    private int _maxParticles = 1000;

    [SerializeField]
    private Color _startColor = Color.White;

    [SerializeField]
    private float _startSize = 1f;

    [SerializeField]
    private bool _enableEmission = true;

    [SerializeField]
    [DataRange(0, MaxParticleLimit)]
    private int _burstCount;

    private bool _playing;
    private bool _emitting;
    private bool _paused;

    // The system's own clock: it runs only while playing and not paused.
    private double _age;
    private double _emitTime;
    private double _accumulator;
    private int _startFrame = -1;
    private int _emitStartFrame = -1;
    private int _advancedFrame = -1;

    // Death times of the live particles, ascending, as a ring.
    private double[]? _deaths;
    private int _head;
    private int _count;

    internal int SystemIndex = -1;

    private enum Operation
    {
        Play,
        Stop,
        StopAndClear,
        Clear,
        Pause,
    }

    /// <summary>Seconds of one emission cycle (at least 0.05).</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsNaN(value) ? MinDuration : MathF.Max(MinDuration, value);
    }

    /// <summary>Whether emission starts a new cycle at the end of <see cref="Duration"/>; otherwise it stops there.</summary>
    public bool Looping
    {
        get => _looping;
        set => _looping = value;
    }

    /// <summary>Plays (this system only) whenever it becomes enabled and active.</summary>
    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    /// <summary>Seconds each particle lives (0 or more).</summary>
    public float StartLifetime
    {
        get => _startLifetime;
        set => _startLifetime = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
    }

    /// <summary>Particles born per second of emission (0 to <see cref="MaxEmissionRate"/>).</summary>
    [DataRange(0, MaxEmissionRate)]
    public float EmissionRate
    {
        get => _emissionRate;
        set => _emissionRate = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, MaxEmissionRate);
    }

    /// <summary>Most particles alive at once (0 to <see cref="MaxParticleLimit"/>); births beyond it are dropped. Lowering it removes the oldest.</summary>
    [DataRange(0, MaxParticleLimit)]
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Clamp(value, 0, MaxParticleLimit);
            while (_count > _maxParticles)
            {
                PopFront();
            }
        }
    }

    /// <summary>Colour of new particles (data only).</summary>
    public Color StartColor
    {
        get => _startColor;
        set => _startColor = value;
    }

    /// <summary>Size of new particles (data only).</summary>
    public float StartSize
    {
        get => _startSize;
        set => _startSize = value;
    }

    /// <summary>Whether the rate emission makes particles; <see cref="Emit"/> works either way.</summary>
    public bool EnableEmission
    {
        get => _enableEmission;
        set => _enableEmission = value;
    }

    /// <summary>Particles born at once each time emission starts (<see cref="Play"/>, play on awake); 0 to <see cref="MaxParticleLimit"/>.</summary>
    [DataRange(0, MaxParticleLimit)]
    public int BurstCount
    {
        get => _burstCount;
        set => _burstCount = Math.Clamp(value, 0, MaxParticleLimit);
    }

    /// <summary>Playing and not paused (also while the particles of a stopped emission die out).</summary>
    public bool IsPlaying => _playing && !_paused;

    /// <summary>Playing, not paused, and its emission running (within the duration or looping).</summary>
    public bool IsEmitting => _playing && _emitting && !_paused;

    /// <summary>Held by <see cref="Pause"/>.</summary>
    public bool IsPaused => _paused;

    /// <summary>Neither playing nor paused: not emitting and no live particles.</summary>
    public bool IsStopped => !_playing;

    /// <summary>Live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>Seconds into the current emission cycle (the duration once a non-looping emission has ended).</summary>
    public float Time => (float)_emitTime;

    /// <summary>True while this system (and, with <paramref name="withChildren"/>, any system below it) plays or has live particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_playing)
        {
            return true;
        }

        return withChildren && IsAliveBelow(Transform);
    }

    /// <summary>Starts emitting (resumes when paused); with <paramref name="withChildren"/> the systems below follow.</summary>
    public void Play(bool withChildren = true) => Apply(Operation.Play, withChildren);

    /// <summary>Stops emitting; the live particles die out over their lifetime.</summary>
    public void Stop(bool withChildren = true) => Apply(Operation.Stop, withChildren);

    /// <summary>Stops emitting, and with <see cref="ParticleStopBehavior.StopEmittingAndClear"/> removes the live particles.</summary>
    public void Stop(bool withChildren, ParticleStopBehavior behavior)
        => Apply(behavior == ParticleStopBehavior.StopEmittingAndClear ? Operation.StopAndClear : Operation.Stop, withChildren);

    /// <summary>Removes the live particles (emission goes on if it runs).</summary>
    public void Clear(bool withChildren = true) => Apply(Operation.Clear, withChildren);

    /// <summary>Holds emission and particles where they are until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true) => Apply(Operation.Pause, withChildren);

    /// <summary>Makes <paramref name="count"/> particles now (up to <see cref="MaxParticles"/>), also when stopped or emission is off.</summary>
    public void Emit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count == 0)
        {
            return;
        }

        Clock clock = Runtime.Current.Clock;
        Burst(count, clock);
        if (!_playing)
        {
            _playing = true;
            _emitting = false;
            _emitTime = 0;
            _startFrame = clock.FrameCount;
        }

        SettleIfDone();
    }

    // Births of count particles at the present moment, within the most.
    private void Burst(int count, Clock clock)
    {
        double now = Now(clock);
        PopDeaths(now);
        double death = now + _startLifetime;
        for (int i = 0; i < count && _count < _maxParticles; i++)
        {
            Push(death);
        }
    }

    void IOnEnable.OnEnable()
    {
        Runtime.Current.Particles.Register(this);
        if (_playOnAwake)
        {
            PlayOne(Runtime.Current.Clock.FrameCount);
        }
    }

    void IOnDisable.OnDisable()
    {
        Runtime.Current.Particles.Unregister(this);
        _emitting = false;
        _paused = false;
        ClearParticles();
        SettleIfDone();
    }

    internal void Advance(float delta, int frame)
    {
        if (_advancedFrame == frame)
        {
            return;
        }

        _advancedFrame = frame;

        // A system started or resumed in this frame began at this frame's time.
        if (!_playing || _paused || _startFrame == frame)
        {
            return;
        }

        double from = _age;
        _age += delta;
        if (_emitting && _emitStartFrame != frame)
        {
            EmitOverTime(from, delta);
        }

        PopDeaths(_age);
        SettleIfDone();
    }

    private void EmitOverTime(double from, double delta)
    {
        double window = delta;
        bool ends = false;
        if (!_looping)
        {
            double left = _duration - _emitTime;
            if (left <= window + TimeTolerance)
            {
                window = Math.Max(0, left);
                ends = true;
            }
        }

        if (_enableEmission && _emissionRate > 0f && window > 0)
        {
            // A particle is born each time the accumulated rate crosses a whole number.
            double rate = _emissionRate;
            double start = _accumulator;
            double total = start + (rate * window);
            long births = (long)Math.Floor(total + TimeTolerance);
            double lifetime = _startLifetime;
            for (long m = 1; m <= births; m++)
            {
                double birth = from + ((m - start) / rate);
                PopDeaths(birth);
                if (_count < _maxParticles)
                {
                    Push(birth + lifetime);
                }
                else if (_count == 0)
                {
                    // No room at all: every birth is dropped.
                    break;
                }
                else
                {
                    // Full: births before the oldest death are dropped, so skip to the last of them
                    // (one short, against rounding).
                    double skip = Math.Ceiling(start + ((_deaths![_head] - TimeTolerance - from) * rate)) - 2;
                    if (skip > m)
                    {
                        m = (long)Math.Min(skip, births);
                    }
                }
            }

            _accumulator = Math.Max(0, total - births);
        }

        _emitTime += window;
        if (ends)
        {
            _emitTime = _duration;
            _emitting = false;
        }
        else if (_looping && _emitTime >= _duration - TimeTolerance)
        {
            _emitTime -= _duration * Math.Floor((_emitTime + TimeTolerance) / _duration);
            _emitTime = Math.Max(0, _emitTime);
        }
    }

    // The system's clock at the present moment: during a frame, before this system advanced, it is
    // a frame's delta ahead of the last advance.
    private double Now(Clock clock)
    {
        int frame = clock.FrameCount;
        bool pending = SystemIndex >= 0 && _playing && !_paused && _startFrame != frame && _advancedFrame != frame;
        return pending ? _age + clock.DeltaTime : _age;
    }

    private void Apply(Operation operation, bool withChildren)
    {
        int frame = Runtime.Current.Clock.FrameCount;
        if (withChildren)
        {
            ApplyBelow(Transform, operation, frame);
        }
        else
        {
            ApplyOne(operation, frame);
        }
    }

    private static void ApplyBelow(Transform transform, Operation operation, int frame)
    {
        IReadOnlyList<Component> components = transform.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleSystem system && !system.IsDestroyed)
            {
                system.ApplyOne(operation, frame);
            }
        }

        for (int i = 0; i < transform.ChildCount; i++)
        {
            ApplyBelow(transform.GetChild(i), operation, frame);
        }
    }

    private static bool IsAliveBelow(Transform transform)
    {
        for (int i = 0; i < transform.ChildCount; i++)
        {
            Transform child = transform.GetChild(i);
            IReadOnlyList<Component> components = child.GameObject.Components;
            for (int j = 0; j < components.Count; j++)
            {
                if (components[j] is ParticleSystem { IsDestroyed: false, _playing: true })
                {
                    return true;
                }
            }

            if (IsAliveBelow(child))
            {
                return true;
            }
        }

        return false;
    }

    private void ApplyOne(Operation operation, int frame)
    {
        switch (operation)
        {
            case Operation.Play:
                PlayOne(frame);
                break;
            case Operation.Stop:
            case Operation.StopAndClear:
                _emitting = false;
                if (_paused)
                {
                    _paused = false;
                    _startFrame = frame;
                }

                if (operation == Operation.StopAndClear)
                {
                    ClearParticles();
                }

                SettleIfDone();
                break;
            case Operation.Clear:
                ClearParticles();
                SettleIfDone();
                break;
            case Operation.Pause:
                if (_playing)
                {
                    _paused = true;
                }

                break;
        }
    }

    private void PlayOne(int frame)
    {
        if (_paused)
        {
            _paused = false;
            _startFrame = frame;
            return;
        }

        if (_playing && _emitting)
        {
            return;
        }

        if (!_playing)
        {
            _startFrame = frame;
        }

        _playing = true;
        _emitting = true;
        _emitTime = 0;
        _accumulator = 0;
        _emitStartFrame = frame;
        if (_burstCount > 0)
        {
            Burst(_burstCount, Runtime.Current.Clock);
        }
    }

    private void SettleIfDone()
    {
        if (_emitting || _count > 0)
        {
            return;
        }

        _playing = false;
        _paused = false;
        _emitTime = 0;
        _accumulator = 0;
    }

    private void ClearParticles()
    {
        _head = 0;
        _count = 0;
    }

    private void PopDeaths(double time)
    {
        while (_count > 0 && _deaths![_head] <= time + TimeTolerance)
        {
            PopFront();
        }
    }

    private void PopFront()
    {
        _head = (_head + 1) % _deaths!.Length;
        _count--;
    }

    private void Push(double death)
    {
        EnsureRoom();
        double[] ring = _deaths!;
        int capacity = ring.Length;

        // Deaths stay in ascending order; a new one almost always goes last.
        int i = _count;
        while (i > 0)
        {
            int previous = (_head + i - 1) % capacity;
            if (ring[previous] <= death)
            {
                break;
            }

            ring[(_head + i) % capacity] = ring[previous];
            i--;
        }

        ring[(_head + i) % capacity] = death;
        _count++;
    }

    /// <summary>
    /// Makes room now for the particles one play can hold at once (the emission over a lifetime plus
    /// the burst, at most <see cref="MaxParticles"/>), so that a pooled copy allocates nothing when it
    /// first plays. Room only grows; later plays grow it further where needed.
    /// </summary>
    public void ReserveParticles()
    {
        double expected = Math.Ceiling((double)EmissionRate * StartLifetime) + BurstCount + 1;
        int capacity = (int)Math.Min(Math.Max(1, _maxParticles), expected);
        if (_deaths is null || _deaths.Length < capacity)
        {
            GrowTo(Math.Max(capacity, _count + 1));
        }
    }

    private void EnsureRoom()
    {
        if (_deaths is not null && _count < _deaths.Length)
        {
            return;
        }

        // Grows by doubling up to the most particles, so steady play allocates nothing.
        int capacity = _deaths is null ? Math.Min(16, Math.Max(1, _maxParticles)) : Math.Min(Math.Max(_maxParticles, _count + 1), _deaths.Length * 2);
        GrowTo(Math.Max(capacity, _count + 1));
    }

    private void GrowTo(int capacity)
    {
        double[] grown = new double[capacity];
        for (int i = 0; i < _count; i++)
        {
            grown[i] = _deaths![(_head + i) % _deaths.Length];
        }

        _deaths = grown;
        _head = 0;
    }
}
