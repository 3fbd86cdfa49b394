/*
 * Gives tests a real TCP endpoint whose received bytes they can inspect. The constructor starts
 * listening and launches an acceptor thread, which gives each accepted client its own buffer and
 * reader thread. Tests look at the buffers through Bytes, Text and Lines, usually by polling
 * because data arrives on those threads. Dispose closes the sockets to end the blocking calls.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;

namespace Quellbrook.Logging.Tests.Fakes;

/// <summary>A TCP listener on 127.0.0.1 (free port) that keeps every byte received, per connection.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// This list is also the lock for the client list and for the contents of each buffer.
    /// </summary>
    private readonly List<MemoryStream> _connections = new();
    private readonly List<TcpClient> _clients = new();
    private readonly Thread _acceptor;
    private volatile bool _stopped;

    public LoopbackServer()
    {
        _listener.Start();
        // The port is known only after Start, because binding to port 0 lets the system choose
        // one.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptor = new Thread(Accept) { IsBackground = true, Name = "LoopbackServer" };
        _acceptor.Start();
    }

    public int Port { get; }

    public string Address => "127.0.0.1:" + Port;

    public int ConnectionCount
    {
        get
        {
            lock (_connections)
            {
                return _connections.Count;
            }
        }
    }

    /// <summary>Every byte received so far, connections one after another.</summary>
    public byte[] Bytes
    {
        get
        {
            lock (_connections)
            {
                return _connections.SelectMany(c => c.ToArray()).ToArray();
            }
        }
    }

    public string Text => Encoding.UTF8.GetString(Bytes);

    /// <summary>The complete lines received so far.</summary>
    public string[] Lines
    {
        get
        {
            // Reads the text once, so that the index and the slice belong to the same snapshot.
            // For "a\nb\npart" the last newline is at 3, "a\nb" is split and the result is two
            // lines; the unfinished "part" is left out.
            string text = Text;
            int end = text.LastIndexOf('\n');
            return end < 0 ? [] : text[..end].Split('\n');
        }
    }

    public bool WaitForLines(int count, TimeSpan? timeout = null) => Poll.Until(() => Lines.Length >= count, timeout);

    /// <summary>A port on which nothing listens (for refused connections).</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        // The system has just picked this port as free, so once the probe stops, a connection to
        // it is refused.
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // The flag is set before Stop, whose closing of the socket makes a blocked accept throw
        // and the acceptor return. Disposing the clients ends their readers in the same way. The
        // join comes after the lock is released, because the acceptor may need that lock to
        // finish.
        _stopped = true;
        _listener.Stop();
        lock (_connections)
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
            TcpClient client;
            try
            {
                client = _listener.AcceptTcpClient();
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

            var received = new MemoryStream();
            lock (_connections)
            {
                _connections.Add(received);
                _clients.Add(client);
            }

            new Thread(() => Read(client, received)) { IsBackground = true, Name = "LoopbackServer reader" }.Start();
        }
    }

    private void Read(TcpClient client, MemoryStream received)
    {
        var buffer = new byte[4096];
        try
        {
            NetworkStream stream = client.GetStream();
            int read;
            // Zero bytes means that the peer closed its side. The lock covers only the write, so a
            // reader waiting for data does not block the other readers or a test.
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                lock (_connections)
                {
                    received.Write(buffer, 0, read);
                }
            }
        }
        catch (IOException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
        catch (InvalidOperationException)
        {
        }
    }
}
