using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;

namespace Quellbrook.Logging.Platform;

/// <summary>
/// A platform for running without an engine: a stopwatch clock, settings kept in memory, a folder on disk
/// (by default "Quellbrook" under the temporary folder), no stored crash reports and no native crash reporter.
/// </summary>
public sealed class DefaultLoggingPlatform : ILoggingPlatform
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly ConcurrentDictionary<string, string> _settings = new(StringComparer.Ordinal);

    /// <summary>Uses <paramref name="persistentDataPath"/> (created when missing), or the default folder when null.</summary>
    public DefaultLoggingPlatform(string? persistentDataPath = null)
    {
        PersistentDataPath = persistentDataPath ?? Path.Combine(Path.GetTempPath(), "Quellbrook");
        try
        {
            Directory.CreateDirectory(PersistentDataPath);
        }
        catch (IOException)
        {
            // The library reports failed file operations itself when it uses the folder.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <inheritdoc/>
    public float RealtimeSinceStartup => (float)_clock.Elapsed.TotalSeconds;

    /// <inheritdoc/>
    public string PersistentDataPath { get; }

    /// <inheritdoc/>
    public string PlatformName { get; } = CurrentPlatformName();

    /// <inheritdoc/>
    public bool IsEditor => false;

    /// <inheritdoc/>
    public string GetString(string key, string defaultValue) => _settings.TryGetValue(key, out string? value) ? value : defaultValue;

    /// <inheritdoc/>
    public void SetString(string key, string value) => _settings[key] = value;

    /// <inheritdoc/>
    public IReadOnlyList<ICrashReport> GetCrashReports() => Array.Empty<ICrashReport>();

    /// <inheritdoc/>
    public void InitCrashReporter(string crashFilePath)
    {
    }

    private static string CurrentPlatformName()
    {
        if (OperatingSystem.IsAndroid())
        {
            return "Android";
        }

        if (OperatingSystem.IsIOS())
        {
            return "IPhonePlayer";
        }

        if (OperatingSystem.IsWindows())
        {
            return "WindowsPlayer";
        }

        if (OperatingSystem.IsMacOS())
        {
            return "OSXPlayer";
        }

        return OperatingSystem.IsLinux() ? "LinuxPlayer" : "Unknown";
    }
}
