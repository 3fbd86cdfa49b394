using System;
using System.IO;
using BenchmarkDotNet.Attributes;
using Engine;
using Talvane;

namespace Benchmarks;

/// <summary>
/// One engine frame of real enemies of four kinds (ten by default) seeing, planning and fighting the player
/// (<see cref="ArenaFight"/>), in steady state: time and bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class ArenaFightBenchmark
{
    private Runtime _runtime = null!;
    private string _folder = string.Empty;
    private ArenaFight _fight = null!;

    /// <summary>Enemies in the fight.</summary>
    [Params(5, 10, 20, 40)]
    public int Enemies { get; set; } = ArenaFight.EnemyCount;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "arena-bench-" + Guid.NewGuid().ToString("N"));
        GameStatics.Reset();
        _runtime = new Runtime(new RuntimeOptions { DataPath = Engine.Testing.TestHost.FindDataFolder(), PersistentDataPath = _folder });
        Log.Handler = SilentLogHandler.Instance;
        _fight = ArenaFight.Start(_runtime, Enemies);
        for (int i = 0; i < ArenaFight.WarmUpFrames; i++)
        {
            _fight.Frame();
        }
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

    [Benchmark(OperationsPerInvoke = 1)]
    public void Frame() => _fight.Frame();
}
