using System.Collections.Generic;
using System.Net;

namespace Quellbrook.Logging.Platform;

/// <summary>Name resolution and ping, used to find and order the log servers.</summary>
public interface INetworkProbe
{
    /// <summary>The addresses of <paramref name="hostName"/>, or null when it does not resolve within the time-out.</summary>
    IReadOnlyList<IPAddress>? Resolve(string hostName, int timeoutMilliseconds);

    /// <summary>Starts a ping to <paramref name="address"/>; never throws (a failed start gives a done ping without answer).</summary>
    IPingOperation StartPing(IPAddress address);
}
