using System;
using Quellbrook.Logging.Platform;
using static Quellbrook.Logging.LoggerUtility;

namespace Quellbrook.Logging;

/// <summary>
/// Keeps a session's errors on the device so that they survive a crash, and sends them to a log server later.
/// Records from a level up are queued; a worker thread appends them to the main file, writes a record from a second,
/// fatal level up into the crash file and then stops, and every few minutes sends the pending list (the last run's
/// crash records, the main-file records that preceded the crash, records not yet sent) to a random server.
/// </summary>
public sealed partial class ExceptionAppender : LogAppender
{
    private readonly E_LogType m_LogEqAbove = E_LogType.Error;
    private readonly E_LogType m_TerminateEqAbove = E_LogType.Exception;
    private volatile Worker? m_Worker;
    private readonly LogQueue m_Queue;
    private readonly int m_NumberOfMostRecentLogs = -1;
    private readonly int m_LogClearCount;
    private readonly float m_SendPendingTimeout = 120f;
    private long m_MainFileSize;
    private int m_MainLogsCount;
    private volatile ServerList? m_Servers;

    private readonly string _mainPath;
    private readonly string _pendingPath;
    private readonly string _crashPath;

    // Worker changes and a worker's last queue invalidation happen under this gate.
    private readonly object _workerGate = new();

    // Holds a worker stopped while still running until the next worker takes it over to wait for.
    private readonly WorkerSuccession<Worker> _succession = new();

    // Kept by the appender, not the worker, so that a worker made after a pause knows what its predecessors did.
    private volatile int m_CrashPickupCount = -1;
    private volatile bool m_StartUpDone;

    /// <summary>
    /// Keeps the settings, makes the queue and starts a first-run worker, which stores nothing until
    /// <see cref="CheckFromLastRunFinished"/>. <paramref name="servers"/> may be null and set later through <see cref="Servers"/>.
    /// <paramref name="numberOfMostRecentLogs"/> -1 keeps every record of the last run's main file.
    /// </summary>
    public ExceptionAppender(
        ServerList? servers,
        E_LogType logEqAbove,
        E_LogType terminateEqAbove,
        int logPoolSize,
        bool waitIfFull,
        int numberOfMostRecentLogs,
        int logClearCount,
        float sendPendingTimeout,
        LoggingEnvironment? environment = null)
        : base(environment)
    {
        string persistent = Services.Platform.PersistentDataPath;
        _mainPath = persistent + "/session.log";
        _pendingPath = persistent + "/session_pending.log";
        _crashPath = persistent + LoggerUtility.FILE_CRASH;
        PERSISTENT_PATH = persistent;
        FILE_MAIN = _mainPath;
        FILE_PENDING = _pendingPath;
        FILE_CRASH = _crashPath;

        m_Servers = servers;
        m_LogEqAbove = logEqAbove;
        m_TerminateEqAbove = terminateEqAbove;
        m_NumberOfMostRecentLogs = numberOfMostRecentLogs;
        m_LogClearCount = logClearCount;
        m_SendPendingTimeout = sendPendingTimeout;
        m_Queue = new LogQueue(logPoolSize, waitIfFull);

        lock (_workerGate)
        {
            StartWorker();
        }
    }

    /// <summary>The main file of the appender made last ("/session.log" under the persistent data path); empty before.</summary>
    public static string FILE_MAIN { get; private set; } = string.Empty;

    /// <summary>The pending file of the appender made last ("/session_pending.log").</summary>
    public static string FILE_PENDING { get; private set; } = string.Empty;

    /// <summary>The crash file of the appender made last ("/session_crash.log").</summary>
    public static string FILE_CRASH { get; private set; } = string.Empty;

    /// <summary>The persistent data path of the appender made last.</summary>
    public static string PERSISTENT_PATH { get; private set; } = string.Empty;

    /// <summary>The servers the pending list goes to; while null nothing is sent.</summary>
    public ServerList? Servers
    {
        get => m_Servers;
        set => m_Servers = value;
    }

    /// <summary>A worker exists and has been asked to quit.</summary>
    public bool IsTerminating => m_Worker is { IsQuitting: true };

    /// <summary>This appender's main file.</summary>
    public string MainFilePath => _mainPath;

    /// <summary>This appender's pending file.</summary>
    public string PendingFilePath => _pendingPath;

    /// <summary>This appender's crash file.</summary>
    public string CrashFilePath => _crashPath;

    internal LogQueue Queue => m_Queue;

    internal bool IsWorkerRunning => m_Worker is { IsRunning: true };

    internal int WorkerRounds => m_Worker?.Rounds ?? 0;

    internal Worker? CurrentWorker => m_Worker;

    internal bool StartUpDone => m_StartUpDone;

    /// <summary>Queues records at or above the storing level under the appender's session identifier.</summary>
    public override void LogMessage(E_LogType type, string group, float timeSinceStartup, object? message, object? stack, object? uObject)
    {
        if (type >= m_LogEqAbove)
        {
            m_Queue.Enqueue(SessionIdentifier, type, group, timeSinceStartup, message, stack, uObject);
        }
    }

    /// <summary>The first time: the crash pickup is done, and the records queued so far are the last run's crash records.</summary>
    public override void CheckFromLastRunFinished()
    {
        lock (_workerGate)
        {
            if (m_CrashPickupCount >= 0)
            {
                return;
            }

            m_CrashPickupCount = m_Queue.Count();
            m_Worker?.CrashPickupDone(m_CrashPickupCount);
        }
    }

    /// <summary>
    /// Pausing stops the worker, which first stores the records queued so far (waiting up to 1000 ms for it); resuming
    /// starts a resumed worker unless one is running.
    /// </summary>
    public override void OnApplicationPause(bool pause)
    {
        if (pause)
        {
            Stop();
            return;
        }

        lock (_workerGate)
        {
            if (m_Worker is not { IsRunning: true })
            {
                _succession.Retire(m_Worker);
                StartWorker();
            }
        }
    }

    /// <summary>Stops the worker as pausing does.</summary>
    public override void Dispose() => Stop();

    private void Stop()
    {
        Worker? worker;
        lock (_workerGate)
        {
            worker = m_Worker;
            if (worker is null)
            {
                return;
            }

            m_Worker = null;
            _succession.Retire(worker);
            worker.Quit();
        }

        worker.Join(1000);
    }

    // Under the gate. The new worker holds its predecessor only until that one has ended.
    private void StartWorker()
    {
        var worker = new Worker(this, _succession.HandOver());
        m_Worker = worker;
        worker.Start();
    }
}
