/*
 * Connects the game to the games service through overridable requests and static events. A request
 * first registers its caller's callback on the matching event; a static handle method then raises
 * that event with the answer. Here each request raises its own answer at once, while the Android
 * kind leaves that to CallbackHandler. Since the events are static, an answer reaches all
 * subscribers, whichever instance asked.
 */
using System;

namespace Quellbrook.Plugins.GooglePlayGames;

/// <summary>The connection to the games service. This kind is the one used before the plug-in starts: nothing is connected.</summary>
public class API
{
    public const string SUPPRESS_ID = "Quellbrook.Accounts.SupressConnection";

    public static API Default { get; } = new();

    public static event Action<bool>? OnConnected;

    public static event Action? OnDisconnected;

    public static event Action<bool>? OnResolvePlayServicesAvailibility;

    public virtual bool IsConnected() => false;

    public virtual void Connect(Action<bool>? callback)
    {
        // Must come before the handle call: the answer is raised synchronously, and a callback
        // registered after it would wait for some later answer.
        RegisterConnect(callback);
        OnConnectedHandle(false);
    }

    public virtual void Disconnect() => OnDisconnectHandle();

    public virtual bool IsPlayServicesAvailable() => false;

    public virtual void ResolvePlayServicesAvailabilityError(Action<bool>? callback)
    {
        RegisterResolve(callback);
        OnResolvePlayServicesAvailabilityHandle(false);
    }

    /// <summary>True while automatic sign-in has not been forbidden.</summary>
    public static bool IsAutoConnectAllowed() => !Engine.Settings.HasKey(SUPPRESS_ID);

    public static void AllowAutoConnect(bool value)
    {
        if (value)
        {
            Engine.Settings.DeleteKey(SUPPRESS_ID);
        }
        else
        {
            // Only the key's presence is tested, so a stored 0 would forbid sign-in just as 1
            // does.
            Engine.Settings.SetInt(SUPPRESS_ID, 1);
        }

        Engine.Settings.Save();
    }

    public static void OnConnectedHandle(bool state) => OnConnected?.Invoke(state);

    public static void OnDisconnectHandle() => OnDisconnected?.Invoke();

    public static void OnResolvePlayServicesAvailabilityHandle(bool state) => OnResolvePlayServicesAvailibility?.Invoke(state);

    /// <summary>
    /// Also drops callbacks still waiting for an answer, as they are held only as subscribers.
    /// </summary>
    internal static void ResetEvents()
    {
        OnConnected = null;
        OnDisconnected = null;
        OnResolvePlayServicesAvailibility = null;
    }

    // Each callback answers once: the first event after it was registered.
    protected static void RegisterConnect(Action<bool>? callback)
    {
        if (callback is null)
        {
            return;
        }

        Action<bool>? once = null;
        once = state =>
        {
            // Unsubscribes before calling, so a callback that connects again from inside is not
            // invoked a second time by this registration.
            OnConnected -= once;
            callback(state);
        };
        OnConnected += once;
    }

    protected static void RegisterResolve(Action<bool>? callback)
    {
        if (callback is null)
        {
            return;
        }

        Action<bool>? once = null;
        once = state =>
        {
            OnResolvePlayServicesAvailibility -= once;
            callback(state);
        };
        OnResolvePlayServicesAvailibility += once;
    }
}
