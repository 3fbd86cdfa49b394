using System;
using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>
/// Reconciles the cloud copy of the preferences with the local one at start-up: builds the first
/// local document, compares the two time stamps and applies the player's choice on a conflict.
/// A back end derives from it and says where the cloud document comes from.
/// </summary>
public abstract class CloudDataReslover
{
    public const string JSON_KEY = "JsonData";
    public const int VERSION_INDEX = 0;

    /// <summary>The resolution is done.</summary>
    public bool IsInit;

    /// <summary>The cloud's document text; empty or none when the cloud holds none.</summary>
    protected abstract string? GetDataFromCloud();

    public bool NeedInit() => !IsInit;

    public bool IsFirstTimeLogin() => !Settings.HasKey(JSON_KEY);

    /// <summary>
    /// The first local document, from the keys the device's store holds. A value is kept as the
    /// first type that reads as non-zero (float, then int, then text); zero and empty values stay out.
    /// </summary>
    public void FirstTimeInit(IEnumerable<string> allGameKeys)
    {
        ArgumentNullException.ThrowIfNull(allGameKeys);
        var floats = new Dictionary<string, float>(StringComparer.Ordinal);
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string key in allGameKeys)
        {
            if (!Settings.HasKey(key))
            {
                continue;
            }

            float f = Settings.GetFloat(key, 0f);
            if (f != 0f)
            {
                floats[key] = f;
                continue;
            }

            int i = Settings.GetInt(key, 0);
            if (i != 0)
            {
                ints[key] = i;
                continue;
            }

            string s = Settings.GetString(key, string.Empty);
            if (s.Length != 0)
            {
                strings[key] = s;
            }
        }

        Settings.SetString(JSON_KEY, StoreToCloud.SerializePrefsToJson(PreferencesDocument.TimeStamp(), floats, ints, strings));
    }

    /// <summary>True when no choice is needed: the cloud holds no valid document, or the same time stamp as the local one.</summary>
    public bool Init()
    {
        string cloud = GetVersion(GetDataFromCloud());
        string local = GetVersion(Settings.GetString(JSON_KEY, string.Empty));
        Log.Info("Cloud version time stamp: " + cloud + "; local version time stamp: " + local);
        if (cloud.Length != 0 && !string.Equals(cloud, local, StringComparison.Ordinal))
        {
            return false;
        }

        IsInit = true;
        return true;
    }

    /// <summary>
    /// Applies the player's choice: the cloud document over the local one, or the local one kept and
    /// saved. A cloud document that fails the check never replaces the local progress.
    /// </summary>
    public void MergeByUserChoice(bool useCloudDataOverLocalData)
    {
        IsInit = true;
        if (!useCloudDataOverLocalData)
        {
            PlayerPreferences.Save();
            return;
        }

        string? cloud = GetDataFromCloud();
        if (string.IsNullOrEmpty(cloud))
        {
            Log.Warning("The cloud holds no copy of the preferences; the local preferences are kept");
            return;
        }

        if (!PreferencesDocument.TryRead(cloud, new PreferencesDocument.Contents(), out string problem))
        {
            Log.Warning("The cloud copy of the preferences is damaged (" + problem + "); the local preferences are kept");
            return;
        }

        Settings.SetString(JSON_KEY, cloud);
    }

    /// <summary>The time stamp of a document; empty, with a warning, when the document fails the check.</summary>
    public static string GetVersion(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            return string.Empty;
        }

        var read = new PreferencesDocument.Contents();
        if (!PreferencesDocument.TryRead(json, read, out string problem))
        {
            Log.Warning("Not a valid Json on cloud: " + problem);
            return string.Empty;
        }

        return read.Version;
    }

    public bool IsValidVersion(string version) => !string.IsNullOrEmpty(version);
}
