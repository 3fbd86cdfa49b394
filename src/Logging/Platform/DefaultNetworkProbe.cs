/*
 * Resolves host names by blocking the caller up to a time-out. Starts pings in the background, to
 * be polled through the returned operation. Caught failures become values: null for a lookup, a
 * done operation with time -1 for a ping.
 */
using System;
using System.Collections.Generic;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Threading.Tasks;

namespace Quellbrook.Logging.Platform;

/// <summary>Name resolution through <see cref="Dns"/> and ping through <see cref="Ping"/> (one second time-out).</summary>
public sealed class DefaultNetworkProbe : INetworkProbe
{
    private const int PingTimeoutMilliseconds = 1000;

    /// <inheritdoc/>
    public IReadOnlyList<IPAddress>? Resolve(string hostName, int timeoutMilliseconds)
    {
        try
        {
            Task<IPAddress[]> lookup = Dns.GetHostAddressesAsync(hostName);
            // A lookup that outlasts the wait is not cancelled; a failed one makes Wait throw the
            // AggregateException caught below.
            return lookup.Wait(timeoutMilliseconds) ? lookup.Result : null;
        }
        catch (AggregateException)
        {
            return null;
        }
        catch (ArgumentException)
        {
            return null;
        }
        catch (SocketException)
        {
            return null;
        }
    }

    /// <inheritdoc/>
    public IPingOperation StartPing(IPAddress address)
    {
        var ping = new Ping();
        try
        {
            Task<PingReply> reply = ping.SendPingAsync(address, PingTimeoutMilliseconds);
            // The ping must outlive this method, so it is disposed only when the reply task ends,
            // however it ends.
            reply.ContinueWith(static (_, state) => ((Ping)state!).Dispose(), ping, TaskScheduler.Default);
            return new PingOperation(reply);
        }
        catch (Exception e) when (e is InvalidOperationException or PingException or NotSupportedException or ArgumentException)
        {
            // The start failed before the continuation was attached, so nothing else would dispose
            // the ping.
            ping.Dispose();
            return new PingOperation(null);
        }
    }

    private sealed class PingOperation : IPingOperation
    {
        private readonly Task<PingReply>? _reply;

        public PingOperation(Task<PingReply>? reply) => _reply = reply;

        public bool IsDone => _reply is null || _reply.IsCompleted;

        /// <summary>
        /// Checking completion first keeps Result from blocking or throwing; a successful reply
        /// after 42 ms gives 42, a TimedOut status gives -1.
        /// </summary>
        public int Time => _reply is { IsCompletedSuccessfully: true } && _reply.Result.Status == IPStatus.Success
            ? (int)_reply.Result.RoundtripTime
            : -1;
    }
}
