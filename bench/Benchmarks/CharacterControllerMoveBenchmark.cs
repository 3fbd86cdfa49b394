using System;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// One <see cref="CharacterController.Move(Vector3)"/> on a floor 4 km wide with a wall 5 m out, another 500 m out
/// and a scatter of obstacles: a walking frame's step, in the open and against a wall; falls of 1 m and 1,000 m
/// onto the floor; runs of 6 m and 600 m into a wall. A move costs what the surfaces it meets cost, not what its
/// length does, so each short move and its long twin should cost about the same.
/// </summary>
[MemoryDiagnoser]
public class CharacterControllerMoveBenchmark
{
    private ScratchEngine _engine = null!;
    private CharacterController _controller = null!;
    private Transform _hero = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new ScratchEngine();
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(4000f, 1f, 4000f));
        Box("Wall", new Vector3(500.5f, 10f, 0f), new Vector3(1f, 20f, 4000f));
        Box("Near wall", new Vector3(0f, 10f, 5.5f), new Vector3(6f, 20f, 1f));

        // Obstacles around the paths, none in them: the swept bounds of the long moves take them in.
        for (int i = 0; i < 16; i++)
        {
            float angle = (i + 0.5f) * MathF.PI / 8f;
            Box("Crate" + i, new Vector3(20f * MathF.Cos(angle), 0.5f, 20f * MathF.Sin(angle)), Vector3.One);
        }

        var hero = new GameObject("Hero");
        _hero = hero.Transform;
        _controller = hero.AddComponent<CharacterController>();
        _controller.Center = new Vector3(0f, 1f, 0f);

        // Warm-up: the blocker buffers grow to their size.
        WalkStep();
        WalkStepAtWall();
        ShortFall();
        LongFall();
        ShortRun();
        LongRun();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
    }

    /// <summary>A frame of walking at 2 m/s with a fall of 9 m/s onto the floor, from a 1/60 m lift.</summary>
    [Benchmark(Baseline = true)]
    public CollisionFlags WalkStep()
    {
        _hero.Position = new Vector3(0f, 0.08f + (1f / 60f), 0f);
        return _controller.Move(new Vector3(2f / 60f, -9f / 60f, 0f));
    }

    /// <summary>A frame of walking pressed against the near wall: the floor and the wall at once.</summary>
    [Benchmark]
    public CollisionFlags WalkStepAtWall()
    {
        _hero.Position = new Vector3(0f, 0.08f + (1f / 60f), 5f - 0.5f - 0.08f);
        return _controller.Move(new Vector3(0f, -9f / 60f, 2f / 60f));
    }

    /// <summary>A fall of 1 m onto the floor.</summary>
    [Benchmark]
    public CollisionFlags ShortFall()
    {
        _hero.Position = new Vector3(0f, 1f, 0f);
        return _controller.Move(new Vector3(0f, -1.1f, 0f));
    }

    /// <summary>A fall of 1,000 m onto the floor.</summary>
    [Benchmark]
    public CollisionFlags LongFall()
    {
        _hero.Position = new Vector3(0f, 1000f, 0f);
        return _controller.Move(new Vector3(0f, -1100f, 0f));
    }

    /// <summary>A run of 6 m along the floor: 5 m to the near wall, the rest blocked.</summary>
    [Benchmark]
    public CollisionFlags ShortRun()
    {
        _hero.Position = new Vector3(0f, 0.08f, 0f);
        return _controller.Move(new Vector3(0f, -1f, 6f));
    }

    /// <summary>A run of 600 m along the floor: 500 m to the far wall, the rest blocked.</summary>
    [Benchmark]
    public CollisionFlags LongRun()
    {
        _hero.Position = new Vector3(0f, 0.08f, 0f);
        return _controller.Move(new Vector3(600f, -1f, 0f));
    }

    private static void Box(string name, Vector3 position, Vector3 size)
    {
        var box = new GameObject(name);
        box.Transform.Position = position;
        box.AddComponent<BoxCollider>().Size = size;
    }
}
