namespace Talvane.Host;

/// <summary>What one headless run does.</summary>
internal sealed record RunOptions
{
    public string? Scene { get; init; }

    public double Seconds { get; init; } = 30;

    public int Seed { get; init; } = 1;

    public float FrameRate { get; init; } = 60f;

    public required string SaveFolder { get; init; }

    /// <summary>True when <see cref="SaveFolder"/> is the default one, not given with --save-dir (for messages).</summary>
    public bool SaveFolderIsDefault { get; init; }

    public string? DataFolder { get; init; }

    public string? InputFile { get; init; }

    public string? RecordFile { get; init; }

    public string? AnalyticsFile { get; init; }

    public bool Quiet { get; init; }

    /// <summary>Pictures to write (--screenshot), in the order asked.</summary>
    public System.Collections.Generic.IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = [];
}
