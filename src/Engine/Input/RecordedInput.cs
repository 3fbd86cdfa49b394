using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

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
/// "time" is only informative. The file is read whole when the source is made; a line that is not
/// valid is one log line and is skipped.
/// </summary>
public sealed class RecordedInput : IInputSource
{
    private readonly List<(int Frame, int Order, InputEvent Event)> _events = new();
    private int _cursor;

    /// <summary>Reads the recording at <paramref name="path"/> (the file must exist).</summary>
    public RecordedInput(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path;

        // Bytes, not text: a line that is not UTF-8 is refused like any other bad line.
        ReadOnlyMemory<byte> rest = File.ReadAllBytes(path);
        for (int lineNumber = 1; !rest.IsEmpty; lineNumber++)
        {
            int end = rest.Span.IndexOf((byte)'\n');
            ReadOnlyMemory<byte> line = end < 0 ? rest : rest[..end];
            rest = end < 0 ? ReadOnlyMemory<byte>.Empty : rest[(end + 1)..];
            if (!line.Span.Trim(" \t\r"u8).IsEmpty)
            {
                ReadLine(line, lineNumber);
            }
        }

        // Frames in order; events of one frame keep the order of the file.
        _events.Sort(static (a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Order.CompareTo(b.Order));
    }

    /// <summary>The file it was read from.</summary>
    public string Path { get; }

    /// <summary>Events in the recording.</summary>
    public int EventCount => _events.Count;

    /// <summary>The last frame with events (0 for an empty recording).</summary>
    public int LastFrame => _events.Count == 0 ? 0 : _events[^1].Frame;

    /// <inheritdoc/>
    public void ReadFrame(in InputFrame frame, InputEventBuffer events)
    {
        ArgumentNullException.ThrowIfNull(events);
        while (_cursor < _events.Count && _events[_cursor].Frame <= frame.Index)
        {
            events.Add(_events[_cursor++].Event);
        }
    }

    private void ReadLine(ReadOnlyMemory<byte> line, int lineNumber)
    {
        string where = Path + ":" + lineNumber + ": ";
        try
        {
            using JsonDocument doc = JsonData.Parse(line);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("frame", out JsonElement f) || f.ValueKind != JsonValueKind.Number
                || !f.TryGetInt32(out int frame) || frame < 1)
            {
                Log.Error(where + "a line needs a \"frame\" of 1 or more");
                return;
            }

            if (!root.TryGetProperty("events", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
            {
                Log.Error(where + "a line needs an \"events\" list");
                return;
            }

            int index = 0;
            foreach (JsonElement item in list.EnumerateArray())
            {
                if (InputEventJson.TryRead(item, out InputEvent e, out string error))
                {
                    _events.Add((frame, _events.Count, e));
                }
                else
                {
                    Log.Error(where + "events[" + index + "]: " + error);
                }

                index++;
            }
        }
        catch (Exception e) when (JsonData.IsBadData(e))
        {
            Log.Error(where + JsonData.Describe(e));
        }
    }
}
