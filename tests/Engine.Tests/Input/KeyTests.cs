/*
 * Checks how scripted key events become the key state a behaviour sees in each frame, and pins the
 * numbers of some key codes. The behaviour tests load a scene with an InputReader, set a
 * ScriptedInput as the runtime's source, step the host and compare the samples the reader
 * collected, one per frame. The source is set before stepping because its events are placed by
 * frame number or time. xUnit makes a new instance for each test, so no input state passes between
 * them.
 */
using System;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Input;

public sealed class KeyTests : IDisposable
{
    private readonly TestHost _host = new(dataPath: null);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_held_key_is_down_in_its_first_frame_held_throughout_and_up_in_the_frame_after()
    {
        InputReader reader = InputScene.LoadReader(_host, "\"Key\": \"Space\"");
        // Held in frames 2, 3 and 4, so the release falls in frame 2 + 3 = 5.
        _host.Runtime.Input.Source = new ScriptedInput().Hold(KeyCode.Space, frame: 2, frames: 3);

        _host.Step(6);

        Assert.Equal(
            new[] { "1: -", "2: down held", "3: held", "4: held", "5: up", "6: -" },
            reader.Seen.Select(s => s.Frame + ": " + s.KeyText));
        Assert.Equal(
            new[] { "-/-", "any/down", "any/-", "any/-", "-/-", "-/-" },
            reader.Seen.Select(s => (s.AnyKey ? "any" : "-") + "/" + (s.AnyKeyDown ? "down" : "-")));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_key_pressed_and_released_within_one_frame_is_down_then_up_in_the_next_frame()
    {
        InputReader reader = InputScene.LoadReader(_host, "\"Key\": \"Return\"");
        // Down, up and down again arrive together in frame 2, but a key changes state at most once
        // a frame: the press shows in frame 2, the release in 3 and the second press in 4. Merged
        // into one frame, the release would be lost to the reader.
        _host.Runtime.Input.Source = new ScriptedInput()
            .At(2, InputEvent.KeyDown(KeyCode.Return), InputEvent.KeyUp(KeyCode.Return), InputEvent.KeyDown(KeyCode.Return));

        _host.Step(5);

        Assert.Equal(new[] { "-", "down held", "up", "down held", "held" }, reader.Seen.Select(s => s.KeyText));
    }

    [Fact]
    public void The_none_code_is_never_down_even_when_a_source_reports_it()
    {
        InputReader reader = InputScene.LoadReader(_host, "\"Key\": \"None\"");
        _host.Runtime.Input.Source = new ScriptedInput().Hold(KeyCode.None, frame: 1, frames: 2);

        _host.Step(3);

        Assert.All(reader.Seen, s => Assert.Equal("-", s.KeyText));
        Assert.All(reader.Seen, s => Assert.False(s.AnyKey || s.AnyKeyDown));
    }

    [Theory]
    [InlineData(KeyCode.Joystick1Button3, KeyCode.JoystickButton3, true)]
    [InlineData(KeyCode.JoystickButton3, KeyCode.Joystick1Button3, false)]
    [InlineData(KeyCode.Joystick1Button3, KeyCode.JoystickButton4, false)]
    public void A_button_of_joystick_one_is_also_that_button_of_any_joystick(KeyCode pressed, KeyCode asked, bool seen)
    {
        InputReader reader = InputScene.LoadReader(_host, "\"Key\": \"" + asked + "\"");
        _host.Runtime.Input.Source = new ScriptedInput().Hold(pressed, frame: 1, frames: 2);

        _host.Step(3);

        // The mapping runs one way: a press of joystick one's button also answers for the
        // any-joystick code, while a press under the any-joystick code says nothing of joystick
        // one.
        Assert.Equal(seen ? new[] { "down held", "held", "up" } : new[] { "-", "-", "-" }, reader.Seen.Select(s => s.KeyText));
    }

    [Fact]
    public void Key_codes_that_stored_data_relies_on_keep_their_values()
    {
        Assert.Equal(13, (int)KeyCode.Return);
        Assert.Equal(27, (int)KeyCode.Escape);
        Assert.Equal(97, (int)KeyCode.A);
        Assert.Equal(49, (int)KeyCode.Digit1);
        Assert.Equal(323, (int)KeyCode.Mouse0);
        Assert.Equal(330, (int)KeyCode.JoystickButton0);
        Assert.Equal(369, (int)KeyCode.Joystick1Button19);
    }

    [Fact]
    public void Events_given_by_time_fire_in_the_first_frame_at_or_after_their_time()
    {
        InputReader reader = InputScene.LoadReader(_host);
        _host.Runtime.Input.Source = new ScriptedInput()
            .AtTime(0.5, InputEvent.KeyDown(KeyCode.Space))
            .AtTime(0.51, InputEvent.KeyUp(KeyCode.Space));

        // At 1/60 s a frame, frame 30 stands at 0.5 s and takes the press. The release at 0.51 s
        // lies past it, so it waits for frame 31 at about 0.517 s.
        _host.Step(32);

        Assert.Equal(new[] { 30 }, reader.Seen.Where(s => s.Down).Select(s => s.Frame));
        Assert.Equal(new[] { 31 }, reader.Seen.Where(s => s.Up).Select(s => s.Frame));
    }
}
