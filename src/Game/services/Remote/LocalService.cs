using System;

namespace Talvane;

/// <summary>A sign-in that always succeeds; nothing creates it.</summary>
public sealed class LocalService : IRemoteService
{
    public void Connect(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(true);
    }

    public void Disconnect()
    {
    }
}
