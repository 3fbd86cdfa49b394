/*
 * Exercises SocketAppender over loopback sockets: LogMessage puts records into a bounded ring, and
 * a worker thread takes them out and sends each as one UTF-8 line. Most tests build an appender
 * through Make, drive it from the test thread or a writer thread, then poll for what the server
 * received or the log recorded, because delivery is asynchronous. Others call Worker.SendOne
 * directly with a fake send delegate, which makes retry counting deterministic without a socket.
 * Whether the server list has been ordered decides if the worker can connect, so tests that need
 * records to stay queued pass an unordered list.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Runtime.CompilerServices;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using Quellbrook.Logging;
using Quellbrook.Logging.Tests.Fakes;
using Xunit;
using static Quellbrook.Logging.LoggerUtility;

namespace Quellbrook.Logging.Tests.Appenders;

public sealed class SocketAppenderTests : IDisposable
{
    /// <summary>
    /// Every expected line starts with this text. It contains spaces itself, so a test that splits
    /// a line on spaces has to count fields from the end.
    /// </summary>
    private const string Session = "9b1c Android Blade 1.0 Ann Release";

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the log, server and appender are
    /// not shared between tests.
    /// </summary>
    private readonly TestEnvironment _test = new();
    private readonly LoopbackServer _server = new();
    /// <summary>
    /// Holds only the appender from the latest Make call. A second call within one test would leave
    /// the first appender without its Disable in Dispose.
    /// </summary>
    private SocketAppender? _appender;

    /// <summary>
    /// The appender is stopped first because its worker may still be using the server and the
    /// environment. It is null in the tests that call SendOne directly.
    /// </summary>
    public void Dispose()
    {
        _appender?.Disable(true);
        _server.Dispose();
        _test.Dispose();
    }

    /// <summary>
    /// The default pool of 32 is the smallest the appender accepts. The session identifier is set
    /// before any test logs, since it becomes the prefix of each line.
    /// </summary>
    private SocketAppender Make(ServerList list, int pool = 32, bool waitIfFull = false, bool restricted = false)
    {
        _appender = new SocketAppender(list, pool, waitIfFull, restricted, _test.Environment);
        _appender.SetSessionIdentifier(Session);
        return _appender;
    }

    [Fact]
    public void Records_reach_the_server_as_utf8_lines_byte_for_byte()
    {
        SocketAppender appender = Make(Servers.Ordered(_test, _server.Address));

        appender.LogMessage(E_LogType.Error, "Net", 12.5f, "connection lost", null, null);
        // Covers the escaping in one record: the space in the group becomes a dot, and both "\r\n"
        // and "\n" become %#NL#. The same marker separates message from stack trace, so only the
        // final "\n" ends the record on the wire.
        appender.LogMessage(E_LogType.Warning, "Combat AI", 0.125f, "Grüße ✓ eins\r\nzwei", "at Hit()\nat Swing()", null);

        Assert.True(_server.WaitForLines(2));
        byte[] expected = Encoding.UTF8.GetBytes(
            Session + " Error Net 12.5 connection lost%#NL#\n" +
            Session + " Warning Combat.AI 0.125 Grüße ✓ eins%#NL#zwei%#NL#at Hit()%#NL#at Swing()\n");
        Assert.Equal(expected, _server.Bytes);
        Assert.Equal(1, _server.ConnectionCount);
    }

    [Fact]
    public void Before_the_list_is_ordered_nothing_is_sent_and_a_waiting_writer_drops_instead_of_blocking()
    {
        // Gives the loopback address a ping result for FindBest_Coroutine, which the test runs
        // only after the writer has finished.
        _test.Network.PingTimes[System.Net.IPAddress.Loopback] = 1;
        var list = new ServerList([_server.Address], _test.Environment);
        SocketAppender appender = Make(list, waitIfFull: true);

        // Logging from a second thread turns a blocked LogMessage into a failed Join instead of a
        // hung test run.
        var writer = new Thread(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                appender.LogMessage(E_LogType.Info, "g", 1f, "m" + i, null, null);
            }
        });
        writer.Start();
        Assert.True(writer.Join(TimeSpan.FromSeconds(30)), "the writer blocked");
        Assert.Equal(0, _server.ConnectionCount);

        Servers.Run(list.FindBest_Coroutine());

        // m99 is the newest record, and overflow drops the oldest. Records leave in order, so once
        // m99 arrives the other survivors have arrived too.
        Assert.True(Poll.Until(() => _server.Lines.Any(l => l.Contains(" m99%#NL#", StringComparison.Ordinal))));
        // The last field looks like "m99%#NL#". The range cuts the leading "m" and the five marker
        // characters, leaving 99.
        int[] numbers = _server.Lines.Select(l => int.Parse(l.Split(' ')[^1][1..^5], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // 100 records went into a ring of 32, and at most 31 may survive.
        Assert.True(numbers.Length <= 31);
        // Equality with the sorted, distinct sequence means strictly increasing numbers: gaps from
        // dropped records are allowed, reordering and repeats are not.
        Assert.Equal(numbers.OrderBy(n => n).Distinct(), numbers);
    }

    // A writer that fills the ring while the worker is held at a known point: it must come back, having dropped the
    // oldest records, without waiting for the worker.
    private static void FillTheRingFromAnotherThread(SocketAppender appender)
    {
        var writer = new Thread(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                appender.LogMessage(E_LogType.Info, "g", 1f, "m" + i, null, null);
            }
        });
        writer.Start();
        Assert.True(writer.Join(Poll.DefaultTimeout), "the writer waited for a worker that is not sending");
    }

    [Fact]
    public void While_the_worker_is_still_connecting_a_waiting_writer_drops_instead_of_blocking()
    {
        // Holds the worker at the log line of its first failed connect. The gate is disposed when
        // the method ends, before Dispose stops the appender, so the worker is not still held
        // there.
        using var gate = new Gate(_test.Log, "QBKLogger: crash during connect. Exception: ");
        SocketAppender appender = Make(Servers.Ordered(_test, "127.0.0.1:" + LoopbackServer.ClosedPort()), waitIfFull: true);
        Assert.True(gate.WaitHeld());

        FillTheRingFromAnotherThread(appender);

        // Still inside the first connection attempt, and never connected.
        Assert.True(gate.IsHolding);
        Assert.False(_test.Log.ContainsStart("Socket connected: "));
    }

    [Fact]
    public void After_a_failed_send_a_waiting_writer_drops_until_a_send_goes_through_again()
    {
        using var server = new SilentServer();
        // The first timeout must pass and the second hold, so that the worker has already
        // reconnected and failed again when the ring is filled.
        using var gate = new Gate(_test.Log, "Socket send timeout!", occurrence: 2);
        SocketAppender appender = Make(Servers.Ordered(_test, server.Address), waitIfFull: true);

        // Far more than the silent server's buffers take: the first send times out, and so does the same record's
        // second send on a new connection, where the worker is held.
        appender.LogMessage(E_LogType.Info, "g", 1f, new string('x', 16 << 20), null, null);
        Assert.True(gate.WaitHeld());
        // One connection for the first send and one for the retry show that a successful connect
        // alone does not bring back waiting; a completed send is needed.
        Assert.Equal(2, _test.Log.Texts.Count(t => t.StartsWith("Socket connected: ", StringComparison.Ordinal)));

        FillTheRingFromAnotherThread(appender);

        Assert.True(gate.IsHolding);
    }

    [Fact]
    public void Once_connected_and_sending_the_worker_makes_a_full_ring_wait_and_nothing_is_dropped()
    {
        SocketAppender appender = Make(Servers.Ordered(_test, _server.Address), waitIfFull: true);
        // One delivered record proves the worker is connected and sending, the state in which a
        // full ring makes the writer wait. Without it the burst could start while records are
        // still being dropped.
        appender.LogMessage(E_LogType.Info, "g", 1f, "first", null, null);
        Assert.True(_server.WaitForLines(1));

        var writer = new Thread(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                appender.LogMessage(E_LogType.Info, "g", 1f, "m" + i, null, null);
            }
        });
        writer.Start();

        // 61 is the first record plus the 60 of the burst, which is more than the ring of 32 holds
        // at once.
        Assert.True(_server.WaitForLines(61));
        Assert.True(writer.Join(Poll.DefaultTimeout));
        Assert.Equal(Enumerable.Range(0, 60).Select(i => Session + " Info g 1 m" + i + "%#NL#"), _server.Lines.Skip(1));
    }

    [Fact]
    public void A_pool_below_32_is_raised_with_an_error_line()
    {
        SocketAppender appender = Make(new ServerList([], _test.Environment), pool: 8);

        Assert.Equal(32, appender.Queue.Size);
        Assert.Equal("SocketAppender: Can't set lower (8) log pool than is allowed (32)", _test.Log.Texts[0]);
    }

    [Fact]
    public void With_restricted_groups_only_allowed_groups_are_queued()
    {
        // The list is never ordered, so the worker cannot send the accepted record and the queue
        // can be inspected.
        SocketAppender appender = Make(new ServerList([_server.Address], _test.Environment), restricted: true);
        appender.AddAllowedGroup("Net");

        appender.LogMessage(E_LogType.Error, "AI", 1f, "no", null, null);
        appender.LogMessage(E_LogType.Error, "Net", 1f, "yes", null, null);

        Assert.Equal(1, appender.Queue.Count());
        Assert.Equal("yes", appender.Queue.Peek()!.Message);
    }

    [Fact]
    public void Three_connection_attempts_without_a_failed_send_end_the_worker_and_later_records_are_not_queued()
    {
        SocketAppender appender = Make(Servers.Ordered(_test, "127.0.0.1:" + LoopbackServer.ClosedPort()));

        Assert.True(Poll.Until(() => !appender.IsRunning));

        Assert.True(_test.Log.Contains("QBKLogger: SocketAppender: Connection count try reached MAX: Socket Appender Disabling"));
        Assert.Equal(3, _test.Log.Texts.Count(t => t.StartsWith("QBKLogger: crash during connect. Exception: ", StringComparison.Ordinal)));
        // The worker has ended and nothing would drain the queue, so the record must be refused
        // rather than stored.
        appender.LogMessage(E_LogType.Error, "g", 1f, "late", null, null);
        Assert.Equal(0, appender.Queue.Count());
        Assert.False(appender.Queue.IsValid);

        // Enable alone does not revive an appender that gave up; Disable has to come first to
        // clear that state.
        appender.Enable();
        Assert.False(appender.IsRunning);
        appender.Disable(true);
        appender.Enable();
        Assert.True(appender.IsRunning);
    }

    [Fact]
    public void A_record_that_fails_three_times_is_dropped_on_the_next_attempt_without_being_sent()
    {
        var queue = new LogQueue(8, false);
        queue.Enqueue(Session, E_LogType.Error, "g", 1f, "m", null, null);
        int sends = 0;

        for (int attempt = 1; attempt <= 3; attempt++)
        {
            Assert.False(SocketAppender.Worker.SendOne(queue, new StringBuilder(), _ => { sends++; return 0; }, _test.Environment));
            // The count starts at 3 and drops by one per failed send: 2, 1, 0. The record stays at
            // the head of the queue throughout.
            Assert.Equal(3 - attempt, queue.Peek()!.SendTryCount);
        }

        // With the count at 0, SendOne removes the record and returns true without calling the
        // delegate, so sends stays at 3. True means the record is finished with, not that it was
        // delivered.
        Assert.True(SocketAppender.Worker.SendOne(queue, new StringBuilder(), _ => { sends++; return 0; }, _test.Environment));

        Assert.Equal(3, sends);
        Assert.False(queue.IsSomethingToRead());
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("short")]
    [InlineData("error")]
    public void A_short_empty_or_failed_send_keeps_the_record_for_a_retry(string failure)
    {
        var queue = new LogQueue(8, false);
        queue.Enqueue(Session, E_LogType.Error, "g", 1f, "m", null, null);
        // "nothing" reports 0 bytes, "short" one byte too few, and "error" throws, which SendOne
        // must catch and turn into false.
        Func<byte[], int> send = failure switch
        {
            "nothing" => _ => 0,
            "short" => bytes => bytes.Length - 1,
            _ => _ => throw new SocketException((int)SocketError.ConnectionReset),
        };

        Assert.False(SocketAppender.Worker.SendOne(queue, new StringBuilder(), send, _test.Environment));

        Assert.Equal(2, queue.Peek()!.SendTryCount);
        // Only the thrown exception writes this log line; a short or empty count is retried
        // without it.
        Assert.Equal(failure == "error", _test.Log.ContainsStart("Socket send exception: "));
    }

    [Fact]
    public void A_whole_send_removes_the_record()
    {
        var queue = new LogQueue(8, false);
        queue.Enqueue(Session, E_LogType.Info, "g", 2f, "m", null, null);
        byte[]? sent = null;

        Assert.True(SocketAppender.Worker.SendOne(queue, new StringBuilder(), bytes => { sent = bytes; return bytes.Length; }, _test.Environment));

        Assert.Equal(Encoding.UTF8.GetBytes(Session + " Info g 2 m%#NL#\n"), sent);
        Assert.False(queue.IsSomethingToRead());
    }

    [Fact]
    public void Stopping_a_worker_that_has_no_sender_yet_is_safe()
    {
        // With an unordered list the worker has no connection when it is stopped. Disable, then
        // Dispose, then the Disable in the test's own Dispose also cover repeated stops.
        SocketAppender appender = Make(new ServerList([_server.Address], _test.Environment));

        appender.Disable(true);
        appender.Dispose();

        Assert.True(Poll.Until(() => !appender.IsRunning));
    }

    [Fact]
    public void Pause_and_resume_keep_one_worker_and_deliver_each_record_once()
    {
        SocketAppender appender = Make(Servers.Ordered(_test, _server.Address));
        appender.LogMessage(E_LogType.Info, "g", 1f, "before", null, null);
        Assert.True(_server.WaitForLines(1));

        appender.OnApplicationPause(true);
        Assert.False(appender.IsRunning);
        appender.LogMessage(E_LogType.Info, "g", 1f, "while paused", null, null);
        appender.OnApplicationPause(false);
        // The second resume must not start another worker. The final count of two connections, one
        // before the pause and one after, checks this.
        appender.OnApplicationPause(false);
        Assert.True(appender.IsRunning);
        appender.LogMessage(E_LogType.Info, "g", 1f, "after", null, null);

        Assert.True(_server.WaitForLines(2));
        Assert.Equal(new[] { Session + " Info g 1 before%#NL#", Session + " Info g 1 after%#NL#" }, _server.Lines);
        Assert.Equal(2, _server.ConnectionCount);
    }
    [Fact]
    public void A_pause_during_a_send_to_a_server_that_does_not_read_returns_with_the_worker_ended()
    {
        using var server = new SilentServer();
        SocketAppender appender = Make(Servers.Ordered(_test, server.Address));
        // Taken before the pause so that this particular worker's thread can be examined
        // afterwards.
        SocketAppender.Worker worker = appender.CurrentWorker!;

        // Far more than the socket buffers hold: the send waits until the server reads, which it never does.
        appender.LogMessage(E_LogType.Info, "g", 1f, new string('x', 16_000_000), null, null);
        // Bytes waiting at the server show that the send is under way, so the pause really
        // interrupts it.
        Assert.True(Poll.Until(() => server.WaitingBytes > 0));

        appender.OnApplicationPause(true);

        Assert.False(worker.IsThreadAlive, "the pause returned with the worker still in its send");
        // No timeout line means the pause itself ended the send, rather than the send running out
        // of time.
        Assert.False(_test.Log.Contains("Socket send timeout!"));
    }

    [Fact]
    public void After_many_pauses_and_resumes_no_retired_worker_stays_reachable()
    {
        using var server = new SilentServer();
        SocketAppender appender = Make(Servers.Ordered(_test, server.Address));
        var retired = new List<WeakReference>();
        for (int cycle = 0; cycle < 30; cycle++)
        {
            // Every other worker is paused while its send is under way, the others at once, before they connect.
            int waiting = server.WaitingBytes;
            appender.LogMessage(E_LogType.Info, "g", cycle, new string('r', 64 * 1024), null, null);
            if (cycle % 2 == 0)
            {
                // The total must grow past the value read before logging, because unread bytes
                // from earlier cycles may still be counted.
                Assert.True(Poll.Until(() => server.WaitingBytes > waiting));
            }

            retired.Add(WorkerOf(appender));
            appender.OnApplicationPause(true);
            appender.OnApplicationPause(false);
        }

        Assert.True(appender.IsRunning);
        Assert.True(Poll.Until(() => AllCollected(retired)), "retired workers are still reachable");
    }

    /// <summary>
    /// Kept out of line so that no strong reference to the worker lingers in the caller's stack
    /// frame, which could keep it alive through the collections.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference WorkerOf(SocketAppender appender) => new(appender.CurrentWorker);

    /// <summary>
    /// An object with a finalizer survives the first collection, so finalizers are run and a second
    /// collection follows before the references are checked.
    /// </summary>
    internal static bool AllCollected(List<WeakReference> references)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return references.TrueForAll(r => !r.IsAlive);
    }
}
