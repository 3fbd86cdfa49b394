namespace Engine;

/// <summary>How a runtime is set up.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The data folder (holding scenes/ and resources/); none: no scenes or resources.</summary>
    public string? DataPath { get; init; }

    /// <summary>Where saved settings and files of the game go.</summary>
    public required string PersistentDataPath { get; init; }

    /// <summary>
    /// The walk of the settings file, made and checked by the caller: the store then works in the folder
    /// it holds. None: the store walks "settings.json" in <see cref="PersistentDataPath"/> at its first use.
    /// </summary>
    public PathWalk? SettingsWalk { get; init; }

    /// <summary>Frames per second of the simulated clock.</summary>
    public float FrameRate { get; init; } = 60f;

    /// <summary>Most scaled seconds one frame adds to game time (see <see cref="Clock.MaximumDeltaTime"/>).</summary>
    public float MaximumDeltaTime { get; init; } = Clock.DefaultMaximumDeltaTime;

    /// <summary>Seed of the engine's random generator.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>
    /// Whether the runtime keeps its records to be read back: every scene loaded
    /// (<see cref="SceneManager.LoadHistory"/>) and every analytics event sent
    /// (<see cref="PlatformState.AnalyticsEvents"/>). A long run that takes them as they come
    /// (<see cref="SceneManager.SceneLoaded"/>, <see cref="PlatformState.AnalyticsEventSent"/>) turns it off,
    /// so that they do not grow for as long as it runs.
    /// </summary>
    public bool KeepsRecords { get; init; } = true;
}
