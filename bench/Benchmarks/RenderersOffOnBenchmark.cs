using System;
using System.IO;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// Switches every renderer of a scene off, then on again, and runs a frame (which decides their
/// visibility). The cost must grow in proportion to the number of renderers, beyond what reaching
/// more memory adds: 40,000 objects no longer fit the processor's caches, so even a frame alone
/// costs a few times more per renderer there than with 2,500.
/// </summary>
[MemoryDiagnoser]
public class RenderersOffOnBenchmark
{
    private Runtime _runtime = null!;
    private string _folder = string.Empty;
    private MeshRenderer[] _renderers = [];

    [Params(2_500, 40_000)]
    public int Renderers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "engine-bench-" + Guid.NewGuid().ToString("N"));
        _runtime = new Runtime(new RuntimeOptions { PersistentDataPath = _folder });
        Log.Handler = SilentLogHandler.Instance;
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        _renderers = new MeshRenderer[Renderers];
        for (int i = 0; i < _renderers.Length; i++)
        {
            var go = new GameObject("Prop");
            go.Transform.Position = new Vector3(i % 100, 0f, 5f + (i / 100));
            go.AddComponent<MeshFilter>();
            _renderers[i] = go.AddComponent<MeshRenderer>();
        }

        _runtime.Step();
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

    /// <summary>Every renderer off in creation order, then on again in the reverse order, then a frame.</summary>
    [Benchmark]
    public int SwitchOffAndOn()
    {
        for (int i = 0; i < _renderers.Length; i++)
        {
            _renderers[i].Enabled = false;
        }

        for (int i = _renderers.Length - 1; i >= 0; i--)
        {
            _renderers[i].Enabled = true;
        }

        _runtime.Step();
        return _runtime.Rendering.Renderers.Count;
    }
}
