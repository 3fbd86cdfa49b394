using System;
using System.Collections.Generic;
using System.Globalization;
using Quellbrook.Logging.Platform;
using static Quellbrook.Logging.LoggerUtility;

namespace Quellbrook.Logging;

/// <summary>
/// Streams records to a TCP log server, one UTF-8 line each (the blank-separated record form). The logging thread only
/// queues; a worker thread connects to the best server of the list once it has been ordered and sends the queued
/// records one by one, giving up after repeated connection failures.
/// </summary>
public sealed partial class SocketAppender : LogAppender
{
    /// <summary>The smallest queue the appender accepts.</summary>
    public const int MINIMUM_LOG_POOL_SIZE = 32;

    private volatile Worker? m_Worker;
    private readonly ServerList m_Servers;
    private readonly LogQueue m_LogQueue;
    private readonly List<string> m_AllowedGroups = new();
    private readonly bool m_UseAllowedGroups;

    // Worker changes and a worker's last queue invalidation happen under this gate, so a stale worker never
    // invalidates the queue of the worker that replaced it.
    private readonly object _workerGate = new();

    // Holds a worker stopped while still running until the next worker takes it over to wait for.
    private readonly WorkerSuccession<Worker> _succession = new();

    /// <summary>
    /// Makes the queue (<paramref name="logPoolSize"/> records, at least 32: a smaller size is raised with an error line)
    /// and starts the worker. With <paramref name="useAllowedGroups"/> only the groups added by <see cref="AddAllowedGroup"/> are sent.
    /// </summary>
    public SocketAppender(ServerList servers, int logPoolSize, bool waitIfFull, bool useAllowedGroups, LoggingEnvironment? environment = null)
        : base(environment)
    {
        ArgumentNullException.ThrowIfNull(servers);
        m_Servers = servers;
        m_UseAllowedGroups = useAllowedGroups;
        if (logPoolSize < MINIMUM_LOG_POOL_SIZE)
        {
            EngineLogWriter.Error(Services, string.Format(CultureInfo.InvariantCulture, "SocketAppender: Can't set lower ({0}) log pool than is allowed ({1})", logPoolSize, MINIMUM_LOG_POOL_SIZE));
            logPoolSize = MINIMUM_LOG_POOL_SIZE;
        }

        m_LogQueue = new LogQueue(logPoolSize, waitIfFull);
        Enable();
    }

    /// <summary>The servers.</summary>
    public ServerList Servers => m_Servers;

    /// <summary>Whether a worker is running (it stops when disabled or when it gives up).</summary>
    public bool IsRunning => m_Worker is { IsRunning: true };

    internal LogQueue Queue => m_LogQueue;

    internal Worker? CurrentWorker => m_Worker;

    /// <summary>Queues the record under the appender's session identifier while a worker runs and the group is allowed.</summary>
    public override void LogMessage(E_LogType type, string group, float timeSinceStartup, object? message, object? stack, object? uObject)
    {
        if (!IsRunning)
        {
            return;
        }

        if (m_UseAllowedGroups && !m_AllowedGroups.Contains(group))
        {
            return;
        }

        m_LogQueue.Enqueue(SessionIdentifier, type, group, timeSinceStartup, message, stack, uObject);
    }

    /// <summary>Allows a group when groups are restricted.</summary>
    public void AddAllowedGroup(string group) => m_AllowedGroups.Add(group);

    /// <summary>Starts a worker when none exists.</summary>
    public void Enable()
    {
        lock (_workerGate)
        {
            if (m_Worker is null)
            {
                StartWorker();
            }
        }
    }

    /// <summary>Stops the worker, waiting up to 1000 ms for it when asked, and forgets it.</summary>
    public void Disable(bool waitForQuit)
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
            worker.Disable(false);
        }

        if (waitForQuit)
        {
            worker.Join();
        }
    }

    /// <summary>Pausing stops the worker and waits for it; resuming starts one unless one is running.</summary>
    public override void OnApplicationPause(bool pause)
    {
        if (pause)
        {
            Disable(true);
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

    /// <summary>Stops the worker without waiting.</summary>
    public override void Dispose() => Disable(false);

    // Under the gate. The new worker holds its predecessor only until that one has ended.
    private void StartWorker()
    {
        var worker = new Worker(this, _succession.HandOver());
        m_Worker = worker;
        worker.Start();
    }
}
