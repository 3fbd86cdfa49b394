using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Net;
using Quellbrook.Logging.Platform;

namespace Quellbrook.Logging.Tests.Fakes;

public sealed class FakePing : IPingOperation
{
    public FakePing(bool isDone, int time)
    {
        IsDone = isDone;
        Time = time;
    }

    public bool IsDone { get; set; }

    public int Time { get; set; }
}

/// <summary>Names resolve from a table (address literals resolve to themselves); pings answer from a table.</summary>
public sealed class FakeNetwork : INetworkProbe
{
    public ConcurrentDictionary<string, IPAddress[]> Hosts { get; } = new();

    /// <summary>Round-trip time per address; a missing address gives a ping that never finishes.</summary>
    public ConcurrentDictionary<IPAddress, int> PingTimes { get; } = new();

    public List<IPAddress> Pinged { get; } = new();

    public IReadOnlyList<IPAddress>? Resolve(string hostName, int timeoutMilliseconds)
    {
        if (Hosts.TryGetValue(hostName, out IPAddress[]? addresses))
        {
            return addresses;
        }

        return IPAddress.TryParse(hostName, out IPAddress? literal) ? [literal] : null;
    }

    public IPingOperation StartPing(IPAddress address)
    {
        lock (Pinged)
        {
            Pinged.Add(address);
        }

        return PingTimes.TryGetValue(address, out int time) ? new FakePing(true, time) : new FakePing(false, -1);
    }
}
