using System.Globalization;
using System.IO;
using System.Text;

namespace Talvane.Host;

/// <summary>
/// A line on standard error that a long run rewrites in place (game time reached, speed, what the
/// pilot does), shown only when standard error is a terminal and the run has lasted a while.
/// Everything else written to standard error goes through <see cref="Messages"/>, which takes the line
/// away first, under the same lock, so that no remnant of it sticks to a message from another thread.
/// </summary>
internal sealed class ProgressLine
{
    // Wall seconds between rewrites.
    private const double Interval = 0.25;

    private readonly TextWriter _error;
    private readonly bool _enabled;
    private readonly double _after;
    private readonly object _lock = new();
    private double _next;
    private int _shown;

    public ProgressLine(TextWriter error, bool enabled, double after)
    {
        _error = error;
        _enabled = enabled;
        _after = after;
        _next = after;
        Messages = new MessageWriter(this);
    }

    /// <summary>Standard error for every other line: each write clears the progress line first.</summary>
    public TextWriter Messages { get; }

    /// <summary>Rewrites the line when it is due.</summary>
    public void Update(double wallSeconds, double gameSeconds, string? doing)
    {
        if (!_enabled || wallSeconds < _next)
        {
            return;
        }

        _next = wallSeconds + Interval;
        double speed = wallSeconds > 0 ? gameSeconds / wallSeconds : 0;
        string text = string.Create(CultureInfo.InvariantCulture, $"talvane: game {gameSeconds:0.0} s, {speed:0}x real time{(doing is null ? string.Empty : ", pilot " + doing)}");
        lock (_lock)
        {
            string pad = text.Length < _shown ? new string(' ', _shown - text.Length) : string.Empty;
            _error.Write("\r" + text + pad);
            _error.Flush();
            _shown = text.Length;
        }
    }

    /// <summary>Takes the line away, so that other output starts on a clean line.</summary>
    public void Clear()
    {
        lock (_lock)
        {
            ClearLocked();
        }
    }

    private void ClearLocked()
    {
        if (_shown == 0)
        {
            return;
        }

        _error.Write("\r" + new string(' ', _shown) + "\r");
        _error.Flush();
        _shown = 0;
    }

    // Whole lines are written in one go under the lock: a rewrite cannot fall between a line and its end.
    private sealed class MessageWriter : TextWriter
    {
        private readonly ProgressLine _line;

        public MessageWriter(ProgressLine line)
            : base(CultureInfo.InvariantCulture)
            => _line = line;

        public override Encoding Encoding => _line._error.Encoding;

        public override void Write(char value) => Write(value.ToString());

        public override void Write(char[] buffer, int index, int count) => Write(new string(buffer, index, count));

        public override void Write(string? value)
        {
            lock (_line._lock)
            {
                _line.ClearLocked();
                _line._error.Write(value);
                _line._error.Flush();
            }
        }

        public override void WriteLine(string? value) => Write(value + _line._error.NewLine);

        public override void WriteLine() => Write(_line._error.NewLine);

        public override void Flush()
        {
            lock (_line._lock)
            {
                _line._error.Flush();
            }
        }
    }
}
