/*
 * Runs sign-in as a chain of early exits, with ConnectService as the last step of both the direct
 * and the repaired path. The callback may run before Connect returns or later, when the plug-in
 * answers. Automatic sign-in follows the latest outcome: on after a connection, off after a failed
 * one or a disconnect.
 */
using System;
using GPG = Quellbrook.Plugins.GooglePlayGames;

namespace Talvane;

/// <summary>
/// Signs the player in to the games service: starts the plug-in, lets the platform repair a missing
/// play-services installation, connects, and records whether automatic sign-in stays allowed.
/// Holds no state: the connection is the plug-in's.
/// </summary>
public sealed class GooglePlayService : IRemoteService
{
    public void Connect(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        GPG.Platform plugin = GPG.Platform.Instance;
        plugin.Init();
        if (GPG.Platform.API.IsConnected())
        {
            callback(true);
            return;
        }

        // Init returns without starting when its crash counter says skip, for example at a count
        // of 1 or 2, so the device variants are not in place.
        if (!plugin.IsInitialized())
        {
            callback(false);
            return;
        }

        if (GPG.Platform.API.IsPlayServicesAvailable())
        {
            ConnectService(callback);
            return;
        }

        GPG.Platform.API.ResolvePlayServicesAvailabilityError(resolved =>
        {
            if (resolved)
            {
                ConnectService(callback);
            }
            else
            {
                callback(false);
            }
        });
    }

    public void Disconnect()
    {
        if (GPG.Platform.API.IsConnected())
        {
            GPG.Platform.API.Disconnect();
        }
    }

    public void Log(string msg) => Engine.Log.Info(msg);

    public void LogWarning(string msg) => Engine.Log.Warning(msg);

    private void ConnectService(Action<bool> callback)
        => GPG.Platform.API.Connect(connected =>
        {
            if (connected)
            {
                GPG.API.OnDisconnected += OnDisconnected;
                GPG.API.AllowAutoConnect(true);
            }
            else
            {
                GPG.API.AllowAutoConnect(false);
            }

            callback(connected);
        });

    private void OnDisconnected()
    {
        // Pairs with the subscription in ConnectService; without it, a reconnect would leave two
        // handlers attached.
        GPG.API.OnDisconnected -= OnDisconnected;
        GPG.API.AllowAutoConnect(false);
    }
}
