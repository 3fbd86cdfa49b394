using System;
using System.IO;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// An input source that passes on another source's events and writes them to a file in the format
/// of <see cref="RecordedInput"/>, one line for each frame with events, so the run can be replayed.
/// Each line is flushed as it is written, the header first when one is given. A write that fails (a
/// full disk) ends the recording there, kept in <see cref="Failure"/>; the events go on being passed
/// through, so the run is not changed by it. Dispose it to close the file.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    private readonly Stream _stream;
    private readonly bool _ownsStream;
    private readonly Utf8JsonWriter _writer;
    private bool _disposed;

    /// <summary>
    /// Records <paramref name="inner"/> into <paramref name="path"/> (made or replaced), with
    /// <paramref name="header"/> as its first line when given (what the run needs to be replayed). The
    /// arguments are checked, and the header made into its line, before the file is touched.
    /// </summary>
    public InputRecorder(IInputSource inner, string path, JsonObject? header = null)
        : this(inner ?? throw new ArgumentNullException(nameof(inner)), HeaderLine(header), Open(path), ownsStream: true)
    {
        Path = path;
    }

    /// <summary>
    /// Records <paramref name="inner"/> into <paramref name="stream"/>, which stays open when the recorder
    /// is disposed (its owner puts the file in place), with <paramref name="header"/> as its first line when given.
    /// </summary>
    public InputRecorder(IInputSource inner, Stream stream, JsonObject? header = null)
        : this(inner ?? throw new ArgumentNullException(nameof(inner)), HeaderLine(header), stream ?? throw new ArgumentNullException(nameof(stream)), ownsStream: false)
    {
    }

    private InputRecorder(IInputSource inner, byte[]? headerLine, Stream stream, bool ownsStream)
    {
        Inner = inner;
        _stream = stream;
        _ownsStream = ownsStream;
        _writer = new Utf8JsonWriter(_stream);
        try
        {
            if (headerLine is not null)
            {
                _stream.Write(headerLine);
                EndLine();
            }
        }
        catch (IOException e)
        {
            Fail(e);
        }
        catch when (ownsStream)
        {
            // Made for this recorder, the file is not left open by one that is not made.
            stream.Dispose();
            throw;
        }
    }

    /// <summary>The source recorded.</summary>
    public IInputSource Inner { get; }

    /// <summary>The file written; null when recording into a stream.</summary>
    public string? Path { get; }

    /// <summary>Lines written so far.</summary>
    public int LinesWritten { get; private set; }

    /// <summary>The write that failed, when one did: nothing was written after it, and the file is cut short.</summary>
    public IOException? Failure { get; private set; }

    /// <inheritdoc/>
    public void ReadFrame(in InputFrame frame, InputEventBuffer events)
    {
        ArgumentNullException.ThrowIfNull(events);
        int first = events.Count;
        Inner.ReadFrame(frame, events);
        if (_disposed || Failure is not null || events.Count == first)
        {
            return;
        }

        try
        {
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
        catch (IOException e)
        {
            Fail(e);
        }
    }

    private void EndLine()
    {
        _writer.Flush();
        _writer.Reset();
        _stream.WriteByte((byte)'\n');
        _stream.Flush();
        LinesWritten++;
    }

    // Nothing more is written: what the failed write left half-made is dropped.
    private void Fail(IOException e)
    {
        Failure = e;
        _writer.Reset();
    }

    // {"header":{...}}, made before anything is written: a header JSON cannot write (a NaN) throws here.
    private static byte[]? HeaderLine(JsonObject? header)
    {
        if (header is null)
        {
            return null;
        }

        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WritePropertyName("header");
            header.WriteTo(writer);
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private static FileStream Open(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
    }

    /// <summary>Closes the file (when the recorder opened it); the inner source goes on being passed through.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _writer.Dispose();
        if (_ownsStream)
        {
            try
            {
                _stream.Dispose();
            }
            catch (IOException e)
            {
                // What a failed write left in the file's buffer cannot be written either.
                Failure ??= e;
            }
        }
    }
}
