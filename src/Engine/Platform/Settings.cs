namespace Engine;

/// <summary>The running engine's saved settings (ints, floats and strings by case-sensitive key).</summary>
public static class Settings
{
    private static SettingsStore Store => Runtime.Current.Settings;

    /// <summary>The int under the key; the default when absent or of another type.</summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <summary>The float under the key; the default when absent or of another type.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    /// <summary>The string under the key; the default when absent or of another type.</summary>
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <summary>Stores an int.</summary>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>Stores a float.</summary>
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <summary>Stores a string.</summary>
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>True when the key holds a value.</summary>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>Removes a key.</summary>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Removes every key.</summary>
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes the settings to disk, replacing the file whole, so that a save cut short leaves a whole one (see <see cref="SettingsStore.Save"/>).</summary>
    public static void Save() => Store.Save();
}
