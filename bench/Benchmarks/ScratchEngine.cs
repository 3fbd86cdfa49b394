using System;
using System.IO;
using Engine;

namespace Benchmarks;

/// <summary>
/// A bare engine for a benchmark that builds its own objects: its save folder is a new temporary one,
/// removed with it, and its log is silent.
/// </summary>
internal sealed class ScratchEngine : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "engine-bench-" + Guid.NewGuid().ToString("N"));

    public ScratchEngine(float frameRate = 60f)
    {
        Runtime = new Runtime(new RuntimeOptions { PersistentDataPath = _folder, FrameRate = frameRate });
        Log.Handler = SilentLogHandler.Instance;
    }

    public Runtime Runtime { get; }

    public void Dispose()
    {
        Runtime.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
