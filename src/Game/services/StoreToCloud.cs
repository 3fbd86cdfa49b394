namespace Talvane;

/// <summary>A preference store whose values also go to a cloud copy. No back end is configured, so none is ever installed.</summary>
public abstract class StoreToCloud
{
    public abstract int GetInt(string key, int defaultValue);

    public abstract float GetFloat(string key, float defaultValue);

    public abstract string GetString(string key, string defaultValue);

    public abstract void SetInt(string key, int val);

    public abstract void SetFloat(string key, float val);

    public abstract void SetString(string key, string val);

    public abstract bool HasKey(string key);

    public abstract void Save();

    public abstract void DeleteKey(string key);

    public abstract void DeleteAll();
}
