using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using Engine;

namespace Talvane.Host;

/// <summary>Runs the engine loop on the simulated clock for a number of seconds, then prints a summary.</summary>
internal static class HeadlessRun
{
    public static int Execute(RunOptions options, TextWriter output)
    {
        if (options.DataFolder is null)
        {
            output.WriteLine("No data folder found (looked for data/scenes/build.json); give one with --data.");
            return 2;
        }

        if (!(options.FrameRate > 0f) || !(options.Seconds >= 0))
        {
            output.WriteLine("--fps must be more than 0 and --seconds 0 or more.");
            return 2;
        }

        Directory.CreateDirectory(options.SaveFolder);

        // Scene files name game components; the game's assembly must be known before any load.
        ComponentTypes.Register(typeof(Game).Assembly);
        GameStatics.Reset();
        int errors = 0;
        LogCallback countErrors = (_, _, type) =>
        {
            if (type is LogType.Error or LogType.Exception or LogType.Assert)
            {
                errors++;
            }
        };
        Log.MessageReceived += countErrors;
        if (options.Quiet)
        {
            Log.Handler = new ErrorsOnlyHandler();
        }

        try
        {
            using var runtime = new Runtime(new RuntimeOptions
            {
                DataPath = options.DataFolder,
                PersistentDataPath = options.SaveFolder,
                Seed = options.Seed,
                FrameRate = options.FrameRate,
            });
            if (!options.Quiet)
            {
                runtime.Scenes.SceneLoaded += (name, mode) =>
                    output.WriteLine("[" + Program.Format(runtime.Clock.RealTimeExact) + " s] scene " + name + (mode == LoadSceneMode.Additive ? " (additive)" : string.Empty));
            }

            if (options.InputFile is not null)
            {
                try
                {
                    runtime.Input.Source = new RecordedInput(options.InputFile);
                }
                catch (IOException e)
                {
                    output.WriteLine("Cannot read the input file: " + e.Message);
                    return 2;
                }
            }

            string? first = FirstScene(runtime, options.Scene);
            if (first is null)
            {
                output.WriteLine("No scene to start: the build list is empty or the scene is unknown.");
                return 2;
            }

            var wall = Stopwatch.StartNew();
            runtime.Scenes.LoadSceneNow(first);
            long frames = (long)Math.Ceiling(options.Seconds * options.FrameRate);
            long done = 0;
            while (done < frames && !runtime.Application.QuitRequested)
            {
                runtime.Step();
                done++;
            }

            wall.Stop();
            if (options.AnalyticsFile is not null)
            {
                try
                {
                    runtime.Platform.WriteAnalytics(options.AnalyticsFile);
                }
                catch (IOException e)
                {
                    output.WriteLine("Cannot write the analytics file: " + e.Message);
                }
                catch (UnauthorizedAccessException e)
                {
                    output.WriteLine("Cannot write the analytics file: " + e.Message);
                }
            }

            double simulated = runtime.Clock.RealTimeExact;
            double speed = wall.Elapsed.TotalSeconds > 0 ? simulated / wall.Elapsed.TotalSeconds : double.PositiveInfinity;
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"frames {done}, game seconds {runtime.Clock.FrameGameTimeSeconds:0.00}, simulated seconds {simulated:0.00}, wall time {wall.Elapsed.TotalSeconds:0.000} s, speed {speed:0.0}x real time, errors {errors}, scene {runtime.Scenes.ActiveSceneName}{(runtime.Application.QuitRequested ? ", quit" : string.Empty)}"));
            return 0;
        }
        finally
        {
            Log.MessageReceived -= countErrors;
            Log.Handler = ConsoleLogHandler.Instance;
        }
    }

    private static string? FirstScene(Runtime runtime, string? scene)
    {
        var list = runtime.Scenes.BuildList;
        if (scene is null)
        {
            return list.Count > 0 ? list[0] : null;
        }

        if (int.TryParse(scene, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
        {
            return index < list.Count ? list[index] : null;
        }

        foreach (string name in list)
        {
            if (name == scene)
            {
                return name;
            }
        }

        return null;
    }

    private sealed class ErrorsOnlyHandler : ILogHandler
    {
        public void LogMessage(LogType type, string message, EngineObject? context)
        {
            if (type is LogType.Error or LogType.Assert)
            {
                ConsoleLogHandler.Instance.LogMessage(type, message, context);
            }
        }

        public void LogException(Exception exception, EngineObject? context) => ConsoleLogHandler.Instance.LogException(exception, context);
    }
}
