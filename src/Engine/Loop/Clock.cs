using System;

namespace Engine;

/// <summary>
/// The simulated clock of one runtime. Times are kept in double so that long runs do not drift;
/// the public <see cref="Time"/> facade hands them out as float.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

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
}
