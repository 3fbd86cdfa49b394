using System.Globalization;
using System.IO;

namespace Talvane.Host;

/// <summary>
/// A line on standard error that a long run rewrites in place (game time reached, speed, what the
/// pilot does), shown only when standard error is a terminal and the run has lasted a while.
/// </summary>
internal sealed class ProgressLine
{
    // Wall seconds between rewrites.
    private const double Interval = 0.25;

    private readonly TextWriter _error;
    private readonly bool _enabled;
    private readonly double _after;
    private double _next;
    private int _shown;

    public ProgressLine(TextWriter error, bool enabled, double after)
    {
        _error = error;
        _enabled = enabled;
        _after = after;
        _next = after;
    }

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
        string pad = text.Length < _shown ? new string(' ', _shown - text.Length) : string.Empty;
        _error.Write("\r" + text + pad);
        _error.Flush();
        _shown = text.Length;
    }

    /// <summary>Takes the line away, so that other output starts on a clean line.</summary>
    public void Clear()
    {
        if (_shown == 0)
        {
            return;
        }

        _error.Write("\r" + new string(' ', _shown) + "\r");
        _error.Flush();
        _shown = 0;
    }
}
