/*
 * Runs the host in-process with --screenshot options and checks the pictures it writes, the lines
 * it prints and its exit code. Tests pass a command line to Run, which fills in the fixture's
 * paths and collects standard output and error in two writers that the assertions then read. The
 * cases cover pictures asked by game time, by real time during a pause, after the run's end, and
 * options refused before anything plays. PNG sizes are read straight from the file's header bytes
 * through BigEndian.
 */
using System;
using System.IO;
using System.Linq;
using Talvane.Host;
using Xunit;

namespace Talvane.Tests.HostRuns;

public sealed class ScreenshotsTests : IDisposable
{
    private readonly HostFixture _fixture = new();
    /// <summary>
    /// xUnit builds a new instance for each test and theory row, so both writers start empty; a
    /// second Run in one test would append to the first one's text.
    /// </summary>
    private readonly StringWriter _output = new();
    private readonly StringWriter _error = new();

    public void Dispose()
    {
        // The game runs inside the test process, so its static state would otherwise carry over
        // into the next test.
        GameStatics.Reset();
        _fixture.Dispose();
    }

    // Two pictures asked out of order: each is written after the first frame that reaches its game time
    // (0 after the first frame, at 1/60 s), into a folder made for it, at the screen's size.
    [Fact]
    public void Screenshots_are_written_as_pngs_at_their_game_times()
    {
        // The later time is given first, so the order of the output lines shows sorting by time,
        // not by option.
        int code = Run("--scene level01 --seconds 1.5 --screenshot 1:{tmp}/shots/one.png --screenshot 0:{tmp}/shots/start.png");

        Assert.Equal(ExitCodes.Ok, code);
        string[] lines = _output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // The first frame ends at 1/60 = 0.0167 s, printed as 0.02, which is why the picture asked
        // at 0 carries that time.
        Assert.Equal(
            new[] { "[0.02 s] screenshot " + _fixture.At("shots/start.png"), "[1.00 s] screenshot " + _fixture.At("shots/one.png") },
            lines.Where(l => l.Contains("screenshot", StringComparison.Ordinal)));
        // Each picture is a line of the timeline, in time order with the rest.
        double[] times = lines[..^1].Select(l => double.Parse(l[1..l.IndexOf(' ', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // The last line, the summary, is cut off because it has no time; from "[0.02 s] ..." the
        // slice takes "0.02". Equal times may follow each other.
        Assert.Equal(times.Order(), times);
        foreach (string name in new[] { "start.png", "one.png" })
        {
            byte[] png = File.ReadAllBytes(_fixture.At("shots/" + name));
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
            // A PNG has 8 signature bytes, then the IHDR chunk's 4-byte length and 4-byte type, so
            // the width starts at 16 and the height at 20.
            Assert.Equal((1280, 720), (BigEndian(png, 16), BigEndian(png, 20)));
        }

        // Listing the whole folder also proves that no temporary file stays beside the pictures.
        Assert.Equal(new[] { "one.png", "start.png" }, Directory.GetFiles(_fixture.At("shots")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Empty(_error.ToString());
    }

    // A picture the run never reaches is one line at the end; the ones it reached are written.
    [Fact]
    public void A_screenshot_after_the_end_of_the_run_is_reported_and_the_earlier_ones_kept()
    {
        int code = Run("--scene Sample --seconds 0.5 --quiet --screenshot 0.25:{tmp}/early.png --screenshot 2:{tmp}/late.png");

        Assert.Equal(ExitCodes.BadOptionsOrData, code);
        Assert.True(File.Exists(_fixture.At("early.png")));
        Assert.False(File.Exists(_fixture.At("late.png")));
        string line = Assert.Single(_error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("talvane: --screenshot '2:" + _fixture.At("late.png") + "' not written: the run ended at game time 0.50 s", line);
        Assert.Contains("frames 30, game seconds 0.50", _output.ToString(), StringComparison.Ordinal);
    }

    // The pause menu stops game time: a picture asked at a real time is still written while it is
    // open, and one asked at a later game time is never reached.
    [Fact]
    public void A_real_time_screenshot_is_written_while_the_game_is_paused()
    {
        Directory.CreateDirectory(_fixture.Root);
        File.WriteAllText(_fixture.At("pause.jsonl"), """
            {"frame":30,"events":[{"type":"keyDown","key":"Escape"}]}
            {"frame":31,"events":[{"type":"keyUp","key":"Escape"}]}
            """);

        // Game time stands at 0.80 s once paused, so 1.2 is out of reach while real time, marked
        // by the r suffix, still passes 1.5.
        int code = Run("--scene level01 --pilot false --seconds 2 --input {tmp}/pause.jsonl --screenshot 1.5r:{tmp}/paused.png --screenshot 1.2:{tmp}/never.png");

        Assert.Equal(ExitCodes.BadOptionsOrData, code);
        // Its line stands at the frame's game time, among the frame's other events.
        Assert.Contains("[0.80 s] screenshot " + _fixture.At("paused.png") + " at real time 1.50 s", _output.ToString(), StringComparison.Ordinal);
        Assert.True(File.Exists(_fixture.At("paused.png")));
        Assert.False(File.Exists(_fixture.At("never.png")));
        string line = Assert.Single(_error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("talvane: --screenshot '1.2:" + _fixture.At("never.png") + "' not written: the run ended at game time 0.80 s", line);
    }

    /// <summary>
    /// One r marks real time, so 1rr leaves "1r", which is no number. The folder and file rows rely
    /// on {tmp}/dir and {tmp}/file existing already.
    /// </summary>
    [Theory]
    [InlineData("--screenshot shot.png", "--screenshot 'shot.png': give TIME:FILE, such as 2.5:shots/fight.png")]
    [InlineData("--screenshot soon:shot.png", "--screenshot 'soon:shot.png': the time 'soon' is not a finite number of seconds, 0 or more")]
    [InlineData("--screenshot -1:shot.png", "--screenshot '-1:shot.png': the time '-1' is not a finite number of seconds, 0 or more")]
    [InlineData("--screenshot 1rr:shot.png", "--screenshot '1rr:shot.png': the time '1rr' is not a finite number of seconds, 0 or more")]
    [InlineData("--screenshot NaN:shot.png", "--screenshot 'NaN:shot.png': the time 'NaN' is not a finite number of seconds, 0 or more")]
    [InlineData("--screenshot 1:", "--screenshot '1:': no file after the time")]
    [InlineData("--screenshot 1:{tmp}/dir", "--screenshot '1:{tmp}/dir': '{tmp}/dir' is a folder, not a file")]
    [InlineData("--screenshot 1:{tmp}/file/a.png", "--screenshot '1:{tmp}/file/a.png': '{tmp}/file/a.png' lies under the file '{tmp}/file'")]
    [InlineData("--screenshot 1:{tmp}/a.png --screenshot 2:{tmp}/a.png", "--screenshot '2:{tmp}/a.png': '{tmp}/a.png' is asked for twice; give each picture its own file")]
    public void A_bad_screenshot_is_one_line_naming_it_and_nothing_runs(string args, string expected)
    {
        int code = Run("--scene Sample --seconds 1 " + args);

        Assert.Equal(ExitCodes.BadOptionsOrData, code);
        string line = Assert.Single(_error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("talvane: " + _fixture.Expand(expected), line, StringComparison.Ordinal);
        // Run without --quiet, so even a single played frame's summary would show here.
        Assert.Empty(_output.ToString());
        Assert.Empty(Directory.GetFiles(_fixture.Root, "*.png", SearchOption.AllDirectories));
    }

    private int Run(string args)
    {
        // Paths are filled in before the split, so no argument, nor the fixture's folder, may
        // contain a space.
        string[] split = _fixture.Expand(args + " --save-dir {tmp}/saves").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return Program.Run(split, _output, _error, () => _fixture.At("home"));
    }

    /// <summary>
    /// Bytes 00 00 05 00 give 5 &lt;&lt; 8 = 1280, and 00 00 02 D0 give 512 + 208 = 720.
    /// </summary>
    private static int BigEndian(byte[] bytes, int at) => (bytes[at] << 24) | (bytes[at + 1] << 16) | (bytes[at + 2] << 8) | bytes[at + 3];
}
