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
    private ScratchEngine _engine = null!;
    private MeshRenderer[] _renderers = [];

    [Params(2_500, 40_000)]
    public int Renderers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new ScratchEngine();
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

        _engine.Runtime.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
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

        _engine.Runtime.Step();
        return _engine.Runtime.Rendering.Renderers.Count;
    }
}
