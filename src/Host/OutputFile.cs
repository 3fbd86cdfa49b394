using System;
using System.IO;
using System.Text;
using Engine;

namespace Talvane.Host;

/// <summary>
/// A file a run writes as it goes (--timeline, --analytics, --record), its folder made when missing.
/// A write that fails (a full disk) ends the writing and is kept as <see cref="Problem"/>, for one line
/// at the end; the run goes on. Nothing cut short is left to be taken for a whole file: a streamed file
/// (the timeline and the analytics, written line by line as the run goes) is emptied, and a whole one (a
/// recording, which a later run replays) is written beside its path and put in place only at the end,
/// so a run that fails to write it, or is stopped, leaves the path as it was.
/// </summary>
internal sealed class OutputFile : IDisposable
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly string _option;
    private readonly string _path;
    private readonly FileStream _stream;

    // A whole file's temporary file and where it goes at the end; null when written in place.
    private readonly string? _temporary;
    private readonly string? _target;
    private bool _closed;

    private OutputFile(string option, string path, FileStream stream, string? temporary, string? target)
    {
        _option = option;
        _path = path;
        _stream = stream;
        _temporary = temporary;
        _target = target;
    }

    /// <summary>The file's stream: unbuffered, so a failed write leaves nothing behind to be written again.</summary>
    public Stream Stream => _stream;

    /// <summary>The line naming the file and why it could not be written; null while it is written.</summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// Opens <paramref name="path"/>, given with <paramref name="option"/> (for the message), to be
    /// written in place, or, <paramref name="whole"/>, into a temporary file of its own beside it. A
    /// device or a pipe is written in place either way: a move would replace it.
    /// Throws what opening throws (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>).
    /// </summary>
    public static OutputFile Open(string option, string path, bool whole)
    {
        string full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { } folder)
        {
            Directory.CreateDirectory(folder);
        }

        if (WholeFile.IsSpecial(full))
        {
            // Shared: a device such as /dev/null may be open in other runs too.
            var device = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            return new OutputFile(option, path, device, null, null);
        }

        if (!whole)
        {
            return new OutputFile(option, path, new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0), null, null);
        }

        // Beside the file a link leads to, so that putting it in place keeps the link.
        string target = HostPaths.Resolve(full);
        FileStream stream = WholeFile.CreateBeside(target, out string temporary);
        return new OutputFile(option, path, stream, temporary, target);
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
            _stream.Write(s_utf8.GetBytes(text + "\n"));
        }
        catch (IOException e)
        {
            Fail(e);
        }
    }

    /// <summary>Keeps the first failed write of the file, by its writer or another's (a recorder's).</summary>
    public void Fail(IOException e) => Problem ??= _option + " '" + _path + "' cannot be written (" + e.Message + ")";

    /// <summary>
    /// Ends the file as the run ends: a whole file is put in place; one whose writing failed is emptied
    /// or, written beside its path, removed. Returns <see cref="Problem"/>.
    /// </summary>
    public string? Close()
    {
        if (_closed)
        {
            return Problem;
        }

        _closed = true;
        try
        {
            if (Problem is null && _target is not null)
            {
                // On the disk before it takes the path: a cut power must not leave a short file there.
                _stream.Flush(flushToDisk: true);
            }
        }
        catch (IOException e)
        {
            Fail(e);
        }

        if (Problem is not null && _target is null)
        {
            Empty();
        }

        _stream.Dispose();
        if (_temporary is null)
        {
            return Problem;
        }

        if (Problem is null)
        {
            try
            {
                File.Move(_temporary, _target!, overwrite: true);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Problem = _option + " '" + _path + "' cannot be written (" + e.Message + ")";
            }
        }

        Remove();
        return Problem;
    }

    /// <summary>Ends the file without putting it in place (the run broke off): a whole file's writing is removed.</summary>
    public void Dispose()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        _stream.Dispose();
        if (_temporary is not null)
        {
            Remove();
        }
    }

    // A device or a pipe cannot be emptied, and holds nothing to mistake.
    private void Empty()
    {
        try
        {
            _stream.SetLength(0);
        }
        catch (Exception e) when (e is IOException or NotSupportedException)
        {
        }
    }

    private void Remove()
    {
        try
        {
            File.Delete(_temporary!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
