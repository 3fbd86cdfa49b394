/*
 * Checks joystick names, the secondary touch surface and the mouse position as a behaviour or the
 * static Input calls see them. Each test scripts device events by frame number, steps the host
 * past them and compares what was read. No data path is given, as none of this needs an input
 * resource.
 */
using System;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Input;

public sealed class JoystickAndSurfaceTests : IDisposable
{
    private readonly TestHost _host = new(dataPath: null);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Joystick_names_keep_the_device_order_and_empty_names_and_the_array_changes_only_with_the_set()
    {
        InputReader reader = InputScene.LoadReader(_host);
        _host.Runtime.Input.Source = new ScriptedInput()
            .Joysticks(2, "uinput-fpc", string.Empty, "Moga Pro HID")
            .Joysticks(3, "uinput-fpc", string.Empty, "Moga Pro HID")
            .Joysticks(4, string.Empty)
            .Joysticks(5);

        _host.Step(5);

        // Joined text looks the same for no joysticks and for one with an empty name, as in frames
        // 5 and 4, so the lengths are compared as well.
        Assert.Equal(
            new[] { string.Empty, "uinput-fpc||Moga Pro HID", "uinput-fpc||Moga Pro HID", string.Empty, string.Empty },
            reader.Seen.Select(s => string.Join("|", s.Joysticks)));
        Assert.Equal(new[] { 0, 3, 3, 1, 0 }, reader.Seen.Select(s => s.Joysticks.Length));
        // Frame 3 sends the same names again and must return the same array, so callers can
        // compare references to notice a change.
        Assert.Same(reader.At(2).Joysticks, reader.At(3).Joysticks);
        Assert.NotSame(reader.At(3).Joysticks, reader.At(4).Joysticks);
        Assert.Empty(_host.Errors);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_secondary_surface_reports_its_own_touches_only_when_enabled(bool enabled, int expected)
    {
        InputReader reader = InputScene.LoadReader(_host);
        Assert.False(Engine.Input.SecondaryTouchEnabled);
        Engine.Input.SecondaryTouchEnabled = enabled;
        // Both taps use finger 0 in the same frames, so a mix-up between the surfaces would show
        // in the counts or positions.
        _host.Runtime.Input.Source = new ScriptedInput()
            .At(1, InputEvent.SecondarySurface(966, 360))
            .Tap(0, new Vector2(180, 200), frame: 1, frames: 2, secondary: true)
            .Tap(0, new Vector2(640, 360), frame: 1, frames: 2);

        // A tap of two frames is seen in three: the third reports Ended, and the fourth step shows
        // the touch gone.
        _host.Step(3);
        if (enabled)
        {
            Assert.Equal(TouchPhase.Ended, Engine.Input.GetSecondaryTouch(0).Phase);
        }

        _host.Step();

        Assert.Equal(new[] { expected, expected, expected, 0 }, reader.Seen.Select(s => s.SecondaryTouches.Length));
        Assert.Equal(new[] { 1, 1, 1, 0 }, reader.Seen.Select(s => s.Touches.Length));
        Assert.Equal(new Vector2(640, 360), reader.At(1).Touches[0].Position);
        // The size is reported even while secondary touches are switched off.
        Assert.Equal(966, Engine.Input.SecondaryTouchWidth);
        Assert.Equal(360, Engine.Input.SecondaryTouchHeight);
        if (enabled)
        {
            Assert.Equal("0 Began (180, 200) d(0, 0) x1", InputSeen.Describe(reader.At(1).SecondaryTouches));
        }
    }

    [Fact]
    public void A_device_without_a_secondary_surface_reports_a_size_of_zero()
    {
        _host.Step();

        Assert.Equal(0, Engine.Input.SecondaryTouchWidth);
        Assert.Equal(0, Engine.Input.SecondaryTouchHeight);
        Assert.Equal(0, Engine.Input.SecondaryTouchCount);
    }

    [Fact]
    public void The_mouse_position_is_where_the_source_last_put_it()
    {
        _host.Runtime.Input.Source = new ScriptedInput().At(2, InputEvent.MouseMoved(new Vector2(12, 34)));

        _host.Step();
        // Frame 1 comes before the scripted move, so the position is still zero. The two further
        // steps run frame 2, which moves it, and frame 3, which has no event and must keep it.
        Assert.Equal(Vector3.Zero, Engine.Input.MousePosition);
        _host.Step(2);

        Assert.Equal(new Vector3(12, 34, 0), Engine.Input.MousePosition);
    }
}
