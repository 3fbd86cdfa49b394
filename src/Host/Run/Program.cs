using System;
using System.Collections.Generic;
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using System.IO;
using System.Linq;

namespace Talvane.Host;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Everything that writes to the console goes through these, the engine's default log handlers too.
        using IDisposable signals = Signals.Listen();
        var output = new StandardStream(Console.Out);
        var error = new StandardStream(Console.Error);
        Console.SetOut(output);
        Console.SetError(error);
        return Finish(Run(args, output, error, progress: !Console.IsErrorRedirected), output, error);
    }

    /// <summary>
    /// The exit code once the run's output is flushed: standard output that could not be written (full,
    /// or closed) is one line on <paramref name="error"/> and <see cref="ExitCodes.BadOptionsOrData"/>, as an
    /// output file is. Standard error that could not be written changes nothing: its lines are lost, and
    /// the exit code still tells how the run went.
    /// </summary>
    internal static int Finish(int code, StandardStream output, TextWriter error)
    {
        output.Flush();
        if (output.Failure is { } failure)
        {
            // A closed stream comes as access denied, the system's reason within.
            string reason = (failure.InnerException as IOException ?? failure).Message;
            error.WriteLine(HeadlessRun.MessagePrefix + "standard output cannot be written (" + reason + ")");
            code = ExitCodes.BadOptionsOrData;
        }

        error.Flush();
        return code;
    }

    /// <summary>
    /// Runs the command line in this process: the timeline and summary go to <paramref name="output"/>, the
    /// log and the host's messages to <paramref name="error"/>. <paramref name="defaultSaveFolder"/> gives the
    /// save folder used without --save-dir (default: "Talvane" in the user's local application data; null
    /// when there is no home to hold it). <paramref name="progress"/> allows the progress line on <paramref name="error"/> (a terminal).
    /// </summary>
    internal static int Run(string[] args, TextWriter output, TextWriter error, Func<string?>? defaultSaveFolder = null, bool progress = false)
    {
        var scene = new Option<string?>("--scene")
        {
            Description = "Scene to run as it is, by name or build index, instead of a mode",
        };
        var mode = new Option<string[]>("--mode")
        {
            Description = "menu (the default): the whole game from the start-up scene, where the pilot chooses a new story game "
                + "in the main menu, passes the comic pages and plays level01 to its score screen; story, chapter N (N from 0 to "
                + (Game.Chapters.Length - 1).ToString(CultureInfo.InvariantCulture) + ", default 0), survival or tutorial: "
                + "started after the start-up scene through the game object's own mode starts, as the menu starts them; "
                + "only chapter 0 has a level",
            Arity = new ArgumentArity(1, 2),
            AllowMultipleArgumentsPerToken = true,
        };

        // Its two words would otherwise gather over two --mode options ("--mode menu --mode survival"):
        // given twice, it is refused as every other option is.
        mode.Validators.Add(static result =>
        {
            if (result.IdentifierTokenCount > 1)
            {
                string count = result.IdentifierTokenCount.ToString(CultureInfo.InvariantCulture);
                result.AddError("Option '--mode' expects a single mode but " + count + " were provided.");
            }
        });
        var pilot = new Option<bool?>("--pilot")
        {
            Description = "The pilot plays through the pad (default: on for a mode run without --input; --pilot false turns it off)",
        };
        var seconds = new Option<double?>("--seconds")
        {
            Description = "Seconds of simulated time to run at most (finite, 0 or more; default: a replay's recorded length, "
                + "else 600 for a mode run, which ends on its score screen or, for the tutorial, back on the main menu, else 30)",
            CustomParser = static result => Parse(result, "--seconds", RunOptions.SecondsProblem),
        };
        var seed = new Option<int>("--seed")
        {
            Description = "Seed of the engine's random numbers, a whole number",
            DefaultValueFactory = _ => 1,
            CustomParser = static result =>
            {
                string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
                if (RunOptions.SeedProblem(text, "--seed", quote: true, out int value) is { } problem)
                {
                    result.AddError(problem);
                }

                return value;
            },
        };
        var fps = new Option<float>("--fps")
        {
            Description = "Frames per second of the simulated clock (from " + RunOptions.MinFrameRate.ToString(CultureInfo.InvariantCulture)
                + " to " + float.MaxValue.ToString(CultureInfo.InvariantCulture) + ", one frame no longer than the run)",
            DefaultValueFactory = _ => 60f,
            CustomParser = static result => (float)Parse(result, "--fps", RunOptions.FrameRateProblem),
        };
        var saveDir = new Option<string?>("--save-dir")
        {
            Description = "Folder for saved settings (settings.json), written when the game saves or a run changed a setting "
                + "(default: Talvane in the user's local application data)",
        };
        var dataDir = new Option<string?>("--data")
        {
            Description = "Data folder with scenes/ and resources/ (default: the nearest data/ folder)",
        };
        var input = new Option<string?>("--input")
        {
            Description = "Recorded input to replay (JSON lines, one line per frame with events; a first header line gives "
                + "the seed, frame rate, mode, length and device the command line does not)",
        };
        var record = new Option<string?>("--record")
        {
            Description = "File to record the run's input into, in the format --input replays, after a header line with "
                + "the run's seed, frame rate, mode, length and device (its folder is made when missing)",
        };
        var analytics = new Option<string?>("--analytics")
        {
            Description = "File to write the analytics events to, one JSON object per line (its folder is made when missing)",
        };
        var soak = new Option<bool>("--soak")
        {
            Description = "With --mode survival (or --input of a survival run's recording): start a new survival run each time "
                + "one ends, until --seconds, and print objects, heap and pools as each run's first round starts, and at the end",
        };
        var timeline = new Option<string?>("--timeline")
        {
            Description = "File to write the timeline to, one JSON object per line (its folder is made when missing)",
        };
        var screenshot = new Option<ScreenshotRequest[]>("--screenshot")
        {
            Description = "Writes a PNG of the screen after the first frame whose game time reaches TIME, as TIME:FILE "
                + "(seconds: 0 is taken after the first frame, at 1/60 s at 60 fps; TIMEr:FILE counts real seconds, "
                + "which run on in a pause); repeatable",
            DefaultValueFactory = _ => [],
            CustomParser = static result =>
            {
                var shots = new ScreenshotRequest[result.Tokens.Count];
                for (int i = 0; i < shots.Length; i++)
                {
                    if (!ScreenshotRequest.TryParse(result.Tokens[i].Value, out shots[i], out string? problem))
                    {
                        result.AddError(problem!);
                        return [];
                    }
                }

                return shots;
            },
        };
        var device = new Option<string?>("--device")
        {
            Description = "offline (default: a phone whose game services are not signed in) or online (they answer as a signed-in service would)",
            CustomParser = static result =>
            {
                string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
                if (text.Trim() is not ("offline" or "online"))
                {
                    result.AddError("--device '" + text + "': give offline or online");
                }

                return text.Trim();
            },
        };
        var quiet = new Option<bool>("--quiet")
        {
            Description = "Print only the summary and errors (warnings are still counted)",
        };
        var verbose = new Option<bool>("--verbose")
        {
            Description = "Show every line of the game's log on standard error (without it: its warnings and errors, and the host's own lines)",
        };

        var root = new RootCommand("Runs the game headless on a simulated clock, as fast as the machine allows. "
            + "Exit codes: 0 the run did what was asked; 1 the run went to its end but logged errors (the game's own count, "
            + "a scene that does not load among them, which ends it there); 2 bad options or data, one line naming it "
            + "(nothing ran, but for a level without a mission, a chapter's or one given to the pilot, found once its scene "
            + "loaded, and an output file or standard output that could not be written, at the end); 3 a mode run other "
            + "than survival reached its --seconds before its end; 129, 130, 143 stopped by SIGHUP, SIGINT or SIGTERM "
            + "(128 and the signal's number), one line saying so.")
        {
            scene, mode, pilot, soak, seconds, seed, fps, saveDir, dataDir, input, record, analytics, timeline, screenshot, device, quiet, verbose,
        };
        // System.CommandLine refuses a second value, but not a flag given twice ("--quiet --quiet",
        // "--pilot false --pilot", "--help --help") nor a second option left without its value ("--seed 1 --seed").
        // A flag takes no argument, so its line says how often it was given instead.
        Option help = root.Options.OfType<HelpOption>().Single();
        foreach (Option option in new Option[] { scene, pilot, soak, seconds, seed, fps, saveDir, dataDir, input, record, analytics, timeline, device, quiet, verbose, help })
        {
            option.Validators.Add(static result =>
            {
                if (result.IdentifierTokenCount > 1)
                {
                    string count = result.IdentifierTokenCount.ToString(CultureInfo.InvariantCulture);
                    result.AddError(result.Option.Arity.MinimumNumberOfValues == 0
                        ? "Option '" + result.Option.Name + "' expects to be given once but was given " + count + " times."
                        : "Option '" + result.Option.Name + "' expects a single argument but " + count + " were provided.");
                }
            });
        }

        root.SetAction(result =>
        {
            string? save = result.GetValue(saveDir);
            bool isDefault = save is null;
            save ??= (defaultSaveFolder ?? DefaultSaveFolder)();
            if (save is null)
            {
                error.WriteLine(HeadlessRun.MessagePrefix + "no home folder to hold the default save folder; give one with --save-dir");
                return ExitCodes.BadOptionsOrData;
            }

            // With neither a scene nor a mode, the main job: the first chapter, played by the pilot.
            // White space around a word is taken, as around a number: " level01" is level01.
            string? sceneName = result.GetValue(scene)?.Trim();
            string[]? modeTokens = result.GetValue(mode);
            GameMode? gameMode = null;
            if (modeTokens is { Length: > 0 })
            {
                gameMode = GameMode.Parse(modeTokens, out string? problem);
                if (gameMode is null)
                {
                    error.WriteLine(HeadlessRun.Line(problem!));
                    return ExitCodes.BadOptionsOrData;
                }
            }
            else if (sceneName is null)
            {
                gameMode = GameMode.Default;
            }

            string? inputFile = result.GetValue(input);
            RunOptions.E_Given given = (Given(result, seed) ? RunOptions.E_Given.Seed : 0)
                | (Given(result, fps) ? RunOptions.E_Given.FrameRate : 0)
                | (Given(result, mode) || Given(result, scene) ? RunOptions.E_Given.Mode : 0)
                | (Given(result, device) ? RunOptions.E_Given.Device : 0)
                | (Given(result, seconds) ? RunOptions.E_Given.Seconds : 0)
                | (Given(result, soak) ? RunOptions.E_Given.Soak : 0);
            var options = new RunOptions
            {
                Given = given,
                Scene = sceneName,
                Mode = gameMode,
                Pilot = result.GetValue(pilot) ?? (gameMode is not null && inputFile is null),
                Seconds = result.GetValue(seconds) ?? RunOptions.DefaultSeconds(gameMode),
                Soak = result.GetValue(soak),
                Seed = result.GetValue(seed),
                FrameRate = result.GetValue(fps),
                SaveFolder = save,
                SaveFolderIsDefault = isDefault,
                DataFolder = result.GetValue(dataDir) ?? FindDataFolder(),
                InputFile = inputFile,
                RecordFile = result.GetValue(record),
                AnalyticsFile = result.GetValue(analytics),
                TimelineFile = result.GetValue(timeline),
                Quiet = result.GetValue(quiet),
                Verbose = result.GetValue(verbose),
                Progress = progress,
                Screenshots = result.GetValue(screenshot) ?? [],
                OnlineDevice = result.GetValue(device) == "online",
            };
            return HeadlessRun.Execute(options, output, error);
        });

        ParseResult parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // The first mistake is the one to mend; what follows it is often the same mistake again.
            ParseError first = parsed.Errors[0];
            string message = (first.SymbolResult is CommandResult ? WordAfterFlag(parsed, [pilot, soak, quiet, verbose]) : null) ?? first.Message;
            error.WriteLine(HeadlessRun.Line(message + " (see --help)"));
            return ExitCodes.BadOptionsOrData;
        }

        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    internal static string Format(double value) => value.ToString("0.00", CultureInfo.InvariantCulture);

    private static bool Given(ParseResult result, Option option) => result.GetResult(option) is { Implicit: false };

    // A flag takes true or false after it, or nothing; the parser leaves any other word there over and
    // says only that it does not know it ("--pilot maybe"). When the first word left over is one, the
    // line names the flag it was given to, as for any other option's value.
    private static string? WordAfterFlag(ParseResult parsed, Option[] flags)
    {
        var taken = new HashSet<Token>(ReferenceEqualityComparer.Instance);
        foreach (SymbolResult child in parsed.CommandResult.Children)
        {
            taken.UnionWith(child.Tokens);
        }

        IReadOnlyList<Token> tokens = parsed.Tokens;
        for (int i = 0; i < tokens.Count; i++)
        {
            if (tokens[i].Type != TokenType.Argument || taken.Contains(tokens[i]))
            {
                continue;
            }

            bool afterFlag = i > 0 && tokens[i - 1].Type == TokenType.Option && Array.Exists(flags, flag => flag.Name == tokens[i - 1].Value);
            return afterFlag ? tokens[i - 1].Value + " '" + tokens[i].Value + "': give true or false, or no value" : null;
        }

        return null;
    }

    // Numbers on the command line are read in the invariant culture, whatever the machine's, as doubles:
    // a number too large for its type is refused by <paramref name="problem"/>, echoed as it was given.
    private static double Parse(ArgumentResult result, string option, Func<double, string?> problem)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
        {
            if (problem(value) is { } wanted)
            {
                result.AddError(option + " " + text + ": give " + wanted);
            }

            return value;
        }

        result.AddError(option + " '" + text + "' is not a number");
        return default;
    }

    // Not made here: the settings store makes it when it first saves.
    private static string? DefaultSaveFolder()
    {
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return local.Length == 0 ? null : Path.Combine(local, "Talvane");
    }

    private static string? FindDataFolder()
    {
        foreach (string start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (DirectoryInfo? dir = new(start); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "data");
                if (File.Exists(Path.Combine(candidate, "scenes", "build.json")))
                {
                    return candidate;
                }
            }
        }

        return null;
    }
}
