using System.Collections;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// Unloads a scene of many objects that each run a routine and a repeating delayed call, by loading
/// an empty scene in its place. The cost must grow no faster than the number of objects: 40,000
/// should take at most about sixteen times as long as 2,500.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1, 1)]
public class UnloadRoutinesBenchmark
{
    private ScratchEngine _engine = null!;

    [Params(2_500, 40_000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new ScratchEngine();
        var json = new StringBuilder("{\"objects\":[");
        for (int i = 0; i < Objects; i++)
        {
            json.Append(i == 0 ? string.Empty : ",").Append("{\"name\":\"Runner\",\"components\":[{\"type\":\"")
                .Append(typeof(Runner).FullName).Append("\"}]}");
        }

        json.Append("]}");
        _engine.Runtime.Scenes.AddInlineScene("runners", json.ToString());
        _engine.Runtime.Scenes.AddInlineScene("empty", "{\"objects\":[]}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
    }

    /// <summary>Loads the scene and runs two frames, so every routine has started and resumed once.</summary>
    [IterationSetup]
    public void LoadRunners()
    {
        _engine.Runtime.Scenes.LoadSceneNow("runners");
        _engine.Runtime.Step();
        _engine.Runtime.Step();
    }

    /// <summary>Replaces the scene with an empty one, which stops every routine and call, and runs a frame.</summary>
    [Benchmark]
    public int Unload()
    {
        _engine.Runtime.Scenes.LoadSceneNow("empty");
        _engine.Runtime.Step();
        return _engine.Runtime.AllObjects.Count;
    }

    public sealed class Runner : Behaviour, IStart
    {
        private int _ticks;

        public void Start()
        {
            StartCoroutine(Tick());
            InvokeRepeating(nameof(Beat), 1f, 1f);
        }

        public void Beat() => _ticks++;

        private IEnumerator Tick()
        {
            while (true)
            {
                _ticks++;
                yield return null;
            }
        }
    }
}
