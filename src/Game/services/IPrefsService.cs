namespace Talvane;

/// <summary>A key-value preference store; declared for stores to come, nothing implements it yet.</summary>
public interface IPrefsService
{
    float GetFloat(string key, float defaultValue);

    int GetInt(string key, int defaultValue);

    string GetString(string key, string defaultValue);

    void SetFloat(string key, float val);

    void SetInt(string key, int val);

    void SetString(string key, string val);

    bool HasKey(string key);

    void Save();

    void DeleteKey(string key);

    void DeleteAll();
}
