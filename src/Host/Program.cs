/*
 * Turns the command line into a RunOptions and hands it to HeadlessRun, whose result becomes the
 * process's exit code. Main declares the options, and its action runs only once they have parsed,
 * filling the two folders that were left out from the helpers below. The save folder falls back to
 * a per-user place, while the data folder is searched for on disk and may stay null.
 */
using System;
using System.CommandLine;
using System.Globalization;
using System.IO;

namespace Talvane.Host;

internal static class Program
{
    private static int Main(string[] args)
    {
        var scene = new Option<string?>("--scene")
        {
            Description = "Scene to start, by name or build index (default: build index 0)",
        };
        var seconds = new Option<double>("--seconds")
        {
            Description = "Seconds of simulated time to run",
            DefaultValueFactory = _ => 30,
        };
        var seed = new Option<int>("--seed")
        {
            Description = "Seed of the engine's random numbers",
            DefaultValueFactory = _ => 1,
        };
        var fps = new Option<float>("--fps")
        {
            Description = "Frames per second of the simulated clock",
            DefaultValueFactory = _ => 60f,
        };
        var saveDir = new Option<DirectoryInfo?>("--save-dir")
        {
            Description = "Folder for saved settings (default: the user's local application data)",
        };
        var dataDir = new Option<DirectoryInfo?>("--data")
        {
            Description = "Data folder with scenes/ and resources/ (default: the nearest data/ folder)",
        };
        var input = new Option<FileInfo?>("--input")
        {
            Description = "Recorded input to replay (JSON lines, one line per frame with events)",
        };
        var analytics = new Option<FileInfo?>("--analytics")
        {
            Description = "File to write the analytics events to, one JSON object per line",
        };
        var quiet = new Option<bool>("--quiet")
        {
            Description = "Print only the summary and errors",
        };

        var root = new RootCommand("Runs the game headless on a simulated clock, as fast as the machine allows.")
        {
            scene, seconds, seed, fps, saveDir, dataDir, input, analytics, quiet,
        };
        root.SetAction(result =>
        {
            // FullName makes a relative path absolute against the current directory. A folder
            // given by hand is taken as it is: the search and its marker file serve only when
            // --data is absent.
            var options = new RunOptions
            {
                Scene = result.GetValue(scene),
                Seconds = result.GetValue(seconds),
                Seed = result.GetValue(seed),
                FrameRate = result.GetValue(fps),
                SaveFolder = result.GetValue(saveDir)?.FullName ?? DefaultSaveFolder(),
                DataFolder = result.GetValue(dataDir)?.FullName ?? FindDataFolder(),
                InputFile = result.GetValue(input)?.FullName,
                AnalyticsFile = result.GetValue(analytics)?.FullName,
                Quiet = result.GetValue(quiet),
            };
            return HeadlessRun.Execute(options, Console.Out);
        });

        return root.Parse(args).Invoke();
    }

    /// <summary>
    /// The Create option makes the system's folder when it is missing; without it the call would
    /// return an empty string and the path would turn relative. The last folder of the path is only
    /// named here.
    /// </summary>
    private static string DefaultSaveFolder()
        => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Talvane");

    /// <summary>
    /// Climbs from the current directory to the root, then from the program's own folder, so a data
    /// folder near the caller wins. From /a/b it tries /a/b/data, /a/data, then /data.
    /// </summary>
    private static string? FindDataFolder()
    {
        foreach (string start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (DirectoryInfo? dir = new(start); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "data");
                // The marker file must exist, so an unrelated folder named data is passed over.
                if (File.Exists(Path.Combine(candidate, "scenes", "build.json")))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Two decimals with a point in any locale: 1.5 gives "1.50".
    /// </summary>
    internal static string Format(double value) => value.ToString("0.00", CultureInfo.InvariantCulture);
}
