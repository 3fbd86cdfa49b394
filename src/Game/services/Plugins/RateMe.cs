using System;
using System.Text.Json;
using Engine;
using Talvane;
using PluginRateMe = Quellbrook.Plugins.RateMe;

namespace Quellbrook.Game.Plugins;

/// <summary>
/// The game's side of the rate-me prompt: its texts and store link, and no prompt while a pad is
/// connected (the dialog needs a touch). The platform plug-in does the rest.
/// </summary>
public static class RateMe
{
    public const float DAYS_TO_REMINDER = 2.0f;

    /// <summary>Where the store link lives: a text resource with an entry "storeUrl".</summary>
    public const string ConfigResource = "Config/RateMe";

    private const string DefaultTitle = "TALVANE II";
    private const string DefaultMessage = "If you like TALVANE II, please support us with a review";
    private const string DefaultRateButton = "Yes, rate it!";
    private const string DefaultLaterButton = "Remind me later";
    private const string DefaultNeverButton = "Don't ask again";

    /// <summary>The player's answer.</summary>
    public enum EAction
    {
        NotSet = 0,
        Unknown = 1,
        Rate = 2,
        Later = 3,
        Never = 4,
    }

    /// <summary>The prompt's plug-in exists and has initialised.</summary>
    public static bool IsInitialized => PluginRateMe.IsInitialized();

    /// <summary>The prompt is up.</summary>
    public static bool IsShown => PluginRateMe.IsShown();

    /// <summary>Creates and starts the plug-in where the platform supports it (the start is crash-guarded).</summary>
    public static void Initialize()
    {
        if (PluginRateMe.IsSupported())
        {
            var plugin = new PluginRateMe(new PluginRateMe.Settings());
            plugin.Init();
        }
    }

    /// <summary>Nothing to undo: the plug-in lives for the run.</summary>
    public static void Deinitialize()
    {
    }

    /// <summary>
    /// Shows the prompt through the plug-in, unless a pad is connected: then <paramref name="result"/>
    /// gets Unknown at once. The plug-in's answer reaches <paramref name="result"/> by name.
    /// </summary>
    public static void ShowRateMe(
        string title,
        string message,
        string openUrl,
        string rateButton,
        string laterButton,
        string neverButton,
        bool force,
        float daysToReminder,
        Action<EAction>? result)
    {
        if (Gamepad.IsConnected)
        {
            result?.Invoke(EAction.Unknown);
            return;
        }

        Action<PluginRateMe.EAction>? answer = result is null ? null : a => result(EnumTryParse<EAction>(a.ToString()));
        PluginRateMe.ShowRateMe(title, message, openUrl, rateButton, laterButton, neverButton, force, daysToReminder, answer);
    }

    /// <summary>The game's own prompt, held back by earlier answers for <see cref="DAYS_TO_REMINDER"/> days after a Later.</summary>
    public static void TryToShowDefault()
    {
        if (IsInitializedAndSupported())
        {
            ShowRateMe(DefaultTitle, DefaultMessage, StoreUrl(), DefaultRateButton, DefaultLaterButton, DefaultNeverButton, false, DAYS_TO_REMINDER, null);
        }
    }

    public static bool IsInitializedAndSupported() => IsInitialized && PluginRateMe.IsSupported();

    /// <summary>Forgets the player's earlier answers.</summary>
    public static void Reset() => PluginRateMe.Reset();

    // Clears the statics of both layers (this one has none of its own).
    internal static void ResetStatics()
    {
        PluginRateMe.ResetStatics();
        Quellbrook.Plugins.RateMeHandler.ResetStatics();
    }

    // By name, ignoring case; anything that is no member's name gives the default.
    private static T EnumTryParse<T>(string name)
        where T : struct, Enum
        => Enum.TryParse(name, ignoreCase: true, out T value) && string.Equals(Enum.GetName(value), name.Trim(), StringComparison.OrdinalIgnoreCase)
            ? value
            : default;

    private static string StoreUrl()
    {
        TextAsset? config = Resources.Exists(ConfigResource) ? Resources.Load<TextAsset>(ConfigResource) : null;
        if (config is not null)
        {
            try
            {
                using JsonDocument doc = JsonData.Parse(config.Text);
                if (doc.RootElement.ValueKind == JsonValueKind.Object
                    && doc.RootElement.TryGetProperty("storeUrl", out JsonElement url)
                    && url.ValueKind == JsonValueKind.String)
                {
                    return url.GetString()!;
                }
            }
            catch (Exception e) when (JsonData.IsBadData(e))
            {
                // Told by the warning below.
            }
        }

        Log.Warning("RateMe: no store link in resource '" + ConfigResource + "' (entry \"storeUrl\"); the prompt has none");
        return string.Empty;
    }
}
