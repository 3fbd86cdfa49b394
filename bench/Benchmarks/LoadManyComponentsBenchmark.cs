using System;
using System.IO;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// Loads a scene whose one object holds many box colliders and runs its first frame, then copies that
/// object and destroys the copy. Both must cost in proportion to the number of components: 20,000
/// should take about four times as long as 5,000. Frames are 0.02 s, so each holds one physics step.
/// </summary>
[MemoryDiagnoser]
public class LoadManyComponentsBenchmark
{
    private Runtime _runtime = null!;
    private string _folder = string.Empty;
    private GameObject? _loaded;

    [Params(5_000, 20_000)]
    public int Colliders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "engine-bench-" + Guid.NewGuid().ToString("N"));
        _runtime = new Runtime(new RuntimeOptions { PersistentDataPath = _folder, FrameRate = 50f });
        Log.Handler = SilentLogHandler.Instance;
        var json = new StringBuilder("{\"objects\":[{\"id\":\"wall\",\"components\":[");
        for (int i = 0; i < Colliders; i++)
        {
            json.Append(i == 0 ? string.Empty : ",")
                .Append("{\"type\":\"BoxCollider\",\"fields\":{\"Center\":[")
                .Append(i)
                .Append(",0,0]}}");
        }

        json.Append("]}]}");
        _runtime.Scenes.AddInlineScene("wall", json.ToString());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>Reads the scene (each load replaces the last one, whose colliders leave physics) and runs a frame.</summary>
    [Benchmark]
    public int LoadSceneAndStep()
    {
        _runtime.Scenes.LoadSceneNow("wall");
        _loaded = GameObject.Find("GameObject");
        _runtime.Step();
        return _runtime.Physics.Colliders.Count;
    }

    /// <summary>Copies the loaded object, then destroys the copy at the end of a frame.</summary>
    [Benchmark]
    public int InstantiateAndDestroy()
    {
        _loaded ??= LoadAndFind();
        GameObject copy = EngineObject.Instantiate(_loaded);
        int count = copy.Components.Count;
        EngineObject.Destroy(copy);
        _runtime.Step();
        return count;
    }

    private GameObject LoadAndFind()
    {
        _runtime.Scenes.LoadSceneNow("wall");
        return GameObject.Find("GameObject")!;
    }
}
