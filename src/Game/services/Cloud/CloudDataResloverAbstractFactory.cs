using System;

namespace Talvane;

/// <summary>Gives the platform's cloud resolver.</summary>
public static class CloudDataResloverAbstractFactory
{
    /// <summary>Tests put a resolver of their own here; null gives the platform's.</summary>
    internal static Func<CloudDataReslover?>? Override { get; set; }

    /// <summary>The platform's resolver: none is configured.</summary>
    public static CloudDataReslover? Get() => Override is { } make ? make() : null;

    internal static void ResetStatics() => Override = null;
}
