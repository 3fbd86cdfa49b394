using System.Collections.Generic;

namespace Quellbrook.Logging.Platform;

/// <summary>What the logging library needs of the application and the device, besides the log and the network.</summary>
public interface ILoggingPlatform
{
    /// <summary>Real (unscaled) time since the application started, in seconds. Read from any thread.</summary>
    float RealtimeSinceStartup { get; }

    /// <summary>The folder whose files survive between runs; the library's file names are appended to it as "/name".</summary>
    string PersistentDataPath { get; }

    /// <summary>The name of the platform the application runs on.</summary>
    string PlatformName { get; }

    /// <summary>Whether the application runs inside the engine's editor.</summary>
    bool IsEditor { get; }

    /// <summary>The stored settings text under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    string GetString(string key, string defaultValue);

    /// <summary>Stores a settings text under <paramref name="key"/>.</summary>
    void SetString(string key, string value);

    /// <summary>The crash reports the engine stored in earlier runs, oldest first.</summary>
    IReadOnlyList<ICrashReport> GetCrashReports();

    /// <summary>
    /// Creates the device's native crash reporter and calls its static "Init" with the crash file path;
    /// does nothing when the device has no such reporter.
    /// </summary>
    void InitCrashReporter(string crashFilePath);
}
