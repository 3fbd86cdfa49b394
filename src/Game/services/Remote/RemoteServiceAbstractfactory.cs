using System;

namespace Talvane;

/// <summary>Gives the sign-in service of the platform.</summary>
public static class RemoteServiceAbstractfactory
{
    /// <summary>Tests put a service of their own here; null gives the platform's.</summary>
    internal static Func<IRemoteService?>? Override { get; set; }

    /// <summary>A new sign-in service on every call.</summary>
    public static IRemoteService? GetService() => Override is { } make ? make() : new GooglePlayService();

    internal static void ResetStatics() => Override = null;
}
