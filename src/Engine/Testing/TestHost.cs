using System;
using System.Collections.Generic;
using System.IO;

namespace Engine.Testing;

/// <summary>
/// A fresh engine for one test: its own runtime, a temporary persistent folder, the repository's
/// data folder (or none), captured log lines, and stepping helpers. Dispose it at the end of the test.
/// Runtimes are process-wide current, so tests using hosts must not run in parallel.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly List<LogEntry> _logs = new();
    private readonly object _logLock = new();
    private readonly bool _ownsPersistentFolder;
    private int _inlineCount;

    /// <summary>
    /// Makes a host. <paramref name="dataPath"/>: "" finds the repository's data/ upwards, null gives none;
    /// <paramref name="keepsRecords"/>: see <see cref="RuntimeOptions.KeepsRecords"/>.
    /// </summary>
    public TestHost(string? dataPath = "", int seed = 1, float frameRate = 60f, string? persistentDataPath = null, bool keepsRecords = true)
    {
        _ownsPersistentFolder = persistentDataPath is null;
        PersistentDataPath = persistentDataPath ?? Path.Combine(Path.GetTempPath(), "engine-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(PersistentDataPath);

        // Subscribed before the runtime is built, so the lines it logs while starting are captured;
        // a constructor that throws takes everything back, or the half-built host would hold every
        // later line of the process.
        ILogHandler handler = Log.Handler;
        Log.MessageReceived += OnLog;
        Log.Handler = SilentLogHandler.Instance;
        try
        {
            Runtime = new Runtime(new RuntimeOptions
            {
                DataPath = dataPath == string.Empty ? FindDataFolder() : dataPath,
                PersistentDataPath = PersistentDataPath,
                Seed = seed,
                FrameRate = frameRate,
                KeepsRecords = keepsRecords,
            });
        }
        catch
        {
            Log.MessageReceived -= OnLog;
            Log.Handler = handler;
            DeletePersistentFolder();
            throw;
        }
    }

    /// <summary>The engine under test.</summary>
    public Runtime Runtime { get; }

    /// <summary>The temporary folder used as persistent data path.</summary>
    public string PersistentDataPath { get; }

    /// <summary>Every line logged since the host was made.</summary>
    public IReadOnlyList<LogEntry> Logs
    {
        get
        {
            lock (_logLock)
            {
                return _logs.ToArray();
            }
        }
    }

    /// <summary>The errors, asserts and exceptions logged so far.</summary>
    public IReadOnlyList<LogEntry> Errors
    {
        get
        {
            lock (_logLock)
            {
                return _logs.FindAll(static e => e.IsError);
            }
        }
    }

    /// <summary>Forgets the captured lines.</summary>
    public void ClearLogs()
    {
        lock (_logLock)
        {
            _logs.Clear();
        }
    }

    /// <summary>Loads a scene of the data folder now.</summary>
    public void LoadScene(string name) => Runtime.Scenes.LoadSceneNow(name);

    /// <summary>Loads a scene given as JSON now, as the single scene (or additively); returns its name.</summary>
    public string LoadSceneJson(string json, string? name = null, LoadSceneMode mode = LoadSceneMode.Single)
    {
        name ??= "inline" + ++_inlineCount;
        Runtime.Scenes.AddInlineScene(name, json);
        Runtime.Scenes.LoadSceneNow(name, mode);
        return name;
    }

    /// <summary>Runs one frame.</summary>
    public void Step() => Runtime.Step();

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed (at least one frame).</summary>
    public void StepSeconds(float seconds)
    {
        int frames = Math.Max(1, (int)Math.Ceiling((seconds / Runtime.FrameDelta) - 1e-4));
        Step(frames);
    }

    /// <summary>Runs frames until the condition holds (checked after each frame) or <paramref name="limitSeconds"/> of real time pass; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, float limitSeconds = 10f)
    {
        ArgumentNullException.ThrowIfNull(condition);
        int limit = Math.Max(1, (int)Math.Ceiling(limitSeconds / Runtime.FrameDelta));
        for (int i = 0; i < limit; i++)
        {
            Runtime.Step();
            if (condition())
            {
                return true;
            }
        }

        return false;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        Runtime.Dispose();
        Log.MessageReceived -= OnLog;
        Log.Handler = ConsoleLogHandler.Instance;
        DeletePersistentFolder();
    }

    private void DeletePersistentFolder()
    {
        if (_ownsPersistentFolder)
        {
            try
            {
                Directory.Delete(PersistentDataPath, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless.
            }
        }
    }

    private void OnLog(string message, string stackTrace, LogType type)
    {
        lock (_logLock)
        {
            _logs.Add(new LogEntry(type, message));
        }
    }

    /// <summary>The data/ folder of the nearest parent folder that has data/scenes/build.json; none when absent.</summary>
    public static string? FindDataFolder()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "data");
            if (File.Exists(Path.Combine(candidate, "scenes", "build.json")))
            {
                return candidate;
            }
        }

        return null;
    }
}
