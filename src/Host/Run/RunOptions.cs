using System;
using System.Globalization;
using System.Numerics;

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

    /// <summary>The frames the run steps: its seconds at its frame rate, the last frame reaching the seconds.</summary>
    public long Frames => FrameCount(Seconds, FrameRate);

    /// <summary>
    /// The frames <paramref name="seconds"/> take at <paramref name="fps"/>, the last one reaching them
    /// (long.MaxValue when more). Each number is taken as the shortest decimal that reads back as it
    /// (what was written: a frame rate of 0.1 is 0.1, not the single-precision number a hair above), and
    /// the product is exact: 20000 s at 60 fps are 1,200,000 frames, 10 s at 0.1 fps one.
    /// </summary>
    public static long FrameCount(double seconds, float fps)
    {
        if (!double.IsFinite(seconds) || !(seconds > 0) || !float.IsFinite(fps) || !(fps > 0))
        {
            return double.IsPositiveInfinity(seconds) ? long.MaxValue : 0;
        }

        (BigInteger s, int sExponent) = Shortest(seconds.ToString("R", CultureInfo.InvariantCulture));
        (BigInteger f, int fExponent) = Shortest(fps.ToString("R", CultureInfo.InvariantCulture));
        BigInteger digits = s * f;
        int exponent = sExponent + fExponent;
        BigInteger frames = exponent >= 0
            ? digits * BigInteger.Pow(10, exponent)
            : BigInteger.DivRem(digits, BigInteger.Pow(10, -exponent), out BigInteger rest) + (rest.IsZero ? 0 : 1);
        return frames > long.MaxValue ? long.MaxValue : (long)frames;
    }

    // "2.938737E-39" as 2938737 and -45: the digits as a whole number and the power of ten they are scaled by.
    private static (BigInteger Digits, int Exponent) Shortest(string text)
    {
        int e = text.IndexOfAny(['E', 'e']);
        int exponent = e < 0 ? 0 : int.Parse(text.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        string mantissa = e < 0 ? text : text[..e];
        int point = mantissa.IndexOf('.', StringComparison.Ordinal);
        if (point >= 0)
        {
            exponent -= mantissa.Length - point - 1;
            mantissa = mantissa.Remove(point, 1);
        }

        return (BigInteger.Parse(mantissa, NumberStyles.None, CultureInfo.InvariantCulture), exponent);
    }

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
