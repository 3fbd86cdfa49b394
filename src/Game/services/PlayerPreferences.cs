using Engine;

namespace Talvane;

/// <summary>
/// Every persistent value of the game goes through here: to the installed cloud store first when
/// there is one, and always to the engine's settings store.
/// </summary>
public static class PlayerPreferences
{
    private static StoreToCloud? _playerPrefs;

    /// <summary>True while no cloud store is installed.</summary>
    public static bool IsStoredLocally() => _playerPrefs is null;

    /// <summary>Installs what the factory gives (none), replacing any earlier store.</summary>
    public static void ReloadPlayerPrefs() => _playerPrefs = PlayerPrefsAbstractFactory.GetPlayerPrefs();

    public static int GetInt(string key, int defaultValue)
        => _playerPrefs is not null ? _playerPrefs.GetInt(key, defaultValue) : Settings.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue)
        => _playerPrefs is not null ? _playerPrefs.GetFloat(key, defaultValue) : Settings.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue)
        => _playerPrefs is not null ? _playerPrefs.GetString(key, defaultValue) : Settings.GetString(key, defaultValue);

    public static void SetInt(string key, int val)
    {
        _playerPrefs?.SetInt(key, val);
        Settings.SetInt(key, val);
    }

    public static void SetFloat(string key, float val)
    {
        _playerPrefs?.SetFloat(key, val);
        Settings.SetFloat(key, val);
    }

    public static void SetString(string key, string val)
    {
        _playerPrefs?.SetString(key, val);
        Settings.SetString(key, val);
    }

    public static bool HasKey(string key) => _playerPrefs is not null ? _playerPrefs.HasKey(key) : Settings.HasKey(key);

    public static void Save()
    {
        _playerPrefs?.Save();
        Settings.Save();
    }

    public static void DeleteKey(string key)
    {
        _playerPrefs?.DeleteKey(key);
        Settings.DeleteKey(key);
    }

    public static void DeleteAll()
    {
        _playerPrefs?.DeleteAll();
        Settings.DeleteAll();
    }

    // Tests install a store directly; the game only ever goes through the factory.
    internal static void Install(StoreToCloud? store) => _playerPrefs = store;
}
