/*
 * Drives the menu input through scripted axis values and keys, and checks what MenuController
 * reports frame by frame. A test gives the runtime a ScriptedInput, steps the host, then puts its
 * questions to the Menu singleton; the step has to come first, because it is what brings the next
 * scripted frame in. Direction queries use up the press they report, while the Pressed flags in
 * Buttons stay readable, so Token can tell a new push from a held one. Key queries use nothing up,
 * which Keys checks by asking twice.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Engine;
using Xunit;

namespace Talvane.Tests.Ui;

public sealed class MenuControllerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so every theory row starts
    /// with its own host and no direction is left held by the row before.
    /// </summary>
    private readonly GameHost _game = new();

    // The start-up scene's game object advances the menu input every frame.
    public MenuControllerTests() => _game.Host.LoadGameObject();

    public void Dispose() => _game.Dispose();

    private static MenuController Menu => MenuController.Instance;

    // One token per frame, directions in the order L R U D: upper case when the frame's query
    // reported the push, lower case when the direction is still held, "-" for nothing.
    [Theory]
    [InlineData("0.2 0.21 0.21 0", "- R r -")]
    [InlineData("0 -0.2 -0.21", "- - L")]
    [InlineData("-0.05 0.3 0.31", "- - R")]
    [InlineData("0.05 -0.3 -0.31", "- - L")]
    [InlineData("1 0 0.3 0.31", "R - - R")]
    [InlineData("1 1 1 1 1 1", "R r r r r r")]
    [InlineData("1 0.9 1 0.85 1 0.81", "R r r r r r")]
    [InlineData("1 0.8 0.79 0.99 1", "R r - - R")]
    [InlineData("1 0.75 1 0.75 1", "R - R - R")]
    [InlineData("-1 -0.21 -1", "L - L")]
    [InlineData("1 -1 -1 0 0", "R - L - -")]
    [InlineData("-1 1 1 0 0", "L lR r - -")]
    [InlineData("1 -1 0 0 0", "R - - - -")]
    [InlineData("-1 1 0 0 0", "L lR l - -")]
    [InlineData("0.7,0.7 0.7,0.7 0,0", "RU ru -")]
    [InlineData("-0.7,-0.7 0,-0.7 0,0", "LD d -")]
    [InlineData("0,1 0,-1 0,-1 0,0", "U - D -")]
    public void Axis_sequences_give_one_press_per_push(string axes, string expected)
    {
        // A space parts frames and a comma parts horizontal from vertical: "0.7,0.7 0,0" is two
        // frames, and a lone "0.21" leaves vertical at 0. The number of frames has to match the
        // number of expected tokens.
        string[] frames = axes.Split(' ');
        var input = new ScriptedInput();
        for (int i = 0; i < frames.Length; i++)
        {
            string[] values = frames[i].Split(',');
            // The invariant culture keeps "0.21" readable on machines whose decimal mark is a
            // comma.
            float h = float.Parse(values[0], CultureInfo.InvariantCulture);
            float v = values.Length > 1 ? float.Parse(values[1], CultureInfo.InvariantCulture) : 0f;
            // Scripted frames count from 1, and the first Step after the source is set plays frame
            // 1, hence i + 1.
            input.At(i + 1, InputEvent.Axis("Horizontal", h), InputEvent.Axis("Vertical", v));
        }

        _game.Runtime.Input.Source = input;
        var seen = new List<string>();
        for (int i = 0; i < frames.Length; i++)
        {
            _game.Host.Step();
            // Taken once per step: a second call in the same frame would find the press already
            // used up and write "r" where "R" is due.
            seen.Add(Token());
        }

        Assert.Equal(expected, string.Join(' ', seen));
        Assert.Empty(_game.Host.Errors);
    }

    [Fact]
    public void A_push_is_reported_once_to_the_first_caller_and_never_before_the_update_sees_it()
    {
        // Before any frame: nothing to report.
        Assert.False(Menu.PressedRight());
        _game.Runtime.Input.Source = new ScriptedInput().Axis("Horizontal", 1f, 1, 10);

        _game.Host.Step();
        Assert.True(Menu.PressedRight());
        Assert.False(Menu.PressedRight());
        // Five more frames with the stick still at 1: the query stays false, yet the Pressed flag
        // checked below stays true.
        _game.Host.Step(5);
        Assert.False(Menu.PressedRight());
        Assert.True(Menu.Buttons[(int)MenuController.E_Dir.RIGHT].Pressed);
    }

    // Each key goes down in one frame and up in the next; the queries true in each frame are listed.
    [Theory]
    [InlineData(null, KeyCode.Return, "OK /")]
    [InlineData(null, KeyCode.Escape, "Cancel PauseDown / PauseUp")]
    [InlineData(null, KeyCode.Tab, "/")]
    [InlineData(null, KeyCode.Space, "/")]
    [InlineData(null, KeyCode.Mouse0, "/")]
    [InlineData(null, KeyCode.JoystickButton0, "/")]
    [InlineData("DUALSHOCK 4 Wireless Controller", KeyCode.JoystickButton0, "OK /")]
    [InlineData("DUALSHOCK 4 Wireless Controller", KeyCode.JoystickButton1, "Cancel /")]
    [InlineData("DUALSHOCK 4 Wireless Controller", KeyCode.JoystickButton10, "PauseDown / PauseUp")]
    [InlineData("DUALSHOCK 4 Wireless Controller", KeyCode.JoystickButton3, "ShopDown / ShopUp")]
    [InlineData("DUALSHOCK 4 Wireless Controller", KeyCode.Return, "OK /")]
    [InlineData("Microsoft X-Box 360 pad", KeyCode.Escape, "Cancel PauseDown / PauseUp")]
    [InlineData("MOGA Pro Controller", KeyCode.JoystickButton0, "/")]
    public void Keys_answer_from_return_escape_and_the_pads_map(string? pad, KeyCode key, string expected)
    {
        // The key goes down in frame 3, so a pad named from frame 1 is already there when the
        // press arrives. Step(3) ends on the down frame and the next Step on the up frame.
        var input = new ScriptedInput().Hold(key, 3, 1);
        if (pad is not null)
        {
            input.Joysticks(1, pad);
        }

        _game.Runtime.Input.Source = input;
        _game.Host.Step(3);
        string down = Keys();
        _game.Host.Step();
        string up = Keys();

        // Trimming drops the space beside an empty half: no answers at all give "/", and OK on the
        // down frame alone gives "OK /".
        Assert.Equal(expected, (down + " / " + up).Trim());
    }

    [Fact]
    public void The_absolute_variant_presses_beyond_its_upper_threshold_and_resets_below_its_lower()
    {
        // Without the game nothing else advances the menu input.
        EngineObject.Destroy(Game.Instance!.GameObject);
        _game.Host.Step();
        float[] values = [0.86f, 0.8f, 0.69f, -0.9f, -0.75f, -0.6f];
        var input = new ScriptedInput();
        for (int i = 0; i < values.Length; i++)
        {
            input.At(i + 1, InputEvent.Axis("Horizontal", values[i]));
        }

        _game.Runtime.Input.Source = input;
        var seen = new List<string>();
        for (int i = 0; i < values.Length; i++)
        {
            _game.Host.Step();
            // Update2 is called by hand after each step, so it reads the axis value that step
            // brought in.
            Menu.Update2();
            // Reads the held flags, not the one-time queries, so the letters show state: 0.86 sets
            // right, 0.8 keeps it, 0.69 clears it, and -0.9, -0.75 and -0.6 do the same for left.
            seen.Add(Menu.Buttons[(int)MenuController.E_Dir.LEFT].Pressed ? "l" : Menu.Buttons[(int)MenuController.E_Dir.RIGHT].Pressed ? "r" : "-");
        }

        Assert.Equal("r r - l l -", string.Join(' ', seen));
    }

    /// <summary>
    /// Joins the letters of the four directions without a space, so one frame can show two: after
    /// "-1 1" the second token is "lR", left still held while right is newly pushed.
    /// </summary>
    private static string Token()
    {
        var token = new StringBuilder();
        Add(token, Menu.PressedLeft(), MenuController.E_Dir.LEFT, 'L');
        Add(token, Menu.PressedRight(), MenuController.E_Dir.RIGHT, 'R');
        Add(token, Menu.PressedUp(), MenuController.E_Dir.UP, 'U');
        Add(token, Menu.PressedDown(), MenuController.E_Dir.DOWN, 'D');
        return token.Length == 0 ? "-" : token.ToString();
    }

    /// <summary>
    /// A reported push wins over the held flag, so the frame of a push shows only the upper case
    /// letter although Pressed may be set as well.
    /// </summary>
    private static void Add(StringBuilder token, bool reported, MenuController.E_Dir dir, char letter)
    {
        if (reported)
        {
            token.Append(letter);
        }
        else if (Menu.Buttons[(int)dir].Pressed)
        {
            token.Append(char.ToLowerInvariant(letter));
        }
    }

    private static string Keys()
    {
        // Key edges are not consumed: a second caller in the same frame sees the same answers.
        string first = KeyAnswers();
        Assert.Equal(first, KeyAnswers());
        return first;
    }

    /// <summary>
    /// The order of the checks fixes the order of the words in the expected strings, so Escape has
    /// to be listed as "Cancel PauseDown" and not the other way round.
    /// </summary>
    private static string KeyAnswers()
    {
        var answers = new List<string>();
        if (Menu.ButtonOK())
        {
            answers.Add("OK");
        }

        if (Menu.ButtonCancel())
        {
            answers.Add("Cancel");
        }

        if (Menu.PauseDown())
        {
            answers.Add("PauseDown");
        }

        if (Menu.ShopDown())
        {
            answers.Add("ShopDown");
        }

        if (Menu.PauseUp())
        {
            answers.Add("PauseUp");
        }

        if (Menu.ShopUp())
        {
            answers.Add("ShopUp");
        }

        return string.Join(' ', answers);
    }
}
