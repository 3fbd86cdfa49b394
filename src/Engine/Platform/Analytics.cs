using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>Analytics custom events: recorded in <see cref="PlatformState.AnalyticsEvents"/> and logged, never sent.</summary>
public static class Analytics
{
    /// <summary>Records an event without values.</summary>
    public static void CustomEvent(string name) => CustomEvent(name, null);

    /// <summary>Records an event with a copy of its values.</summary>
    public static void CustomEvent(string name, IDictionary<string, object>? data)
    {
        ArgumentNullException.ThrowIfNull(name);
        Runtime.Current.Platform.RecordAnalyticsEvent(name, data);
    }
}
