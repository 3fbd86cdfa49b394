/*
 * Checks the engine's tweens frame by frame on a headless host with a fixed step of 0.1 s, so
 * positions can be worked out from the number of frames stepped. A typical test loads one object
 * from scene JSON, starts a tween through the static entry points, steps the host, then compares
 * the transform, the handle and the completion counters with exact expectations. The tests reach
 * the engine through static state such as the clock and object lookup, which needs the host to be
 * alive first. Most end by asserting that the host logged no errors, since a failure inside a
 * frame could otherwise go unnoticed.
 */
using System;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Tween;

// At 10 frames a second a 1 s tween started between frames ends in the tenth frame.
public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each one starts with its
    /// own host and a frame count of its own.
    /// </summary>
    private readonly TestHost _host = new(dataPath: null, frameRate: 10f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The doubled braces are the interpolation holes and single ones are plain JSON. The object
    /// always carries an ArrivalCounter, which only the completion test reads.
    /// </summary>
    private Transform LoadMover(Vector3 position)
    {
        _host.LoadSceneJson($$"""
            { "objects": [ { "name": "Mover", "position": [{{position.X}}, {{position.Y}}, {{position.Z}}], "components": [ { "type": "ArrivalCounter" } ] } ] }
            """);
        return GameObject.Find("Mover")!.Transform;
    }

    /// <summary>
    /// With t = frames / 10, EaseIn at 5 gives 0.5² = 0.25, so x is 2.5; EaseOut gives 1 - 0.5² =
    /// 0.75, so 7.5; EaseInOut at 3 gives 2 × 0.3² = 0.18, so 1.8. The row of 12 frames runs past
    /// the end and must stay at the target.
    /// </summary>
    [Theory]
    [InlineData(TweenEase.Linear, 0, 0f)]
    [InlineData(TweenEase.Linear, 5, 5f)]
    [InlineData(TweenEase.Linear, 10, 10f)]
    [InlineData(TweenEase.EaseIn, 5, 2.5f)]
    [InlineData(TweenEase.EaseOut, 5, 7.5f)]
    [InlineData(TweenEase.EaseInOut, 3, 1.8f)]
    [InlineData(TweenEase.EaseInOut, 5, 5f)]
    [InlineData(TweenEase.EaseInOut, 12, 10f)]
    public void MoveTo_goes_in_a_straight_line_eased_over_its_duration(TweenEase ease, int frames, float x)
    {
        Transform mover = LoadMover(Vector3.Zero);
        Engine.Tween.MoveTo(mover, new Vector3(10, 0, 0), 1f, new TweenOptions { Ease = ease });

        _host.Step(frames);

        Assert.Equal(x, mover.Position.X, 4);
        Assert.Equal(0f, mover.Position.Y, 4);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_path_starts_at_the_transform_passes_through_every_point_and_ends_at_the_last()
    {
        Transform mover = LoadMover(Vector3.Zero);
        Vector3[] points = [new(1, 1, 0), new(2, 0, 0), new(3, 1, 0), new(3, 3, 2)];
        var closest = new float[points.Length];
        // Starting from the largest float lets the first sampled distance replace it.
        Array.Fill(closest, float.MaxValue);

        // Slow enough that the frames sample the path finely.
        TweenHandle handle = Engine.Tween.MoveAlongPath(mover, points, 40f);
        // Starting a tween of non-zero duration must not move the transform; the first movement
        // comes with the first step.
        Assert.Equal(Vector3.Zero, mover.Position);
        while (handle.IsActive)
        {
            _host.Step();
            for (int i = 0; i < points.Length; i++)
            {
                closest[i] = MathF.Min(closest[i], Vector3.Distance(mover.Position, points[i]));
            }
        }

        // The straight lines between the points add up to about 7.1 units, so 400 frames advance
        // roughly 0.02 each, and some frame should fall within the tolerance of every point.
        Assert.All(closest, d => Assert.True(d < 0.02f, "closest approach " + d));
        Assert.Equal(points[^1], mover.Position);
        // 40 s at 10 frames a second is 400 frames. Loading the scene adds none, and the loop must
        // end on exactly the last one.
        Assert.Equal(400, Time.FrameCount);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Halfway_along_a_symmetric_path_is_its_middle_point()
    {
        Transform mover = LoadMover(Vector3.Zero);
        // EaseInOut maps 0.5 to 0.5, so five of ten frames reach half the path, and by symmetry
        // that is (1, 1, 0).
        Engine.Tween.MoveAlongPath(mover, [new(1, 1, 0), new(2, 0, 0)], 1f, new TweenOptions { Ease = TweenEase.EaseInOut });

        _host.Step(5);

        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), mover.Position) < 1e-3f, mover.Position.ToString());
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Orienting_to_the_path_faces_the_direction_of_motion()
    {
        Transform mover = LoadMover(Vector3.Zero);
        Engine.Tween.MoveAlongPath(mover, [new(0, 0, 5), new(5, 0, 10)], 2f, new TweenOptions { OrientToPath = true });

        _host.Step(1);
        Assert.True(Vector3.Angle(Vector3.Forward, mover.Forward) < 20f, mover.Forward.ToString());
        // One frame plus 19 makes the full 2 s. The last segment runs at 45 degrees between
        // forward and right, and a curve bending into it must end up turned further to the right
        // than that.
        _host.Step(19);
        Assert.True(Vector3.Angle(Vector3.Right, mover.Forward) < 45f, mover.Forward.ToString());
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_duration_of_0_places_the_transform_at_the_last_point_at_once_and_completes_once()
    {
        Transform mover = LoadMover(new Vector3(7, 7, 7));
        int completions = 0;

        TweenHandle handle = Engine.Tween.MoveAlongPath(mover, [new(1, 0, 0), new(2, 0, 0)], 0f, new TweenOptions { OnComplete = () => completions++ });

        // Checked before any step: the placement and the callback both happen inside the call
        // itself. The later steps prove that nothing was left queued to complete again.
        Assert.Equal(new Vector3(2, 0, 0), mover.Position);
        Assert.Equal(1, completions);
        Assert.False(handle.IsActive);
        _host.Step(5);
        Assert.Equal(1, completions);
        Assert.Equal(0, _host.Runtime.Tweens.ActiveCount);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Completion_comes_once_at_the_end_by_callback_and_by_message()
    {
        Transform mover = LoadMover(Vector3.Zero);
        var counter = mover.GetComponent<ArrivalCounter>()!;
        int callbacks = 0;

        TweenHandle handle = Engine.Tween.MoveTo(mover, new Vector3(0, 0, 3), 1f, new TweenOptions
        {
            OnComplete = () => callbacks++,
            OnCompleteMessage = "Arrived",
            OnCompleteArgument = "gate",
        });

        // Nine frames are 0.9 s, one short of the end, which pins completion to the tenth frame.
        _host.Step(9);
        Assert.Equal(0, callbacks);
        Assert.True(handle.IsActive);
        _host.Step();
        Assert.Equal(1, callbacks);
        Assert.Equal(["gate"], counter.Arrivals);
        Assert.False(handle.IsActive);

        _host.Step(10);
        Assert.Equal(1, callbacks);
        Assert.Single(counter.Arrivals);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Stopping_leaves_the_transform_where_it_is_and_never_completes()
    {
        Transform mover = LoadMover(Vector3.Zero);
        int completions = 0;
        TweenHandle first = Engine.Tween.MoveTo(mover, new Vector3(10, 0, 0), 1f, new TweenOptions { OnComplete = () => completions++ });
        _host.Step(3);

        first.Stop();
        _host.Step(10);
        Assert.Equal(3f, mover.Position.X, 4);

        // Both tweens share the counter, so the final zero covers stopping by handle and stopping
        // by transform. The latter returns how many tweens it ended.
        Engine.Tween.MoveTo(mover, new Vector3(0, 0, 0), 1f, new TweenOptions { OnComplete = () => completions++ });
        _host.Step(2);
        Assert.True(Engine.Tween.IsTweening(mover));
        Assert.Equal(1, Engine.Tween.Stop(mover));
        Assert.False(Engine.Tween.IsTweening(mover));
        _host.Step(10);

        Assert.Equal(0, completions);
        Assert.Equal(0, _host.Runtime.Tweens.ActiveCount);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_new_move_replaces_the_one_running_on_the_same_transform()
    {
        Transform mover = LoadMover(Vector3.Zero);
        int firstDone = 0;
        TweenHandle first = Engine.Tween.MoveTo(mover, new Vector3(10, 0, 0), 1f, new TweenOptions { OnComplete = () => firstDone++ });
        _host.Step(5);

        // The second move starts from (5, 0, 0), where the first had got to. The first handle goes
        // inactive during this call, without waiting for a frame.
        TweenHandle second = Engine.Tween.MoveTo(mover, new Vector3(5, 5, 0), 1f);
        Assert.False(first.IsActive);
        _host.Step(10);

        Assert.Equal(new Vector3(5, 5, 0), mover.Position);
        Assert.Equal(0, firstDone);
        Assert.False(second.IsActive);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_handle_stays_tied_to_its_own_tween_when_the_record_is_reused()
    {
        Transform mover = LoadMover(Vector3.Zero);
        var other = new GameObject("Other").Transform;
        // A 0.1 s tween ends in the first frame, so after two its record is free for the next
        // tween to take.
        TweenHandle old = Engine.Tween.MoveTo(mover, new Vector3(1, 0, 0), 0.1f);
        _host.Step(2);

        TweenHandle fresh = Engine.Tween.MoveTo(other, new Vector3(0, 4, 0), 1f);
        // The stale handle must not stop the tween that may now occupy the same record.
        old.Stop();

        Assert.False(old.IsActive);
        Assert.True(fresh.IsActive);
        Assert.NotEqual(old, fresh);
        _host.Step(10);
        Assert.Equal(new Vector3(0, 4, 0), other.Position);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tween_without_completion()
    {
        Transform mover = LoadMover(Vector3.Zero);
        int completions = 0;
        TweenHandle handle = Engine.Tween.MoveTo(mover, new Vector3(10, 0, 0), 1f, new TweenOptions { OnComplete = () => completions++ });
        _host.Step(3);

        EngineObject.Destroy(mover.GameObject);
        _host.Step(10);

        Assert.False(handle.IsActive);
        Assert.Equal(0, completions);
        Assert.Equal(0, _host.Runtime.Tweens.ActiveCount);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Tweens_wait_for_their_delay_follow_the_time_scale_and_wait_while_switched_off()
    {
        Transform mover = LoadMover(Vector3.Zero);
        Engine.Tween.MoveTo(mover, new Vector3(10, 0, 0), 1f, new TweenOptions { Delay = 0.5f });
        // Four frames are 0.4 s, still inside the delay. Three more make 0.7 s, which is 0.2 s
        // into the move, so x is 2.
        _host.Step(4);
        Assert.Equal(0f, mover.Position.X);
        _host.Step(3);
        Assert.Equal(2f, mover.Position.X, 4);

        Time.TimeScale = 0f;
        _host.Step(10);
        Assert.Equal(2f, mover.Position.X, 4);

        Time.TimeScale = 1f;
        mover.GameObject.SetActive(false);
        _host.Step(10);
        Assert.Equal(2f, mover.Position.X, 4);

        mover.GameObject.SetActive(true);
        // Neither pause used up tween time: 0.2 s plus these 0.3 s gives x = 5.
        _host.Step(3);
        Assert.Equal(5f, mover.Position.X, 4);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_tween_on_real_time_runs_through_a_time_scale_of_0()
    {
        Transform mover = LoadMover(Vector3.Zero);
        // Set before the tween starts, so scaled time never advances during the test and the
        // movement can only come from unscaled time.
        Time.TimeScale = 0f;
        Engine.Tween.MoveTo(mover, new Vector3(10, 0, 0), 1f, new TweenOptions { IgnoreTimeScale = true });

        _host.Step(4);

        Assert.Equal(4f, mover.Position.X, 4);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Local_paths_move_relative_to_the_parent()
    {
        _host.LoadSceneJson("""
            { "objects": [
              { "id": "rig", "name": "Rig", "position": [100, 0, 0] },
              { "name": "Offset", "parent": "rig", "position": [0, 0, 0] }
            ] }
            """);
        Transform offset = GameObject.Find("Rig/Offset")!.Transform;

        Engine.Tween.MoveTo(offset, new Vector3(0, 2, 0), 1f, new TweenOptions { IsLocal = true });
        _host.Step(10);

        Assert.Equal(new Vector3(0, 2, 0), offset.LocalPosition);
        // The parent stands at x = 100, so the local target (0, 2, 0) is (100, 2, 0) in the world.
        Assert.Equal(new Vector3(100, 2, 0), offset.Position);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Bad_arguments_are_refused()
    {
        Transform mover = LoadMover(Vector3.Zero);

        // Each call must throw at once, with no frame stepped. NaN needs its own case because a
        // plain "less than zero" comparison is false for it.
        Assert.Throws<ArgumentNullException>(() => Engine.Tween.MoveAlongPath(null!, [Vector3.One], 1f));
        Assert.Throws<ArgumentNullException>(() => Engine.Tween.MoveAlongPath(mover, null!, 1f));
        Assert.Throws<ArgumentException>(() => Engine.Tween.MoveAlongPath(mover, [], 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Tween.MoveTo(mover, Vector3.One, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Tween.MoveTo(mover, Vector3.One, 1f, new TweenOptions { Delay = float.NaN }));
    }

    [Fact]
    public void Running_and_restarting_tweens_allocates_nothing_per_frame_once_the_records_exist()
    {
        Transform mover = LoadMover(Vector3.Zero);
        Vector3[] path = [new(1, 1, 0), new(2, 0, 0), new(3, 1, 0)];
        var options = new TweenOptions { OrientToPath = true, Ease = TweenEase.EaseInOut };
        // This first run creates the record and whatever else is made on first use, so that the
        // measurement below sees only the repeated cost. The path and options are built once
        // outside the loop for the same reason.
        Engine.Tween.MoveAlongPath(mover, path, 0.5f, options);
        _host.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            Engine.Tween.MoveAlongPath(mover, path, 0.5f, options);
            // The tween takes five frames; the sixth makes sure it has ended, so each round
            // restarts a finished tween instead of replacing a running one.
            _host.Step(6);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The scene JSON refers to this type by name, and the completion message finds Arrived by
    /// name, so renaming either means changing those strings too.
    /// </summary>
    public sealed class ArrivalCounter : Behaviour
    {
        public System.Collections.Generic.List<string> Arrivals { get; } = new();

        public void Arrived(string where) => Arrivals.Add(where);
    }
}
