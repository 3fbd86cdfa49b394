using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Engine.Tests.Input;

/// <summary>What a behaviour read from the input in one frame's Update.</summary>
public sealed record InputSeen(
    int Frame,
    Touch[] Touches,
    Touch[] SecondaryTouches,
    bool Down,
    bool Held,
    bool Up,
    bool AnyKey,
    bool AnyKeyDown,
    float Raw,
    float Value,
    string[] Joysticks)
{
    /// <summary>The touches as "finger phase (x, y) d(dx, dy) taps", comma-separated.</summary>
    public string TouchText => Describe(Touches);

    /// <summary>The key edges as "down held up", "-" for none.</summary>
    public string KeyText
    {
        get
        {
            string text = (Down ? "down " : string.Empty) + (Held ? "held " : string.Empty) + (Up ? "up " : string.Empty);
            return text.Length == 0 ? "-" : text.TrimEnd();
        }
    }

    /// <summary>Everything seen, on one line.</summary>
    public string Text => string.Create(CultureInfo.InvariantCulture, $"{Frame}: [{TouchText}] [{Describe(SecondaryTouches)}] {KeyText} any={AnyKey}/{AnyKeyDown} axis={Raw:R}/{Value:R} pads=[{string.Join("|", Joysticks)}]");

    public static string Describe(Touch[] touches)
    {
        var text = new StringBuilder();
        foreach (Touch t in touches)
        {
            if (text.Length > 0)
            {
                text.Append(", ");
            }

            text.Append(CultureInfo.InvariantCulture, $"{t.FingerId} {t.Phase} ({t.Position.X:0.#}, {t.Position.Y:0.#}) d({t.DeltaPosition.X:0.#}, {t.DeltaPosition.Y:0.#}) x{t.TapCount}");
        }

        return text.ToString();
    }
}

/// <summary>Reads the input in Update (one key, one axis) and keeps what it saw, frame by frame.</summary>
public sealed class InputReader : Behaviour, IUpdate
{
    public KeyCode Key = KeyCode.Space;

    public string Axis = "Horizontal";

    public List<InputSeen> Seen { get; } = new();

    public void Update()
        => Seen.Add(new InputSeen(
            Time.FrameCount,
            Engine.Input.Touches.ToArray(),
            Engine.Input.SecondaryTouches.ToArray(),
            Engine.Input.GetKeyDown(Key),
            Engine.Input.GetKey(Key),
            Engine.Input.GetKeyUp(Key),
            Engine.Input.AnyKey,
            Engine.Input.AnyKeyDown,
            Engine.Input.GetAxisRaw(Axis),
            Engine.Input.GetAxis(Axis),
            Engine.Input.GetJoystickNames()));

    /// <summary>What it saw in <paramref name="frame"/>.</summary>
    public InputSeen At(int frame) => Seen.Find(s => s.Frame == frame) ?? throw new InvalidOperationException("Nothing read in frame " + frame);
}

/// <summary>Calls ResetInputAxes in the Update of one frame.</summary>
public sealed class AxesResetter : Behaviour, IUpdate
{
    public int Frame;

    public void Update()
    {
        if (Time.FrameCount == Frame)
        {
            Engine.Input.ResetInputAxes();
        }
    }
}

/// <summary>Scenes and hosts for the input tests.</summary>
internal static class InputScene
{
    public static string FixtureData => System.IO.Path.Combine(AppContext.BaseDirectory, "Fixtures", "Input", "data");

    /// <summary>Loads one object with a reader (its fields as JSON, "" for none) and returns the reader.</summary>
    public static InputReader LoadReader(Engine.Testing.TestHost host, string fields = "")
    {
        host.LoadSceneJson("{ \"objects\": [ { \"name\": \"Reader\", \"components\": [ { \"type\": \"InputReader\", \"fields\": { " + fields + " } } ] } ] }");
        return EngineObject.FindObjectOfType<InputReader>()!;
    }
}
