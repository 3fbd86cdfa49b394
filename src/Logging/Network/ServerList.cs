using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Net;
using System.Net.Sockets;
using System.Threading;
using Quellbrook.Logging.Platform;

namespace Quellbrook.Logging;

/// <summary>
/// The log servers in preference order. Made from "host:port" texts (resolved at once; unresolved ones are dropped),
/// then ordered by ping through <see cref="FindBest_Coroutine"/>; <see cref="IsOptimal"/> tells when that is done.
/// </summary>
/// <remarks>The list is replaced whole when it is ordered, so worker threads can walk it while the main thread orders it.</remarks>
public sealed class ServerList : IEnumerable<ServerEntry>
{
    private const int ResolveTimeoutMilliseconds = 2000;
    private const float PingTimeoutSeconds = 1.0f;

    private static readonly Random m_Random = Random.Shared;

    private volatile List<ServerEntry> m_Servers = new();
    private volatile bool m_IsOptimal;
    private readonly LoggingEnvironment _environment;

    /// <summary>
    /// One entry per "host:port" text that resolves, in the given order. A text that does not split in two at ":" gives
    /// "QBKLogger: Wrong server address {0}", a port that is not an integer "QBKLogger: Port is not number {0}".
    /// </summary>
    public ServerList(IEnumerable<string> servers, LoggingEnvironment? environment = null)
    {
        ArgumentNullException.ThrowIfNull(servers);
        _environment = environment ?? LoggingEnvironment.Current;
        var entries = new List<ServerEntry>();
        foreach (string server in servers)
        {
            string[] parts = (server ?? string.Empty).Split(':');
            if (parts.Length != 2)
            {
                EngineLogWriter.Error(_environment, string.Format(CultureInfo.InvariantCulture, "QBKLogger: Wrong server address {0}", server));
                continue;
            }

            if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int port))
            {
                EngineLogWriter.Error(_environment, string.Format(CultureInfo.InvariantCulture, "QBKLogger: Port is not number {0}", server));
                continue;
            }

            var entry = new ServerEntry(parts[0], port);
            if (ResolveDNS(entry))
            {
                entries.Add(entry);
            }
        }

        m_Servers = entries;
    }

    /// <summary>Whether the list has been ordered by ping.</summary>
    public bool IsOptimal => m_IsOptimal;

    /// <summary>The number of servers.</summary>
    public int Count => m_Servers.Count;

    /// <summary>The server at <paramref name="index"/> in preference order.</summary>
    public ServerEntry this[int index] => m_Servers[index];

    /// <summary>Resolves the server's host name, waiting at most 2000 ms; on success keeps the addresses.</summary>
    public bool ResolveDNS(ServerEntry server)
    {
        ArgumentNullException.ThrowIfNull(server);
        IReadOnlyList<IPAddress>? addresses = _environment.Network.Resolve(server.DomainAddress, ResolveTimeoutMilliseconds);
        if (addresses is null || addresses.Count == 0)
        {
            return false;
        }

        server.IPAddress = addresses.ToArray();
        return true;
    }

    /// <summary>
    /// A routine for the engine to resume once per frame: pings each server's first IPv4 address, waiting frame by frame up
    /// to 1 s of real time, then orders the list with <see cref="Compare"/> and sets <see cref="IsOptimal"/>. A server
    /// without an IPv4 address or whose ping does not finish gets -1.
    /// </summary>
    public IEnumerator FindBest_Coroutine()
    {
        ILoggingPlatform platform = _environment.Platform;
        List<ServerEntry> servers = m_Servers;
        foreach (ServerEntry server in servers)
        {
            if (server.IPAddress.Count == 0)
            {
                EngineLogWriter.Error(_environment, string.Format(CultureInfo.InvariantCulture, "QBKLogger: No resolved ip address {0}", server.DomainAddress));
                server.Ping = -1;
                continue;
            }

            IPAddress? address = server.IPAddress.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
            if (address is null)
            {
                // Unmeasured, so it must not sort before the servers that answered.
                server.Ping = -1;
                continue;
            }

            IPingOperation ping = _environment.Network.StartPing(address);
            float start = platform.RealtimeSinceStartup;
            while (!ping.IsDone && platform.RealtimeSinceStartup - start < PingTimeoutSeconds)
            {
                yield return null;
            }

            server.Ping = ping.IsDone ? ping.Time : -1;
        }

        m_Servers = servers.OrderBy(s => s, Comparer<ServerEntry>.Create(Compare)).ToList();
        m_IsOptimal = true;
    }

    /// <summary>Runs <see cref="FindBest_Coroutine"/> to its end on the calling thread, for applications without an engine loop.</summary>
    public void FindBest()
    {
        IEnumerator routine = FindBest_Coroutine();
        while (routine.MoveNext())
        {
            Thread.Sleep(10);
        }
    }

    /// <summary>A uniformly random server, or null when the list is empty.</summary>
    public ServerEntry? FindRandom()
    {
        List<ServerEntry> servers = m_Servers;
        return servers.Count == 0 ? null : servers[m_Random.Next(servers.Count)];
    }

    /// <summary>Ascending ping, with -1 (no answer) after every other.</summary>
    public static int Compare(ServerEntry a, ServerEntry b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.Ping == b.Ping)
        {
            return 0;
        }

        if (a.Ping == -1)
        {
            return 1;
        }

        return b.Ping == -1 ? -1 : a.Ping.CompareTo(b.Ping);
    }

    /// <inheritdoc/>
    public IEnumerator<ServerEntry> GetEnumerator() => m_Servers.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
