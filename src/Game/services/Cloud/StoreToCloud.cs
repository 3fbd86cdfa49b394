using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Engine;

namespace Talvane;

/// <summary>
/// A preference store that keeps every value in one of three typed dictionaries and hands them, as
/// one document, to a cloud back end on every save. A back end derives from it; none is configured.
/// </summary>
public abstract class StoreToCloud
{
    public const int FLOAT_PREFS_INDEX = 1;
    public const int INT_PREFS_INDEX = 2;
    public const int STRING_PREFS_INDEX = 3;

    private static StringBuilder m_LogMsgBuilder = new(256);

    // A key lives in at most one of the three.
    private Dictionary<string, float> floatPrefs;
    private Dictionary<string, int> intPrefs;
    private Dictionary<string, string> stringPrefs;

    /// <summary>Starts from the document kept in the device's store (none: empty).</summary>
    protected StoreToCloud()
    {
        floatPrefs = new Dictionary<string, float>(StringComparer.Ordinal);
        intPrefs = new Dictionary<string, int>(StringComparer.Ordinal);
        stringPrefs = new Dictionary<string, string>(StringComparer.Ordinal);
        InitPrefsData(Settings.GetString(CloudDataReslover.JSON_KEY, string.Empty));
    }

    /// <summary>Hands the document text to the back end.</summary>
    protected abstract void SaveDataToCloud(string json);

    /// <summary>
    /// Replaces the three dictionaries by the document's values. A damaged document gives one
    /// warning and keeps every entry that parses; text that is no JSON object changes nothing.
    /// </summary>
    public void InitPrefsData(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            return;
        }

        var read = new PreferencesDocument.Contents();
        if (!PreferencesDocument.TryRead(json, read, out string problem))
        {
            Engine.Log.Warning("Preferences document \"" + CloudDataReslover.JSON_KEY + "\" is damaged (" + problem + "); "
                + (read.Parsed ? "keeping the values that parse" : "keeping the preferences as they are"));
        }

        if (!read.Parsed)
        {
            return;
        }

        floatPrefs = read.Floats;
        intPrefs = read.Ints;
        stringPrefs = read.Strings;
    }

    public float GetFloat(string key, float defaultValue) => floatPrefs.TryGetValue(key, out float value) ? value : defaultValue;

    public int GetInt(string key, int defaultValue) => intPrefs.TryGetValue(key, out int value) ? value : defaultValue;

    public string GetString(string key, string defaultValue) => stringPrefs.TryGetValue(key, out string? value) ? value : defaultValue;

    public void SetFloat(string key, float val)
    {
        floatPrefs[key] = val;
        intPrefs.Remove(key);
        stringPrefs.Remove(key);
    }

    public void SetInt(string key, int val)
    {
        intPrefs[key] = val;
        floatPrefs.Remove(key);
        stringPrefs.Remove(key);
    }

    public void SetString(string key, string val)
    {
        stringPrefs[key] = val;
        floatPrefs.Remove(key);
        intPrefs.Remove(key);
    }

    public bool HasKey(string key) => floatPrefs.ContainsKey(key) || intPrefs.ContainsKey(key) || stringPrefs.ContainsKey(key);

    public void DeleteKey(string key)
    {
        floatPrefs.Remove(key);
        intPrefs.Remove(key);
        stringPrefs.Remove(key);
    }

    public void DeleteAll()
    {
        floatPrefs.Clear();
        intPrefs.Clear();
        stringPrefs.Clear();
    }

    /// <summary>Stamps the document with the local time, sends it and keeps it in the device's store (the caller flushes).</summary>
    public void Save()
    {
        string json = SerializePrefsToJson(PreferencesDocument.TimeStamp(), floatPrefs, intPrefs, stringPrefs);
        SaveDataToCloud(json);
        Settings.SetString(CloudDataReslover.JSON_KEY, json);
    }

    /// <summary>The document text, members in the order the reader expects.</summary>
    public static string SerializePrefsToJson(string version, Dictionary<string, float> fPrefs, Dictionary<string, int> iPrefs, Dictionary<string, string> sPrefs)
        => PreferencesDocument.Write(version, fPrefs, iPrefs, sPrefs);

    /// <summary>An information line stamped with the real time since start-up.</summary>
    public static void Log(string msg)
    {
        float seconds = Time.RealtimeSinceStartup;
        int hours = (int)(seconds / 3600f);
        int minutes = (int)(seconds / 60f) % 60;
        float rest = seconds - (hours * 3600f) - (minutes * 60f);
        m_LogMsgBuilder.Clear();
        m_LogMsgBuilder.AppendFormat(CultureInfo.InvariantCulture, "STORE   {0:D2}:{1:D2}:{2:00.00}   {3}", hours, minutes, rest, msg);
        Engine.Log.Info(m_LogMsgBuilder.ToString());
    }

    internal static void ResetStatics() => m_LogMsgBuilder = new StringBuilder(256);
}
