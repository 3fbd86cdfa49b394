/*
 * Checks a run's options, steps the engine frame by frame as fast as it will go, and turns the
 * outcome into an exit code. Execute is the way in: it calls CheckOptions, installs a log handler
 * for the length of the run and hands over to Run, which picks the first scene, builds the chain
 * of input sources, loops and prints the summary. Run relies on the checks having passed, for
 * instance on the data folder not being null. The log handler is static state shared by the whole
 * process, so two runs must not overlap.
 */
using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using Engine;

namespace Talvane.Host;

/// <summary>
/// Runs the engine loop on the simulated clock for a number of seconds, then prints a summary.
/// Standard output gets the timeline and the summary; standard error the log and the host's own
/// messages, each a line starting "talvane: ". The result is one of <see cref="ExitCodes"/>.
/// </summary>
internal static class HeadlessRun
{
    public const string MessagePrefix = "talvane: ";

    public static int Execute(RunOptions options, TextWriter output, TextWriter error)
    {
        // The log may be written from the logging library's threads.
        error = TextWriter.Synchronized(error);
        // The options are checked before any global state changes, so a refused run has nothing to
        // put back.
        string? problem = CheckOptions(options);
        if (problem is not null)
        {
            error.WriteLine(MessagePrefix + problem);
            return ExitCodes.BadOptionsOrData;
        }

        // Scene files name game components; the game's assembly must be known before any load.
        ComponentTypes.Register(typeof(Game).Assembly);
        GameStatics.Reset();
        ILogHandler previous = Log.Handler;
        Log.Handler = new HostLogHandler(error, options.Quiet);
        try
        {
            // Being declared inside the try, the counter is disposed before the finally block puts
            // the previous handler back.
            using var counter = new LogCounter();
            return Run(options, output, error, counter);
        }
        finally
        {
            Log.Handler = previous;
        }
    }

    /// <summary>What is wrong with the options, as a line naming the option and its value; null when they can run.</summary>
    public static string? CheckOptions(RunOptions options)
    {
        // The order matters: each test relies on the ones before it, so the division and the frame
        // count below only see a finite rate above 0 and finite seconds of 0 or more.
        double seconds = options.Seconds;
        float fps = options.FrameRate;
        if (!double.IsFinite(seconds) || seconds < 0)
        {
            return "--seconds " + Text(seconds) + ": give a finite number of seconds, 0 or more";
        }

        // The last test refuses rates so small that the length of a frame overflows: 1e-40 is
        // above 0, yet 1 / 1e-40 is infinite as a float.
        if (!float.IsFinite(fps) || !(fps > 0f) || !float.IsFinite(1f / fps))
        {
            return "--fps " + Text(fps) + ": give a finite frame rate above 0";
        }

        // Zero seconds passes and steps no frame. Otherwise at least one whole frame must fit: 0.5
        // s at 1 fps is refused, as its one frame would last 1 s.
        if (seconds > 0 && 1.0 / fps > seconds)
        {
            return "--fps " + Text(fps) + ": one frame lasts " + Text(1f / fps) + " s, longer than the whole run (--seconds " + Text(seconds) + ")";
        }

        if (FrameCount(options) > int.MaxValue)
        {
            return "--seconds " + Text(seconds) + " at --fps " + Text(fps) + " is more than " + Text(int.MaxValue) + " frames, the most one run can step";
        }

        // The files are looked at only once the data folder has passed, so the first problem found
        // is the one reported.
        return CheckData(options.DataFolder) ?? CheckFiles(options);
    }

    private static string? CheckData(string? data)
    {
        if (data is null)
        {
            return "no data folder found (looked for data/scenes/build.json above the current folder and the program's); give one with --data";
        }

        // Asked before the folder test, which is also false for a file and would report an
        // existing path as missing.
        if (File.Exists(data))
        {
            return "--data '" + data + "' is a file, not a folder";
        }

        if (!Directory.Exists(data))
        {
            return "--data '" + data + "' does not exist";
        }

        return File.Exists(Path.Combine(data, "scenes", "build.json"))
            ? null
            : "--data '" + data + "' has no scenes/build.json (the build list)";
    }

    private static string? CheckFiles(RunOptions options)
    {
        // The path helpers return null when all is well, else the end of a sentence that starts
        // with the option and its path.
        string? problem = HostPaths.FolderToWrite(options.SaveFolder);
        if (problem is not null)
        {
            return options.SaveFolderIsDefault
                ? "the default save folder '" + options.SaveFolder + "' " + problem + "; give another with --save-dir"
                : "--save-dir '" + options.SaveFolder + "' " + problem;
        }

        if (options.InputFile is { } input && HostPaths.FileToRead(input) is { } inputProblem)
        {
            return "--input '" + input + "' " + inputProblem;
        }

        if (options.RecordFile is { } record)
        {
            /// <summary>
            /// Compared before the write check, so that a recording never goes over the input it is
            /// made from.
            /// </summary>
            if (options.InputFile is not null && HostPaths.Same(record, options.InputFile))
            {
                return "--record '" + record + "' is the --input file; record into another file";
            }

            if (HostPaths.FileToWrite(record) is { } recordProblem)
            {
                return "--record '" + record + "' " + recordProblem;
            }
        }

        if (options.AnalyticsFile is { } analytics && HostPaths.FileToWrite(analytics) is { } analyticsProblem)
        {
            return "--analytics '" + analytics + "' " + analyticsProblem;
        }

        return Screenshots.Check(options);
    }

    private static int Run(RunOptions options, TextWriter output, TextWriter error, LogCounter counter)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            DataPath = options.DataFolder,
            PersistentDataPath = options.SaveFolder,
            Seed = options.Seed,
            FrameRate = options.FrameRate,
        });
        // Declared outside the try so that the finally block can dispose whichever of them exist,
        // on the early returns too.
        InputRecorder? recorder = null;
        Screenshots? shots = null;
        RunSummary summary;
        // A problem found once the frames are done; it does not stop the summary, but it decides
        // the exit code.
        string? late = null;
        try
        {
            string? first = FirstScene(runtime, options, out string? sceneProblem);
            if (first is null)
            {
                error.WriteLine(MessagePrefix + sceneProblem);
                return ExitCodes.BadOptionsOrData;
            }

            IInputSource? source = null;
            if (options.InputFile is not null)
            {
                try
                {
                    source = new RecordedInput(options.InputFile);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    error.WriteLine(MessagePrefix + "--input '" + options.InputFile + "' cannot be read (" + e.Message + ")");
                    return ExitCodes.BadOptionsOrData;
                }
            }

            bool started = false;
            // Subscribed before the first load, because that load must raise the event for the
            // start to count. The handler stays on and prints a timeline line for each later scene
            // as well.
            runtime.Scenes.SceneLoaded += (name, mode) =>
            {
                started |= name == first;
                if (!options.Quiet)
                {
                    output.WriteLine("[" + Program.Format(runtime.Clock.RealTimeExact) + " s] scene " + name + (mode == LoadSceneMode.Additive ? " (additive)" : string.Empty));
                }
            };
            runtime.Scenes.LoadSceneNow(first);
            if (!started)
            {
                error.WriteLine(MessagePrefix + "the start scene '" + first + "' did not load from '" + Path.Combine(options.DataFolder!, "scenes", first + ".json") + "' (see the error above)");
                return ExitCodes.BadOptionsOrData;
            }

            if (options.RecordFile is not null)
            {
                try
                {
                    // Without --input there is no device to read: the recording holds no events.
                    recorder = new InputRecorder(source ?? new ScriptedInput(), options.RecordFile);
                    source = recorder;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    error.WriteLine(MessagePrefix + "--record '" + options.RecordFile + "' cannot be written (" + e.Message + ")");
                    return ExitCodes.BadOptionsOrData;
                }
            }

            // Outermost in the chain, so it counts what the runtime is given, replayed or passed
            // through the recorder. With neither option there is no source and the count is 0.
            CountingInput? counting = source is null ? null : new CountingInput(source);
            runtime.Input.Source = counting;

            shots = Screenshots.Start(options, runtime);
            var wall = Stopwatch.StartNew();
            long frames = FrameCount(options);
            long done = 0;
            // The quit request is read between frames: the frame that asks for it is still counted
            // and gets its AfterFrame call.
            while (done < frames && !runtime.Application.QuitRequested)
            {
                runtime.Step();
                done++;
                shots?.AfterFrame(output, options.Quiet);
            }

            wall.Stop();
            late = shots?.Finish();
            if (options.AnalyticsFile is not null)
            {
                try
                {
                    runtime.Platform.WriteAnalytics(options.AnalyticsFile);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // With two late problems the second starts a new line with its own prefix,
                    // since the first prefix is added only when the text is printed.
                    late = (late is null ? string.Empty : late + Environment.NewLine + MessagePrefix) + "--analytics '" + options.AnalyticsFile + "' cannot be written (" + e.Message + ")";
                }
            }

            // Taken while the runtime is still alive. The two zeros are the warnings and errors,
            // filled in after disposal, which may log more.
            summary = new RunSummary(
                done,
                runtime.Clock.FrameGameTimeSeconds,
                runtime.Clock.RealTimeExact,
                runtime.Scenes.ActiveSceneName,
                runtime.Scenes.LoadHistory.Count,
                counting?.Events ?? 0,
                0,
                0,
                runtime.Application.QuitRequested,
                wall.Elapsed.TotalSeconds);
        }
        finally
        {
            recorder?.Dispose();
            shots?.Dispose();

            // Disposing saves the settings: what it logs belongs to the run.
            runtime.Dispose();
        }

        if (late is not null)
        {
            error.WriteLine(MessagePrefix + late);
        }

        summary = summary with { Warnings = counter.Warnings, Errors = counter.Errors };
        output.WriteLine(summary.ToString());
        // A late file problem outranks logged errors in the exit code.
        return late is not null ? ExitCodes.BadOptionsOrData
            : summary.Errors > 0 ? ExitCodes.RunLoggedErrors
            : ExitCodes.Ok;
    }

    private static long FrameCount(RunOptions options)
    {
        // A float frame rate such as 0.1 is a hair off: 10 s of it must be one frame, not two.
        double exact = options.Seconds * options.FrameRate;
        // Takes a millionth off before rounding up: 10 s at 0.1f gives 1.000000015, which becomes
        // 0.999999 and so 1 frame, while 1.5 still becomes 2.
        double frames = Math.Ceiling(exact - (exact * 1e-6));
        return frames > long.MaxValue ? long.MaxValue : (long)frames;
    }

    private static string? FirstScene(Runtime runtime, RunOptions options, out string? problem)
    {
        var list = runtime.Scenes.BuildList;
        string? scene = options.Scene;
        string scenes = list.Count == 0 ? "(none)" : string.Join(", ", list);
        problem = null;
        if (scene is null)
        {
            if (list.Count > 0)
            {
                return list[0];
            }

            problem = "no scene to start: the build list '" + Path.Combine(options.DataFolder!, "scenes", "build.json") + "' names no scene";
            return null;
        }

        // Only bare digits count as an index, so it cannot be negative, and "-1" is looked up as a
        // name. A scene whose name is a number is reached by its index only.
        if (int.TryParse(scene, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
        {
            if (index < list.Count)
            {
                return list[index];
            }

            problem = "--scene " + scene + ": the build list has " + Text(list.Count) + " scenes (indices from 0): " + scenes;
            return null;
        }

        foreach (string name in list)
        {
            if (name == scene)
            {
                return name;
            }
        }

        problem = "--scene '" + scene + "' is not in the build list: " + scenes;
        return null;
    }

    private static string Text(double value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Kept apart from the double version so that 0.1f prints as 0.1 and not with the extra digits
    /// of its double value.
    /// </summary>
    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
