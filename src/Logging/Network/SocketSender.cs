using System;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Threading;
using System.Threading.Tasks;
using Quellbrook.Logging.Platform;

namespace Quellbrook.Logging;

/// <summary>
/// A TCP client for log lines: connects to the first reachable address of a server list, sends byte blocks with a
/// time-out, and stops waiting when told to quit. Used by one thread at a time; only <see cref="Quit"/> may come from another.
/// </summary>
public sealed class SocketSender
{
    private const int ConnectTimeoutMilliseconds = 3000;
    private const int SendTimeoutMilliseconds = 3000;
    private const int QuitCheckMilliseconds = 20;

    private volatile bool m_IsTerminating;
    private Socket? m_Socket;
    private IPEndPoint? m_Endpoint;
    private readonly LoggingEnvironment _environment;

    /// <summary>A sender writing its diagnostics to the engine log of <paramref name="environment"/> (or of the current one).</summary>
    public SocketSender(LoggingEnvironment? environment = null)
    {
        _environment = environment ?? LoggingEnvironment.Current;
    }

    /// <summary>A socket exists and is connected.</summary>
    public bool Connected => m_Socket is { Connected: true };

    /// <summary>The connected address as text; empty when none.</summary>
    public string Address => m_Endpoint?.Address.ToString() ?? string.Empty;

    /// <summary>Whether <see cref="Quit"/> was called.</summary>
    public bool IsTerminating => m_IsTerminating;

    /// <summary>Tries the servers in list order, each server's addresses in order, until one connects or quitting is asked.</summary>
    public bool Connect(ServerList servers)
    {
        ArgumentNullException.ThrowIfNull(servers);
        foreach (ServerEntry server in servers)
        {
            if (m_IsTerminating)
            {
                return false;
            }

            if (Connect(server))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Tries the server's addresses in order until one connects or quitting is asked.</summary>
    public bool Connect(ServerEntry server)
    {
        ArgumentNullException.ThrowIfNull(server);
        foreach (IPAddress address in server.IPAddress)
        {
            if (m_IsTerminating)
            {
                return false;
            }

            if (server.Port is < IPEndPoint.MinPort or > IPEndPoint.MaxPort)
            {
                EngineLogWriter.Error(_environment, "QBKLogger: crash during connect. Exception: port " + server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is out of range");
                return false;
            }

            if (Connect(new IPEndPoint(address, server.Port)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>One attempt, waiting at most 3000 ms (less when quitting is asked meanwhile).</summary>
    public bool Connect(IPEndPoint endpoint)
    {
        ArgumentNullException.ThrowIfNull(endpoint);
        if (m_Socket is not null)
        {
            Close();
        }

        try
        {
            var socket = new Socket(endpoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            m_Socket = socket;
            Task connecting = socket.ConnectAsync(endpoint);
            if (!WaitUnlessQuitting(connecting, ConnectTimeoutMilliseconds))
            {
                Observe(connecting);
                EngineLogWriter.Info(_environment, "QBKLogger: Connect(" + endpoint + ") NOT success ");
                Close();
                return false;
            }

            connecting.GetAwaiter().GetResult();
            if (!socket.Connected)
            {
                Close();
                return false;
            }

            m_Endpoint = endpoint;
            EngineLogWriter.Info(_environment, "Socket connected: " + typeof(SocketSender).FullName);
            return true;
        }
        catch (Exception e)
        {
            EngineLogWriter.Error(_environment, "QBKLogger: crash during connect. Exception: " + e.Message);
            Close();
            return false;
        }
    }

    /// <summary>
    /// Sends the bytes, waiting at most 3000 ms ("Socket send timeout!" and 0 when not done by then), less when quitting
    /// is asked meanwhile (0, no line). Returns the bytes sent; 0 without a socket or when quitting. Socket errors are
    /// thrown to the caller.
    /// </summary>
    public int Send(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Socket? socket = m_Socket;
        if (socket is null || m_IsTerminating)
        {
            return 0;
        }

        Task<int> sending = socket.SendAsync(new ArraySegment<byte>(data), SocketFlags.None);
        // A stop must not wait out a send to a server that does not read: the appender's stop waits only 1000 ms.
        if (!WaitUnlessQuitting(sending, SendTimeoutMilliseconds))
        {
            Observe(sending);
            if (!m_IsTerminating)
            {
                EngineLogWriter.Error(_environment, "Socket send timeout!");
            }

            return 0;
        }

        return sending.GetAwaiter().GetResult();
    }

    /// <summary>Shuts down sending and disconnects (errors ignored), then <see cref="Close"/>.</summary>
    public void Disconnect()
    {
        Socket? socket = m_Socket;
        if (socket is not null)
        {
            try
            {
                socket.Shutdown(SocketShutdown.Send);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }

            try
            {
                socket.Disconnect(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or PlatformNotSupportedException)
            {
            }
        }

        Close();
    }

    /// <summary>Writes "Socket closed:" and the class name, closes the socket (errors ignored) and forgets socket and address.</summary>
    public void Close()
    {
        EngineLogWriter.Info(_environment, "Socket closed:" + typeof(SocketSender).FullName);
        Socket? socket = m_Socket;
        m_Socket = null;
        m_Endpoint = null;
        try
        {
            socket?.Close();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    /// <summary>Asks the sender to stop what it is doing: waits end early, sends give 0.</summary>
    public void Quit() => m_IsTerminating = true;

    private bool WaitUnlessQuitting(Task task, int timeoutMilliseconds)
    {
        var clock = Stopwatch.StartNew();
        while (!Wait(task, QuitCheckMilliseconds))
        {
            if (m_IsTerminating || clock.ElapsedMilliseconds >= timeoutMilliseconds)
            {
                return false;
            }
        }

        return true;
    }

    private static bool Wait(Task task, int timeoutMilliseconds)
    {
        try
        {
            return task.Wait(timeoutMilliseconds);
        }
        catch (AggregateException)
        {
            // Completed with an error; the caller reads it from the task.
            return true;
        }
    }

    // A task given up on may still fail later; looking at its error keeps it from being reported as unobserved.
    private static void Observe(Task task) =>
        task.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
}
