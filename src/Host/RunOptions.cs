using System;
using System.Globalization;

namespace Talvane.Host;

/// <summary>What one headless run does.</summary>
internal sealed record RunOptions
{
    /// <summary>Values a recording's header holds too; those not given on the command line are taken from it.</summary>
    [Flags]
    public enum E_Given
    {
        None = 0,
        Seed = 1,
        FrameRate = 2,

        /// <summary>--mode or --scene.</summary>
        Mode = 4,
        Device = 8,
        Seconds = 16,
        Soak = 32,
    }

    /// <summary>Which of the values a replay may take from its recording's header were given (none: the header gives them all).</summary>
    public E_Given Given { get; init; }

    /// <summary>Which values were taken from the recording's header (for messages that name where a value came from).</summary>
    public E_Given FromHeader { get; init; }

    public string? Scene { get; init; }

    /// <summary>The mode to start from the start scene's game object; none to run the scene as it is.</summary>
    public GameMode? Mode { get; init; }

    /// <summary>The pilot plays (an input source that reads the game and presses the pad).</summary>
    public bool Pilot { get; init; }

    public double Seconds { get; init; } = 30;

    /// <summary>The seconds a run gets without --seconds: a mode run ends on its score screen well before.</summary>
    public static double DefaultSeconds(GameMode? mode) => mode is not null ? 600 : 30;

    /// <summary>Survival runs one after another until the time is up, with samples of the memory and pools after each.</summary>
    public bool Soak { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>The lowest frame rate the clock takes: one frame must last a finite time in single precision.</summary>
    public static float MinFrameRate { get; } = FindMinFrameRate();

    /// <summary>What a number of seconds must be ("a finite number of seconds, 0 or more"), or null when it is one.</summary>
    public static string? SecondsProblem(double seconds)
        => double.IsFinite(seconds) && seconds >= 0 ? null : "a finite number of seconds, 0 or more";

    /// <summary>What a frame rate must be, or null when the clock takes it (a single-precision number whose frame lasts a finite time).</summary>
    public static string? FrameRateProblem(double fps)
    {
        if (!double.IsFinite(fps) || !(fps > 0))
        {
            return "a finite frame rate above 0";
        }

        // Read as single precision: a value that rounds to the largest one is taken, as one that rounds up to the least is.
        float single = (float)fps;
        return !float.IsFinite(single) || single < MinFrameRate
            ? "a frame rate from " + MinFrameRate.ToString(CultureInfo.InvariantCulture) + " to " + float.MaxValue.ToString(CultureInfo.InvariantCulture)
            : null;
    }

    /// <summary>
    /// Reads a seed, a whole number in digits with an optional sign (white space around it is taken, as
    /// around every number the host reads); null when it is one, else the line saying what is wrong,
    /// <paramref name="name"/> and the value first ("--seed '1.5' is not a whole number").
    /// </summary>
    public static string? SeedProblem(string text, string name, bool quote, out int seed)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed))
        {
            return null;
        }

        string shown = name + " " + (quote ? "'" + text + "'" : text);
        bool number = double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && !double.IsNaN(value);
        if (System.Numerics.BigInteger.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
            || (number && (double.IsInfinity(value) || (double.IsInteger(value) && (value < int.MinValue || value > int.MaxValue)))))
        {
            return name + " " + text.Trim() + " is out of range: give a whole number from " + int.MinValue.ToString(CultureInfo.InvariantCulture) + " to " + int.MaxValue.ToString(CultureInfo.InvariantCulture);
        }

        if (!number)
        {
            return shown + " is not a number";
        }

        // "1.5" is a number, only not a whole one; "1e3" is one, written otherwise than in digits.
        return double.IsInteger(value) ? shown + ": give the whole number in digits only" : shown + " is not a whole number";
    }

    public float FrameRate { get; init; } = 60f;

    public required string SaveFolder { get; init; }

    /// <summary>True when <see cref="SaveFolder"/> is the default one, not given with --save-dir (for messages).</summary>
    public bool SaveFolderIsDefault { get; init; }

    public string? DataFolder { get; init; }

    public string? InputFile { get; init; }

    public string? RecordFile { get; init; }

    public string? AnalyticsFile { get; init; }

    /// <summary>File to write the timeline to, one JSON object per line.</summary>
    public string? TimelineFile { get; init; }

    /// <summary>Whether a progress line may be shown on standard error (it is a terminal).</summary>
    public bool Progress { get; init; }

    /// <summary>Wall seconds before the progress line shows.</summary>
    public double ProgressAfter { get; init; } = 2;

    public bool Quiet { get; init; }

    /// <summary>Every log line on standard error, not only the warnings and errors (--verbose).</summary>
    public bool Verbose { get; init; }

    /// <summary>The device's game services answer as a signed-in service would (--device online).</summary>
    public bool OnlineDevice { get; init; }

    /// <summary>Pictures to write (--screenshot), in the order asked.</summary>
    public System.Collections.Generic.IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = [];

    private static float FindMinFrameRate()
    {
        float fps = 1f / float.MaxValue;
        while (!float.IsFinite(1f / fps))
        {
            fps = MathF.BitIncrement(fps);
        }

        while (float.IsFinite(1f / MathF.BitDecrement(fps)))
        {
            fps = MathF.BitDecrement(fps);
        }

        return fps;
    }
}
