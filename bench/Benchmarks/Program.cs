/*
 * Runs the benchmark executable, choosing by the first argument between two hand-timed loops and
 * BenchmarkDotNet. LoopProblem both checks and parses the loop's arguments, and Loop runs only
 * when it finds nothing wrong, so Loop relies on the ranges checked there. Both loops leave
 * warm-up work out of their figures, then print one line with wall time and the bytes allocated on
 * the current thread. Bad loop arguments give exit code 2.
 */
using System;
using System.Globalization;
using System.IO;
using BenchmarkDotNet.Running;
using Engine;
using Talvane;

namespace Benchmarks;

internal static class Program
{
    private const int DefaultArenaFrames = 20000;
    private const int DefaultLevelRuns = 10;
    /// <summary>
    /// Sets both the smallest run count LoopProblem accepts and the divisor in Loop. The usage text
    /// says "the first three" in words, so the two must change together.
    /// </summary>
    private const int LevelWarmUpRuns = 3;

    private static readonly string s_loopUsage = string.Create(CultureInfo.InvariantCulture, $"""
        Loops with no harness around them (to run under a profiler, or for quick figures):
          --loop arena [FRAMES [ENEMIES]]  the arena fight: FRAMES frames (default {DefaultArenaFrames}), the
                                           second half measured, with ENEMIES enemies (1 to {ArenaFight.MaxEnemyCount}, default {ArenaFight.EnemyCount})
          --loop level [RUNS]              the piloted level01 with the watch, RUNS whole runs (default {DefaultLevelRuns}),
                                           all but the first three measured
        Anything else goes to BenchmarkDotNet (its options follow).

        """);

    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--loop")
        {
            // The out values are fit to use only when the result is null: a failed parse leaves
            // its number at 0.
            if (LoopProblem(args, out string what, out int count, out int enemies) is { } problem)
            {
                // The value that is wrong, then what is right.
                Console.Error.WriteLine(problem);
                Console.Error.Write(s_loopUsage);
                return 2;
            }

            Loop(what, count, enemies);
            return 0;
        }

        // Only adds the loop usage: the arguments still go on to BenchmarkDotNet below.
        if (Array.Exists(args, a => a is "--help" or "-h" or "-?" or "--version"))
        {
            Console.Write(s_loopUsage);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    // What is wrong with the loop's arguments, as a line naming the value and what it may be; null when they run.
    private static string? LoopProblem(string[] args, out string what, out int count, out int enemies)
    {
        what = args.Length > 1 ? args[1] : string.Empty;
        // Defaults go in first, because the parsing below overwrites them only when an argument is
        // present.
        count = what == "level" ? DefaultLevelRuns : DefaultArenaFrames;
        enemies = ArenaFight.EnemyCount;
        if (what is not ("arena" or "level"))
        {
            return "--loop '" + what + "': give arena or level";
        }

        // The names also set how many values may follow: "--loop level 5 7" has four arguments
        // where level allows three, so it is refused with '5 7' quoted.
        string[] names = what == "arena" ? ["FRAMES", "ENEMIES"] : ["RUNS"];
        if (args.Length > 2 + names.Length)
        {
            return "--loop " + what + " takes at most " + string.Join(" and ", names) + ", not '" + string.Join(' ', args[2..]) + "'";
        }

        // The level's warm-up runs are not measured, so a count of them alone measures nothing;
        // the arena measures its second half, at least one frame.
        int least = what == "level" ? LevelWarmUpRuns + 1 : 1;
        // NumberStyles.None takes digits only, so "-5", "1,000" and anything above int.MaxValue
        // fail to parse and get the same range message. For level, 3 is refused and 4 leaves one
        // measured run.
        if (args.Length > 2 && (!int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out count) || count < least))
        {
            return Wanted(what, names[0], args[2], least, int.MaxValue);
        }

        // Only arena gets this far with a fourth argument; level was refused above.
        if (args.Length > 3 && (!int.TryParse(args[3], NumberStyles.None, CultureInfo.InvariantCulture, out enemies) || enemies < 1 || enemies > ArenaFight.MaxEnemyCount))
        {
            return Wanted(what, names[1], args[3], 1, ArenaFight.MaxEnemyCount);
        }

        return null;

        static string Wanted(string what, string name, string value, int least, int most)
            => string.Create(CultureInfo.InvariantCulture, $"--loop {what} {name} '{value}': give a whole number from {least} to {most}");
    }

    /// <summary>
    /// For level, frames is the number of whole runs and must exceed LevelWarmUpRuns, or the
    /// division by the measured runs fails.
    /// </summary>
    private static void Loop(string what, int frames, int enemies)
    {
        if (what == "level")
        {
            // Whole levels: the first few warm the code up, then the mean of the rest.
            double gameSeconds = 0d;
            TimeSpan wall = TimeSpan.Zero;
            long bytes = 0;
            for (int run = 0; run < frames; run++)
            {
                using PilotedLevel level = PilotedLevel.Start(watch: true);
                // Started after the level is set up, so only the play itself is timed.
                var clock = System.Diagnostics.Stopwatch.StartNew();
                long before = GC.GetAllocatedBytesForCurrentThread();
                double played = level.PlayToEnd();
                if (run >= LevelWarmUpRuns)
                {
                    wall += clock.Elapsed;
                    gameSeconds += played;
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                }
            }

            int measured = frames - LevelWarmUpRuns;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level: {wall.TotalMilliseconds / measured:0.0} ms a run, {gameSeconds / wall.TotalSeconds:0}x real time, {bytes / measured} B a run"));
            return;
        }

        string folder = Path.Combine(Path.GetTempPath(), "arena-loop-" + Guid.NewGuid().ToString("N"));
        GameStatics.Reset();
        using (var runtime = new Runtime(new RuntimeOptions { DataPath = Engine.Testing.TestHost.FindDataFolder(), PersistentDataPath = folder }))
        {
            Log.Handler = SilentLogHandler.Instance;
            ArenaFight fight = ArenaFight.Start(runtime, enemies);

            // The first half warms the code up (tiered compilation); the second half is measured.
            for (int i = 0; i < frames / 2; i++)
            {
                fight.Frame();
            }

            // The measured part takes the odd frame: 5 frames split into 2 and 3, and 1 into 0 and
            // 1, so the divisor is at least 1.
            int measured = frames - (frames / 2);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < measured; i++)
            {
                fight.Frame();
            }

            // Read before the report is formatted, which allocates too.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Real time allows about 16,667 us a frame at 60 a second, so 50 us prints as 333x.
            double frameMicros = clock.Elapsed.TotalMicroseconds / measured;
            // The damage dealt is the fight's fingerprint: the same build, data and count give the same figures.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"arena: {frameMicros:0.0} us a frame, {1e6 / 60d / frameMicros:0}x real time at 60 frames a second, {(double)bytes / measured:0.00} B a frame; enemies {enemies}, animations {runtime.Animations.ActiveCount}, overlaps {runtime.Physics.TriggerOverlapCount}, objects {runtime.AllObjects.Count}, damage to enemies {fight.DamageToEnemies:0.###}, to player {fight.DamageToPlayer:0.###}"));
        }

        GameStatics.Reset();
        // Comes after the using block, so the runtime is disposed before its save folder goes.
        Directory.Delete(folder, recursive: true);
    }
}
