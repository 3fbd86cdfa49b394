using BenchmarkDotNet.Attributes;

namespace Benchmarks;

/// <summary>
/// The piloted level01 (<see cref="PilotedLevel"/>): the whole level from the chapter start to the
/// score screen (about 89 game seconds with seed 1; divide by the time for game seconds per wall
/// second), and a thousand frames of its first fight in steady state (time and bytes per frame),
/// with and without the timeline's watch (whose events make their text as they happen).
/// </summary>
[MemoryDiagnoser]
public class PilotedLevelBenchmark
{
    // The first fight runs from about frame 105 to 1535 (seed 1); the thousand frames measured lie inside it.
    private const int WarmUpFrames = PilotedLevel.FightWarmUpFrames;
    private const int MeasuredFrames = PilotedLevel.FightFrames;

    private PilotedLevel? _level;

    [Params(true, false)]
    public bool Watch { get; set; }

    [Benchmark]
    public double WholeLevel()
    {
        using PilotedLevel level = PilotedLevel.Start(watch: Watch);
        return level.PlayToEnd();
    }

    [IterationSetup(Target = nameof(FightFrame))]
    public void StartFight()
    {
        _level?.Dispose();
        _level = PilotedLevel.Start(watch: Watch);
        for (int i = 0; i < WarmUpFrames; i++)
        {
            _level.Frame();
        }
    }

    [IterationCleanup(Target = nameof(FightFrame))]
    public void EndFight()
    {
        _level?.Dispose();
        _level = null;
    }

    [Benchmark(OperationsPerInvoke = MeasuredFrames)]
    public void FightFrame()
    {
        for (int i = 0; i < MeasuredFrames; i++)
        {
            _level!.Frame();
        }
    }
}
