/*
 * Checks the screen, application and device values that game code reads through static classes,
 * and how they follow the host. LandscapeKeeper changes the screen from inside a scene, while the
 * host changes the device through Runtime.Display and Runtime.Platform. The scene tests rely on
 * the order of calls: Awake runs during the load, Start and LateUpdate in the steps after it.
 * Opening a link or quitting leaves only a trace on the Runtime, which the tests read back.
 */
using System;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Platform;

public sealed class ScreenAndApplicationTests : IDisposable
{
    /// <summary>
    /// The seed shows up in the test of the fresh engine as the last digit of the 32-digit device
    /// identifier, so the two must change together.
    /// </summary>
    private readonly TestHost _host = new(dataPath: null, seed: 7);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_fresh_engine_is_a_landscape_android_phone_with_the_system_sleep_setting()
    {
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);
        Assert.Equal(DeviceOrientation.LandscapeLeft, Screen.DeviceOrientation);
        Assert.True(Screen.AutorotateToPortrait && Screen.AutorotateToPortraitUpsideDown);
        Assert.True(Screen.AutorotateToLandscapeLeft && Screen.AutorotateToLandscapeRight);
        Assert.Equal(SleepTimeout.SystemSetting, Screen.SleepTimeout);
        Assert.Equal(320f, Screen.Dpi);
        Assert.Equal(RuntimePlatform.Android, Application.Platform);
        Assert.False(Application.IsEditor);
        Assert.Equal(-1, Application.TargetFrameRate);
        Assert.Equal("Headless Phone", SystemInfo.DeviceModel);

        // The identifier comes from the seed, so two runs of one seed agree.
        Assert.Equal("00000000000000000000000000000007", SystemInfo.DeviceUniqueIdentifier);
    }

    [Fact]
    public void The_special_sleep_time_outs_are_below_one_second()
    {
        // Being negative, neither value can be mistaken for a time-out in whole seconds, such as
        // the 120 used below.
        Assert.Equal(-1, SleepTimeout.NeverSleep);
        Assert.Equal(-2, SleepTimeout.SystemSetting);
    }

    [Theory]
    [InlineData(SleepTimeout.NeverSleep)]
    [InlineData(SleepTimeout.SystemSetting)]
    [InlineData(120)]
    public void Screen_values_set_by_a_behaviour_hold_across_frames(int sleepSeconds)
    {
        // The field replaces the component's own default before Start copies it to
        // Screen.SleepTimeout, so each row reaches the screen through the scene.
        _host.LoadSceneJson("{ \"objects\": [ { \"name\": \"Game\", \"components\": [ { \"type\": \"LandscapeKeeper\", \"fields\": { \"SleepSeconds\": " + sleepSeconds + " } } ] } ] }");

        // Awake ran during the load: only the landscape orientations are left to auto-rotation.
        Assert.Equal(ScreenOrientation.AutoRotation, Screen.Orientation);
        Assert.False(Screen.AutorotateToPortrait || Screen.AutorotateToPortraitUpsideDown);
        Assert.True(Screen.AutorotateToLandscapeLeft && Screen.AutorotateToLandscapeRight);

        // The first step is enough for Start and LateUpdate to set the values; the others show
        // that later frames do not reset them.
        _host.Step(3);

        // Start asked for 60 frames a second and set the sleep time-out; the keeper locked onto the device.
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Equal(sleepSeconds, Screen.SleepTimeout);
        // The device starts in LandscapeLeft, so LateUpdate has replaced the AutoRotation set in
        // Awake.
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// The keeper reacts to the two landscape positions only. Held in Portrait or FaceUp, the
    /// device matches neither branch, so the screen keeps the LandscapeLeft it got in the first
    /// step.
    /// </summary>
    [Theory]
    [InlineData(DeviceOrientation.LandscapeRight, ScreenOrientation.LandscapeRight)]
    [InlineData(DeviceOrientation.LandscapeLeft, ScreenOrientation.LandscapeLeft)]
    [InlineData(DeviceOrientation.Portrait, ScreenOrientation.LandscapeLeft)]
    [InlineData(DeviceOrientation.FaceUp, ScreenOrientation.LandscapeLeft)]
    public void The_host_turning_the_device_is_seen_by_the_game_in_the_next_frame(DeviceOrientation held, ScreenOrientation expected)
    {
        _host.LoadSceneJson("""{ "objects": [ { "name": "Game", "components": [ { "type": "LandscapeKeeper" } ] } ] }""");
        // Needed before the device turns: this frame moves the screen from AutoRotation to
        // LandscapeLeft, the value the Portrait and FaceUp rows expect to find kept.
        _host.Step();

        _host.Runtime.Display.DeviceOrientation = held;
        _host.Step();

        Assert.Equal(expected, Screen.Orientation);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Asking_for_an_unknown_orientation_is_one_warning_and_keeps_the_old_one()
    {
        // Portrait differs from the starting LandscapeLeft, so the check below tells a kept value
        // from a return to the default.
        Screen.Orientation = ScreenOrientation.Portrait;

        Screen.Orientation = ScreenOrientation.Unknown;

        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
        Assert.Single(_host.Logs, e => e.Type == LogType.Warning);
    }

    [Fact]
    public void The_host_sets_the_device_values_the_game_reads()
    {
        PlatformState platform = _host.Runtime.Platform;
        platform.RuntimePlatform = RuntimePlatform.IPhonePlayer;
        platform.DeviceModel = "R800i";
        _host.Runtime.Display.Dpi = 240f;
        _host.Runtime.Display.SetResolution(854, 480);

        Assert.Equal(RuntimePlatform.IPhonePlayer, Application.Platform);
        Assert.Equal("R800i", SystemInfo.DeviceModel);
        Assert.Equal(240f, Screen.Dpi);
        Assert.Equal((854, 480), (Screen.Width, Screen.Height));
        // Zero is refused when it is set, before any game code could read it.
        Assert.Throws<ArgumentOutOfRangeException>(() => _host.Runtime.Display.Dpi = 0f);
    }

    [Fact]
    public void Opening_a_link_is_one_info_line_and_a_record_and_opens_nothing()
    {
        _host.LoadSceneJson("""{ "objects": [ { "name": "Rate", "components": [ { "type": "LinkOpener", "fields": { "Url": "market://details?id=example" } } ] } ] }""");
        _host.Step();

        Assert.Equal(["market://details?id=example"], _host.Runtime.Platform.OpenedUrls);
        // The whole log is compared, so a second line of any kind would fail the test, not just a
        // repeat of this one.
        Assert.Equal(["Application.OpenURL market://details?id=example (not opened)"], _host.Logs.Select(static e => e.Message));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Quitting_asks_the_host_to_stop()
    {
        Assert.False(Application.QuitRequested);

        Application.Quit();

        // The request is made through the static class and read from the host's Runtime; Quit
        // itself returns, and the test goes on.
        Assert.True(_host.Runtime.Application.QuitRequested);
    }
}
