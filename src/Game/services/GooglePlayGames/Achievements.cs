using System;
using System.Collections.Generic;

namespace Quellbrook.Plugins.GooglePlayGames;

/// <summary>The service's achievements. This kind fails every request at once.</summary>
public class Achievements
{
    public static Achievements Default { get; } = new();

    /// <summary>An update request was answered: the service identifier and whether it was taken.</summary>
    public static event Action<string, bool>? OnUpdated;

    /// <summary>A load was answered: success and the states (none on failure).</summary>
    public static event Action<bool, List<Achievement>?>? OnLoad;

    public virtual void Load(Action<bool, List<Achievement>?>? callback)
    {
        RegisterLoad(callback);
        OnLoadHandle(false, null);
    }

    public virtual void Reveal(string achievementID) => OnUpdatedHandle(achievementID, false);

    public virtual void Unlock(string achievementID) => OnUpdatedHandle(achievementID, false);

    public virtual void Set(string achievementID, int steps) => OnUpdatedHandle(achievementID, false);

    public virtual void Increment(string achievementID, int steps) => OnUpdatedHandle(achievementID, false);

    public virtual void ShowUI()
    {
    }

    public static void OnLoadHandle(bool state, List<Achievement>? list) => OnLoad?.Invoke(state, list);

    public static void OnUpdatedHandle(string id, bool state) => OnUpdated?.Invoke(id, state);

    internal static void ResetEvents()
    {
        OnUpdated = null;
        OnLoad = null;
    }

    protected static void RegisterLoad(Action<bool, List<Achievement>?>? callback)
    {
        if (callback is null)
        {
            return;
        }

        Action<bool, List<Achievement>?>? once = null;
        once = (state, list) =>
        {
            OnLoad -= once;
            callback(state, list);
        };
        OnLoad += once;
    }
}
