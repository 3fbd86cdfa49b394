using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// Moves every child of one parent to another in the order they were added, then back again in the
/// same order, and reads the first parent's children. Each move takes a child from the front of its
/// parent's children; 80,000 should cost about as much per child as 2,500, beyond what reaching more
/// memory adds (which moving each from the end shows).
/// </summary>
[MemoryDiagnoser]
public class ChildrenMoveBenchmark
{
    private ScratchEngine _engine = null!;
    private Transform _first = null!;
    private Transform _second = null!;
    private Transform[] _children = [];

    [Params(2_500, 80_000)]
    public int Children { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new ScratchEngine();
        _first = new GameObject("First").Transform;
        _second = new GameObject("Second").Transform;
        _second.Position = new Vector3(3f, 0f, 1f);
        _children = new Transform[Children];
        for (int i = 0; i < _children.Length; i++)
        {
            _children[i] = new GameObject("Child").Transform;
            _children[i].SetParent(_first, false);
            _children[i].LocalPosition = new Vector3(i % 100, 0f, i / 100);
        }

        _engine.Runtime.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
    }

    /// <summary>
    /// Every child to the second parent from the last to the first, then back to the first parent in
    /// the order they were added: each move takes the last child, for comparison.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int MoveAwayAndBackFromTheEnd()
    {
        for (int i = _children.Length - 1; i >= 0; i--)
        {
            _children[i].SetParent(_second, true);
        }

        for (int i = 0; i < _children.Length; i++)
        {
            _children[i].SetParent(_first, true);
        }

        return _first.ChildCount + _first.GetChild(_children.Length - 1).GetSiblingIndex();
    }

    /// <summary>Every child to the second parent in the order they were added, then back to the first in that order.</summary>
    [Benchmark]
    public int MoveAwayAndBack()
    {
        for (int i = 0; i < _children.Length; i++)
        {
            _children[i].SetParent(_second, true);
        }

        for (int i = 0; i < _children.Length; i++)
        {
            _children[i].SetParent(_first, true);
        }

        return _first.ChildCount + _first.GetChild(_children.Length - 1).GetSiblingIndex();
    }
}
