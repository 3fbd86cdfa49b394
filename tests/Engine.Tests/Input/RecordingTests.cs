/*
 * Checks that input written by InputRecorder can be replayed through RecordedInput, and how both
 * treat bad files and failing streams. A recorder wraps another source: it passes the events on to
 * the engine and writes them as JSON lines, after an optional header. Reading has two forms with
 * different rules: TryRead refuses the whole file and hands back the problem, while the
 * constructor logs bad lines and replays the others. The tests share one temporary folder path per
 * instance, and a recorder has to be disposed before its file is read back.
 */
using System;
using System.IO;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Input;

public sealed class RecordingTests : IDisposable
{
    /// <summary>
    /// The name is unique per test instance, so tests running side by side do not touch each
    /// other's files. Only the path is made here: the recorder creates the folder itself, tests
    /// that write a file directly create it first, and some cases never need it, hence the check in
    /// Dispose.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "input-recording-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void A_recorded_run_replays_from_its_file_frame_by_frame()
    {
        string path = Path.Combine(_folder, "run.jsonl");
        ScriptedInput script = new ScriptedInput()
            .Tap(0, new Vector2(100.25f, 50), frame: 2, frames: 3)
            .Drag(1, new Vector2(10, 10), new Vector2(40, 70), frame: 3, frames: 3)
            .At(8, InputEvent.TouchBegan(2, new Vector2(5, 5)), InputEvent.TouchEnded(2, new Vector2(5, 5)))
            .Tap(0, new Vector2(180, 180), frame: 9, frames: 2, secondary: true)
            .At(1, InputEvent.SecondarySurface(966, 360))
            .Hold(KeyCode.Space, frame: 4, frames: 5)
            .Axis("Horizontal", 0.7f, fromFrame: 3, toFrame: 12)
            .Joysticks(6, "Pad", string.Empty);

        string[] live;
        int lines;
        using (var host = new TestHost(dataPath: null))
        {
            InputReader reader = InputScene.LoadReader(host);
            // The script contains a tap on the secondary surface, so both runs switch this on
            // before stepping; otherwise the two lists would not be taken under the same
            // conditions.
            Engine.Input.SecondaryTouchEnabled = true;
            // Declared after the host, so it is disposed first when the block ends. That closes
            // the file before the second block opens it for replay.
            using var recorder = new InputRecorder(script, path);
            host.Runtime.Input.Source = recorder;
            host.Step(20);
            live = reader.Seen.Select(s => s.Text).ToArray();
            lines = recorder.LinesWritten;
            Assert.Empty(host.Errors);
        }

        string[] replayed;
        using (var host = new TestHost(dataPath: null))
        {
            InputReader reader = InputScene.LoadReader(host);
            Engine.Input.SecondaryTouchEnabled = true;
            var recording = new RecordedInput(path);
            host.Runtime.Input.Source = recording;
            host.Step(20);
            replayed = reader.Seen.Select(s => s.Text).ToArray();
            // The axis is the last input to finish: it is held through frame 12, so its return to
            // rest is recorded in frame 13. The other inputs end earlier, the late tap for
            // instance in 9 + 2 = 11.
            Assert.Equal(13, recording.LastFrame);
            Assert.Empty(host.Errors);
        }

        Assert.Equal(live, replayed);
        Assert.Equal(lines, File.ReadAllLines(path).Length);
        // Guards against two lists that are equal but empty of interest: in frame 4 the drag moves
        // while Space goes down, so at least one line must show both.
        Assert.Contains(live, l => l.Contains("Moved", StringComparison.Ordinal) && l.Contains("down held", StringComparison.Ordinal));
    }

    [Fact]
    public void A_header_written_first_is_read_back_and_the_events_replay_as_without_it()
    {
        string path = Path.Combine(_folder, "run.jsonl");
        var header = new System.Text.Json.Nodes.JsonObject { ["seed"] = 8, ["mode"] = "chapter 0" };
        using (var host = new TestHost(dataPath: null))
        {
            using var recorder = new InputRecorder(new ScriptedInput().Hold(KeyCode.Space, frame: 2, frames: 2), path, header);
            host.Runtime.Input.Source = recorder;
            host.Step(5);
            // The header is one line, the press in frame 2 another and the release in frame 2 + 2
            // = 4 the third. Frames without events write no line, and the header is not counted as
            // an event below.
            Assert.Equal(3, recorder.LinesWritten);
        }

        RecordedInput? read = RecordedInput.TryRead(path, out string? problem);

        Assert.Null(problem);
        Assert.Equal("""{"header":{"seed":8,"mode":"chapter 0"}}""", File.ReadLines(path).First());
        Assert.Equal("""{"seed":8,"mode":"chapter 0"}""", read!.Header!.ToJsonString());
        Assert.Equal(2, read.EventCount);
        Assert.Equal(4, read.LastFrame);
    }

    // An editor may save the file with a byte-order mark: the header after it is the first line all the same.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_byte_order_mark_before_the_first_line_is_passed_over(bool header)
    {
        string path = Path.Combine(_folder, "marked.jsonl");
        Directory.CreateDirectory(_folder);
        string first = header ? "{\"header\":{\"seed\":8}}\n" : string.Empty;
        // Written as raw bytes so that the mark stands at the very start of the file in both
        // cases, before the header or directly before the first event line.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(first + "{\"frame\":2,\"events\":[{\"type\":\"keyDown\",\"key\":\"Space\"}]}\n")]);

        RecordedInput? read = RecordedInput.TryRead(path, out string? problem);

        Assert.Null(problem);
        Assert.Equal(header ? """{"seed":8}""" : null, read!.Header?.ToJsonString());
        Assert.Equal(1, read.EventCount);
        Assert.Equal(2, read.LastFrame);
    }

    // The arguments are checked before the file is touched, and a file opened for a recorder that is not made is closed.
    [Fact]
    public void A_recorder_refused_leaves_its_file_as_it_was_or_closed()
    {
        string path = Path.Combine(_folder, "kept.jsonl");
        Directory.CreateDirectory(_folder);
        File.WriteAllText(path, "an older recording\n");

        Assert.Throws<ArgumentNullException>(() => new InputRecorder(null!, path));
        Assert.Equal("an older recording\n", File.ReadAllText(path));

        // NaN has no JSON word: the header cannot be written, and the file is neither replaced nor held open.
        var header = new System.Text.Json.Nodes.JsonObject { ["fps"] = double.NaN };
        Assert.ThrowsAny<ArgumentException>(() => new InputRecorder(new ScriptedInput(), path, header));
        Assert.Equal("an older recording\n", File.ReadAllText(path));
        // An exclusive open succeeds only if the refused recorder left no handle of its own on the
        // file.
        using var alone = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);

        // The file a stream is opened on is not closed by a recorder that does not own it.
        using var stream = new MemoryStream();
        Assert.ThrowsAny<ArgumentException>(() => new InputRecorder(new ScriptedInput(), stream, header));
        Assert.Equal(0, stream.Length);
        // CanWrite turns false once a MemoryStream is closed, so this shows the stream is still
        // open, and the zero length shows that no part of the header reached it.
        Assert.True(stream.CanWrite);
    }

    // A strict read stops at the first bad line and says which; nothing is logged.
    [Theory]
    [InlineData("broken-recording.jsonl", null, "line 2: events[0]: ")]
    [InlineData(null, "{\"frame\":1,\"events\":[]}\n{\"frame\":2,\"events\":[\n", "line 2: not valid JSON at byte 22 of the line: Expected depth to be zero")]
    [InlineData(null, "\u0006\u00d5garbage\n\u0000", "line 1: not valid JSON at byte 1 of the line: ")]
    [InlineData(null, "{\"frame\":1,\"events\":[]}\n{\"header\":{}}\n", "line 2: a header belongs on the first line")]
    [InlineData(null, "{\"header\":3}\n", "line 1: the \"header\" must be an object")]
    public void A_strict_read_refuses_a_file_at_its_first_bad_line(string? fixture, string? content, string expected)
    {
        string path = fixture is null ? Path.Combine(_folder, "bad.jsonl") : Path.Combine(AppContext.BaseDirectory, "Fixtures", "Input", fixture);
        if (content is not null)
        {
            Directory.CreateDirectory(_folder);
            File.WriteAllText(path, content);
        }

        using var host = new TestHost(dataPath: null);
        RecordedInput? read = RecordedInput.TryRead(path, out string? problem);

        Assert.Null(read);
        // Lines and bytes are both counted from 1. In the unfinished case the second line is 21
        // bytes long, so the error at its end is reported at byte 22; in the garbage case the
        // first byte is already wrong. Only the start is compared because the rest is the JSON
        // reader's own wording.
        Assert.StartsWith(expected, problem, StringComparison.Ordinal);
        // System.Text.Json appends its own LineNumber and byte position to its messages. Left in,
        // they would stand beside the file line named at the start and could contradict it.
        Assert.DoesNotContain("LineNumber", problem, StringComparison.Ordinal);
        Assert.Empty(host.Logs);
    }

    [Fact]
    public void A_line_that_is_not_valid_is_one_error_and_the_rest_replays()
    {
        using var host = new TestHost(dataPath: null);
        InputReader reader = InputScene.LoadReader(host);
        host.Runtime.Input.Source = new RecordedInput(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Input", "broken-recording.jsonl"));

        host.Step(4);

        Assert.Equal(new[] { "down held", "held", "up", "-" }, reader.Seen.Select(s => s.KeyText));
        Assert.Equal(2, host.Errors.Count);
        Assert.Contains("broken-recording.jsonl:2: events[0]", host.Errors[0].Message, StringComparison.Ordinal);
        Assert.Contains("broken-recording.jsonl:3: not valid JSON", host.Errors[1].Message, StringComparison.Ordinal);
    }

    // A line is read up to the bound and no further: a file without line ends is refused at its first line.
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "line 2: longer than 1048576 bytes, more than a recording's line holds")]
    public void A_line_is_read_up_to_its_bound_and_a_longer_one_refuses_the_file(int over, string? expected)
    {
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, "long.jsonl");
        string line = "{\"frame\":2,\"events\":[{\"type\":\"keyDown\",\"key\":\"Space\"}]}";
        // Spaces after a JSON value are valid, so padding changes the length without changing the
        // meaning, and as the text is ASCII, characters equal bytes. With over at 0 the line holds
        // exactly MaxLineBytes and passes, which also shows that the line end is not counted; one
        // more space refuses the file.
        File.WriteAllText(path, "{\"frame\":1,\"events\":[]}\n" + line.PadRight(RecordedInput.MaxLineBytes + over) + "\n{\"frame\":3,\"events\":[]}\n");

        using var host = new TestHost(dataPath: null);
        RecordedInput? read = RecordedInput.TryRead(path, out string? problem);

        Assert.Equal(expected, problem);
        // The first and third lines have empty event lists, so only the padded line adds an event.
        // A refused file gives no recording, hence null.
        Assert.Equal(expected is null ? 1 : null, read?.EventCount);
        Assert.Empty(host.Logs);
    }

    [Fact]
    public void A_recorder_whose_file_fills_up_stops_writing_and_passes_the_events_on()
    {
        var full = new FillingStream(room: 100);
        using var host = new TestHost(dataPath: null);
        InputReader reader = InputScene.LoadReader(host);
        using var recorder = new InputRecorder(new ScriptedInput().Hold(KeyCode.Space, frame: 2, frames: 6), full, new System.Text.Json.Nodes.JsonObject { ["seed"] = 1 });
        host.Runtime.Input.Source = recorder;

        // The header and the first key line fit; the key's release does not.
        host.Step(10);

        Assert.Equal(2, recorder.LinesWritten);
        Assert.Contains("full", recorder.Failure?.Message, StringComparison.Ordinal);
        // Space is held in frames 2 to 7 and released in frame 8. The release is the write that
        // fails, yet the reader still sees it: a write failure is kept in Failure and must not
        // reach the engine as an error or swallow events.
        Assert.Equal(["down held", "held", "held", "held", "held", "held", "up"], reader.Seen.Select(s => s.KeyText).Where(k => k != "-").ToArray());
        Assert.Empty(host.Errors);
    }

    // Takes writes until it holds room bytes, as a disk that fills up does.
    private sealed class FillingStream(int room) : MemoryStream
    {
        // Every overload checks and goes to the array form: a derived MemoryStream's span form calls back into it.
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            // The check comes before the write, so a refused write leaves no partial bytes behind.
            // Filling the stream exactly to room is allowed: with room 100 and 78 bytes held, 22
            // more fit and 23 throw.
            if (Length + count > room)
            {
                throw new IOException("The disk is full");
            }

            base.Write(buffer, offset, count);
        }

        public override void WriteByte(byte value) => Write([value], 0, 1);
    }
}
