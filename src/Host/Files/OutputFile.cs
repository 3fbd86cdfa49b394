using System;
using System.IO;
using System.Text;
using Engine;

namespace Talvane.Host;

/// <summary>
/// A file a run writes (--timeline, --analytics, --record, a --screenshot picture), in place: a file
/// that is there is opened once, as the run starts, and kept open for the run, so a pipe's reader sees
/// one writer and the whole stream; it is emptied only when the run starts writing it, and stays the
/// file it was (its mode, owner, other names, and a link to it). A missing file is made when first
/// written, with its folder (a link's target's folder for a link that leads nowhere yet).
/// A write that fails (a full disk) ends the writing and is kept as <see cref="Problem"/>, for one line
/// at the end; the run goes on. Nothing cut short is left to be taken for a whole file: a file whose
/// writing failed, or which the run did not write to its end (<see cref="Dispose"/>), is emptied
/// (a device or a pipe keeps what it took).
/// </summary>
internal sealed class OutputFile : IDisposable
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    // "--record 'run.jsonl'": what the problem's line names.
    private readonly string _label;
    private readonly string _path;

    // Open from the start for a file that was there; made by Start otherwise.
    private FileStream? _stream;
    private bool _started;
    private bool _closed;

    private OutputFile(string label, string path, FileStream? stream)
    {
        _label = label;
        _path = path;
        _stream = stream;
    }

    /// <summary>The file's stream once started: unbuffered, so a failed write leaves nothing behind to be written again.</summary>
    public Stream Stream => _stream ?? throw new InvalidOperationException("The file is written once started.");

    /// <summary>Whether what was written can be emptied again: not a pipe's or a terminal's, which took it.</summary>
    public bool CanBeEmptied => _stream?.CanSeek ?? true;

    /// <summary>The line naming the file and why it could not be written; null while it is written.</summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// Takes <paramref name="path"/>, given with <paramref name="option"/> (for the message), for the run:
    /// a file that is there (a device, a pipe) is opened for writing now, without emptying it.
    /// Throws what opening throws (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>).
    /// </summary>
    public static OutputFile Open(string option, string path) => OpenNamed(option + " '" + path + "'", path);

    /// <summary>As <see cref="Open"/>, the problem's line naming the file as <paramref name="label"/>.</summary>
    public static OutputFile OpenNamed(string label, string path)
    {
        string full = Path.GetFullPath(path);
        FileStream? stream = null;
        try
        {
            if (WholeFile.Exists(full))
            {
                stream = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            }
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // A link that leads nowhere yet, where the system could not say so: made as the run writes it.
        }

        return new OutputFile(label, path, stream);
    }

    /// <summary>
    /// Starts writing: a missing file is made (and its folder), a plain file that was there is emptied.
    /// Throws what opening throws.
    /// </summary>
    public void Start()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        string full = Path.GetFullPath(_path);
        if (_stream is { CanSeek: false })
        {
            // A pipe or a terminal: written as it is, by the one writer opened at the start.
            return;
        }

        if (_stream is null && Path.GetDirectoryName(HostPaths.Resolve(full)) is { } folder)
        {
            Directory.CreateDirectory(folder);
        }

        // Emptied in place: the same file, through a link; a device is opened again, as it may be.
        var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        _stream?.Dispose();
        _stream = stream;
    }

    /// <summary>Writes a line of text and its end, unless a write failed before.</summary>
    public void WriteLine(string text)
    {
        if (Problem is not null || _closed)
        {
            return;
        }

        try
        {
            Stream.Write(s_utf8.GetBytes(text + "\n"));
        }
        catch (IOException e)
        {
            Fail(e);
        }
    }

    /// <summary>
    /// Writes <paramref name="content"/> as the whole file and closes it; false, with <see cref="Problem"/>
    /// set and the file emptied, when it cannot be written.
    /// </summary>
    public bool WriteWhole(ReadOnlySpan<byte> content)
    {
        try
        {
            Start();
            Stream.Write(content);
        }
        catch (IOException e)
        {
            Fail(e);
        }
        catch (UnauthorizedAccessException e)
        {
            Problem ??= Line(e);
        }

        return Close() is null;
    }

    /// <summary>Keeps the first failed write of the file, by its writer or another's (a recorder's).</summary>
    public void Fail(IOException e) => Problem ??= Line(e);

    /// <summary>
    /// Ends the file as the run ends: on the disk, or emptied when its writing failed. A file never
    /// started is left as it was. Returns <see cref="Problem"/>.
    /// </summary>
    public string? Close()
    {
        if (_closed)
        {
            return Problem;
        }

        _closed = true;
        if (_started && _stream is not null && Problem is null)
        {
            try
            {
                // A cut power must not leave a short file to be taken for a whole one.
                _stream.Flush(flushToDisk: true);
            }
            catch (IOException e)
            {
                Fail(e);
            }
        }

        if (_started && _stream is not null && Problem is not null)
        {
            WholeFile.Empty(_stream);
        }

        _stream?.Dispose();
        return Problem;
    }

    /// <summary>Ends the file without its end (the run broke off or was stopped): what was written is emptied.</summary>
    public void Dispose()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        if (_started && _stream is not null)
        {
            WholeFile.Empty(_stream);
        }

        _stream?.Dispose();
    }

    private string Line(Exception e) => _label + " cannot be written (" + e.Message + ")";
}
