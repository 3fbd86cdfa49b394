using System.Globalization;
using Engine;

namespace Quellbrook.Plugins;

/// <summary>The player's earlier answers to the prompt, kept as text in the engine's store.</summary>
public static class RateMeConditions
{
    public const string PREFS_KEY_NEVER = "QBK_RATE_ME_NEVER_SELECTED";
    public const string PREFS_KEY_LATER = "QBK_RATE_ME_LATER_SELECTED";
    public const long ONE_DAY_IN_TICKS = 864000000000L;

    private const string NeverDefault = "False";
    private const string LaterDefault = "0";

    /// <summary>Rate or Never was chosen before. A stored value that is no boolean reads false, with one warning.</summary>
    public static bool NeverWasSelectedBefore()
    {
        string stored = Engine.Settings.GetString(PREFS_KEY_NEVER, NeverDefault);
        if (bool.TryParse(stored, out bool never))
        {
            return never;
        }

        Log.Warning("RateMe: stored " + PREFS_KEY_NEVER + " '" + stored + "' is not a boolean; read as False");
        return false;
    }

    /// <summary>More than <paramref name="daysToReminder"/> days went by since the last Later (always, when Later was never chosen).</summary>
    public static bool DidLaterPeriodPass(float daysToReminder)
    {
        float period = daysToReminder * ONE_DAY_IN_TICKS;
        long now = Engine.Calendar.UtcNow.Ticks;
        return period < now - LaterTicks(now);
    }

    /// <summary>No earlier answer holds the prompt back.</summary>
    public static bool CanBeShown(float daysToReminder) => !NeverWasSelectedBefore() && DidLaterPeriodPass(daysToReminder);

    /// <summary>Remembers now as the time of the last Later.</summary>
    public static void OnLater()
    {
        Engine.Settings.SetString(PREFS_KEY_LATER, Engine.Calendar.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture));
        Engine.Settings.Save();
    }

    /// <summary>Remembers that the player rated or declined for good.</summary>
    public static void OnRateOrNever()
    {
        Engine.Settings.SetString(PREFS_KEY_NEVER, bool.TrueString);
        Engine.Settings.Save();
    }

    /// <summary>Forgets both answers.</summary>
    public static void Reset()
    {
        Engine.Settings.DeleteKey(PREFS_KEY_NEVER);
        Engine.Settings.DeleteKey(PREFS_KEY_LATER);
        Engine.Settings.Save();
    }

    // A stored time that is no number, or no time between 0001-01-01 and now, reads 0, so a damaged
    // value never blocks the prompt for good (and the subtraction from now cannot wrap).
    private static long LaterTicks(long now)
    {
        string stored = Engine.Settings.GetString(PREFS_KEY_LATER, LaterDefault);
        if (!long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks))
        {
            Log.Warning("RateMe: stored " + PREFS_KEY_LATER + " '" + stored + "' is not a number; read as 0");
            return 0;
        }

        if (ticks < 0 || ticks > now)
        {
            Log.Warning("RateMe: stored " + PREFS_KEY_LATER + " '" + stored + "' is not a past time; read as 0");
            return 0;
        }

        return ticks;
    }
}
