using System;
using System.IO;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// An input source that passes on another source's events and writes them to a file in the format
/// of <see cref="RecordedInput"/>, one line for each frame with events, so the run can be replayed.
/// Each line is flushed as it is written, the header first when one is given. Dispose it to close the file.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    private readonly FileStream _stream;
    private readonly Utf8JsonWriter _writer;
    private bool _disposed;

    /// <summary>
    /// Records <paramref name="inner"/> into <paramref name="path"/> (made or replaced), with
    /// <paramref name="header"/> as its first line when given (what the run needs to be replayed).
    /// </summary>
    public InputRecorder(IInputSource inner, string path, JsonObject? header = null)
    {
        ArgumentNullException.ThrowIfNull(inner);
        ArgumentNullException.ThrowIfNull(path);
        Inner = inner;
        Path = path;
        string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        _stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _writer = new Utf8JsonWriter(_stream);
        if (header is not null)
        {
            _writer.WriteStartObject();
            _writer.WritePropertyName("header");
            header.WriteTo(_writer);
            _writer.WriteEndObject();
            EndLine();
        }
    }

    /// <summary>The source recorded.</summary>
    public IInputSource Inner { get; }

    /// <summary>The file written.</summary>
    public string Path { get; }

    /// <summary>Lines written so far.</summary>
    public int LinesWritten { get; private set; }

    /// <inheritdoc/>
    public void ReadFrame(in InputFrame frame, InputEventBuffer events)
    {
        ArgumentNullException.ThrowIfNull(events);
        int first = events.Count;
        Inner.ReadFrame(frame, events);
        if (_disposed || events.Count == first)
        {
            return;
        }

        _writer.WriteStartObject();
        _writer.WriteNumber("frame", frame.Index);
        _writer.WriteNumber("time", Math.Round(frame.Time, 6));
        _writer.WriteStartArray("events");
        for (int i = first; i < events.Count; i++)
        {
            InputEventJson.Write(_writer, in events[i]);
        }

        _writer.WriteEndArray();
        _writer.WriteEndObject();
        EndLine();
    }

    private void EndLine()
    {
        _writer.Flush();
        _writer.Reset();
        _stream.WriteByte((byte)'\n');
        _stream.Flush();
        LinesWritten++;
    }

    /// <summary>Closes the file; the inner source goes on being passed through.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _writer.Dispose();
        _stream.Dispose();
    }
}
