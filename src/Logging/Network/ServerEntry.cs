using System.Collections.Generic;

namespace Quellbrook.Logging;

/// <summary>One log server: host name, resolved addresses, port and measured ping.</summary>
public sealed class ServerEntry
{
    /// <summary>A server not yet resolved nor measured.</summary>
    public ServerEntry(string domainAddress, int port)
    {
        DomainAddress = domainAddress;
        Port = port;
    }

    /// <summary>The host name as given.</summary>
    public string DomainAddress { get; }

    /// <summary>The resolved addresses, in the resolver's order; empty until resolved.</summary>
    public IReadOnlyList<System.Net.IPAddress> IPAddress { get; set; } = [];

    /// <summary>The port.</summary>
    public int Port { get; }

    /// <summary>Round-trip time in milliseconds: 0 until measured, -1 when the ping did not finish or could not be made.</summary>
    public int Ping { get; set; }

    /// <inheritdoc/>
    public override string ToString() => DomainAddress + ":" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
