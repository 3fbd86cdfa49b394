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

    /// <summary>
    /// The host's line for <paramref name="message"/>: after <see cref="MessagePrefix"/>, with what it
    /// quotes from outside (a path, a value, a file's bad text) escaped where it would break the line.
    /// </summary>
    public static string Line(string message) => MessagePrefix + LineText.Escape(message);

    public static int Execute(RunOptions options, TextWriter output, TextWriter error)
    {
        // The log may be written from the logging library's threads; every line on standard error
        // takes the progress line away first, under the same lock.
        var progress = new ProgressLine(error, options.Progress, options.ProgressAfter);
        error = progress.Messages;

        // Each path is walked once: the checks and the run's opening of its files take the same walk.
        using var paths = new RunPaths();

        // A replay's mode may come from its recording's header: what needs the mode waits for it.
        string? problem = CheckOptions(options, paths, modeToCome: options.InputFile is not null && (options.Given & RunOptions.E_Given.Mode) == 0);
        RecordedInput? recording = null;
        if (problem is null && options.InputFile is { } inputFile)
        {
            try
            {
                recording = ReadRecording(inputFile, paths, line => error.WriteLine(Line(line)), out problem);
            }
            catch (OperationCanceledException)
            {
                // Stopped in the wait for the pipe's writer: nothing ran.
                int signal = Signals.Received;
                error.WriteLine(StopLine(signal, 0, 0, null, null));
                return ExitCodes.Stopped(signal);
            }

            if (recording is not null)
            {
                string? warning = null;
                string? headerProblem = null;
                RunOptions replay = recording.Header is { } header ? RecordingHeader.Apply(options, header, out warning, out headerProblem) : options;
                if (headerProblem is not null)
                {
                    problem = "--input '" + inputFile + "' line 1: " + headerProblem;
                }
                else
                {
                    // A replay refused is the one line; the warning is for one that runs.
                    options = replay;
                    problem = CheckOptions(options, paths);
                    if (problem is null && warning is not null)
                    {
                        error.WriteLine(Line("warning: --input '" + inputFile + "' " + warning));
                    }
                }
            }
        }

        if (problem is not null)
        {
            // Standard error into the save would take the line into it: it goes to standard output instead.
            bool errorIsSave = HostPaths.IsSaveFile(paths.Walk(Path.Combine(options.SaveFolder, OutputChecks.SettingsFile)), FileNode.OfStandard(2));
            (errorIsSave ? output : error).WriteLine(Line(problem));
            return ExitCodes.BadOptionsOrData;
        }

        // Scene files name game components; the game's assembly must be known before any load.
        ComponentTypes.Register(typeof(Game).Assembly);
        GameStatics.Reset();
        ILogHandler previous = Log.Handler;
        var handler = new HostLogHandler(error, options.Quiet, options.Verbose);
        Log.Handler = handler;
        try
        {
            using var counter = new LogCounter();
            return Run(options, paths, recording, output, error, progress, handler, counter);
        }
        finally
        {
            Log.Handler = previous;
        }
    }

    // The recording, read whole before anything runs: a file that is not one is refused at its first bad line.
    // A pipe with no writer holds the run in its open: past a moment, waiting gets the line that says so, and
    // a signal ends the wait (OperationCanceledException).
    private static RecordedInput? ReadRecording(string path, RunPaths paths, Action<string> waiting, out string? problem)
    {
        try
        {
            // Opened through the walk its check was made on: the file checked is the file read, and a
            // descriptor's link (/dev/stdin, a shell's <(...)) is opened as the system opens it.
            PathWalk walk = paths.Walk(path);
            FileStream file = walk.Node.Kind is FileKind.Special or FileKind.Unknown
                ? PipeOpen.Open(walk, FileAccess.Read, walk.Node.Pipe ? "--input '" + path + "' is a pipe with no writer: the run waits for one to open it (a signal ends the wait)" : null, waiting)
                : walk.OpenExisting(FileAccess.Read);
            RecordedInput? recording = RecordedInput.TryRead(file, walk.Real, out string? bad);
            problem = bad is null ? null : "--input '" + path + "' is not a recording: " + bad;
            return recording;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "--input '" + path + "' cannot be read (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>
    /// What is wrong with the options, as a line naming the option and its value; null when they can run.
    /// <paramref name="modeToCome"/>: the mode is still to be read from a recording's header, so what needs it is not checked yet.
    /// </summary>
    public static string? CheckOptions(RunOptions options, RunPaths paths, bool modeToCome = false)
    {
        double seconds = options.Seconds;
        float fps = options.FrameRate;
        if (RunOptions.SecondsProblem(seconds) is { } secondsWanted)
        {
            return "--seconds " + Text(seconds) + ": give " + secondsWanted;
        }

        if (RunOptions.FrameRateProblem(fps) is { } fpsWanted)
        {
            return "--fps " + Text(fps) + ": give " + fpsWanted;
        }

        // A length or frame rate may come from a recording's header: the line says which.
        string secondsText = Named(options, RunOptions.E_Given.Seconds, "seconds", Text(seconds));
        string fpsText = Named(options, RunOptions.E_Given.FrameRate, "fps", Text(fps));
        string where = (options.FromHeader & (RunOptions.E_Given.Seconds | RunOptions.E_Given.FrameRate)) != 0
            ? "--input '" + options.InputFile + "' line 1: "
            : string.Empty;
        if (seconds > 0 && 1.0 / fps > seconds)
        {
            return where + fpsText + ": one frame lasts " + Text(1f / fps) + " s, longer than the whole run (" + secondsText + ")";
        }

        if (options.Mode is not null && options.Scene is not null)
        {
            return "--mode " + options.Mode + " and --scene '" + options.Scene + "': a mode starts from the start scene; give one of them";
        }

        if (options.Soak && options.Mode is not { Kind: GameMode.E_Kind.Survival } && !modeToCome)
        {
            return SoakProblem(options);
        }

        if (options.Quiet && options.Verbose)
        {
            return "--quiet and --verbose: give one of them";
        }

        if (options.Pilot && options.InputFile is not null)
        {
            return "--pilot and --input '" + options.InputFile + "': the pilot and a recording cannot both play; give one of them";
        }

        if (options.Frames > int.MaxValue)
        {
            return where + secondsText + " at " + fpsText + " is more than " + Text(int.MaxValue) + " frames, the most one run can step";
        }

        return CheckData(options.DataFolder) ?? CheckFiles(options, paths);
    }

    // A soak of a run other than survival; either may come from a recording's header, and the line says which.
    private static string SoakProblem(RunOptions options)
    {
        const RunOptions.E_Given Either = RunOptions.E_Given.Soak | RunOptions.E_Given.Mode;
        if ((options.FromHeader & Either) == 0)
        {
            return "--soak: a soak plays survival runs one after another; give it with --mode survival";
        }

        string soak = (options.FromHeader & RunOptions.E_Given.Soak) != 0 ? "the header's \"soak\" true" : "--soak";
        bool runFromHeader = (options.FromHeader & RunOptions.E_Given.Mode) != 0;
        string run = options.Mode is { } mode
            ? (runFromHeader ? "the header's \"mode\" '" + mode.Words + "'" : "--mode " + mode.Words)
            : (runFromHeader ? "the header's \"scene\" '" + options.Scene + "'" : "--scene '" + options.Scene + "'");
        return "--input '" + options.InputFile + "' line 1: " + soak + ": a soak plays survival runs one after another, not " + run;
    }

    // "--fps 30", or "the header's "fps" 30" for a value the recording's header gave.
    private static string Named(RunOptions options, RunOptions.E_Given which, string name, string value)
        => ((options.FromHeader & which) != 0 ? "the header's \"" + name + "\" " : "--" + name + " ") + value;

    private static string? CheckData(string? data)
    {
        if (data is null)
        {
            return "no data folder found (looked for data/scenes/build.json above the current folder and the program's); give one with --data";
        }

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

    private static string? CheckFiles(RunOptions options, RunPaths paths)
    {
        string saves = (options.SaveFolderIsDefault ? "the default save folder '" : "--save-dir '") + options.SaveFolder + "'";
        string? problem = HostPaths.FolderToWrite(paths.Walk(options.SaveFolder)) ?? HostPaths.SaveFolderOwnerProblem(paths.Walk(options.SaveFolder));
        if (problem is not null)
        {
            return saves + " " + problem + (options.SaveFolderIsDefault ? "; give another with --save-dir" : string.Empty);
        }

        // The store would fail at every save, or wait on a file that is not one, once the run is under way.
        if (HostPaths.SettingsProblem(paths.Walk(Path.Combine(options.SaveFolder, OutputChecks.SettingsFile))) is { } settings)
        {
            return saves + " holds " + settings;
        }

        if (options.InputFile is { } input && HostPaths.FileToRead(paths.Walk(input)) is { } inputProblem)
        {
            return "--input '" + input + "' " + inputProblem;
        }

        return OutputChecks.Check(options, RunOutput.Of(options), paths);
    }

    private static int Run(
        RunOptions options,
        RunPaths paths,
        RecordedInput? recording,
        TextWriter output,
        TextWriter error,
        ProgressLine progress,
        HostLogHandler handler,
        LogCounter counter)
    {
        // The host takes the scenes loaded and the analytics as they come: nothing grows over a long run.
        // What the engine says of a damaged build list is folded into the host's one line.
        handler.Hold();
        var runtime = new Runtime(new RuntimeOptions
        {
            // Where the checks found them: .NET would fold a ".." after a link by name.
            DataPath = options.DataFolder is { } data ? paths.Real(data) : null,
            PersistentDataPath = paths.Real(options.SaveFolder),

            // The store works in the folder the checks walked to, never by the path again.
            SettingsWalk = paths.Walk(Path.Combine(options.SaveFolder, OutputChecks.SettingsFile)),
            Seed = options.Seed,
            FrameRate = options.FrameRate,
            KeepsRecords = false,
        });
        handler.Release(show: runtime.Scenes.BuildListProblem is null);
        if (options.OnlineDevice)
        {
            runtime.Platform.Device = OnlineDevice.Make();
        }

        InputRecorder? recorder = null;
        RunFiles? files = null;
        bool unwritten = false;
        bool brokeOff = false;
        int stopped = 0;
        var timeline = new Timeline();
        var watch = new GameWatch(runtime, timeline);
        Screenshots? shots = null;
        RunSummary summary;
        string? late = null;
        bool finished = false;
        int loads = 0;
        long done = 0;
        bool reachedEnd = false;
        try
        {
            string? first = FirstScene(runtime, options, out string? sceneProblem);
            if (first is null)
            {
                error.WriteLine(Line(sceneProblem!));
                return ExitCodes.BadOptionsOrData;
            }

            IInputSource? source = recording;

            Pilot? pilot = null;
            if (options.Pilot)
            {
                pilot = new Pilot();
                source = pilot;
            }

            // Every output is taken as the run starts, each file that is there opened once for the run.
            try
            {
                files = RunFiles.Open(RunOutput.Of(options), paths, line => error.WriteLine(Line(line)), out string? openProblem);
                if (files is null)
                {
                    error.WriteLine(Line(openProblem!));
                    return ExitCodes.BadOptionsOrData;
                }
            }
            catch (OperationCanceledException)
            {
                // The stop line comes as the run's files are ended.
                stopped = Signals.Received;
                return ExitCodes.Stopped(stopped);
            }

            OutputFile? recordFile = files.Record;
            OutputFile? timelineFile = files.Timeline;
            OutputFile? analyticsFile = files.Analytics;
            foreach ((OutputFile? file, string option, string? path) in new[]
            {
                (timelineFile, "--timeline", options.TimelineFile),
                (analyticsFile, "--analytics", options.AnalyticsFile),
            })
            {
                try
                {
                    file?.Start();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    error.WriteLine(Line(option + " '" + path + "' cannot be written (" + e.Message + ")"));
                    return ExitCodes.BadOptionsOrData;
                }
            }

            if (analyticsFile is not null)
            {
                runtime.Platform.AnalyticsEventSent += e => analyticsFile.WriteLine(e.ToJson());
            }

            timeline.Added += entry =>
            {
                if (!options.Quiet)
                {
                    progress.Clear();
                    output.WriteLine(entry.Line);
                }

                timelineFile?.WriteLine(entry.ToJson());
            };

            bool started = false;
            GameMode? pendingMode = null;
            bool restarting = false;
            runtime.Scenes.SceneLoaded += (name, mode) =>
            {
                started |= name == first;
                loads++;
                string additive = mode == LoadSceneMode.Additive ? " (additive)" : string.Empty;
                watch.Add("scene", "scene " + name + additive, ("scene", name), ("additive", mode == LoadSceneMode.Additive ? 1 : 0));
                watch.SceneLoaded(name);
            };
            // What the reader says of a start scene that does not load is folded into the host's one line.
            handler.Hold();
            runtime.Scenes.LoadSceneNow(first);
            string? why = handler.Release(show: started);
            if (!started)
            {
                string file = Path.Combine(options.DataFolder!, "scenes", first + ".json");
                error.WriteLine(Line("the start scene '" + first + "' did not load from '" + file + "'"
                    + (why is null ? string.Empty : ": " + why)));
                return ExitCodes.BadOptionsOrData;
            }

            // A scene the game asks for that does not load leaves nothing to play: its error line says why, and the run ends.
            string? notLoaded = null;
            runtime.Scenes.SceneLoadFailed += (name, _) => notLoaded ??= name;

            if (options.Mode is null && Game.Instance is { IsDestroyed: false } && !EngineObject.IsAlive(Gamepad.Instance))
            {
                // A level hears pads through the poller the start-up scene keeps for the whole game: a level
                // run as it is gets one, as it would after the start-up, whoever plays (the pilot's pad, or a
                // recording of it, which must be heard as it was).
                var poller = new GameObject("Gamepad");
                poller.AddComponent<Gamepad>();
                EngineObject.DontDestroyOnLoad(poller);
            }

            if (options.Mode is { } gameMode)
            {
                if (Game.Instance is not { IsDestroyed: false } game)
                {
                    error.WriteLine(MessagePrefix + "--mode " + gameMode + ": the start scene '" + first + "' has no Game object to start it from");
                    return ExitCodes.BadOptionsOrData;
                }

                // A start-up scene goes on to the main menu by itself; the mode starts from there, as a player's would.
                if (EngineObject.FindObjectOfType<GameLoaderScene>() is null)
                {
                    StartMode(watch, gameMode, game);
                }
                else
                {
                    pendingMode = gameMode;
                }
            }

            if (recordFile is not null)
            {
                try
                {
                    // Without --input or the pilot there is no device to read: the recording holds no events.
                    recordFile.Start();
                    recorder = new InputRecorder(source ?? new ScriptedInput(), recordFile.Stream, RecordingHeader.Make(options, first));
                    source = recorder;
                    if (recorder.Failure is { } failure)
                    {
                        // Its line comes as the file is closed.
                        recordFile.Fail(failure);
                        return ExitCodes.BadOptionsOrData;
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    error.WriteLine(Line("--record '" + options.RecordFile + "' cannot be written (" + e.Message + ")"));
                    return ExitCodes.BadOptionsOrData;
                }
            }

            CountingInput? counting = source is null ? null : new CountingInput(source);
            runtime.Input.Source = counting;

            shots = Screenshots.Start(options, files.Pictures, runtime);
            var wall = Stopwatch.StartNew();
            long frames = options.Frames;

            // A run ends on the score screen: once continue asked for the next scene when someone plays
            // (the pilot, or a recording of it), else once the table is shown; the tutorial back on the main menu.
            bool someonePlays = options.Pilot || options.InputFile is not null;

            // A soak samples as each survival run's first round starts, its pools made and the scene settled.
            bool sampleDue = false;
            timeline.Added += entry => sampleDue |= options.Soak && entry.Kind == "roundStarted" && entry.Text == "round 1 started";
            while (done < frames && !runtime.Application.QuitRequested)
            {
                if (Signals.Received != 0)
                {
                    stopped = Signals.Received;
                    break;
                }

                runtime.Step();
                done++;
                // The first start comes as the start-up hands over to the menu, whose scene starts in the next
                // frame; a soak's next run once the menu is up again.
                if (pendingMode is { } toStart && runtime.Scenes.ActiveSceneName != first
                    && Game.Instance is { IsDestroyed: false } handedOver
                    && (!restarting || handedOver.GameState == E_GameState.MainMenu))
                {
                    ModeStarter.Place(() => StartMode(watch, toStart, handedOver));
                    pendingMode = null;
                    restarting = false;
                }

                shots?.AfterFrame(watch);
                watch.Observe();
                if (notLoaded is not null)
                {
                    break;
                }

                if (Mission.Instance is null && Unplayable(options, first, runtime.Scenes.ActiveSceneName) is { } asked)
                {
                    error.WriteLine(MessagePrefix + asked + ": the scene " + runtime.Scenes.ActiveSceneName + " has no mission, nothing to play");
                    return ExitCodes.BadOptionsOrData;
                }

                // A scene run ends as a mode run does once someone played it to its score screen's continue.
                if (options.Mode is not null ? watch.ModeDone(options.Mode, someonePlays) : someonePlays && watch.ScoreScreenDone(someonePlays))
                {
                    finished = true;
                    string over = options.Mode?.Kind switch
                    {
                        GameMode.E_Kind.Survival => "survival run over",
                        GameMode.E_Kind.Tutorial => "tutorial end",
                        null when Game.Instance is { GameType: E_GameType.Survival } => "survival run over",
                        _ => "level end",
                    };
                    watch.Add("end", over, ("level", watch.ScoredLevel ?? string.Empty));
                    if (!options.Soak)
                    {
                        break;
                    }

                    // The soak goes on as a player would: another survival run from the menu, once it is up.
                    pendingMode = options.Mode;
                    restarting = true;
                }

                if (sampleDue)
                {
                    sampleDue = false;
                    progress.Clear();
                    output.WriteLine(Soak.Sample(runtime, watch.Now));
                }

                if ((done & 63) == 0)
                {
                    progress.Update(wall.Elapsed.TotalSeconds, runtime.Clock.FrameGameTimeSeconds, pilot?.Doing);
                }
            }

            wall.Stop();
            progress.Clear();
            if (stopped != 0)
            {
                // What the run did not reach is not asked of it: the one line says it was stopped.
                return ExitCodes.Stopped(stopped);
            }

            late = shots?.Finish();
            if (options.Soak)
            {
                output.WriteLine(Soak.Sample(runtime, watch.Now));
            }

            Game? end = Game.Instance;
            summary = new RunSummary(
                done,
                runtime.Clock.FrameGameTimeSeconds,
                runtime.Clock.RealTimeExact,
                runtime.Scenes.ActiveSceneName,
                loads,
                counting?.Events ?? 0,
                0,
                0,
                runtime.Application.QuitRequested,
                wall.Elapsed.TotalSeconds)
            {
                Kills = watch.Kills,
                Deaths = watch.Deaths,
                Money = end?.Money ?? 0,
                // What the score screen posts, once one is shown; the game's running score before.
                Score = watch.PostedScore ?? end?.Score ?? 0,
                Rounds = watch.RoundsPlayed > 0 ? (watch.RoundsPlayed, watch.RoundsWon, watch.RoundReached) : null,
                StateHash = watch.FinalHash(),
                Finished = finished,
            };
            reachedEnd = true;
        }
        catch
        {
            brokeOff = true;
            throw;
        }
        finally
        {
            // A signal after the last frame stops the run all the same: nothing of it is taken for a whole run.
            if (stopped == 0 && reachedEnd && Signals.Received != 0)
            {
                stopped = Signals.Received;
            }

            bool stopLineDue = stopped != 0;
            OutputFile? recordFile = files?.Record;

            // The recorder writes its last lines into the file's stream: it goes first.
            recorder?.Dispose();
            if (recorder?.Failure is { } failure)
            {
                recordFile!.Fail(failure);
            }

            if (brokeOff || stopped != 0)
            {
                // A run that breaks off, or is stopped, leaves no recording to be taken for a whole one.
                recordFile?.Dispose();
            }

            string? recordProblem = recordFile?.Close();
            string? timelineProblem = files?.Timeline?.Close();
            shots?.Dispose();
            foreach (OutputFile picture in files?.Pictures ?? [])
            {
                picture.Close();
            }

            // Disposing saves the settings: what it logs belongs to the run.
            runtime.Dispose();
            foreach (string? problem in new[] { recordProblem, timelineProblem, files?.Analytics?.Close() })
            {
                if (problem is not null)
                {
                    error.WriteLine(Line(problem));
                    unwritten = true;
                }
            }

            if (stopLineDue)
            {
                error.WriteLine(StopLine(stopped, runtime.Clock.FrameGameTimeSeconds, done, recordFile, options.RecordFile));
            }
        }

        // A signal while the files were ended and the settings saved: the recording was ended whole.
        if (stopped == 0 && reachedEnd && Signals.Received != 0)
        {
            stopped = Signals.Received;
            error.WriteLine(StopLine(stopped, runtime.Clock.FrameGameTimeSeconds, done, null, null));
        }

        if (stopped != 0)
        {
            return ExitCodes.Stopped(stopped);
        }

        if (late is not null)
        {
            error.WriteLine(MessagePrefix + late);
        }

        summary = summary with { Warnings = counter.Warnings, Errors = counter.Errors };
        output.WriteLine(summary.ToString());
        if (late is not null || unwritten)
        {
            return ExitCodes.BadOptionsOrData;
        }

        if (summary.Errors > 0)
        {
            return ExitCodes.RunLoggedErrors;
        }

        // A mode other than survival is asked to be played to its end; running out of time first is not what was asked.
        return options.Mode is { Kind: not GameMode.E_Kind.Survival } && !finished ? ExitCodes.NotFinished : ExitCodes.Ok;
    }

    // Instead of the summary: the signal, when, and what became of the recording (none when it was ended whole).
    private static string StopLine(int signal, double gameTime, long frames, OutputFile? record, string? recordPath)
    {
        string line = MessagePrefix + "stopped by " + Signals.Name(signal) + " at game time "
            + Program.Format(gameTime) + " s (frame " + Text(frames) + ")";
        return record is null
            ? line
            : line + "; the recording '" + recordPath + "' is " + (record.CanBeEmptied ? "left empty" : "cut short there")
                + ", not to be replayed as a whole run";
    }

    // What asked to play a level that turns out to have no mission, once the level is the active scene
    // (a chapter's, or one the pilot is given as a scene), or null.
    private static string? Unplayable(RunOptions options, string first, string active)
    {
        if (options.Mode is { Kind: GameMode.E_Kind.Chapter } chapter)
        {
            return active == Game.Chapters[chapter.Chapter] ? "--mode " + chapter : null;
        }

        return options.Mode is null && options.Pilot && active == first && Array.IndexOf(Game.Chapters, first) >= 0 ? "--scene " + first : null;
    }

    // The same line whoever plays: a replay of a piloted run gives the same timeline.
    private static void StartMode(GameWatch watch, GameMode gameMode, Game game)
    {
        watch.ModeStarted(gameMode);
        gameMode.Start(game);
    }

    private static string? FirstScene(Runtime runtime, RunOptions options, out string? problem)
    {
        var list = runtime.Scenes.BuildList;
        if (runtime.Scenes.BuildListProblem is { } damaged)
        {
            problem = "the build list '" + Path.Combine(options.DataFolder!, "scenes", "build.json") + "': " + damaged;
            return null;
        }

        string? scene = options.Scene;

        // A scene a recording's header names is the header's, not an option anybody gave.
        string named = (options.FromHeader & RunOptions.E_Given.Mode) != 0
            ? "--input '" + options.InputFile + "' line 1: the header's \"scene\" "
            : "--scene ";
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

        if (int.TryParse(scene, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
        {
            if (index < list.Count)
            {
                return list[index];
            }

            problem = named + scene + ": the build list has " + Text(list.Count) + " scenes (indices from 0): " + scenes;
            return null;
        }

        foreach (string name in list)
        {
            if (name == scene)
            {
                return name;
            }
        }

        problem = named + "'" + scene + "' is not in the build list: " + scenes;
        return null;
    }

    private static string Text(double value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
