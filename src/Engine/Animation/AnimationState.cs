using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// The playback of one clip on an <see cref="Animation"/> component: time, speed, weight, layer,
/// wrap mode and enabled flag. Times are clip seconds: a looping state's time stays within
/// [0, length), a ping-pong state's goes up to the length and back. A state advances only while
/// it is enabled and its component is active.
/// </summary>
public sealed class AnimationState
{
    // Frames that jump further than this many loops fire the events of these loops only.
    private const int MaxPeriodsPerStep = 256;

    private readonly Animation _owner;
    private AnimationClip _clip;
    private string _name;

    // Clip seconds; a ping-pong state keeps its phase in [0, 2 x length) here.
    private double _time;
    private float _speed = 1f;
    private float _weight;
    private float _targetWeight;
    private float _fadeRate;
    private WrapMode _wrapMode;
    private bool _enabled;

    internal AnimationState(Animation owner, AnimationClip clip, string name)
    {
        _owner = owner;
        _clip = clip;
        _name = name;
        IncludeStart = true;
    }

    /// <summary>The name the component knows the clip by.</summary>
    public string Name => _name;

    /// <summary>The clip played.</summary>
    public AnimationClip Clip => _clip;

    /// <summary>The clip's length in clip seconds, whatever the speed.</summary>
    public float Length => _clip.Length;

    /// <summary>The current time in clip seconds. Setting it jumps there without firing the events in between.</summary>
    public float Time
    {
        get => (float)MapTime(_time, ResolveWrapMode(), _clip.Length);
        set
        {
            ThrowIfNotFinite(value, nameof(value));
            SetTime(value);
        }
    }

    /// <summary>The time as a fraction of the length (0 for a clip of length 0).</summary>
    public float NormalizedTime
    {
        get => _clip.Length > 0f ? Time / _clip.Length : 0f;
        set
        {
            ThrowIfNotFinite(value, nameof(value));
            SetTime((double)value * _clip.Length);
        }
    }

    /// <summary>Clip seconds per second of scaled time (1 by default; negative plays backwards).</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            ThrowIfNotFinite(value, nameof(value));
            _speed = value;
        }
    }

    /// <summary>Lengths per second of scaled time: <see cref="Speed"/> over <see cref="Length"/> (0 for a clip of length 0).</summary>
    public float NormalizedSpeed
    {
        get => _clip.Length > 0f ? _speed / _clip.Length : 0f;
        set
        {
            ThrowIfNotFinite(value, nameof(value));
            _speed = value * _clip.Length;
        }
    }

    /// <summary>The blend weight. Setting it ends any fade.</summary>
    public float Weight
    {
        get => _weight;
        set
        {
            ThrowIfNotFinite(value, nameof(value));
            SetWeightNow(value);
        }
    }

    /// <summary>A clip on a higher layer plays over those of lower layers; plays stop by layer (0 by default).</summary>
    public int Layer { get; set; }

    /// <summary>
    /// The wrap mode in force: the state's own when set, else the clip's when set, else the
    /// component's, else <see cref="WrapMode.Once"/>. Setting <see cref="WrapMode.Default"/> goes back to following.
    /// </summary>
    public WrapMode WrapMode
    {
        get => ResolveWrapMode();
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Not a wrap mode.");
            }

            _wrapMode = value;
        }
    }

    /// <summary>True while the state plays. Setting false pauses it where it is (time and weight kept).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            if (value && Pending)
            {
                _owner.Unqueue(this);
            }

            _enabled = value;
            _owner.EnabledChanged(this);
            Version++;
        }
    }

    /// <summary>How the state combines with those below it (kept for game code).</summary>
    public AnimationBlendMode BlendMode { get; set; }

    internal Animation Owner => _owner;

    // The named state this one is a queued copy of; none for a named state.
    internal AnimationState? Original { get; private set; }

    internal bool Removed { get; set; }

    // Its place in the owner's list of named states or of copies; -1 while in neither.
    internal int Slot { get; set; } = -1;

    internal bool InCopies { get; set; }

    internal bool Pending { get; set; }

    internal bool QueuedCrossFade { get; set; }

    internal float QueuedFade { get; set; }

    internal PlayMode QueuedPlayMode { get; set; }

    // Set when the state fades out because another took its place: it stops at weight 0.
    internal bool StopWhenFaded { get; private set; }

    // Events at the time the state starts from fire too; cleared once it moves.
    internal bool IncludeStart { get; private set; }

    // Changes whenever something other than the state's own advance moves it, so that an advance
    // interrupted by an event's receiver leaves the receiver's changes alone.
    internal int Version { get; private set; }

    internal bool IsInUse => _enabled || Pending;

    internal float TargetWeight => _targetWeight;

    internal void BecomeCopyOf(AnimationState original)
    {
        Original = original;
        _clip = original._clip;
        _name = original._name;
        _speed = original._speed;
        _wrapMode = original._wrapMode;
        Layer = original.Layer;
        BlendMode = original.BlendMode;
        Removed = false;
        Pending = false;
        Stop();
    }

    internal void SetTime(double time)
    {
        _time = time;
        IncludeStart = true;
        Version++;
    }

    internal void SetWeightNow(float weight)
    {
        _weight = weight;
        _targetWeight = weight;
        _fadeRate = 0f;
        StopWhenFaded = false;
    }

    internal void FadeTo(float target, float fadeLength, bool stopWhenFaded)
    {
        _targetWeight = target;
        _fadeRate = Math.Abs(target - _weight) / fadeLength;
        StopWhenFaded = stopWhenFaded;
    }

    internal void Start()
    {
        if (!_enabled)
        {
            _enabled = true;
            _owner.EnabledChanged(this);
            Version++;
        }
    }

    internal void Stop()
    {
        if (_enabled)
        {
            _enabled = false;
            _owner.EnabledChanged(this);
        }

        SetWeightNow(0f);
        SetTime(0d);
    }

    /// <summary>One frame: time, events, then weight. <paramref name="deltaTime"/> is scaled seconds, more than 0.</summary>
    internal void Advance(float deltaTime)
    {
        int version = Version;
        double step = (double)deltaTime * _speed;
        if (step != 0d && !AdvanceTime(step, version))
        {
            return;
        }

        if (_weight != _targetWeight)
        {
            float change = _fadeRate * deltaTime;
            _weight = _weight < _targetWeight ? Math.Min(_targetWeight, _weight + change) : Math.Max(_targetWeight, _weight - change);
        }

        if (StopWhenFaded && _weight <= 0f)
        {
            Stop();
        }
    }

    // False when the state stopped or a receiver changed it.
    private bool AdvanceTime(double step, int version)
    {
        WrapMode mode = ResolveWrapMode();
        double length = _clip.Length;
        double from = _time;
        double to = from + step;
        bool ends = false;
        switch (mode)
        {
            case WrapMode.ClampForever:
                to = Math.Clamp(to, 0d, length);
                break;
            case WrapMode.Loop:
            case WrapMode.PingPong:
                if (length <= 0d)
                {
                    to = 0d;
                }

                break;
            default:
                if (step > 0d && to >= length)
                {
                    to = length;
                    ends = true;
                }
                else if (step < 0d && to <= 0d)
                {
                    to = 0d;
                    ends = true;
                }

                break;
        }

        // Receivers of the events see the new time.
        _time = to;
        bool includeStart = IncludeStart;
        IncludeStart = false;
        if (_clip.EventList.Count > 0 && !FireEvents(from, to, step > 0d, mode, includeStart, version))
        {
            return false;
        }

        if (ends)
        {
            Stop();
            return false;
        }

        if (length > 0d)
        {
            if (mode == WrapMode.Loop)
            {
                _time = PositiveModulo(_time, length);
            }
            else if (mode == WrapMode.PingPong)
            {
                _time = PositiveModulo(_time, 2d * length);
            }
        }

        return true;
    }

    // Fires, in the order the time passes them, the events whose times lie in (from, to] going
    // forwards or [to, from) going backwards (and at from itself when includeStart).
    private bool FireEvents(double from, double to, bool forward, WrapMode mode, bool includeStart, int version)
    {
        List<AnimationEvent> events = _clip.EventList;
        double length = _clip.Length;
        bool pingPong = mode == WrapMode.PingPong;
        bool periodic = (mode == WrapMode.Loop || pingPong) && length > 0d;
        double period = pingPong ? 2d * length : length;
        long first = 0;
        long last = 0;
        if (periodic)
        {
            first = (long)Math.Floor(from / period);
            last = (long)Math.Floor(to / period);
            long span = Math.Abs(last - first);
            if (span > MaxPeriodsPerStep)
            {
                first = forward ? last - MaxPeriodsPerStep : last + MaxPeriodsPerStep;
            }
        }

        long direction = forward ? 1 : -1;
        for (long k = first; ; k += direction)
        {
            double offset = k * period;

            // Within one period the instances are: forward passes in event order, then (ping-pong)
            // the backward passes in reverse event order; ends shared with a forward pass are skipped.
            int count = pingPong ? 2 * events.Count : events.Count;
            for (int n = 0; n < count; n++)
            {
                int slot = forward ? n : count - 1 - n;
                AnimationEvent e;
                double at;
                if (slot < events.Count)
                {
                    e = events[slot];
                    at = offset + e.Time;
                }
                else
                {
                    e = events[(2 * events.Count) - 1 - slot];
                    if (e.Time <= 0f || e.Time >= length)
                    {
                        continue;
                    }

                    at = offset + (2d * length) - e.Time;
                }

                bool crossed = forward ? at > from && at <= to : at < from && at >= to;
                if (!crossed && !(includeStart && at == from))
                {
                    continue;
                }

                GameObject go = _owner.GameObject;
                if (e.ParameterType is null)
                {
                    go.SendMessage(e.FunctionName);
                }
                else
                {
                    go.SendMessage(e.FunctionName, e.Argument);
                }

                if (Version != version || Removed || !_owner.IsActiveAndEnabled)
                {
                    return false;
                }
            }

            if (k == last)
            {
                return true;
            }
        }
    }

    private WrapMode ResolveWrapMode()
    {
        if (_wrapMode != WrapMode.Default)
        {
            return _wrapMode;
        }

        if (_clip.WrapMode != WrapMode.Default)
        {
            return _clip.WrapMode;
        }

        WrapMode own = _owner.WrapMode;
        return own != WrapMode.Default ? own : WrapMode.Once;
    }

    private static double MapTime(double time, WrapMode mode, double length)
    {
        if (length <= 0d)
        {
            return mode is WrapMode.Loop or WrapMode.PingPong ? 0d : time;
        }

        switch (mode)
        {
            case WrapMode.Loop:
                return PositiveModulo(time, length);
            case WrapMode.PingPong:
                double phase = PositiveModulo(time, 2d * length);
                return phase <= length ? phase : (2d * length) - phase;
            default:
                return time;
        }
    }

    private static double PositiveModulo(double value, double divisor)
    {
        // PERF: within the first period the remainder is the value itself (exactly), and most frames stay there.
        if (value >= 0d && value < divisor)
        {
            return value;
        }

        double r = value % divisor;
        return r < 0d ? r + divisor : r;
    }

    private static void ThrowIfNotFinite(float value, string name)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, "Not a finite number.");
        }
    }

    /// <inheritdoc/>
    public override string ToString() => _name + " (" + (_enabled ? "playing" : "stopped") + ")";
}
