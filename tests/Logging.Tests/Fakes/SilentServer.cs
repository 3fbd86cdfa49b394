using System;
using System.Collections.Generic;
using System.Net;
using System.Net.Sockets;
using System.Threading;

namespace Quellbrook.Logging.Tests.Fakes;

/// <summary>A TCP listener on 127.0.0.1 that accepts connections and never reads from them, with a small receive buffer.</summary>
public sealed class SilentServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> _clients = new();
    private readonly Thread _acceptor;
    private volatile bool _stopped;

    public SilentServer()
    {
        // Accepted sockets inherit it: the sender's buffers fill after a few kilobytes more.
        _listener.Server.ReceiveBufferSize = 4096;
        _listener.Start();
        Address = "127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptor = new Thread(Accept) { IsBackground = true, Name = "SilentServer" };
        _acceptor.Start();
    }

    public string Address { get; }

    /// <summary>Bytes that reached the accepted connections and wait there unread: a send to this server is under way.</summary>
    public int WaitingBytes
    {
        get
        {
            lock (_clients)
            {
                int bytes = 0;
                foreach (TcpClient client in _clients)
                {
                    bytes += client.Available;
                }

                return bytes;
            }
        }
    }

    public void Dispose()
    {
        _stopped = true;
        _listener.Stop();
        lock (_clients)
        {
            foreach (TcpClient client in _clients)
            {
                client.Dispose();
            }
        }

        _acceptor.Join(TimeSpan.FromSeconds(5));
    }

    private void Accept()
    {
        while (!_stopped)
        {
            try
            {
                TcpClient client = _listener.AcceptTcpClient();
                lock (_clients)
                {
                    _clients.Add(client);
                }
            }
            catch (SocketException)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            catch (InvalidOperationException)
            {
                // Disposed before this thread first got to accept (a test that never connects, on a loaded machine).
                return;
            }
        }
    }
}
