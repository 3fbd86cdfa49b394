/*
 * Checks that the calendar the game sees starts at a fixed time and runs on stepped frames, and
 * that the host can replace its time, its offset from UTC and the culture that formats dates.
 * Tests change the host's Runtime.Platform and read the result through the static Calendar class.
 */
using System;
using System.Globalization;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Platform;

public sealed class CalendarTests : IDisposable
{
    private readonly TestHost _host = new(dataPath: null);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_calendar_advances_with_real_time_even_while_the_game_is_paused()
    {
        _host.LoadSceneJson("""{ "objects": [] }""");
        Assert.Equal(PlatformState.DefaultCalendarStart, Calendar.UtcNow);

        Time.TimeScale = 0f;
        _host.Step(60);

        // Sixty steps make one second, so each adds 1/60 s even at time scale 0; the millisecond
        // allows for rounding.
        Assert.Equal(PlatformState.DefaultCalendarStart.AddSeconds(1), Calendar.UtcNow, TimeSpan.FromMilliseconds(1));
        Assert.Equal(DateTimeKind.Utc, Calendar.UtcNow.Kind);
    }

    [Fact]
    public void Now_set_by_the_host_moves_the_calendar_and_the_offset_gives_local_time()
    {
        PlatformState platform = _host.Runtime.Platform;
        _host.LoadSceneJson("""{ "objects": [] }""");
        // Half a second passes first: SetUtcNow must replace it, so the end is one second after
        // the set time, not 1.5.
        _host.Step(30);

        var set = new DateTime(2027, 3, 4, 23, 30, 0, DateTimeKind.Utc);
        platform.SetUtcNow(set);
        platform.UtcOffset = TimeSpan.FromHours(2);
        _host.Step(60);

        Assert.Equal(set.AddSeconds(1), Calendar.UtcNow, TimeSpan.FromMilliseconds(1));
        // 23:30:01 UTC plus two hours crosses midnight, so the day changes too.
        Assert.Equal(new DateTime(2027, 3, 5, 1, 30, 1), Calendar.Now, TimeSpan.FromMilliseconds(1));
        Assert.Equal(DateTimeKind.Local, Calendar.Now.Kind);
        Assert.Throws<ArgumentException>(() => platform.SetUtcNow(new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Local)));
    }

    [Fact]
    public void The_device_culture_formats_dates_as_a_phone_would_and_can_be_replaced()
    {
        _host.LoadSceneJson("""{ "objects": [] }""");
        var when = new DateTime(2026, 7, 9, 15, 4, 5);

        Assert.Equal("7/9/2026 3:04:05 PM", when.ToString(Calendar.DeviceCulture));

        var dayFirst = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // ToString without a format joins the short date and long time patterns, so both are set.
        dayFirst.DateTimeFormat.ShortDatePattern = "dd.MM.yyyy";
        dayFirst.DateTimeFormat.LongTimePattern = "HH:mm:ss";
        _host.Runtime.Platform.DeviceCulture = dayFirst;
        Assert.Equal("09.07.2026 15:04:05", when.ToString(Calendar.DeviceCulture));
    }
}
