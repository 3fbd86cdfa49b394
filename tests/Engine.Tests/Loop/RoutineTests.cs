/*
 * Checks coroutines and delayed calls: when they resume, in what order, and how they end when
 * stopped, switched off or destroyed. The constructor makes an owner behaviour and steps one
 * frame, so each test starts with a running owner at 0.1 s. Routine bodies such as Frames, Wait
 * and Restarts write to the shared _seen list, and the tests compare it after stepping; many clear
 * it first to leave out the set-up. Two ways of starting are covered: StartCoroutine returns a
 * handle, while RunCoroutine returns none and reuses its records. Ticker counts its own steps and
 * disposals for the tests that measure allocations.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Loop;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// At 10 frames a second each step adds 0.1 s, which the waits and delays below are worked out
    /// from.
    /// </summary>
    private readonly TestHost _host = new(dataPath: null, frameRate: 10f);
    private readonly List<string> _seen = new();
    private readonly Host _owner;

    public RoutineTests()
    {
        _owner = new GameObject("Owner").AddComponent<Host>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_started_routine_runs_at_once_to_its_first_yield_then_once_per_frame()
    {
        _owner.StartCoroutine(Frames(3));
        Assert.Equal(["0"], _seen);

        _host.Step();
        Assert.Equal(["0", "1"], _seen);
        // Two of the five frames do the work: one adds 2, the next runs past the loop and adds
        // end. The rest show that a finished routine is not resumed.
        _host.Step(5);
        Assert.Equal(["0", "1", "2", "end"], _seen);
    }

    [Theory]
    [InlineData(0f, 1)] // zero waits for the next frame
    [InlineData(0.1f, 1)] // one frame at 10 fps
    [InlineData(0.25f, 3)]
    [InlineData(1f, 10)]
    public void WaitForSeconds_resumes_in_the_first_frame_whose_game_time_reaches_the_wait(float seconds, int frames)
    {
        _owner.StartCoroutine(Wait(new WaitForSeconds(seconds)));
        // Stopping one frame short pins the exact frame. A wait of 0.25 s is not over at 0.2 but
        // is at 0.3, so it takes 3 frames; for waits of one frame this steps 0 frames and checks
        // that the routine did not go on at once.
        _host.Step(frames - 1);
        Assert.DoesNotContain("after", _seen);
        _host.Step();
        Assert.Contains("after", _seen);
    }

    [Fact]
    public void A_shared_wait_is_one_per_length_and_waits_as_a_made_one()
    {
        // Callers asking for the same length get the same object, so the progress of a single wait
        // must not be kept in it: two routines may be waiting on it at once.
        Assert.Same(WaitForSeconds.Of(0.25f), WaitForSeconds.Of(0.25f));
        Assert.NotSame(WaitForSeconds.Of(0.25f), WaitForSeconds.Of(0.5f));
        Assert.Equal(0.5f, WaitForSeconds.Of(0.5f).Seconds);

        _owner.StartCoroutine(Wait(WaitForSeconds.Of(0.25f)));
        _host.Step(2);
        Assert.DoesNotContain("after", _seen);
        _host.Step();
        Assert.Contains("after", _seen);
    }

    [Fact]
    public void A_fresh_engines_first_routines_without_handles_allocate_nothing()
    {
        // The ticks warm the code up on this engine; a new one then runs many at once for the first time.
        var tickers = new Ticker[40];
        for (int i = 0; i < tickers.Length; i++)
        {
            tickers[i] = new Ticker(2);
        }

        _owner.RunCoroutine(tickers[0]);
        _host.Step(3);
        // The first engine is closed before the second is made, so the new owner belongs to the
        // second. Dispose runs again after the test, so the host must accept a second call.
        _host.Dispose();

        using var fresh = new TestHost(dataPath: null, frameRate: 10f);
        Host owner = new GameObject("Owner").AddComponent<Host>();
        fresh.Step();
        // Nothing on this engine has run a routine yet, so it must already have room for 40
        // records without growing: a pool filled only on first use would show up here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (Ticker ticker in tickers)
        {
            ticker.Restart(2);
            owner.RunCoroutine(ticker);
        }

        fresh.Step(3);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A body of 2 frames takes 3 calls: two that yield and one that ends. The first ticker is
        // left out because it also ran on the old engine and has counted 6.
        Assert.All(tickers[1..], t => Assert.Equal(3, t.Steps));
    }

    [Fact]
    public void At_time_scale_zero_scaled_waits_freeze_real_time_waits_go_on_and_updates_see_zero_delta()
    {
        var probe = _owner.GameObject.AddComponent<DeltaProbe>();
        _owner.StartCoroutine(Wait(new WaitForSeconds(0.2f), "scaled"));
        _owner.StartCoroutine(Wait(new WaitForSecondsRealtime(0.2f), "real"));
        // Set after both waits have begun but before any frame has passed, so the scaled wait
        // still has its full 0.2 s to go when time runs again and needs exactly the two frames
        // stepped at the end.
        Time.TimeScale = 0f;
        long fixedBefore = _host.Runtime.Clock.FixedStepCount;
        _host.Step(5);

        Assert.Equal(["before", "before", "real"], _seen);
        // No game time passes, so no fixed step may come due in the five frames either.
        Assert.Equal(fixedBefore, _host.Runtime.Clock.FixedStepCount);
        Assert.Equal(0f, probe.LastDelta);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);

        Time.TimeScale = 1f;
        _host.Step(2);
        Assert.Equal(["before", "before", "real", "scaled"], _seen);
    }

    [Fact]
    public void WaitForEndOfFrame_resumes_after_late_update_of_the_same_frame()
    {
        var late = _owner.GameObject.AddComponent<LateMarker>();
        late.Seen = _seen;
        // Lets the marker go through a frame first; clearing the list then drops the line it may
        // have written, so only the measured frame is compared.
        _host.Step();
        _seen.Clear();
        _owner.StartCoroutine(Wait(WaitForEndOfFrame.Instance));
        _seen.Add("started");
        _host.Step();

        Assert.Equal(["before", "started", "late", "after"], _seen);
    }

    [Fact]
    public void Yielding_a_routine_waits_until_it_ends()
    {
        _owner.StartCoroutine(Outer());
        _host.Step(5);

        Assert.Equal(["outer", "0", "1", "2", "end", "outer done"], _seen);

        IEnumerator Outer()
        {
            _seen.Add("outer");
            // The inner routine runs to its first yield inside this call, so 0 is written before
            // the outer one begins to wait.
            yield return _owner.StartCoroutine(Frames(3));
            _seen.Add("outer done");
        }
    }

    [Fact]
    public void Stopping_from_inside_a_routine_is_safe_and_ends_it()
    {
        Coroutine? self = null;
        // The body runs up to its first yield before StartCoroutine returns, so self is still null
        // during that part. The yield ahead of the stop is what makes sure the handle is set when
        // it is used.
        self = _owner.StartCoroutine(StopsItself());
        _owner.StartCoroutine(Frames(3));
        _host.Step(4);

        Assert.True(self.IsDone);
        Assert.Equal(["before", "0", "stopping", "1", "2", "end"], _seen);

        IEnumerator StopsItself()
        {
            _seen.Add("before");
            yield return null;
            _seen.Add("stopping");
            // Stopping cannot break off code that is running: the body goes on to its next yield
            // and is then not resumed. The other routine still gets its turn in the same frame,
            // which is why 1 follows stopping.
            _owner.StopCoroutine(self);
            yield return null;
            _seen.Add("never");
        }
    }

    [Fact]
    public void StopAllCoroutines_from_inside_stops_every_routine_of_the_owner()
    {
        _owner.StartCoroutine(Frames(10));
        _owner.StartCoroutine(StopsAll());
        _host.Step(3);

        // Frames was started first, so it still writes 1 in the frame of the stop; after that
        // neither routine goes on.
        Assert.Equal(["0", "1", "stop"], _seen);

        IEnumerator StopsAll()
        {
            yield return null;
            _seen.Add("stop");
            _owner.StopAllCoroutines();
            yield return null;
            _seen.Add("never");
        }
    }

    [Fact]
    public void StopAllCoroutines_ends_the_owners_routines_in_start_order_and_leaves_what_their_finally_blocks_start_to_run()
    {
        var other = new GameObject("Other").AddComponent<Host>();
        Coroutine? third = null;
        Coroutine? late = null;
        // The lambda reads third when the finally block runs, not here, so the later assignment is
        // seen.
        _owner.StartCoroutine(Ends("r1", () =>
        {
            late = _owner.StartCoroutine(Ends("late", null));
            _owner.StopCoroutine(third);
        }));
        other.StartCoroutine(Frames(3, "o"));
        _owner.StartCoroutine(Ends("r2", null));
        third = _owner.StartCoroutine(Ends("r3", null));
        _seen.Clear();

        _owner.StopAllCoroutines();
        // Ending r1 runs its finally block in the middle of the stop. That starts late, which runs
        // to its first yield at once, and stops r3, which therefore ends ahead of r2. The walk
        // must then pass over r3, already ended, and spare late, which was started after the call
        // began.
        Assert.Equal(["r1 ends", "late", "r3 ends", "r2 ends"], _seen);

        // The other behaviour's routine goes on, and so does the one started while stopping.
        _seen.Clear();
        _host.Step(2);
        Assert.Equal(["o1", "o2"], _seen);
        Assert.False(late!.IsDone);
        // The two left are the other behaviour's routine and late.
        Assert.Equal(2, _host.Runtime.Routines.RoutineCount);

        // A later call stops it.
        _seen.Clear();
        _owner.StopAllCoroutines();
        // The other routine has written its last line but not yet returned; this frame lets it
        // finish, and without it the count would still be 1. It ends silently because its prefix
        // is not empty.
        _host.Step();
        Assert.Equal(["late ends"], _seen);
        Assert.True(late.IsDone);
        Assert.Equal(0, _host.Runtime.Routines.RoutineCount);
        Assert.Empty(_host.Errors);

        IEnumerator Ends(string name, Action? then)
        {
            try
            {
                // The loop has no exit, so the finally block is reached only when the routine is
                // stopped and its iterator disposed.
                _seen.Add(name);
                while (true)
                {
                    yield return null;
                }
            }
            finally
            {
                _seen.Add(name + " ends");
                then?.Invoke();
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // without a handle: the record of the stopped one is reused
    public void A_routine_that_starts_itself_again_from_its_finally_block_is_stopped_once_and_its_new_start_runs_on(bool pooled)
    {
        Start(0);
        _host.Step();
        _seen.Clear();

        _owner.StopAllCoroutines();
        // The stop ends generation 0, whose finally block starts generation 1 while the stop is
        // still under way. Generation 1 must survive: stopping it as well would start generation 2
        // and so on without end. With a reused record, the new run must also not be mistaken for
        // the old one.
        Assert.Equal(["end 0", "run 1"], _seen);

        _seen.Clear();
        _host.Step(3);
        Assert.Equal(["tick 1", "tick 1", "tick 1"], _seen);
        Assert.Equal(1, _host.Runtime.Routines.RoutineCount);

        // Each call stops what runs then, once.
        _seen.Clear();
        _owner.StopAllCoroutines();
        _owner.StopAllCoroutines();
        _host.Step();
        Assert.Equal(["end 1", "run 2", "end 2", "run 3", "tick 3"], _seen);
        Assert.Equal(1, _host.Runtime.Routines.RoutineCount);
        Assert.Empty(_host.Logs);

        void Start(int generation)
        {
            if (pooled)
            {
                _owner.RunCoroutine(Restarts(generation, Start));
            }
            else
            {
                _owner.StartCoroutine(Restarts(generation, Start));
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_that_starts_itself_again_from_its_finally_block_ends_with_its_object_switched_off_or_destroyed(bool destroy)
    {
        _owner.StartCoroutine(Restarts(0, Start));
        _host.Step();
        _seen.Clear();

        if (destroy)
        {
            EngineObject.Destroy(_owner.GameObject);
        }
        else
        {
            _owner.GameObject.SetActive(false);
        }

        // If the start were accepted, each generation would tick and live on through these frames;
        // a count of 0 and a single warning show that the chain breaks at the first restart.
        _host.Step(3);

        // Its finally block ran once (a destroy at the frame's end, after its routines); the start it
        // asked for is refused as on a switched-off object.
        Assert.Equal(destroy ? ["tick 0", "end 0"] : ["end 0"], _seen);
        Assert.Equal(0, _host.Runtime.Routines.RoutineCount);
        Assert.Single(_host.Logs, l => l.Type == LogType.Warning && l.Message.StartsWith("Coroutine couldn't be started", StringComparison.Ordinal));

        void Start(int generation) => _owner.StartCoroutine(Restarts(generation, Start));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the behaviour alone, its object staying
    public void A_routine_started_from_OnDestroy_is_refused_and_never_runs(bool componentOnly)
    {
        var dying = new GameObject("Dying").AddComponent<StartsOnDestroy>();
        // Set before the object is destroyed, because OnDestroy calls it without a null check.
        dying.Body = () => Frames(10);
        _host.Step();

        EngineObject.Destroy(componentOnly ? dying : dying.GameObject);
        // One frame for the destroy and ten more, which is as long as Frames(10) would need to run
        // to its end had it been accepted.
        _host.Step(11);

        // OnDestroy ran at the end of the destroy's frame; the routine it started did not run, not
        // even to its first yield, and is refused as on a switched-off object.
        Assert.True(dying.Routine is { IsDone: true });
        Assert.Empty(_seen);
        Assert.Equal(0, _host.Runtime.Routines.RoutineCount);
        Assert.Single(_host.Logs, l => l.Type == LogType.Warning && l.Message.StartsWith("Coroutine couldn't be started", StringComparison.Ordinal));
    }

    // Runs until stopped; its finally block starts the next generation through start.
    private IEnumerator Restarts(int generation, Action<int> start)
    {
        try
        {
            _seen.Add("run " + generation);
            while (true)
            {
                yield return null;
                _seen.Add("tick " + generation);
            }
        }
        finally
        {
            // Reached only through a stop, as the loop has no exit. The next generation starts
            // inside the stopping call itself, so its run line is written before that call
            // returns.
            _seen.Add("end " + generation);
            start(generation + 1);
        }
    }

    [Fact]
    public void Routines_of_a_switched_off_or_destroyed_host_stop()
    {
        var other = new GameObject("Other").AddComponent<Host>();
        _owner.StartCoroutine(Frames(10, "a"));
        other.StartCoroutine(Frames(10, "b"));
        _host.Step();
        _owner.GameObject.SetActive(false);
        EngineObject.Destroy(other.GameObject);
        _host.Step(3);
        // Switching the object on again does not bring back routines that ended when it was
        // switched off: no a2 follows.
        _owner.GameObject.SetActive(true);
        _host.Step(2);

        // The destroy takes effect at the end of its frame, after that frame's routines.
        Assert.Equal(["a0", "b0", "a1", "b1", "b2"], _seen);
        Assert.Equal(0, _host.Runtime.Routines.RoutineCount);
    }

    [Fact]
    public void Routines_resume_in_the_order_they_started()
    {
        var second = new GameObject("Second").AddComponent<Host>();
        second.StartCoroutine(Frames(3, "s"));
        _owner.StartCoroutine(Frames(3, "o"));
        _host.Step(2);

        // The owner was made first, but its routine started second.
        Assert.Equal(["s0", "o0", "s1", "o1", "s2", "o2"], _seen);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_logs_and_does_nothing()
    {
        _owner.GameObject.SetActive(false);
        Coroutine c = _owner.StartCoroutine(Frames(3));

        // The caller gets a handle that is already done rather than null, so it can be checked or
        // yielded without a special case. The body does not run even to its first yield.
        Assert.True(c.IsDone);
        Assert.Empty(_seen);
        Assert.Single(_host.Logs, l => l.Type == LogType.Warning);
    }

    [Fact]
    public void A_routine_run_without_a_handle_runs_as_a_started_one_and_its_record_is_reused()
    {
        var ticker = new Ticker(3);
        _owner.RunCoroutine(ticker);
        Assert.Equal(1, ticker.Steps);
        _host.Step(5);
        // Three calls that yield and a last one that ends make 4 steps; the remaining frames must
        // not call the body again.
        Assert.Equal(4, ticker.Steps);
        Assert.Equal(1, ticker.Disposals);

        // Stopped with its owner's routines and by switching the owner off, disposed once each time.
        var stopped = new Ticker(100);
        _owner.RunCoroutine(stopped);
        _owner.StopAllCoroutines();
        var parked = new Ticker(100);
        _owner.RunCoroutine(parked);
        _owner.GameObject.SetActive(false);
        _host.Step(2);
        // One step each, from the start itself, and one disposal each: ending by a stop or by
        // switching off must dispose the body once, just as a normal end does.
        Assert.Equal((1, 1), (stopped.Steps, stopped.Disposals));
        Assert.Equal((1, 1), (parked.Steps, parked.Disposals));
        Assert.Equal(0, _host.Runtime.Routines.RoutineCount);

        // On a switched-off owner it does not run: one warning, and the body is disposed at once.
        var refused = new Ticker(3);
        _owner.RunCoroutine(refused);
        Assert.Equal((0, 1), (refused.Steps, refused.Disposals));
        Assert.Single(_host.Logs, l => l.Type == LogType.Warning);

        // Warmed up, a start costs nothing: the loop reuses the record.
        _owner.GameObject.SetActive(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            ticker.Restart(2);
            _owner.RunCoroutine(ticker);
            // A body of 2 frames is finished after two steps, so its record is free again before
            // the next round takes it. The third frame shows that an idle loop costs nothing
            // either.
            _host.Step(3);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One disposal from the first run and one from each of the 50 rounds.
        Assert.Equal(51, ticker.Disposals);
    }

    [Fact]
    public void Invoke_calls_by_name_after_the_delay_and_repeats_until_cancelled()
    {
        _owner.Invoke(nameof(Host.Ping), 0.25f);
        _owner.InvokeRepeating(nameof(Host.Tick), 0.05f, 0.2f);
        Assert.True(_owner.IsInvoking(nameof(Host.Tick)));

        // Time stands at 0.1 after the constructor's step, so Ping is due at 0.35 and Tick first
        // at 0.15. Two steps reach 0.3: one Tick and no Ping. The next reaches 0.4 and takes Ping,
        // and four more reach 0.8.
        _host.Step(2);
        Assert.Equal(0, _owner.Pings);
        Assert.Equal(1, _owner.Ticks);
        _host.Step(1);
        Assert.Equal(1, _owner.Pings);
        _host.Step(4);
        Assert.Equal(4, _owner.Ticks); // due at 0.15, 0.35, 0.55, 0.75

        _owner.CancelInvoke(nameof(Host.Tick));
        _host.Step(10);
        Assert.Equal(4, _owner.Ticks);
        Assert.False(_owner.IsInvoking());
    }

    [Fact]
    public void Cancelling_the_calls_of_one_behaviour_leaves_the_others_in_the_order_they_were_scheduled()
    {
        var x = new GameObject("X").AddComponent<CallLog>();
        var y = new GameObject("Y").AddComponent<CallLog>();
        // The calls with a delay of 0.05 are due together at 0.15, so only the order of scheduling
        // can separate them. Cancelling by name has to remove both of X's calls to A, the single
        // and the repeating one, without disturbing the others.
        x.Invoke(nameof(CallLog.A), 0.05f);
        y.Invoke(nameof(CallLog.A), 0.05f);
        x.InvokeRepeating(nameof(CallLog.B), 0.05f, 0.1f);
        y.InvokeRepeating(nameof(CallLog.B), 0.05f, 0.1f);
        x.InvokeRepeating(nameof(CallLog.A), 0.05f, 0.1f);
        y.Invoke(nameof(CallLog.A), 0.15f);
        // The trace is shared static state, so lines left by earlier code are dropped before
        // comparing.
        Trace.Clear();

        x.CancelInvoke(nameof(CallLog.A));
        Assert.False(x.IsInvoking(nameof(CallLog.A)));
        Assert.True(x.IsInvoking(nameof(CallLog.B)) && y.IsInvoking(nameof(CallLog.A)));
        _host.Step();
        Assert.Equal(["Y.A", "X.B", "Y.B"], Trace.Lines);

        Trace.Clear();
        // Without a name, the call removes both what Y repeats and its single call still due at
        // 0.25; only X.B is left, at 0.25 and 0.35.
        y.CancelInvoke();
        _host.Step(2);
        Assert.Equal(["X.B", "X.B"], Trace.Lines);
        Assert.False(y.IsInvoking());
    }

    [Fact]
    public void A_call_that_invokes_itself_at_delay_zero_runs_once_per_frame()
    {
        var again = new GameObject("Again").AddComponent<SelfInvoker>();
        again.Invoke(nameof(SelfInvoker.Again), 0f);
        // A call scheduled at delay 0 while calls are being made must wait for the next frame.
        // Made in the same one, it would schedule itself again without end and the step would not
        // return.
        _host.Step(3);

        Assert.Equal(3, again.Calls);
    }

    [Fact]
    public void Invoking_an_unknown_method_is_one_error_line()
    {
        _owner.Invoke("NoSuchMethod", 0f);
        _host.Step();

        Assert.Single(_host.Errors);
        Assert.Contains("NoSuchMethod", _host.Errors[0].Message, StringComparison.Ordinal);
    }

    private IEnumerator Frames(int count, string prefix = "")
    {
        for (int i = 0; i < count; i++)
        {
            _seen.Add(prefix + i);
            yield return null;
        }

        // Only runs without a prefix write an end line; prefixed ones finish silently, which the
        // tests that mix several routines count on. The body takes count frames after its start to
        // finish, the last one only to leave the loop.
        if (prefix.Length == 0)
        {
            _seen.Add("end");
        }
    }

    private IEnumerator Wait(YieldInstruction wait, string name = "after")
    {
        _seen.Add("before");
        yield return wait;
        _seen.Add(name);
    }

    public sealed class Host : Behaviour
    {
        public int Pings { get; private set; }

        public int Ticks { get; private set; }

        public void Ping() => Pings++;

        public void Tick() => Ticks++;
    }

    // A reusable routine body: yields its count of frames, then ends.
    private sealed class Ticker(int frames) : IEnumerator, IDisposable
    {
        /// <summary>
        /// Frames still to yield. The call that finds 0 here ends the body, so a full run makes
        /// frames + 1 calls.
        /// </summary>
        private int _left = frames;

        public int Steps { get; private set; }

        public int Disposals { get; private set; }

        /// <summary>
        /// Null makes the loop wait one frame, as yield return null does.
        /// </summary>
        public object? Current => null;

        /// <summary>
        /// Refills the frames only. Steps and Disposals keep counting across runs, and the totals
        /// in the tests rely on that.
        /// </summary>
        public void Restart(int frames) => _left = frames;

        public bool MoveNext()
        {
            // Counted before the check, so the final call that returns false is included.
            Steps++;
            return _left-- > 0;
        }

        public void Reset() => throw new NotSupportedException();

        /// <summary>
        /// Only counts, so a disposed ticker can be restarted and run again.
        /// </summary>
        public void Dispose() => Disposals++;
    }

    public sealed class StartsOnDestroy : Behaviour, IOnDestroy
    {
        public Func<IEnumerator>? Body { get; set; }

        public Coroutine? Routine { get; private set; }

        /// <summary>
        /// The handle is kept so that the test can see the start was refused, even after the
        /// behaviour is destroyed.
        /// </summary>
        public void OnDestroy() => Routine = StartCoroutine(Body!());
    }

    public sealed class SelfInvoker : Behaviour
    {
        public int Calls { get; private set; }

        public void Again()
        {
            Calls++;
            Invoke(nameof(Again), 0f);
        }
    }

    public sealed class CallLog : Behaviour
    {
        /// <summary>
        /// Begins with the name of the object, so one trace can tell X from Y.
        /// </summary>
        public void A() => Trace.Add(Name + ".A");

        public void B() => Trace.Add(Name + ".B");
    }

    public sealed class DeltaProbe : Behaviour, IUpdate
    {
        /// <summary>
        /// Starts at -1 so that a 0 proves Update ran and saw a zero delta.
        /// </summary>
        public float LastDelta { get; private set; } = -1f;

        public void Update() => LastDelta = Time.DeltaTime;
    }

    public sealed class LateMarker : Behaviour, ILateUpdate
    {
        public List<string>? Seen { get; set; }

        /// <summary>
        /// Writes to the same list as the routines, so that its place among their lines shows the
        /// order within a frame; without a list it does nothing.
        /// </summary>
        public void LateUpdate() => Seen?.Add("late");
    }
}
