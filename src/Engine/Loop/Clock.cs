using System;

namespace Engine;

/// <summary>
/// The simulated clock of one runtime. Times are kept in double so that long runs do not drift;
/// the public <see cref="Time"/> facade hands them out as float.
/// </summary>
public sealed class Clock
{
    /// <summary>The default <see cref="MaximumDeltaTime"/>: a third of a second.</summary>
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private float _maximumDeltaTime = DefaultMaximumDeltaTime;

    /// <summary>Frames stepped so far (the current frame's number during a step).</summary>
    public int FrameCount { get; internal set; }

    /// <summary>Scaled seconds since start; inside a fixed step, the time of that step.</summary>
    public double GameTimeExact => InFixedStep ? FixedTimeExact : FrameGameTime;

    internal double FrameGameTime { get; set; }

    /// <summary>Scaled seconds since start at the end of the last frame.</summary>
    public double FrameGameTimeSeconds => FrameGameTime;

    /// <summary>Scaled time of the last fixed step.</summary>
    public double FixedTimeExact { get; internal set; }

    /// <summary>Real seconds since start (simulated: advanced by each frame's unscaled step).</summary>
    public double RealTimeExact { get; internal set; }

    /// <summary>Number of fixed steps run so far.</summary>
    public long FixedStepCount { get; internal set; }

    /// <summary>Scaled duration of this frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real duration of this frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game time at the last replacing scene load.</summary>
    public double LevelLoadTime { get; internal set; }

    /// <summary>True while fixed updates and physics run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Multiplier of game time; 0 stops fixed steps and scaled waits.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is 0 or more.");
            }

            _timeScale = value;
        }
    }

    /// <summary>Length of one fixed step in seconds (0.02 unless changed).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step is more than 0.");
            }

            _fixedDeltaTime = value;
        }
    }

    /// <summary>
    /// Most scaled seconds one frame may add to game time (a third of a second unless changed). A longer
    /// frame still advances real time in full, but game time, and so the fixed steps it runs, only by this
    /// much: a stalled or very slow frame cannot make the loop catch up for ever.
    /// </summary>
    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The maximum frame delta is finite and more than 0.");
            }

            _maximumDeltaTime = value;
        }
    }

    // Step 1 of a frame: real time in full, scaled time capped by MaximumDeltaTime.
    internal void Advance(float realDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        RealTimeExact += realDelta;
        float delta = MathF.Min(realDelta * _timeScale, _maximumDeltaTime);
        DeltaTime = delta;
        FrameGameTime += delta;
    }
}
