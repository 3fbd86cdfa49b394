using System;

namespace Talvane;

/// <summary>Signing the player in to the platform's game service.</summary>
public interface IRemoteService
{
    /// <summary>Signs in; the callback is answered exactly once with the outcome.</summary>
    void Connect(Action<bool> callback);

    void Disconnect();
}
