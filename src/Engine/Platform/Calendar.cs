using System;
using System.Globalization;

namespace Engine;

/// <summary>
/// The device's date, time and culture. Game code reads these instead of the host's clock and
/// culture: they come from the runtime's simulated calendar, so runs stay deterministic.
/// </summary>
public static class Calendar
{
    /// <summary>Now in UTC on the device.</summary>
    public static DateTime UtcNow => Runtime.Current.Platform.UtcNow;

    /// <summary>Now on the device's local clock.</summary>
    public static DateTime Now => Runtime.Current.Platform.LocalNow;

    /// <summary>The device's culture, for texts the device would format itself (its default date-time text).</summary>
    public static CultureInfo DeviceCulture => Runtime.Current.Platform.DeviceCulture;
}
