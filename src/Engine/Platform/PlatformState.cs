using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;

namespace Engine;

/// <summary>
/// Platform state of one runtime: what the device says about itself, the frame rate asked for,
/// the addresses the game opened, its analytics events, and the Android bridge's device profile
/// and queue of device answers. The host and tests set the device's values; the game reads them
/// through <see cref="Application"/>, <see cref="SystemInfo"/> and <see cref="Analytics"/>.
/// </summary>
public sealed partial class PlatformState
{
    private readonly Runtime _runtime;
    private readonly List<string> _openedUrls = new();
    private readonly List<AnalyticsEvent> _analyticsEvents = new();
    private string _deviceModel = "Headless Phone";
    private string _deviceUniqueIdentifier;

    internal PlatformState(Runtime runtime)
    {
        _runtime = runtime;
        _deviceUniqueIdentifier = runtime.Options.Seed.ToString("x32", CultureInfo.InvariantCulture);
    }

    /// <summary>The platform the game believes it runs on; Android unless the host says otherwise.</summary>
    public RuntimePlatform RuntimePlatform { get; set; } = RuntimePlatform.Android;

    /// <summary>The frame rate the game asked for; -1 (the platform's default) at start. Only recorded.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>The device's model name ("Headless Phone" unless the host says otherwise).</summary>
    public string DeviceModel
    {
        get => _deviceModel;
        set => _deviceModel = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The device's identifier: 32 hex digits of the run's seed unless the host says otherwise.</summary>
    public string DeviceUniqueIdentifier
    {
        get => _deviceUniqueIdentifier;
        set => _deviceUniqueIdentifier = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Every address the game asked to open, in order (none was opened).</summary>
    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    /// <summary>Every analytics event the game sent, in order; empty when the runtime keeps no records.</summary>
    public IReadOnlyList<AnalyticsEvent> AnalyticsEvents => _analyticsEvents;

    /// <summary>Raised with each analytics event as the game sends it.</summary>
    public event Action<AnalyticsEvent>? AnalyticsEventSent;

    /// <summary>Writes every analytics event as one JSON object per line ("\n" after each), in the order sent.</summary>
    public void WriteAnalytics(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        foreach (AnalyticsEvent e in _analyticsEvents)
        {
            writer.Write(e.ToJson());
            writer.Write('\n');
        }

        writer.Flush();
    }

    /// <summary>Writes every analytics event to the file (replacing it) as UTF-8 JSON lines; I/O faults reach the caller.</summary>
    public void WriteAnalytics(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        using var writer = new StreamWriter(path, append: false, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        WriteAnalytics(writer);
    }

    /// <summary>Forgets the recorded addresses and analytics events.</summary>
    public void ClearRecords()
    {
        _openedUrls.Clear();
        _analyticsEvents.Clear();
    }

    internal void OpenURL(string url)
    {
        _openedUrls.Add(url);
        Log.Info("Application.OpenURL " + url + " (not opened)");
    }

    internal void RecordAnalyticsEvent(string name, IDictionary<string, object>? data)
    {
        var e = new AnalyticsEvent(name, _runtime.Clock.FrameCount, data);
        if (_runtime.Options.KeepsRecords)
        {
            _analyticsEvents.Add(e);
        }

        AnalyticsEventSent?.Invoke(e);
        Log.Info("Analytics.CustomEvent " + e.ToJson());
    }
}
