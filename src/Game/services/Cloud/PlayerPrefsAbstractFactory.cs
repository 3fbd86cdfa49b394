using System;

namespace Talvane;

/// <summary>The one switch by which a cloud store would be added.</summary>
public static class PlayerPrefsAbstractFactory
{
    /// <summary>Tests put a store of their own here; null gives the platform's.</summary>
    internal static Func<StoreToCloud?>? Override { get; set; }

    /// <summary>The store to install: none, so every value stays in the engine's store.</summary>
    public static StoreToCloud? GetPlayerPrefs() => Override is { } make ? make() : null;

    internal static void ResetStatics() => Override = null;
}
