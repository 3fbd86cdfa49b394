using System;
using Engine;

namespace Quellbrook.Plugins.GooglePlayGames.Android;

/// <summary>The connection through the device's class "API"; its answers arrive on the receiver.</summary>
public sealed class API : GooglePlayGames.API
{
    private static readonly AndroidJavaClass s_Class = new(Platform.ANDROID_PACKAGE + ".API");

    public override bool IsConnected() => s_Class.CallStatic<bool>("isConnected");

    public override void Connect(Action<bool>? callback)
    {
        RegisterConnect(callback);
        s_Class.CallStatic("connect");
    }

    // The device reports every disconnection through the receiver.
    public override void Disconnect() => s_Class.CallStatic("disconnect");

    public override bool IsPlayServicesAvailable() => s_Class.CallStatic<bool>("isPlayServicesAvailable");

    public override void ResolvePlayServicesAvailabilityError(Action<bool>? callback)
    {
        RegisterResolve(callback);
        s_Class.CallStatic("resolvePlayServicesAvailabilityError");
    }
}
