using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Text;
using System.Threading;
using Quellbrook.Logging.Platform;
using static Quellbrook.Logging.LoggerUtility;

namespace Quellbrook.Logging;

public sealed partial class ExceptionAppender
{
    /// <summary>The thread that owns the three files, the pending list and the sender of an <see cref="ExceptionAppender"/>.</summary>
    internal sealed class Worker : IAppenderWorker
    {
        /// <summary>Connection attempts per sending of the pending list.</summary>
        public const int MAX_CONNECTION_TRY_COUNT = 2;

        private const FileShare Sharing = FileShare.ReadWrite | FileShare.Delete;

        private const string AsideSuffix = ".new";

        private readonly ExceptionAppender m_Parent;
        private volatile bool m_IsRunning;
        private int m_TerminateSelf;
        private readonly Thread m_WorkThread;
        private FileStream? m_MainStream;
        private volatile SocketSender? m_Socket;
        private readonly long m_StartTime;
        private float m_SendPendingScheduledTime;
        private bool m_InitialLogsProceed;
        private volatile bool m_CrashLogsReceived;
        private int m_CrashLogsCount;
        private StringBuilder m_StringBuilder = new(2048);
        private readonly LinkedList<LogObject> m_PendingLogs = new();

        // Only until it has ended: held longer, every worker of the process would stay reachable.
        private Worker? _predecessor;
        private int _started;
        private volatile int _rounds;
        private bool _fatalStored;

        /// <summary>
        /// A worker made before the start-up step was done waits for the crash pickup and then does it; a worker made
        /// after it (a resumed one) reopens the main file where the last one stopped and loads the pending file.
        /// Either begins only once <paramref name="predecessor"/> has ended.
        /// </summary>
        public Worker(ExceptionAppender parent, Worker? predecessor)
        {
            m_Parent = parent;
            m_StartTime = Stopwatch.GetTimestamp();
            _predecessor = predecessor;
            m_WorkThread = new Thread(Run) { IsBackground = true, Name = "ExceptionAppender" };
        }

        public bool IsRunning => m_IsRunning;

        internal bool IsThreadAlive => m_WorkThread.IsAlive;

        public bool IsQuitting => Volatile.Read(ref m_TerminateSelf) == 1;

        /// <summary>Rounds done so far.</summary>
        public int Rounds => _rounds;

        private LogQueue Queue => m_Parent.m_Queue;

        private LoggingEnvironment Services => m_Parent.Services;

        private float SecondsSinceStart => (float)Stopwatch.GetElapsedTime(m_StartTime).TotalSeconds;

        /// <summary>Once: validates the queue and starts the thread.</summary>
        public void Start()
        {
            if (Interlocked.Exchange(ref _started, 1) == 1)
            {
                return;
            }

            Queue.Validate();
            m_IsRunning = true;
            m_WorkThread.Start();
        }

        /// <summary>Asks the thread to end and the sender to stop.</summary>
        public void Quit()
        {
            Interlocked.Exchange(ref m_TerminateSelf, 1);
            m_Socket?.Quit();
        }

        public bool Join(int milliseconds) => m_WorkThread.Join(milliseconds);

        /// <summary>The first time: the given number of queued records are the last run's crash records.</summary>
        public void CrashPickupDone(int crashLogsCount)
        {
            if (m_CrashLogsReceived)
            {
                return;
            }

            m_CrashLogsCount = crashLogsCount;
            m_CrashLogsReceived = true;
        }

        /// <summary>
        /// Sends the pending records from the oldest; a record counts as sent when all its bytes went out and leaves the list.
        /// At the first failure, or when <paramref name="mustQuit"/> says so, that record and every later one lose one try and
        /// stay only while tries remain.
        /// </summary>
        internal static void SendPendingRecords(LinkedList<LogObject> pending, Func<byte[], int> send, Func<bool> mustQuit, StringBuilder builder, LoggingEnvironment environment)
        {
            LinkedListNode<LogObject>? node = pending.First;
            while (node is not null && !mustQuit())
            {
                bool sent;
                try
                {
                    byte[] line = Encoding.UTF8.GetBytes(node.Value.ToString(builder, " ", false, true));
                    sent = send(line) == line.Length;
                }
                catch (Exception e)
                {
                    EngineLogWriter.Error(environment, "Socket send exception: " + e.Message);
                    sent = false;
                }

                if (!sent)
                {
                    break;
                }

                LinkedListNode<LogObject>? next = node.Next;
                pending.Remove(node);
                node = next;
            }

            while (node is not null)
            {
                LinkedListNode<LogObject>? next = node.Next;
                if (--node.Value.SendTryCount <= 0)
                {
                    pending.Remove(node);
                }

                node = next;
            }
        }

        private void Run()
        {
            EngineLogWriter.MarkWorkerThread();
            try
            {
                // Even when asked to quit: the files and the queue's one reader belong to one worker at a time, and a
                // predecessor still storing its tail would otherwise write the main file and take records beside this one.
                WorkerSuccession<Worker>.WaitForPredecessor(ref _predecessor, static () => false);

                // A pause before the start-up step was done must not skip it: the last run's files are still unread.
                int crashLogsCount = m_Parent.m_CrashPickupCount;
                if (crashLogsCount >= 0)
                {
                    CrashPickupDone(crashLogsCount);
                }

                if (m_Parent.m_StartUpDone)
                {
                    m_InitialLogsProceed = true;
                    OpenMainAtLastPosition();
                    LoadIntoPending(m_Parent._pendingPath, -1);
                    Queue.ReaderActive = true;
                }

                while (!IsQuitting)
                {
                    Round();
                    _rounds++;
                    Thread.Sleep(10);
                }

                // Asked to quit by a pause or a dispose: what was queued until then still reaches the file, and the pending
                // list goes back to its file. Before the start-up step both belong to a successor.
                if (m_InitialLogsProceed)
                {
                    StoreQueue();
                    StorePending();
                }
            }
            finally
            {
                CloseMain(resetCount: false);
                lock (m_Parent._workerGate)
                {
                    // A worker that has been replaced leaves the queue to its successor.
                    Worker? current = m_Parent.m_Worker;
                    if (current is null || ReferenceEquals(current, this))
                    {
                        Queue.ReaderActive = false;
                        Queue.Invalidate();
                    }

                    m_IsRunning = false;
                    m_Parent._succession.Ended(this);
                }
            }
        }

        private void Round()
        {
            if (!m_InitialLogsProceed)
            {
                if (!m_CrashLogsReceived)
                {
                    return;
                }

                StartUp();
                m_InitialLogsProceed = true;
                m_Parent.m_StartUpDone = true;
                Queue.ReaderActive = true;
            }

            // Stored first: a fatal record must be on disk before a send that may take seconds.
            StoreQueue();
            if (IsQuitting)
            {
                return;
            }

            if (SecondsSinceStart > m_SendPendingScheduledTime)
            {
                SendPending();
                StorePending();
            }
        }

        private void StartUp()
        {
            LoadIntoPending(m_Parent._pendingPath, -1);
            bool deleteMain = true;
            if (m_CrashLogsCount != 0 || m_MainStream is not null)
            {
                deleteMain = LoadIntoPending(m_Parent._mainPath, m_Parent.m_NumberOfMostRecentLogs);
            }

            for (int i = 0; i < m_CrashLogsCount; i++)
            {
                LogObject? record = Queue.Dequeue();
                if (record is null)
                {
                    break;
                }

                var copy = new LogObject();
                copy.CopyFrom(record);
                m_PendingLogs.AddLast(copy);
            }

            // The last run's main file goes only once its records are in the pending file.
            StorePending();
            if (deleteMain)
            {
                DeleteQuietly(m_Parent._mainPath);
            }
        }

        // Leaves the file in place: it goes only once its records are stored again, so that they are on disk all along.
        // False when the file exists but cannot be read.
        private bool LoadIntoPending(string path, int newest)
        {
            if (!File.Exists(path))
            {
                return true;
            }

            string[] lines;
            string? damage;
            try
            {
                lines = SplitLines(ReadLogFile(path, out damage));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLogWriter.Error(Services, "Cannot restore logs: " + e.Message);
                return false;
            }

            // A damaged line is still read as far as it goes: a part of a record is worth more than none.
            int damaged = 0;
            string? first = null;
            int read = 0;
            for (int i = newest < 0 ? 0 : Math.Max(0, lines.Length - newest); i < lines.Length; i++)
            {
                if (lines[i].Length == 0)
                {
                    continue;
                }

                var record = new LogObject(lines[i], PARAM_TOKEN);
                m_PendingLogs.AddLast(record);
                read++;
                if (record.ReadProblem is not null)
                {
                    damaged++;
                    first ??= "line " + (i + 1).ToString(CultureInfo.InvariantCulture) + ": " + record.ReadProblem;
                }
            }

            if (damage is not null || first is not null)
            {
                var report = new StringBuilder("ExceptionAppender: Damaged log file ").Append(path).Append(": ");
                if (damage is not null)
                {
                    report.Append(damage).Append(first is null ? string.Empty : "; ");
                }

                if (first is not null)
                {
                    report.Append(damaged.ToString(CultureInfo.InvariantCulture)).Append(" of ").Append(read.ToString(CultureInfo.InvariantCulture))
                        .Append(" records read as far as they go, first ").Append(first);
                }

                EngineLogWriter.Error(Services, report.ToString());
            }

            return true;
        }

        private void StorePending()
        {
            try
            {
                if (m_PendingLogs.Count == 0)
                {
                    DeleteOrThrow(m_Parent._pendingPath);
                    return;
                }

                using (FileStream file = OpenAside(m_Parent._pendingPath))
                {
                    foreach (LogObject record in m_PendingLogs)
                    {
                        file.Write(Encoding.UTF8.GetBytes(Line(record, PARAM_TOKEN, true, true)));
                    }

                    file.Flush(flushToDisk: true);
                }

                PutInPlace(m_Parent._pendingPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLogWriter.Error(Services, "Cannot store pending logs: " + e.Message);
            }
        }

        // Every queued record is stored; only a fatal one stops the storing. Once quitting, no more than a ring's worth
        // is taken, so that a writer that never stops cannot keep the worker alive.
        private void StoreQueue()
        {
            int afterQuit = Queue.Size;
            while (!_fatalStored && (!IsQuitting || afterQuit-- > 0) && Queue.Dequeue() is { } record)
            {
                Store(record);
            }
        }

        private void Store(LogObject record)
        {
            if (record.Type >= m_Parent.m_TerminateEqAbove)
            {
                try
                {
                    using (FileStream file = OpenAside(m_Parent._crashPath))
                    {
                        file.Write(Encoding.UTF8.GetBytes(Line(record, " ", false, false)));
                        file.Flush(flushToDisk: true);
                    }

                    PutInPlace(m_Parent._crashPath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    EngineLogWriter.Error(Services, "Cannot store exception due: " + e.Message);
                }

                _fatalStored = true;
                Quit();
                return;
            }

            if (m_Parent.m_MainLogsCount > m_Parent.m_LogClearCount)
            {
                CloseMain(resetCount: true);
            }

            if (m_MainStream is null)
            {
                try
                {
                    DeleteOrThrow(m_Parent._mainPath);
                    m_MainStream = new FileStream(m_Parent._mainPath, FileMode.Create, FileAccess.Write, Sharing);
                    m_Parent.m_MainFileSize = 0;
                    m_Parent.m_MainLogsCount = 0;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    EngineLogWriter.Error(Services, "Cannot refresh logging file: " + e.Message);
                    return;
                }
            }

            try
            {
                m_MainStream.Write(Encoding.UTF8.GetBytes(Line(record, PARAM_TOKEN, true, true)));
                m_MainStream.Flush();
                m_Parent.m_MainFileSize = m_MainStream.Position;
                m_Parent.m_MainLogsCount++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                EngineLogWriter.Error(Services, "Log write exception: " + e.Message);
                CloseMain(resetCount: true);
                DeleteQuietly(m_Parent._mainPath);
                m_Parent.m_MainFileSize = 0;
            }
        }

        private void SendPending()
        {
            m_SendPendingScheduledTime = SecondsSinceStart + m_Parent.m_SendPendingTimeout;
            if (m_PendingLogs.Count == 0)
            {
                return;
            }

            // Without a server list there is nowhere to send: the list is kept for the next time.
            ServerList? servers = m_Parent.m_Servers;
            if (servers is null)
            {
                return;
            }

            // Connecting and sending may take seconds, during which nothing is stored: a writer facing a full ring must not wait.
            Queue.ReaderActive = false;
            try
            {
                ConnectAndSend(servers);
            }
            finally
            {
                Queue.ReaderActive = true;
            }
        }

        private void ConnectAndSend(ServerList servers)
        {
            SocketSender? sender = null;
            for (int attempt = 1; attempt <= MAX_CONNECTION_TRY_COUNT && !IsQuitting; attempt++)
            {
                try
                {
                    sender = new SocketSender(Services);
                    m_Socket = sender;
                    if (IsQuitting)
                    {
                        sender.Quit();
                    }

                    ServerEntry? server = servers.FindRandom();
                    if (server is not null && sender.Connect(server))
                    {
                        break;
                    }
                }
                catch (Exception e) when (e is not ThreadInterruptedException)
                {
                    EngineLogWriter.Error(Services, "Cannot connect exception appender, try: " + attempt.ToString(CultureInfo.InvariantCulture));
                }
            }

            if (sender is not { Connected: true })
            {
                m_Socket = null;
                return;
            }

            SendPendingRecords(m_PendingLogs, sender.Send, () => IsQuitting, m_StringBuilder, Services);
            m_StringBuilder = Bounded(m_StringBuilder);
            sender.Disconnect();
            m_Socket = null;
        }

        private string Line(LogObject record, string separator, bool toFile, bool addLineEnd)
        {
            string line = record.ToString(m_StringBuilder, separator, toFile, addLineEnd);
            m_StringBuilder = Bounded(m_StringBuilder);
            return line;
        }

        private void OpenMainAtLastPosition()
        {
            try
            {
                var stream = new FileStream(m_Parent._mainPath, FileMode.OpenOrCreate, FileAccess.Write, Sharing);

                // Never leave a gap or a torn tail: continue right after the last whole record still in the file.
                long position = Math.Min(m_Parent.m_MainFileSize, stream.Length);
                stream.SetLength(position);
                stream.Position = position;
                m_Parent.m_MainFileSize = position;
                m_MainStream = stream;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLogWriter.Error(Services, "Cannot open logging file: " + e.Message);
            }
        }

        private void CloseMain(bool resetCount)
        {
            FileStream? stream = m_MainStream;
            m_MainStream = null;
            try
            {
                stream?.Dispose();
            }
            catch (IOException)
            {
            }

            if (resetCount)
            {
                m_Parent.m_MainLogsCount = 0;
            }
        }

        // A file rewritten whole is written aside, flushed to the device and renamed over the old one: a reader, or the next
        // run after a kill mid-write, finds the old file or the new one, never a missing, empty or half-written one.
        private static FileStream OpenAside(string path) => new(path + AsideSuffix, FileMode.Create, FileAccess.Write, Sharing);

        private static void PutInPlace(string path) => File.Move(path + AsideSuffix, path, overwrite: true);

        private static void DeleteOrThrow(string path)
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }

        private void DeleteQuietly(string path)
        {
            try
            {
                DeleteOrThrow(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLogWriter.Error(Services, "Cannot delete " + path + ": " + e.Message);
            }
        }
    }
}
