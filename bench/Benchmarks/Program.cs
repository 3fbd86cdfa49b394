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
            for (int done = 0; done < frames;)
            {
                using PilotedLevel level = PilotedLevel.Start(watch: true);
                for (int i = 0; i < 4000 && done < frames; i++, done++)
                {
                    level.Frame();
                }
            }

            return;
        }

        string folder = Path.Combine(Path.GetTempPath(), "arena-loop-" + Guid.NewGuid().ToString("N"));
        GameStatics.Reset();
        using (var runtime = new Runtime(new RuntimeOptions { DataPath = Engine.Testing.TestHost.FindDataFolder(), PersistentDataPath = folder }))
        {
            Log.Handler = SilentLogHandler.Instance;
            ArenaFight fight = ArenaFight.Start(runtime);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                fight.Frame();
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{watch.Elapsed.TotalMicroseconds / frames:0.0} us a frame; animations {runtime.Animations.ActiveCount}, overlaps {runtime.Physics.TriggerOverlapCount}, objects {runtime.AllObjects.Count}"));
        }

        GameStatics.Reset();
        Directory.Delete(folder, recursive: true);
    }
}
