/*
 * Runs whole headless games through HeadlessRun.Execute and checks the exit code, the summary on
 * standard output and the log lines on standard error. Each test builds its options with Options,
 * changes a few of them using a with expression, and reads the two writers back, often split by
 * Lines. Log messages are also collected straight from the engine's static event, which shows what
 * was logged even when a quiet run prints none of it. Runs share static game state, so Dispose
 * must reset it after each test.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine;
using Engine.Testing;
using Talvane.Host;
using Xunit;

namespace Talvane.Tests.HostRuns;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly HostFixture _fixture = new();
    private readonly List<string> _lines = new();
    private readonly StringWriter _output = new();
    private readonly StringWriter _error = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so the writers and the list start empty. The
    /// event is static: without the matching removal in Dispose, instances of finished tests would
    /// go on receiving messages.
    /// </summary>
    public HeadlessRunTests() => Log.MessageReceived += OnLog;

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        GameStatics.Reset();
        _fixture.Dispose();
    }

    private void OnLog(string message, string stackTrace, LogType type)
    {
        // Keeps messages raised on different threads from changing the list at the same time.
        lock (_lines)
        {
            _lines.Add(type + ": " + message);
        }
    }

    [Fact]
    public void The_sample_scene_walks_a_controller_into_a_trigger_that_plays_a_clip()
    {
        // The summary's frame count follows from 60 frames per game second: 12 seconds give 720.
        int code = HeadlessRun.Execute(Options("Sample", 12), _output, _error);

        Assert.Equal(ExitCodes.Ok, code);
        // OnLog puts the log type in front, hence "Log: " here. The run is quiet, so this line is
        // looked for in the event's messages and not in _error.
        Assert.Contains("Log: Sample: Walker entered Gate, playing 'open'", _lines);
        Assert.Contains("frames 720, game seconds 12.00", _output.ToString(), StringComparison.Ordinal);
        Assert.Contains("warnings 0, errors 0", _output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_start_scene_runs_with_the_game_object_and_an_unknown_scene_is_refused()
    {
        // A null scene leaves the choice of start scene to the host.
        Assert.Equal(ExitCodes.Ok, HeadlessRun.Execute(Options(null, 5), _output, _error));
        // The start-up hands over to the main menu in its first frame.
        Assert.Contains("scene MainMenu, scenes loaded 2", _output.ToString(), StringComparison.Ordinal);
        Assert.Contains("errors 0", _output.ToString(), StringComparison.Ordinal);

        Assert.Equal(ExitCodes.BadOptionsOrData, HeadlessRun.Execute(Options("Nowhere", 1), new StringWriter(), new StringWriter()));
    }

    [Fact]
    public void A_minute_of_the_first_level_runs_without_a_warning_or_an_error()
    {
        int code = HeadlessRun.Execute(Options("level01", 60), _output, _error);

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains("frames 3600, game seconds 60.00", _output.ToString(), StringComparison.Ordinal);
        Assert.Contains("warnings 0, errors 0", _output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_timeline_and_summary_go_to_standard_output_and_the_log_to_standard_error()
    {
        // Options sets Quiet, which has to be turned off here for the timeline to be printed
        // beside the summary.
        int code = HeadlessRun.Execute(Options("Sample", 12) with { Quiet = false, Verbose = true }, _output, _error);

        // Standard output holds the scene loaded and the summary, nothing else.
        Assert.Equal(ExitCodes.Ok, code);
        string[] output = Lines(_output);
        Assert.Equal(2, output.Length);
        Assert.Equal("[0.00 s] scene Sample", output[0]);
        // The state is matched only as 16 hex digits and the pattern stops at the wall time,
        // because that differs from run to run.
        Assert.Matches("^frames 720, game seconds 12.00, simulated seconds 12.00, scene Sample, scenes loaded 1, input events 0, kills 0, deaths 0, money 0, score 0, warnings 0, errors 0, state [0-9a-f]{16}; wall time ", output[1]);
        Assert.Contains("Sample: Walker entered Gate, playing 'open' (Gate)", Lines(_error));
    }

    // Invalid JSON or a missing file is a failed start (nothing runs); a scene that loads with a fault runs and fails.
    [Theory]
    [InlineData("Broken", ExitCodes.BadOptionsOrData, "not valid JSON")]
    [InlineData("Missing", ExitCodes.BadOptionsOrData, "cannot be read")]
    [InlineData("Faulty", ExitCodes.RunLoggedErrors, "NoSuchComponent")]
    [InlineData("Fine", ExitCodes.Ok, null)]
    public void A_start_scene_that_does_not_load_fails_the_run_and_one_with_errors_fails_after_it(string scene, int expected, string? logged)
    {
        // Missing is named in the fixture's build list but has no file, so it fails on reading.
        // Broken has a file whose JSON is cut off, so it fails on parsing.
        int code = HeadlessRun.Execute(Options(scene, 1) with { DataFolder = _fixture.Data }, _output, _error);

        Assert.Equal(expected, code);
        string[] errors = Lines(_error);
        if (expected == ExitCodes.BadOptionsOrData)
        {
            // One line, the host's, with what the reader found: no summary, no run.
            string line = Assert.Single(errors);
            Assert.StartsWith("talvane: the start scene '" + scene + "' did not load from '" + Path.Combine(_fixture.Data, "scenes", scene + ".json") + "': scenes/" + scene + ".json", line, StringComparison.Ordinal);
            Assert.Contains(logged!, line, StringComparison.Ordinal);
            Assert.Empty(_output.ToString());
        }
        else
        {
            // The same count is expected twice: Faulty gives one line on standard error and
            // "errors 1" in the summary, Fine gives none and "errors 0".
            Assert.Equal(logged is null ? 0 : 1, errors.Length);
            Assert.Contains("frames 60, game seconds 1.00, simulated seconds 1.00, scene " + scene + ", scenes loaded 1, input events 0, kills 0, deaths 0, money 0, score 0, warnings 0, errors " + (logged is null ? "0" : "1") + ", state ", _output.ToString(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Quiet_prints_the_summary_with_warnings_and_errors_and_shows_only_the_errors()
    {
        var options = Options("Faulty", 1) with { DataFolder = _fixture.Data, InputFile = _fixture.Input };

        int code = HeadlessRun.Execute(options, _output, _error);

        // The unknown axis of the recording is a warning: counted, not shown; the unknown component is both.
        Assert.Equal(ExitCodes.RunLoggedErrors, code);
        string summary = Assert.Single(Lines(_output));
        // The recording holds one event in frame 1 and two each in frames 3 and 5, which makes the
        // 5 input events. All fall within the 60 frames of a one-second run.
        Assert.StartsWith("frames 60, game seconds 1.00, simulated seconds 1.00, scene Faulty, scenes loaded 1, input events 5, kills 0, deaths 0, money 0, score 0, warnings 1, errors 1, state ", summary, StringComparison.Ordinal);
        string shown = Assert.Single(Lines(_error));
        Assert.StartsWith("Error: ", shown, StringComparison.Ordinal);
        Assert.Contains("NoSuchComponent", shown, StringComparison.Ordinal);
    }

    // Without --verbose a newcomer's terminal gets the warnings and errors, not every line of the log.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Standard_error_shows_the_log_lines_only_with_verbose_and_the_warnings_always(bool verbose)
    {
        // Quiet must be off, since a quiet run hides warnings. The recording's undefined Throttle
        // axis supplies the one warning, and a warning alone still leaves the exit code at Ok.
        var options = Options("Sample", 12) with { Quiet = false, Verbose = verbose, InputFile = _fixture.Input };

        int code = HeadlessRun.Execute(options, _output, _error);

        Assert.Equal(ExitCodes.Ok, code);
        string[] errors = Lines(_error);
        Assert.Single(errors, l => l.StartsWith("Warning: ", StringComparison.Ordinal) && l.Contains("Throttle", StringComparison.Ordinal));
        Assert.Equal(verbose, errors.Contains("Sample: Walker entered Gate, playing 'open' (Gate)"));
        // Without verbose the warning has to be the only line. If it is not, the failure message
        // lists what was printed.
        Assert.True(verbose || errors.Length == 1, string.Join(Environment.NewLine, errors));
    }

    [Theory]
    [InlineData("Fine", false)]
    [InlineData("Saver", true)]
    public void The_save_folder_is_made_only_when_something_is_saved(string scene, bool saved)
    {
        // Nothing of this path exists beforehand, not even "home", so a folder found there
        // afterwards was made by the run.
        string saves = _fixture.At("home/.local/share/Talvane");

        int code = HeadlessRun.Execute(Options(scene, 1) with { DataFolder = _fixture.Data, SaveFolder = saves, SaveFolderIsDefault = true }, _output, _error);

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Equal(saved, File.Exists(Path.Combine(saves, "settings.json")));
        // Looks at the topmost folder, so a run that saves nothing may not leave even an empty
        // parent behind.
        Assert.Equal(saved, Directory.Exists(_fixture.At("home")));
    }

    /// <summary>
    /// Dropping empty entries keeps the line break at the end of the text from counting as a line.
    /// </summary>
    private static string[] Lines(StringWriter writer)
        => writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Defaults to a quiet run on the game's real data, saving below the fixture's temporary folder
    /// so that Dispose removes the saves. Tests that need the small fixture scenes replace
    /// DataFolder.
    /// </summary>
    private RunOptions Options(string? scene, double seconds) => new()
    {
        Scene = scene,
        Seconds = seconds,
        SaveFolder = _fixture.Saves,
        DataFolder = TestHost.FindDataFolder(),
        Quiet = true,
    };
}
