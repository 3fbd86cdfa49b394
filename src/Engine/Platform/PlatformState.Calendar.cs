using System;
using System.Globalization;

namespace Engine;

// The device's calendar: a simulated wall clock that starts at a set instant and advances with the
// runtime's real (unscaled) time, and the device's culture. Nothing here reads the host's clock or
// culture, so a run that formats or compares dates is the same on every machine.
public sealed partial class PlatformState
{
    /// <summary>The instant the calendar shows at real time 0 unless the host says otherwise.</summary>
    public static readonly DateTime DefaultCalendarStart = new(2026, 1, 1, 10, 0, 0, DateTimeKind.Utc);

    private DateTime _calendarStartUtc = DefaultCalendarStart;
    private CultureInfo _deviceCulture = MakeDefaultDeviceCulture();

    /// <summary>The UTC instant the calendar showed at real time 0.</summary>
    public DateTime CalendarStartUtc
    {
        get => _calendarStartUtc;
        set => _calendarStartUtc = value.Kind == DateTimeKind.Utc
            ? value
            : throw new ArgumentException("The calendar's start is a UTC instant.", nameof(value));
    }

    /// <summary>The device's time zone as a fixed offset from UTC (no daylight saving); 0 at start.</summary>
    public TimeSpan UtcOffset { get; set; }

    /// <summary>
    /// The device's culture (dates, numbers); a copy of the invariant one with a phone's month-first
    /// short date and twelve-hour long time unless the host says otherwise.
    /// </summary>
    public CultureInfo DeviceCulture
    {
        get => _deviceCulture;
        set => _deviceCulture = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Now in UTC: the start plus the real time stepped so far.</summary>
    public DateTime UtcNow => _calendarStartUtc.AddTicks((long)(_runtime.Clock.RealTimeExact * TimeSpan.TicksPerSecond));

    /// <summary>Now on the device's clock (UTC plus the offset).</summary>
    public DateTime LocalNow => DateTime.SpecifyKind(UtcNow + UtcOffset, DateTimeKind.Local);

    /// <summary>Moves the calendar so that it shows <paramref name="utcNow"/> now; later frames advance from there.</summary>
    public void SetUtcNow(DateTime utcNow)
    {
        if (utcNow.Kind != DateTimeKind.Utc)
        {
            throw new ArgumentException("Now is set as a UTC instant.", nameof(utcNow));
        }

        CalendarStartUtc = utcNow.AddTicks(-(long)(_runtime.Clock.RealTimeExact * TimeSpan.TicksPerSecond));
    }

    private static CultureInfo MakeDefaultDeviceCulture()
    {
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.ShortDatePattern = "M/d/yyyy";
        culture.DateTimeFormat.LongTimePattern = "h:mm:ss tt";
        culture.DateTimeFormat.ShortTimePattern = "h:mm tt";
        return culture;
    }
}
