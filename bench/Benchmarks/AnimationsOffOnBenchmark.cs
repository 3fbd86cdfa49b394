using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// Switches every animated object of a scene off, runs a frame (which lets go of them), then switches
/// them on again from the last to the first and runs a frame. Switched on out of creation order, they
/// must still cost in proportion to their number: 80,000 should cost about as much per object as
/// 2,500, beyond what reaching more memory adds (which switching them on in creation order shows).
/// </summary>
[MemoryDiagnoser]
public class AnimationsOffOnBenchmark
{
    private ScratchEngine _engine = null!;
    private GameObject[] _objects = [];

    [Params(2_500, 80_000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new ScratchEngine();
        _objects = new GameObject[Objects];
        for (int i = 0; i < _objects.Length; i++)
        {
            _objects[i] = new GameObject("Animated");
            _objects[i].AddComponent<Animation>();
        }

        _engine.Runtime.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
    }

    /// <summary>
    /// Every object off and a frame, then on again in creation order and a frame: what the same
    /// switches cost when each joins at the end, for comparison.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int SwitchOffAndOnInOrder()
    {
        for (int i = 0; i < _objects.Length; i++)
        {
            _objects[i].SetActive(false);
        }

        _engine.Runtime.Step();
        for (int i = 0; i < _objects.Length; i++)
        {
            _objects[i].SetActive(true);
        }

        _engine.Runtime.Step();
        return _engine.Runtime.Animations.ActiveCount;
    }

    /// <summary>Every object off in creation order and a frame, then on again in the reverse order and a frame.</summary>
    [Benchmark]
    public int SwitchOffAndOnReversed()
    {
        for (int i = 0; i < _objects.Length; i++)
        {
            _objects[i].SetActive(false);
        }

        _engine.Runtime.Step();
        for (int i = _objects.Length - 1; i >= 0; i--)
        {
            _objects[i].SetActive(true);
        }

        _engine.Runtime.Step();
        return _engine.Runtime.Animations.ActiveCount;
    }
}
