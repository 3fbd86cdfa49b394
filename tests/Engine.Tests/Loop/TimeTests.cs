using System;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Loop;

public sealed class TimeTests : IDisposable
{
    private readonly TestHost _host = new(dataPath: null);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void One_second_at_60_fps_holds_50_fixed_steps_of_two_hundredths()
    {
        var probe = new GameObject("P").AddComponent<FixedProbe>();
        _host.Step(60);

        Assert.Equal(50, probe.Steps);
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

        _host.Runtime.Scenes.LoadSceneNow("b", LoadSceneMode.Additive);
        _host.Step(15);
        Assert.Equal(0.5f, Time.TimeSinceLevelLoad, 4);
        Assert.Equal(1f, Time.GameTime, 4);
    }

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
