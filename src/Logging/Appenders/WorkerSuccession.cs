using System;
using System.Threading;

namespace Quellbrook.Logging;

/// <summary>
/// Hands a stopped worker that still runs over to the next one, which waits for it. Each worker is held only until it
/// has ended: held longer, every worker of the process would stay reachable. All but <see cref="WaitForPredecessor"/>
/// are called under the appender's worker gate.
/// </summary>
internal sealed class WorkerSuccession<TWorker>
    where TWorker : class, IAppenderWorker
{
    // The last worker stopped while still running, for the next one to wait for; null once it has ended.
    private TWorker? _retired;

    /// <summary>Keeps a stopped worker only while it still runs; nothing happens for null.</summary>
    public void Retire(TWorker? stopped)
    {
        if (stopped is not null)
        {
            _retired = stopped.IsRunning ? stopped : null;
        }
    }

    /// <summary>The worker a new one must wait for, or null; from then on only the new one holds it.</summary>
    public TWorker? HandOver()
    {
        TWorker? retired = _retired;
        _retired = null;
        return retired;
    }

    /// <summary>A worker is ending: it is no longer kept for a successor.</summary>
    public void Ended(TWorker worker)
    {
        if (ReferenceEquals(_retired, worker))
        {
            _retired = null;
        }
    }

    /// <summary>
    /// On the new worker's thread: waits while <paramref name="predecessor"/> runs, unless <paramref name="giveUp"/> says
    /// so, and lets go of it once it has ended.
    /// </summary>
    public static void WaitForPredecessor(ref TWorker? predecessor, Func<bool> giveUp)
    {
        while (predecessor is { IsRunning: true } && !giveUp())
        {
            Thread.Sleep(10);
        }

        if (predecessor is { IsRunning: false })
        {
            predecessor = null;
        }
    }
}
