using System;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Engine;

namespace Talvane.Host;

/// <summary>
/// Opens a device or a pipe at the end of a walk, for the run's input or one of its outputs. A pipe's open
/// waits for its other end: the open is made on a thread of its own, so that the run can say it waits and
/// a signal can end the wait, which a thread held in the system's open would not hear.
/// </summary>
internal static class PipeOpen
{
    // Past this, the run says it waits.
    private static readonly TimeSpan s_waitBeforeSaying = TimeSpan.FromMilliseconds(200);

    /// <summary>
    /// Opens the end of <paramref name="walk"/> for <paramref name="access"/> (<see cref="PathWalk.OpenExisting"/>).
    /// Past a moment, <paramref name="waiting"/> gets <paramref name="waitLine"/> (none when null); a signal
    /// ends the wait (<see cref="OperationCanceledException"/>). Throws what opening throws.
    /// </summary>
    public static FileStream Open(PathWalk walk, FileAccess access, string? waitLine, Action<string> waiting)
    {
        Task<FileStream> open = Task.Factory.StartNew(
            () => walk.OpenExisting(access),
            CancellationToken.None,
            TaskCreationOptions.LongRunning,
            TaskScheduler.Default);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        bool said = false;
        while (!open.IsCompleted)
        {
            if (Signals.Received != 0)
            {
                // The open stays waiting on its own thread, which ends with the process; should the other end come, it is let go.
                _ = open.ContinueWith(
                    static t => t.Result.Dispose(),
                    CancellationToken.None,
                    TaskContinuationOptions.OnlyOnRanToCompletion,
                    TaskScheduler.Default);
                throw new OperationCanceledException("stopped by a signal");
            }

            if (!said && waitLine is not null && waited.Elapsed >= s_waitBeforeSaying)
            {
                said = true;
                waiting(waitLine);
            }

            ((IAsyncResult)open).AsyncWaitHandle.WaitOne(20);
        }

        return open.GetAwaiter().GetResult();
    }
}
