/*
 * Checks the component that watches for a pad, by playing a script of joystick lists and axis
 * values against frame numbers. The constructor installs the script and then loads the start-up
 * object, and the tests step frames to reach a poll. Two views are compared throughout: live
 * queries, which look at the joysticks now, and polled state, which changes only when the watch
 * runs. A change found by a poll also sets the active key map, the screen's sleep timeout and the
 * log lines.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Xunit;

namespace Talvane.Tests.Services;

public sealed class GamepadTests : IDisposable
{
    // The start-up scene's game object carries the pad watch; it polls in its first frame and then
    // every 2 s, which is every 120 frames at 60 frames a second.
    private const int PollFrames = 120;

    private readonly GameHost _game = new();
    private readonly ScriptedInput _input = new();

    public GamepadTests()
    {
        // The script goes in before the object that carries the watch, so that the poll in frame 1
        // already reads it.
        _game.Runtime.Input.Source = _input;
        _game.Host.LoadGameObject();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Takes an absolute frame number, not a distance; if that frame has been reached, it does
    /// nothing.
    /// </summary>
    private void StepTo(int frame)
    {
        while (Time.FrameCount < frame)
        {
            _game.Host.Step();
        }
    }

    /// <summary>
    /// Returns the pad lines logged since the last call and then clears the whole log, so one call
    /// per stage is enough and a second would come back empty.
    /// </summary>
    private string[] PadLines()
    {
        string[] lines = _game.Host.Logs.Select(static l => l.Message)
            .Where(static m => m.StartsWith("Gamepad conected: ", StringComparison.Ordinal) || m.StartsWith("Config found: ", StringComparison.Ordinal))
            .ToArray();
        _game.Host.ClearLogs();
        return lines;
    }

    [Fact]
    public void Joystick_changes_are_seen_at_the_next_poll_and_only_a_change_is_handled()
    {
        // Polls fall in frames 1, 121, 241, 361, 481 and 601, and the changes are placed between
        // them. The list from frame 30 is thus seen at 121, that from 150 at 241, that from 400 at
        // 481 and that from 500 at 601.
        _input.Joysticks(1, "uinput-fpc")
            .Joysticks(30, "uinput-fpc", "Moga Pro HID")
            .Joysticks(150, "DUALSHOCK 4 Wireless Controller")
            .Joysticks(400)
            .Joysticks(500, "");

        // Frame 1, first poll: only the fingerprint reader, which is no pad.
        StepTo(1);
        Assert.NotNull(Gamepad.Instance);
        Assert.False(Gamepad.IsConnected);
        Assert.False(Gamepad.IsGamepadConnected());
        Assert.Empty(PadLines());

        // A pad comes: the live query sees it at once, the polled state only at the next poll.
        StepTo(1 + PollFrames - 1);
        Assert.True(Gamepad.IsGamepadConnected());
        Assert.False(Gamepad.IsConnected);
        // With a watch present, null means that no pad has been taken.
        Assert.Null(Gamepad.GamepadNameCached());
        Assert.Equal(SleepTimeout.SystemSetting, Screen.SleepTimeout);
        Assert.Same(GamepadConfig.DefaultConfig, GamepadConfig.ActiveConfig);
        StepTo(1 + PollFrames);
        Assert.True(Gamepad.IsConnected);
        Assert.Equal("Moga Pro HID", Gamepad.GamepadNameCached());
        Assert.Same(GamepadConfig.MogaProBModeController, GamepadConfig.ActiveConfig);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.SleepTimeout);
        // The map is chosen before the connection is reported, and the order of the lines shows
        // it.
        Assert.Equal(["Config found: Moga Pro", "Gamepad conected: True, name: Moga Pro HID"], PadLines());

        // Another pad in its place: one change, handled with the new name.
        StepTo(1 + (2 * PollFrames) - 1);
        // Frame 240: the new pad has been there since frame 150, but the polled name is still the
        // old one.
        Assert.Equal("Moga Pro HID", Gamepad.GamepadNameCached());
        StepTo(1 + (2 * PollFrames));
        Assert.Equal("DUALSHOCK 4 Wireless Controller", Gamepad.GamepadNameCached());
        Assert.Same(GamepadConfig.Dualshock4Controller, GamepadConfig.ActiveConfig);
        Assert.Equal(["Config found: Wireless Controller", "Gamepad conected: True, name: DUALSHOCK 4 Wireless Controller"], PadLines());

        // The same pad stays: the poll handles nothing.
        StepTo(1 + (3 * PollFrames));
        Assert.Empty(PadLines());

        // The pad goes: disconnected, the screen may sleep again, the old map stays in use.
        StepTo(1 + (4 * PollFrames));
        Assert.False(Gamepad.IsConnected);
        Assert.False(Gamepad.IsGamepadConnectedCached());
        Assert.Null(Gamepad.GamepadNameCached());
        Assert.Equal(SleepTimeout.SystemSetting, Screen.SleepTimeout);
        Assert.Same(GamepadConfig.Dualshock4Controller, GamepadConfig.ActiveConfig);
        Assert.Equal(["Gamepad conected: False, name: "], PadLines());

        // A pad without a name is a pad, with the default map.
        StepTo(1 + (5 * PollFrames));
        Assert.True(Gamepad.IsConnected);
        // Empty and null differ here: empty is a pad without a name, null is no pad. A test for
        // "null or empty" would lose this pad.
        Assert.Equal(string.Empty, Gamepad.GamepadNameCached());
        Assert.Same(GamepadConfig.DefaultConfig, GamepadConfig.ActiveConfig);
        Assert.Equal(["Gamepad conected: True, name: "], PadLines());
        Assert.Empty(_game.Host.Errors);
    }

    /// <summary>
    /// The blacklist compares whole names, so "uinput-fpc-2" is a pad although "uinput-fpc" is not.
    /// Among the names left, the first in the list wins, and null means that none was left.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "uinput-fpc" }, null)]
    [InlineData(new[] { "AT Translated Set 2 keyboard", "uinput-fpc" }, null)]
    [InlineData(new[] { "uinput-fpc", "Moga Pro HID" }, "Moga Pro HID")]
    [InlineData(new[] { "Xbox Wireless Controller", "Moga Pro HID" }, "Xbox Wireless Controller")]
    [InlineData(new[] { "uinput-fpc", "" }, "")]
    [InlineData(new[] { "uinput-fpc-2" }, "uinput-fpc-2")]
    public void The_pad_is_the_first_joystick_not_blacklisted(string[] joysticks, string? pad)
    {
        _input.Joysticks(1, joysticks);
        _game.Host.Step();

        // One step is enough for the live and polled answers to agree, because the first frame
        // polls.
        Assert.Equal(pad, Gamepad.GetAvailJoyStick());
        Assert.Equal(pad is not null, Gamepad.IsGamepadConnected());
        Assert.Equal(pad is not null, Gamepad.IsConnected);
        Assert.Equal(pad, Gamepad.CurrentJoystickName());
    }

    /// <summary>
    /// The NVIDIA name must stand at the start: with "Shield" before it, no family matches. Both
    /// spellings of Moga count, although they lead to different key maps.
    /// </summary>
    [Theory]
    [InlineData("NVIDIA Corporation NVIDIA Controller v01.03", "nvidia")]
    [InlineData("nvidia_Corporation nvidia_joypad", "nvidia")]
    [InlineData("Shield NVIDIA Corporation NVIDIA Controller", "")]
    [InlineData("ASUS Gamepad", "tv")]
    [InlineData("Generic Gamepad", "tv")]
    [InlineData("MOGA Pro Controller", "moga")]
    [InlineData("Moga Pro HID", "moga")]
    [InlineData("Wireless Controller", "")]
    [InlineData("", "")]
    public void The_pad_family_tests_read_the_current_name(string name, string family)
    {
        _input.Joysticks(1, name);
        _game.Host.Step();

        // The answers are joined, so a name claimed by two families would give a text such as
        // "tvmoga" and fail.
        string seen = (Gamepad.IsNvidiaController() ? "nvidia" : string.Empty)
            + (Gamepad.IsAndroidTVController() ? "tv" : string.Empty)
            + (Gamepad.IsMogaProController() ? "moga" : string.Empty);
        Assert.Equal(family, seen);
        Assert.False(Gamepad.IsAppleExtendedGamepad());
    }

    [Fact]
    public void Without_a_watch_the_polled_name_is_empty_and_the_current_name_is_the_live_one()
    {
        _input.Joysticks(1, "Moga Pro HID");
        _game.Host.Step();
        EngineObject.Destroy(Gamepad.Instance);
        // The step lets the engine carry out the removal before the state is read.
        _game.Host.Step();

        Assert.Null(Gamepad.Instance);
        Assert.False(Gamepad.IsConnected);
        // Without a watch the polled name is empty, not null, yet the current name still comes
        // from the live list, which keeps the family tests working.
        Assert.Equal(string.Empty, Gamepad.GamepadNameCached());
        Assert.Equal("Moga Pro HID", Gamepad.CurrentJoystickName());
        Assert.True(Gamepad.IsMogaProController());
    }

    [Fact]
    public void A_later_watch_removes_its_whole_object_and_the_first_stays()
    {
        // The first watch must be running before the second scene is loaded, or it would not be
        // the one that stays.
        _game.Host.Step();
        Gamepad first = Gamepad.Instance!;
        _game.Host.LoadSceneJson("""
            { "objects": [ { "name": "Pads", "components": [ { "type": "Gamepad" }, { "type": "AudioSource" } ] } ] }
            """, mode: LoadSceneMode.Additive);
        _game.Host.Step();

        Assert.Same(first, Gamepad.Instance);
        // The AudioSource was on the same object, so finding nothing shows that more than the
        // second watch was removed.
        Assert.Null(GameObject.Find("Pads"));
        Assert.Empty(_game.Host.Errors);
    }

    [Fact]
    public void Polling_and_reading_the_sticks_allocate_nothing_once_warm()
    {
        // The pad whose 0 falls back to its own axes, a stick moving, polls in between.
        _input.Joysticks(1, "AppleCorvane");
        for (int frame = 1; frame <= 1200; frame++)
        {
            // Integer arithmetic, so the stick holds a position for 7 frames and goes through -1,
            // 0 and 1: frame 6 gives -1, frame 7 gives 0, frame 14 gives 1 and frame 21 is back at
            // -1.
            float h = (frame / 7 % 3) - 1;
            _input.At(frame, InputEvent.Axis("Horizontal", h), InputEvent.Axis("Vertical_AppleController", -h));
        }

        // 360 frames with three polls let one-time allocations happen before the count starts.
        StepTo(3 * PollFrames);
        // The counter covers this thread alone, so work on other threads doesn't disturb it. The
        // measured frames 361 to 1080 contain six polls.
        long before = GC.GetAllocatedBytesForCurrentThread();
        StepTo(9 * PollFrames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without a pad attached, a count of zero would prove little.
        Assert.True(Gamepad.IsConnected);
        Assert.Equal(0, allocated);
        Assert.Empty(_game.Host.Errors);
    }
}
