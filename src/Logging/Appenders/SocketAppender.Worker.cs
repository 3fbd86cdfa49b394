using System;
using System.Text;
using System.Threading;
using Quellbrook.Logging.Platform;
using static Quellbrook.Logging.LoggerUtility;

namespace Quellbrook.Logging;

public sealed partial class SocketAppender
{
    /// <summary>The thread that connects and sends for a <see cref="SocketAppender"/>.</summary>
    internal sealed class Worker : IAppenderWorker
    {
        /// <summary>Connection attempts allowed since the last failed send before the worker gives up.</summary>
        public const int MAX_CONNECTION_TRY_COUNT = 2;

        private const int StopWaitMilliseconds = 1000;

        private readonly SocketAppender m_Parent;
        private int m_Running;
        private int m_TerminateSelf;
        private bool m_InvalidateQueue;
        private volatile SocketSender? m_Socket;
        private readonly Thread m_WorkThread;

        /// <summary>Connection attempts since the last failed send.</summary>
        public int ConnectionTryCount;

        // Only until it has ended (or this one ends): held longer, every worker of the process would stay reachable.
        private Worker? _predecessor;
        private StringBuilder _builder = new(2048);
        private bool _sendFailed;

        /// <summary>Validates the queue; the thread waits for <paramref name="predecessor"/> to end before it reads the queue.</summary>
        public Worker(SocketAppender parent, Worker? predecessor)
        {
            m_Parent = parent;
            _predecessor = predecessor;
            parent.m_LogQueue.Validate();
            m_Running = 1;
            ConnectionTryCount = 0;
            m_WorkThread = new Thread(Run) { IsBackground = true, Name = "SocketAppender" };
        }

        public bool IsRunning => Volatile.Read(ref m_Running) == 1;

        internal bool IsThreadAlive => m_WorkThread.IsAlive;

        private bool Terminating => Volatile.Read(ref m_TerminateSelf) == 1;

        private LogQueue Queue => m_Parent.m_LogQueue;

        private LoggingEnvironment Services => m_Parent.Services;

        public void Start() => m_WorkThread.Start();

        /// <summary>Invalidates the queue and asks the thread to end; with <paramref name="waitForQuit"/> waits up to 1000 ms.</summary>
        public void Disable(bool waitForQuit)
        {
            Queue.Invalidate();
            Interlocked.CompareExchange(ref m_TerminateSelf, 1, 0);

            // The thread may not have made a sender yet; it checks the stop request after making one.
            m_Socket?.Quit();
            if (waitForQuit)
            {
                Join();
            }
        }

        public void Join() => m_WorkThread.Join(StopWaitMilliseconds);

        /// <summary>
        /// Sends the oldest record through <paramref name="send"/>. True when it went out whole, or was dropped after its
        /// tries ran out; false when the send failed (an error, a time-out, or fewer bytes than the line): the record stays,
        /// with one try fewer.
        /// </summary>
        internal static bool SendOne(LogQueue queue, StringBuilder builder, Func<byte[], int> send, LoggingEnvironment environment)
        {
            LogObject? record = queue.Peek();
            if (record is null)
            {
                return true;
            }

            if (record.SendTryCount <= 0)
            {
                queue.RemovePeeked(record);
                return true;
            }

            try
            {
                record.SendTryCount--;
                byte[] line = Encoding.UTF8.GetBytes(record.ToString(builder, " ", false, true));
                if (send(line) != line.Length)
                {
                    return false;
                }

                queue.RemovePeeked(record);
                return true;
            }
            catch (Exception e)
            {
                EngineLogWriter.Error(environment, "Socket send exception: " + e.Message);
                return false;
            }
        }

        private void Run()
        {
            EngineLogWriter.MarkWorkerThread();
            try
            {
                WorkerSuccession<Worker>.WaitForPredecessor(ref _predecessor, () => Terminating);
                Loop();
            }
            finally
            {
                // The reader stops first: a writer waiting for room must not wait for a thread that is leaving.
                lock (m_Parent._workerGate)
                {
                    // A worker that has been replaced leaves the queue to its successor.
                    Worker? current = m_Parent.m_Worker;
                    if (current is null || ReferenceEquals(current, this))
                    {
                        Queue.ReaderActive = false;
                        if (m_InvalidateQueue)
                        {
                            Queue.Invalidate();
                        }
                    }

                    Interlocked.CompareExchange(ref m_Running, 0, 1);
                    m_Parent._succession.Ended(this);
                }

                _predecessor = null;

                try
                {
                    m_Socket?.Disconnect();
                }
                catch (Exception e)
                {
                    EngineLogWriter.Error(Services, "m_Soket.Close() exception " + e.Message);
                }
            }
        }

        private void Loop()
        {
            while (!Terminating)
            {
                if (ConnectionTryCount > MAX_CONNECTION_TRY_COUNT)
                {
                    EngineLogWriter.Error(Services, "QBKLogger: SocketAppender: Connection count try reached MAX: Socket Appender Disabling");
                    m_InvalidateQueue = true;
                    return;
                }

                int pause = 20;
                if (!m_Parent.m_Servers.IsOptimal)
                {
                    Thread.Sleep(pause);
                    continue;
                }

                if (m_Socket is not { Connected: true })
                {
                    // Connecting may take seconds per address: a writer facing a full ring must not wait for it.
                    Queue.ReaderActive = false;
                    try
                    {
                        ConnectionTryCount++;
                        var sender = new SocketSender(Services);
                        m_Socket = sender;
                        if (Terminating)
                        {
                            sender.Quit();
                        }

                        sender.Connect(m_Parent.m_Servers);
                        Thread.Sleep(20);
                    }
                    catch (Exception e) when (e is not ThreadInterruptedException)
                    {
                        m_InvalidateQueue = true;
                        return;
                    }
                }

                // A writer waits for this thread only while it is connected and its sends go through.
                SocketSender? connected = m_Socket is { Connected: true } current ? current : null;
                Queue.ReaderActive = connected is not null && !_sendFailed;
                pause = 100;
                if (Queue.IsSomethingToRead())
                {
                    pause = 17;
                    if (connected is not null)
                    {
                        SendNext(connected);
                    }
                }

                Thread.Sleep(pause);
            }
        }

        // After a failed send every further one may take the whole send time-out, so a writer facing a full ring stops
        // waiting for this thread until a send has gone out again.
        private void SendNext(SocketSender sender)
        {
            bool sending = Queue.Peek() is { SendTryCount: > 0 };
            bool sent = SendOne(Queue, _builder, sender.Send, Services);
            _builder = Bounded(_builder);
            if (sent)
            {
                if (sending)
                {
                    _sendFailed = false;
                    Queue.ReaderActive = true;
                }

                return;
            }

            _sendFailed = true;
            Queue.ReaderActive = false;
            ConnectionTryCount = 0;
            try
            {
                sender.Disconnect();
            }
            catch (Exception e)
            {
                EngineLogWriter.Error(Services, "m_Soket.Close() exception " + e.Message);
            }

            m_Socket = null;
        }
    }
}
