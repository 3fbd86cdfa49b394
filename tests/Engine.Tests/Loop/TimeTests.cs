/*
 * Drives a test host frame by frame and checks how the engine clock turns real time into game time
 * and fixed steps. Tests that count fixed steps in the host attach a FixedProbe before stepping,
 * because it counts only the fixed updates it receives, and then compare its count with the static
 * Time values. Scale and cap are set through Time before the step they should affect. One test
 * builds its own runtime instead, to show the cap arriving through the options.
 */
using System;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Loop;

public sealed class TimeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so clock changes such as a
    /// scale or cap are made on a host of that case's own, which Dispose then tears down.
    /// </summary>
    private readonly TestHost _host = new(dataPath: null);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void One_second_at_60_fps_holds_50_fixed_steps_of_two_hundredths()
    {
        var probe = new GameObject("P").AddComponent<FixedProbe>();
        _host.Step(60);

        Assert.Equal(50, probe.Steps);
        // The probe reads Time.DeltaTime inside FixedUpdate, where it must give the fixed step of
        // 0.02; after the frame the same property gives the frame's 1/60.
        Assert.Equal(0.02f, probe.DeltaInFixed);
        Assert.Equal(1f, Time.GameTime, 4);
        Assert.Equal(60, Time.FrameCount);
        Assert.Equal(1f / 60f, Time.DeltaTime, 6);
    }

    [Fact]
    public void Time_scale_slows_game_time_and_fixed_steps_but_not_real_time()
    {
        var probe = new GameObject("P").AddComponent<FixedProbe>();
        Time.TimeScale = 0.5f;
        _host.Step(60);

        // One real second at half scale is 0.5 s of game time, and 0.5 / 0.02 = 25 steps.
        Assert.Equal(25, probe.Steps);
        Assert.Equal(0.5f, Time.GameTime, 4);
        Assert.Equal(1f, Time.RealtimeSinceStartup, 4);
        Assert.Equal(1f / 120f, Time.DeltaTime, 6);
        Assert.Equal(1f / 60f, Time.UnscaledDeltaTime, 6);
    }

    [Fact]
    public void Time_since_level_load_restarts_at_a_replacing_load_only()
    {
        _host.Runtime.Scenes.AddInlineScene("b", """{ "objects": [] }""");
        _host.Step(30);
        _host.LoadSceneJson("""{ "objects": [] }""", "a");
        _host.Step(15);
        Assert.Equal(0.25f, Time.TimeSinceLevelLoad, 4);

        // An additive load must leave the level timer running: 15 frames give 0.25 s, and 15 more
        // after this load give 0.5 s. Game time counts all 60 frames.
        _host.Runtime.Scenes.LoadSceneNow("b", LoadSceneMode.Additive);
        _host.Step(15);
        Assert.Equal(0.5f, Time.TimeSinceLevelLoad, 4);
        Assert.Equal(1f, Time.GameTime, 4);
    }

    // Steps from a fresh clock: a frame at or under the cap runs in full; a longer one adds only the cap.
    [Theory]
    [InlineData(Clock.DefaultMaximumDeltaTime, 100f, 1f, 16, Clock.DefaultMaximumDeltaTime)]
    [InlineData(0.2f, 10f, 1f, 10, 0.2f)]
    [InlineData(0.2f, 0.1f, 1f, 5, 0.1f)]
    [InlineData(0.2f, 1f, 0.1f, 5, 0.1f)]
    [InlineData(0.2f, 1f, 4f, 10, 0.2f)]
    public void A_long_frame_adds_at_most_the_maximum_delta_of_game_time_and_its_fixed_steps(
        float cap, float realDelta, float timeScale, int fixedSteps, float gameTime)
    {
        var probe = new GameObject("P").AddComponent<FixedProbe>();
        Time.MaximumDeltaTime = cap;
        Time.TimeScale = timeScale;

        _host.Runtime.Step(realDelta);

        // The fixed steps and game time follow the capped delta; real time goes on in full.
        Assert.Equal(fixedSteps, probe.Steps);
        // The step count stays bounded by the cap however long the frame is. The cap applies after
        // scaling: 1 s at scale 0.1 gives 0.1 s and 5 steps, while 1 s at scale 4 is cut to 0.2 s.
        Assert.True(probe.Steps <= (int)Math.Ceiling(cap / Time.FixedDeltaTime));
        Assert.Equal(gameTime, Time.GameTime, 6);
        Assert.Equal(gameTime, Time.DeltaTime, 6);
        Assert.Equal(realDelta, Time.RealtimeSinceStartup, 4);
        Assert.Equal(realDelta, Time.UnscaledDeltaTime);
    }

    [Fact]
    public void Frames_far_longer_than_the_cap_run_a_bounded_number_of_fixed_steps_each()
    {
        var probe = new GameObject("P").AddComponent<FixedProbe>();

        // Thirty frames of a thousand seconds: without the cap, 1.5 million fixed steps.
        for (int i = 0; i < 30; i++)
        {
            _host.Runtime.Step(1000f);
        }

        Assert.Equal(10f, Time.GameTime, 4);
        // Unused time carries over between frames. A third of a second holds 16 whole steps, which
        // alone would total 480; the remainders supply the other 20.
        Assert.Equal(500, probe.Steps);
        Assert.Equal(30000f, Time.RealtimeSinceStartup, 1);
    }

    [Fact]
    public void The_maximum_delta_comes_from_the_runtime_options()
    {
        // A unique folder name keeps this runtime's persistent data apart from that of other runs.
        string folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "time-tests-" + Guid.NewGuid().ToString("N"));
        using var runtime = new Runtime(new RuntimeOptions { PersistentDataPath = folder, MaximumDeltaTime = 0.5f });

        runtime.Step(2f);

        Assert.Equal(0.5f, runtime.Clock.MaximumDeltaTime);
        Assert.Equal(0.5, runtime.Clock.FrameGameTimeSeconds, 6);
        Assert.Equal(25, runtime.Clock.FixedStepCount);
    }

    /// <summary>
    /// NaN needs its own case because each ordered comparison with it is false, so a plain "not
    /// above zero" check would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_maximum_delta_that_is_not_finite_and_positive_is_refused(float cap)
        => Assert.Throws<ArgumentOutOfRangeException>(() => Time.MaximumDeltaTime = cap);

    [Fact]
    public void A_negative_time_scale_is_refused()
        => Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1f);

    public sealed class FixedProbe : Behaviour, IFixedUpdate
    {
        public int Steps { get; private set; }

        public float DeltaInFixed { get; private set; }

        public void FixedUpdate()
        {
            Steps++;
            DeltaInFixed = Time.DeltaTime;
        }
    }
}
