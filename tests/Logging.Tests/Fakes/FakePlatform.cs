/*
 * Stands in for the host platform in tests, with state that a test sets and reads directly. Time
 * moves only when a test assigns it, and settings and crash reports live in memory. Only the data
 * folder is real, and it lasts until Dispose.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Quellbrook.Logging.Platform;

namespace Quellbrook.Logging.Tests.Fakes;

public sealed class FakeCrashReport : ICrashReport
{
    private readonly FakePlatform _owner;

    public FakeCrashReport(FakePlatform owner, string text)
    {
        _owner = owner;
        Text = text;
    }

    public string Text { get; }

    /// <summary>
    /// Takes the report off the owner's live list, which is why a report holds its platform.
    /// </summary>
    public void Remove() => _owner.Reports.Remove(this);
}

/// <summary>A settable clock, settings in a map, a temporary folder that is deleted with the platform.</summary>
public sealed class FakePlatform : ILoggingPlatform, IDisposable
{
    public FakePlatform()
    {
        PersistentDataPath = Directory.CreateTempSubdirectory("qbklog-").FullName;
    }

    public float Time { get; set; }

    /// <summary>
    /// Both clocks give the same value, so advancing Time moves them together.
    /// </summary>
    public float RealtimeSinceStartup => Time;

    public string PersistentDataPath { get; }

    public string PlatformName { get; set; } = "Android";

    public bool IsEditor { get; set; }

    public Dictionary<string, string> Settings { get; } = new();

    public List<FakeCrashReport> Reports { get; } = new();

    public List<string> CrashReporterPaths { get; } = new();

    public string PathOf(string fileName) => PersistentDataPath + fileName;

    public void AddReport(string text) => Reports.Add(new FakeCrashReport(this, text));

    public string GetString(string key, string defaultValue) => Settings.TryGetValue(key, out string? value) ? value : defaultValue;

    public void SetString(string key, string value) => Settings[key] = value;

    /// <summary>
    /// Returns a copy, so a caller can remove reports while it loops over the result.
    /// </summary>
    public IReadOnlyList<ICrashReport> GetCrashReports() => Reports.ToArray();

    public void InitCrashReporter(string crashFilePath) => CrashReporterPaths.Add(crashFilePath);

    public void Dispose()
    {
        try
        {
            // A folder that cannot be deleted, for example because a file in it is still open, is
            // left behind rather than failing the test.
            Directory.Delete(PersistentDataPath, true);
        }
        catch (IOException)
        {
        }
    }
}
