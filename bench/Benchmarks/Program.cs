using System;
using System.Globalization;
using System.IO;
using BenchmarkDotNet.Running;
using Engine;
using Talvane;

namespace Benchmarks;

internal static class Program
{
    private static void Main(string[] args)
    {
        // "--loop arena|level N": N frames with no harness around them, to run under a profiler.
        if (args.Length == 3 && args[0] == "--loop")
        {
            Loop(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    private static void Loop(string what, int frames)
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
                var clock = System.Diagnostics.Stopwatch.StartNew();
                long before = GC.GetAllocatedBytesForCurrentThread();
                double played = level.PlayToEnd();
                if (run >= 3)
                {
                    wall += clock.Elapsed;
                    gameSeconds += played;
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                }
            }

            int measured = Math.Max(1, frames - 3);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level: {wall.TotalMilliseconds / measured:0.0} ms a run, {gameSeconds / wall.TotalSeconds:0}x real time, {bytes / measured} B a run"));
            return;
        }

        string folder = Path.Combine(Path.GetTempPath(), "arena-loop-" + Guid.NewGuid().ToString("N"));
        GameStatics.Reset();
        using (var runtime = new Runtime(new RuntimeOptions { DataPath = Engine.Testing.TestHost.FindDataFolder(), PersistentDataPath = folder }))
        {
            Log.Handler = SilentLogHandler.Instance;
            ArenaFight fight = ArenaFight.Start(runtime);

            // The first half warms the code up (tiered compilation); the second half is measured.
            for (int i = 0; i < frames / 2; i++)
            {
                fight.Frame();
            }

            int measured = frames - (frames / 2);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < measured; i++)
            {
                fight.Frame();
            }

            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            double frameMicros = clock.Elapsed.TotalMicroseconds / measured;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"arena: {frameMicros:0.0} us a frame, {1e6 / 60d / frameMicros:0}x real time at 60 frames a second, {(double)bytes / measured:0.00} B a frame; animations {runtime.Animations.ActiveCount}, overlaps {runtime.Physics.TriggerOverlapCount}, objects {runtime.AllObjects.Count}"));
        }

        GameStatics.Reset();
        Directory.Delete(folder, recursive: true);
    }
}
