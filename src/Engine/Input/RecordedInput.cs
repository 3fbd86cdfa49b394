using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// An input source that replays a recording (made by <see cref="InputRecorder"/>): a JSON-lines file
/// with one line for each frame that had events, frames counted from 1 as the source is read:
/// <code>
/// {"frame":3,"time":0.05,"events":[{"type":"touchBegan","finger":0,"x":120,"y":80}]}
/// {"frame":5,"time":0.0833,"events":[{"type":"keyDown","key":"Space"},{"type":"axis","name":"Horizontal","value":1}]}
/// </code>
/// Event types: touchBegan, touchMoved, touchEnded, touchCanceled (finger, x, y; "secondary": true on
/// the secondary surface), keyDown and keyUp (key by name), axis (name, value), joysticks (names),
/// mouse (x, y) and secondarySurface (width, height). Positions are pixels from the lower left;
/// "time" is only informative. The first line may instead be a header, <c>{"header":{...}}</c>, an
/// object of what the run was recorded with, kept for the reader (<see cref="Header"/>). The file is
/// read whole when the source is made; a line that is not valid is one log line and is skipped, or,
/// read with <see cref="TryRead"/>, refuses the whole file. Lines are read as text from outside the
/// game (<see cref="JsonData.ParseOutside(ReadOnlyMemory{byte})"/>): plain JSON, no field named twice.
/// A line longer than <see cref="MaxLineBytes"/> ends the reading there (refused, or one log line). A
/// UTF-8 byte-order mark at the start of the file is passed over.
/// </summary>
public sealed class RecordedInput : IInputSource
{
    private readonly List<(int Frame, int Order, InputEvent Event)> _events = new();
    private int _cursor;

    /// <summary>Reads the recording at <paramref name="path"/> (the file must exist).</summary>
    public RecordedInput(string path)
        : this(path, strict: false)
    {
    }

    private RecordedInput(string path, bool strict)
        : this(path, new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan), strict)
    {
    }

    private RecordedInput(string path, Stream opened, bool strict)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path;

        // Bytes, not text: a line that is not UTF-8 is refused like any other bad line. Lines are read one
        // at a time up to a bound, so a file without line ends (a device, a binary) is not read on to its end.
        using Stream file = opened;
        byte[] buffer = new byte[64 * 1024];
        int start = 0;
        int filled = 0;
        for (int lineNumber = 1; ;)
        {
            int end = buffer.AsSpan(start, filled - start).IndexOf((byte)'\n');
            if (end < 0)
            {
                if (filled - start > MaxLineBytes)
                {
                    string tooLong = "longer than " + MaxLineBytes.ToString(CultureInfo.InvariantCulture) + " bytes, more than a recording's line holds";
                    if (strict)
                    {
                        Problem = "line " + lineNumber + ": " + tooLong;
                        return;
                    }

                    Log.Error(path + ":" + lineNumber + ": " + tooLong + "; the rest is not read");
                    break;
                }

                // Keep the line begun at the front, with room for more of it.
                buffer.AsSpan(start, filled - start).CopyTo(buffer);
                filled -= start;
                start = 0;
                if (filled == buffer.Length)
                {
                    Array.Resize(ref buffer, Math.Min(buffer.Length * 2, MaxLineBytes + 1));
                }

                int read = file.Read(buffer, filled, buffer.Length - filled);
                if (read > 0)
                {
                    filled += read;
                    continue;
                }

                if (filled == 0)
                {
                    break;
                }

                // The last line, without an end.
                end = filled;
            }

            ReadOnlyMemory<byte> line = buffer.AsMemory(start, end);
            start = Math.Min(start + end + 1, filled);
            if (lineNumber == 1 && line.Span.StartsWith("\uFEFF"u8))
            {
                // An editor's byte-order mark before the first line is no part of it.
                line = line[3..];
            }

            if (!line.Span.Trim(" \t\r"u8).IsEmpty)
            {
                bool first = !_sawLine;
                _sawLine = true;
                if (ReadLine(line, lineNumber, first, strict) is { } problem && strict)
                {
                    Problem = "line " + lineNumber + ": " + problem;
                    return;
                }
            }

            lineNumber++;
        }

        if (strict && !_sawLine)
        {
            // An empty file is no recording: most likely the wrong file, or one whose writing failed.
            Problem = "the file holds no line";
            return;
        }

        // Frames in order; events of one frame keep the order of the file.
        _events.Sort(static (a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Order.CompareTo(b.Order));
    }

    private bool _sawLine;

    /// <summary>
    /// The longest line read, in bytes (1 MiB). A recording's line holds one frame's input: a few hundred
    /// bytes in the host's runs, some kilobytes were every key and finger to change at once. A longer line
    /// is no recording.
    /// </summary>
    public const int MaxLineBytes = 1 << 20;

    /// <summary>The file it was read from.</summary>
    public string Path { get; }

    /// <summary>The header's object, when the first line is one; null for a recording without one.</summary>
    public JsonObject? Header { get; private set; }

    /// <summary>Events in the recording.</summary>
    public int EventCount => _events.Count;

    /// <summary>The last frame with events (0 for an empty recording).</summary>
    public int LastFrame => _events.Count == 0 ? 0 : _events[^1].Frame;

    // The first bad line of a strict read.
    private string? Problem { get; set; }

    /// <summary>
    /// Reads the recording at <paramref name="path"/> (the file must exist) and refuses it at its first
    /// line that is not valid, or when it holds no line at all: then null, and <paramref name="problem"/>
    /// says which line and why ("line 3: not valid JSON ..."). Nothing is logged.
    /// </summary>
    public static RecordedInput? TryRead(string path, out string? problem)
    {
        var input = new RecordedInput(path, strict: true);
        problem = input.Problem;
        return problem is null ? input : null;
    }

    /// <summary>As <see cref="TryRead(string, out string?)"/>, from <paramref name="file"/> opened for it (closed here), named <paramref name="path"/> in its lines.</summary>
    public static RecordedInput? TryRead(Stream file, string path, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(file);
        var input = new RecordedInput(path, file, strict: true);
        problem = input.Problem;
        return problem is null ? input : null;
    }

    /// <inheritdoc/>
    public void ReadFrame(in InputFrame frame, InputEventBuffer events)
    {
        ArgumentNullException.ThrowIfNull(events);
        while (_cursor < _events.Count && _events[_cursor].Frame <= frame.Index)
        {
            events.Add(_events[_cursor++].Event);
        }
    }

    // What is wrong with the line (the first fault), or null. A lenient read logs every fault and keeps
    // the line's good events; a strict one stops at the first.
    private string? ReadLine(ReadOnlyMemory<byte> line, int lineNumber, bool first, bool strict)
    {
        string where = Path + ":" + lineNumber + ": ";
        string? found = null;
        bool Fault(string problem)
        {
            found ??= problem;
            if (!strict)
            {
                Log.Error(where + problem);
            }

            return strict;
        }

        try
        {
            // Recordings come from outside the data: plain JSON, no field named twice.
            using JsonDocument doc = JsonData.ParseOutside(line);
            JsonElement root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("header", out JsonElement header))
            {
                if (!first)
                {
                    Fault("a header belongs on the first line");
                }
                else if (header.ValueKind != JsonValueKind.Object)
                {
                    Fault("the \"header\" must be an object");
                }
                else
                {
                    Header = JsonObject.Create(header.Clone());
                }

                return found;
            }

            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("frame", out JsonElement f) || f.ValueKind != JsonValueKind.Number
                || !f.TryGetInt32(out int frame) || frame < 1)
            {
                Fault("a line needs a \"frame\" of 1 or more");
                return found;
            }

            if (!root.TryGetProperty("events", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
            {
                Fault("a line needs an \"events\" list");
                return found;
            }

            int index = 0;
            foreach (JsonElement item in list.EnumerateArray())
            {
                if (InputEventJson.TryRead(item, out InputEvent e, out string error))
                {
                    _events.Add((frame, _events.Count, e));
                }
                else if (Fault("events[" + index + "]: " + error))
                {
                    return found;
                }

                index++;
            }
        }
        catch (Exception e) when (JsonData.IsBadData(e))
        {
            Fault(JsonData.DescribeLine(e));
        }

        return found;
    }
}
