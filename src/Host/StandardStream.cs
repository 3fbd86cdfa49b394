using System;
using System.IO;
using System.Text;

namespace Talvane.Host;

/// <summary>
/// Standard output or error as the host writes it: a write that fails (a full disk, a closed stream)
/// is kept as <see cref="Failure"/> and nothing more is written, so the run goes on instead of ending in
/// an unhandled exception (or, on standard error, an abort while the runtime reports it).
/// </summary>
internal sealed class StandardStream : TextWriter
{
    private readonly TextWriter _inner;
    private volatile Exception? _failure;

    public StandardStream(TextWriter inner)
        : base(inner.FormatProvider)
    {
        _inner = inner;
        CoreNewLine = inner.NewLine.ToCharArray();
    }

    /// <summary>The first write that failed; nothing was written after it.</summary>
    public Exception? Failure => _failure;

    public override Encoding Encoding => _inner.Encoding;

    public override void Write(char value)
    {
        if (_failure is null)
        {
            try
            {
                _inner.Write(value);
            }
            catch (Exception e) when (Keep(e))
            {
            }
        }
    }

    public override void Write(string? value)
    {
        if (_failure is null)
        {
            try
            {
                _inner.Write(value);
            }
            catch (Exception e) when (Keep(e))
            {
            }
        }
    }

    public override void Write(char[] buffer, int index, int count)
    {
        if (_failure is null)
        {
            try
            {
                _inner.Write(buffer, index, count);
            }
            catch (Exception e) when (Keep(e))
            {
            }
        }
    }

    public override void WriteLine(string? value)
    {
        if (_failure is null)
        {
            try
            {
                _inner.WriteLine(value);
            }
            catch (Exception e) when (Keep(e))
            {
            }
        }
    }

    public override void WriteLine()
    {
        if (_failure is null)
        {
            try
            {
                _inner.WriteLine();
            }
            catch (Exception e) when (Keep(e))
            {
            }
        }
    }

    public override void Flush()
    {
        if (_failure is null)
        {
            try
            {
                _inner.Flush();
            }
            catch (Exception e) when (Keep(e))
            {
            }
        }
    }

    // A closed descriptor comes as access denied (EBADF), a full one as an I/O error.
    private bool Keep(Exception e)
    {
        if (e is not (IOException or UnauthorizedAccessException or ObjectDisposedException))
        {
            return false;
        }

        _failure ??= e;
        return true;
    }
}
