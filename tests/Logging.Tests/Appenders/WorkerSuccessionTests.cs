/*
 * Checks how a WorkerSuccession passes a stopped worker on to its successor. Retire puts a worker
 * forward, Ended withdraws it, HandOver gives it out, and WaitForPredecessor blocks until that
 * worker has ended or its callback says to give up. The tests call these directly on a fake whose
 * running flag they set by hand, so no real worker thread is involved.
 */
using System.Threading;
using Quellbrook.Logging;
using Xunit;

namespace Quellbrook.Logging.Tests.Appenders;

public sealed class WorkerSuccessionTests
{
    [Fact]
    public void A_stopped_worker_is_handed_over_once_and_only_while_it_runs()
    {
        var succession = new WorkerSuccession<FakeWorker>();
        var running = new FakeWorker { IsRunning = true };
        var ended = new FakeWorker();

        succession.Retire(running);
        Assert.Same(running, succession.HandOver());
        Assert.Null(succession.HandOver());

        // The worker retired last counts: the first one still runs here, yet the ended one retired
        // after it leaves nothing to hand over.
        succession.Retire(running);
        succession.Retire(ended);
        Assert.Null(succession.HandOver());
    }

    [Fact]
    public void Retiring_null_keeps_the_worker_retired_before()
    {
        var succession = new WorkerSuccession<FakeWorker>();
        var running = new FakeWorker { IsRunning = true };

        succession.Retire(running);
        succession.Retire(null);

        Assert.Same(running, succession.HandOver());
    }

    [Fact]
    public void A_retired_worker_that_ends_before_a_successor_is_made_is_let_go()
    {
        var succession = new WorkerSuccession<FakeWorker>();
        var retired = new FakeWorker { IsRunning = true };
        succession.Retire(retired);

        // Another worker ending leaves the retired one in place.
        succession.Ended(new FakeWorker());
        succession.Ended(retired);

        Assert.Null(succession.HandOver());
    }

    [Fact]
    public void Waiting_lets_go_of_the_predecessor_once_it_has_ended()
    {
        var ending = new FakeWorker { IsRunning = true };
        FakeWorker? predecessor = ending;
        int asked = 0;

        WorkerSuccession<FakeWorker>.WaitForPredecessor(ref predecessor, () =>
        {
            // The give-up callback also drives the worker: calls 1 and 2 leave it running, and
            // call 3 ends it. As the callback returns false each time, only the worker's end can
            // stop the wait.
            ending.IsRunning = ++asked < 3;
            return false;
        });

        Assert.Equal(3, asked);
        Assert.Null(predecessor);
    }

    [Fact]
    public void Giving_up_the_wait_keeps_a_predecessor_that_still_runs()
    {
        var running = new FakeWorker { IsRunning = true };
        FakeWorker? predecessor = running;

        // Ends it after a while all the same, so that a wait that does not give up fails instead of hanging.
        using var backstop = new Timer(_ => running.IsRunning = false, null, 2000, Timeout.Infinite);
        WorkerSuccession<FakeWorker>.WaitForPredecessor(ref predecessor, static () => true);

        Assert.Same(running, predecessor);
    }

    private sealed class FakeWorker : IAppenderWorker
    {
        /// <summary>
        /// Volatile because the backstop timer clears it on a pool thread while the test thread is
        /// polling it.
        /// </summary>
        private volatile bool _isRunning;

        public bool IsRunning
        {
            get => _isRunning;
            set => _isRunning = value;
        }
    }
}
