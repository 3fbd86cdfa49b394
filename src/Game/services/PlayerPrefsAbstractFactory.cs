namespace Talvane;

/// <summary>The one switch by which a cloud store would be added.</summary>
public static class PlayerPrefsAbstractFactory
{
    /// <summary>The store to install: none, so every value stays in the engine's store.</summary>
    public static StoreToCloud? GetPlayerPrefs() => null;
}
