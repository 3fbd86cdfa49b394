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

    public override void Write(char value) => Guard(value, static (w, v) => w.Write(v));

    public override void Write(string? value) => Guard(value, static (w, v) => w.Write(v));

    public override void Write(char[] buffer, int index, int count)
        => Guard((buffer, index, count), static (w, v) => w.Write(v.buffer, v.index, v.count));

    public override void WriteLine(string? value) => Guard(value, static (w, v) => w.WriteLine(v));

    public override void WriteLine() => Guard(0, static (w, _) => w.WriteLine());

    public override void Flush() => Guard(0, static (w, _) => w.Flush());

    // Static lambdas with their value passed in: a write allocates no closure.
    private void Guard<T>(T value, Action<TextWriter, T> write)
    {
        if (_failure is null)
        {
            try
            {
                write(_inner, value);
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
