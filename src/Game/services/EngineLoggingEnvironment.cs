using System;
using System.Collections.Generic;
using System.Diagnostics;
using Engine;
using Quellbrook.Logging.Platform;

namespace Talvane;

/// <summary>
/// Connects the standalone logging library to the engine layer: its log goes to the engine's log,
/// its settings to the engine's store, its files under the persistent data path. Time stamps come
/// from the machine's clock, since the library's worker threads wait on it between frames.
/// </summary>
public static class EngineLoggingEnvironment
{
    /// <summary>An environment over the running engine; the crash reporter class is configuration (none: no reporter).</summary>
    public static LoggingEnvironment Create(Runtime runtime, string? crashReporterClass = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return new LoggingEnvironment(new EngineLogAdapter(), new EnginePlatformAdapter(runtime, crashReporterClass), new DefaultNetworkProbe());
    }

    private sealed class EngineLogAdapter : IEngineLog
    {
        private readonly object _lock = new();
        private EngineLogCallback? _subscribers;

        public event EngineLogCallback? MessageReceived
        {
            add
            {
                lock (_lock)
                {
                    if (_subscribers is null)
                    {
                        Log.MessageReceived += Forward;
                    }

                    _subscribers += value;
                }
            }

            remove
            {
                lock (_lock)
                {
                    _subscribers -= value;
                    if (_subscribers is null)
                    {
                        Log.MessageReceived -= Forward;
                    }
                }
            }
        }

        public void Info(object? message, object? context) => Log.Info(message, context as EngineObject);

        public void Warning(object? message, object? context) => Log.Warning(message, context as EngineObject);

        public void Error(object? message, object? context) => Log.Error(message, context as EngineObject);

        public void Exception(Exception exception, object? context) => Log.Exception(exception, context as EngineObject);

        // Both enumerations give the five kinds the same numbers.
        private void Forward(string message, string stackTrace, LogType type) => _subscribers?.Invoke(message, stackTrace, (EngineLogType)(int)type);
    }

    private sealed class EnginePlatformAdapter : ILoggingPlatform
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly SettingsStore _settings;
        private readonly string? _crashReporterClass;

        public EnginePlatformAdapter(Runtime runtime, string? crashReporterClass)
        {
            _settings = runtime.Settings;
            _crashReporterClass = crashReporterClass;
            PersistentDataPath = runtime.Application.PersistentDataPath;
            PlatformName = runtime.Platform.RuntimePlatform.ToString();
        }

        public float RealtimeSinceStartup => (float)_clock.Elapsed.TotalSeconds;

        public string PersistentDataPath { get; }

        public string PlatformName { get; }

        public bool IsEditor => false;

        public string GetString(string key, string defaultValue) => _settings.GetString(key, defaultValue);

        public void SetString(string key, string value) => _settings.SetString(key, value);

        // The engine layer keeps no crash reports of earlier runs.
        public IReadOnlyList<ICrashReport> GetCrashReports() => Array.Empty<ICrashReport>();

        public void InitCrashReporter(string crashFilePath)
        {
            if (_crashReporterClass is not null)
            {
                new AndroidJavaClass(_crashReporterClass).CallStatic("Init", crashFilePath);
            }
        }
    }
}
