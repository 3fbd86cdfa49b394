namespace Talvane.Host;

/// <summary>What one headless run does.</summary>
internal sealed class RunOptions
{
    public string? Scene { get; init; }

    public double Seconds { get; init; } = 30;

    public int Seed { get; init; } = 1;

    public float FrameRate { get; init; } = 60f;

    public required string SaveFolder { get; init; }

    public string? DataFolder { get; init; }

    public string? InputFile { get; init; }

    public string? AnalyticsFile { get; init; }

    public bool Quiet { get; init; }
}
