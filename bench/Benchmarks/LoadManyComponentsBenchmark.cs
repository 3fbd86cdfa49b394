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
    private ScratchEngine _engine = null!;
    private GameObject? _loaded;

    [Params(5_000, 20_000)]
    public int Colliders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new ScratchEngine(50f);
        var json = new StringBuilder("{\"objects\":[{\"id\":\"wall\",\"components\":[");
        for (int i = 0; i < Colliders; i++)
        {
            json.Append(i == 0 ? string.Empty : ",")
                .Append("{\"type\":\"BoxCollider\",\"fields\":{\"Center\":[")
                .Append(i)
                .Append(",0,0]}}");
        }

        json.Append("]}]}");
        _engine.Runtime.Scenes.AddInlineScene("wall", json.ToString());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
    }

    /// <summary>Reads the scene (each load replaces the last one, whose colliders leave physics) and runs a frame.</summary>
    [Benchmark]
    public int LoadSceneAndStep()
    {
        _engine.Runtime.Scenes.LoadSceneNow("wall");
        _loaded = GameObject.Find("GameObject");
        _engine.Runtime.Step();
        return _engine.Runtime.Physics.Colliders.Count;
    }

    /// <summary>Copies the loaded object, then destroys the copy at the end of a frame.</summary>
    [Benchmark]
    public int InstantiateAndDestroy()
    {
        _loaded ??= LoadAndFind();
        GameObject copy = EngineObject.Instantiate(_loaded);
        int count = copy.Components.Count;
        EngineObject.Destroy(copy);
        _engine.Runtime.Step();
        return count;
    }

    private GameObject LoadAndFind()
    {
        _engine.Runtime.Scenes.LoadSceneNow("wall");
        return GameObject.Find("GameObject")!;
    }
}
