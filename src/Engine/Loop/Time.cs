namespace Engine;

/// <summary>The clock of the running engine.</summary>
public static class Time
{
    private static Clock Clock => Runtime.Current.Clock;

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step.</summary>
    public static float DeltaTime
    {
        get
        {
            Clock clock = Clock;
            return clock.InFixedStep ? clock.FixedDeltaTime : clock.DeltaTime;
        }
    }

    /// <summary>Real seconds of this frame.</summary>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Length of one fixed step (0.02 s by default).</summary>
    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    /// <summary>Most scaled seconds one frame adds to game time (1/3 s by default); longer frames are cut to it.</summary>
    public static float MaximumDeltaTime
    {
        get => Clock.MaximumDeltaTime;
        set => Clock.MaximumDeltaTime = value;
    }

    /// <summary>Scaled seconds since start; inside a fixed step, the time of that step.</summary>
    public static float GameTime => (float)Clock.GameTimeExact;

    /// <summary>Scaled time of the last fixed step.</summary>
    public static float FixedTime => (float)Clock.FixedTimeExact;

    /// <summary>Scaled seconds since the last replacing scene load.</summary>
    public static float TimeSinceLevelLoad
    {
        get
        {
            Clock clock = Clock;
            return (float)(clock.GameTimeExact - clock.LevelLoadTime);
        }
    }

    /// <summary>Real seconds since start.</summary>
    public static float RealtimeSinceStartup => (float)Clock.RealTimeExact;

    /// <summary>Real seconds since start (same clock as <see cref="RealtimeSinceStartup"/>).</summary>
    public static float UnscaledTime => (float)Clock.RealTimeExact;

    /// <summary>Multiplier of game time; 0 pauses fixed steps and scaled waits while updates go on.</summary>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>Frames stepped so far.</summary>
    public static int FrameCount => Clock.FrameCount;

    /// <summary>True inside fixed updates and physics callbacks.</summary>
    public static bool InFixedTimeStep => Clock.InFixedStep;
}
