using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;
using Engine;

namespace Quellbrook.Plugins.GooglePlayGames;

/// <summary>
/// The receiver of the device's answers: the device calls these methods by name, with one text
/// argument, on the kept object "GooglePlayGames"; each turns into an event of the facades.
/// Answers may carry account data: no log line here shows an argument.
/// </summary>
public sealed class CallbackHandler : Behaviour
{
    public const string GAME_OBJECT_NAME = "GooglePlayGames";

    // Never set: every Init runs through.
    private static readonly CallbackHandler? m_Instance = null;

    /// <summary>Makes the kept receiver object (when no parent is given) and names it to the device.</summary>
    public static void Init(GameObject? parent)
    {
        if (m_Instance is not null)
        {
            return;
        }

        GameObject owner = parent ?? new GameObject(GAME_OBJECT_NAME);
        if (parent is null)
        {
            DontDestroyOnLoad(owner);
        }

        if (owner.GetComponent<CallbackHandler>() is null)
        {
            owner.AddComponent<CallbackHandler>();
        }

        InitNative(owner.Name);
    }

    private static void InitNative(string gameObjectName)
    {
        using var callbacks = new AndroidJavaClass(Platform.ANDROID_PACKAGE + ".CorvaneCallbacks");
        callbacks.CallStatic("init", gameObjectName);
    }

    public void _OnConnect(string state) => API.OnConnectedHandle(ParseBool(state, nameof(_OnConnect)));

    public void _OnDisconnected(string ignored)
    {
        _ = ignored;
        API.OnDisconnectHandle();
    }

    public void _OnResolvePlayServicesAvailability(string state)
        => API.OnResolvePlayServicesAvailabilityHandle(ParseBool(state, nameof(_OnResolvePlayServicesAvailability)));

    public void _OnPlayerSignedOut() => Player.OnSignedOutHandle();

    public void _OnLoadAchievements(string json)
    {
        bool loaded = TryDecode(json, out List<Achievement>? list);
        Achievements.OnLoadHandle(loaded, list);
    }

    public void _OnUpdateAchievementSuccess(string id) => Achievements.OnUpdatedHandle(id, true);

    public void _OnUpdateAchievementFailed(string id) => Achievements.OnUpdatedHandle(id, false);

    /// <summary>
    /// A load answer: an array of achievement objects. Empty text, or text that is not a document
    /// (bad JSON, a string that does not decode, an object naming a field twice), is a failed load; a
    /// top level that is not an array loads nothing; elements that are not achievements are skipped.
    /// </summary>
    public static bool TryDecode(string? json, out List<Achievement>? list)
    {
        list = null;
        if (string.IsNullOrEmpty(json))
        {
            return false;
        }

        JsonDocument doc;
        try
        {
            doc = JsonData.ParseOutside(json);
        }
        catch (Exception e) when (JsonData.IsBadData(e))
        {
            // The document may hold account data: only its size is told.
            Log.Warning("GooglePlayGames: the achievements answer (" + json.Length.ToString(CultureInfo.InvariantCulture)
                + " characters) is not valid JSON; the load failed");
            return false;
        }

        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
            {
                list = new List<Achievement>();
                return true;
            }

            int count = root.GetArrayLength();
            list = new List<Achievement>(count);
            int skipped = 0;
            foreach (JsonElement element in root.EnumerateArray())
            {
                if (Achievement.FromJson(element) is { } achievement)
                {
                    list.Add(achievement);
                }
                else
                {
                    skipped++;
                }
            }

            if (skipped > 0)
            {
                Log.Warning("GooglePlayGames: " + skipped.ToString(CultureInfo.InvariantCulture) + " of "
                    + count.ToString(CultureInfo.InvariantCulture)
                    + " achievement states lack a text \"ID\" or a known \"State\" or \"Type\"; skipped");
            }

            return true;
        }
    }

    /// <summary>"True" or "False" in any letter case, blanks around ignored; anything else is false, with a warning.</summary>
    public static bool ParseBool(string? text, string method)
    {
        ReadOnlySpan<char> value = (text ?? string.Empty).AsSpan().Trim();
        if (value.Equals(bool.TrueString, StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        if (!value.Equals(bool.FalseString, StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning("GooglePlayGames: " + method + " got an answer that is neither True nor False; read as False");
        }

        return false;
    }
}
