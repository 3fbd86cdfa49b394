using System;
using System.IO;
using System.Text;
using Engine;

namespace Talvane.Host;

/// <summary>
/// A file a run writes (<see cref="RunOutput"/>). A stream (--timeline, --analytics, --record) is written
/// in place as the run goes, as a shell's redirection is: a file that is there is opened once, as the run
/// starts, and kept open for the run, so a pipe's reader sees one writer and the whole stream; it is
/// emptied only when the run starts writing it, and stays the file it was (mode, owner, other names, the
/// link to it). A picture is written whole when taken (<see cref="WholeFile.Replace"/>): a plain file with
/// one name is replaced, so it holds the old picture or the new one, never a part. A device or a pipe is
/// opened once, as the run starts, and written as it is; so is a file reached through a descriptor's link
/// (/dev/fd/N), a picture too, which is written in place (failing, emptied). Everything goes through the
/// path's one walk (<see cref="PathWalk"/>), the one its checks were made on: a file that was there must
/// be the file checked, and a missing file is made exclusively when first written, with its folder (a
/// link's target's folder for a link that leads nowhere yet).
/// A write that fails (a full disk) ends the writing and is kept as <see cref="Problem"/>, for one line
/// at the end; the run goes on. Nothing cut short is left to be taken for a whole file: a stream whose
/// writing failed, or which the run did not write to its end (<see cref="Dispose"/>), is emptied (a
/// device or a pipe keeps what it took); a picture that could not be written leaves the file as it was.
/// </summary>
internal sealed class OutputFile : IDisposable
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    // "--record 'run.jsonl'": what the problem's line names.
    private readonly string _label;

    // The path's one walk, which its checks were made on: what is opened, made or replaced.
    private readonly PathWalk _walk;
    private readonly bool _whole;

    // Open from the start for a stream's file that was there, a device or a pipe; made by Start otherwise.
    private FileStream? _stream;

    // A plain file opened at the start, emptied when the run starts writing it.
    private bool _plain;
    private bool _started;
    private bool _closed;

    private OutputFile(string label, PathWalk walk, bool whole, FileStream? stream, bool plain)
    {
        _label = label;
        _walk = walk;
        _whole = whole;
        _stream = stream;
        _plain = plain;
    }

    /// <summary>The file's stream once started: unbuffered, so a failed write leaves nothing behind to be written again.</summary>
    public Stream Stream => _stream ?? throw new InvalidOperationException("The file is written once started.");

    /// <summary>Whether what was written can be emptied again: not a pipe's or a terminal's, which took it.</summary>
    public bool CanBeEmptied => _stream is null || _plain;

    /// <summary>The line naming the file and why it could not be written; null while it is written.</summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// Takes <paramref name="output"/> for the run through <paramref name="walk"/>, its path's walk that
    /// the checks were made on: a stream's file that is there, a device or a pipe is opened for writing
    /// now, without emptying it, and must be the file that was checked. A pipe with no reader holds the
    /// run here: past a moment, <paramref name="waiting"/> gets the line that says so, and a signal ends
    /// the wait (<see cref="OperationCanceledException"/>). Throws what opening throws
    /// (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>).
    /// </summary>
    public static OutputFile Open(RunOutput output, PathWalk walk, Action<string> waiting)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(walk);
        ArgumentNullException.ThrowIfNull(waiting);
        if (walk.Problem is { } problem)
        {
            throw new IOException("the path " + problem);
        }

        FileNode node = walk.Node;
        FileStream? stream = null;
        if (node.Kind is FileKind.Special or FileKind.Unknown)
        {
            // A pipe's open waits for its reader, and only a signal may end that wait.
            string? waitLine = node.Pipe ? output.Named + " is a pipe with no reader: the run waits for one to open it (a signal ends the wait)" : null;
            stream = PipeOpen.Open(walk, FileAccess.Write, waitLine, waiting);
        }
        else if (node.Kind == FileKind.Regular && (!output.IsWhole || walk.IsDescriptor))
        {
            // A picture through a descriptor is written in place, as a shell's redirection would: its link's folder is the system's.
            stream = walk.OpenExisting(FileAccess.Write);
        }

        // What the system could not describe by its path it may by the open file: a plain file is emptied as the run writes it.
        bool plain = stream is not null && FileNode.Of(stream.SafeFileHandle).Kind switch
        {
            FileKind.Regular => true,
            FileKind.Special => false,
            _ => stream.CanSeek,
        };
        return new OutputFile(output.Label, walk, output.IsWhole, stream, plain);
    }

    /// <summary>
    /// Starts writing a stream: a missing file is made (and its folder), a plain file that was there is
    /// emptied through the one opening it has. Throws what opening throws.
    /// </summary>
    public void Start()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        if (_stream is not null)
        {
            if (_plain)
            {
                _stream.SetLength(0);
            }

            return;
        }

        // Made exclusively where the walk found nothing: a link or a file put there since is not written through.
        _stream = _walk.CreateNew();
        _plain = true;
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
    /// Writes <paramref name="content"/> as the whole file and closes it: a plain file replaced whole, a
    /// device or a pipe written as it is. False, with <see cref="Problem"/> set and a plain file as it was,
    /// when it cannot be written.
    /// </summary>
    public bool WriteWhole(ReadOnlySpan<byte> content)
    {
        try
        {
            _started = true;
            if (_stream is not null)
            {
                if (_plain)
                {
                    // Emptied, written and flushed to disk; failing, emptied rather than left cut short.
                    WholeFile.WriteInPlace(_stream, _walk.Real, content);
                }
                else
                {
                    _stream.Write(content);
                }
            }
            else
            {
                WholeFile.Replace(_walk, content);
            }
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
    /// Ends the file as the run ends: on the disk, or, a stream whose writing failed, emptied. A file never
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

        if (_started && _stream is not null && Problem is not null && !_whole)
        {
            WholeFile.Empty(_stream);
        }

        _stream?.Dispose();
        return Problem;
    }

    /// <summary>Ends the file without its end (the run broke off or was stopped): a stream's writing is emptied.</summary>
    public void Dispose()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        if (_started && _stream is not null && !_whole)
        {
            WholeFile.Empty(_stream);
        }

        _stream?.Dispose();
    }

    private string Line(Exception e) => _label + " cannot be written (" + e.Message + ")";
}
