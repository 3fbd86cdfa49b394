using System;
using System.IO;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Talvane;

namespace Benchmarks;

/// <summary>
/// Loads a scene holding many copies of the HUD on one shared sprite batch and runs its first frame.
/// The cost must grow in proportion to the number of HUDs: 400 should take about four times as long
/// as 100, and allocate about four times as much.
/// </summary>
[MemoryDiagnoser]
public class LoadManyHudsBenchmark
{
    private Runtime _runtime = null!;
    private string _folder = string.Empty;

    [Params(1, 100, 400)]
    public int Huds { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "huds-bench-" + Guid.NewGuid().ToString("N"));
        GameStatics.Reset();
        _runtime = new Runtime(new RuntimeOptions { DataPath = Engine.Testing.TestHost.FindDataFolder(), PersistentDataPath = _folder });
        Log.Handler = SilentLogHandler.Instance;
        var json = new StringBuilder("{\"objects\":[{\"id\":\"ui\",\"name\":\"UI\",\"template\":\"Gui/UI\"}");
        for (int i = 0; i < Huds; i++)
        {
            json.Append(",{\"name\":\"Hud\",\"components\":[{\"type\":\"AudioSource\",\"fields\":{\"PlayOnAwake\":false}},")
                .Append("{\"type\":\"GuiManager\",\"fields\":{\"DefaultSpriteUI\":{\"ref\":\"ui\",\"component\":\"SpriteUI\"}}}]}");
        }

        json.Append("]}");
        _runtime.Scenes.AddInlineScene("huds", json.ToString());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        GameStatics.Reset();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>Reads the scene (each load replaces the last one) and runs a frame.</summary>
    [Benchmark]
    public int LoadSceneAndStep()
    {
        _runtime.Scenes.LoadSceneNow("huds");
        _runtime.Step();
        return _runtime.AllObjects.Count;
    }
}
