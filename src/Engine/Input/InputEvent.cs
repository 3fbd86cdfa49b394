using System;

namespace Engine;

/// <summary>
/// One raw event of an input source. Make them with the factory methods; positions are pixels from
/// the lower left corner of their surface.
/// </summary>
public readonly struct InputEvent
{
    private InputEvent(InputEventType type, int fingerId, Vector2 position, KeyCode key, string? name, float value, string[]? names, bool secondary)
    {
        Type = type;
        FingerId = fingerId;
        Position = position;
        Key = key;
        Name = name;
        Value = value;
        Names = names;
        Secondary = secondary;
    }

    /// <summary>What the event reports.</summary>
    public InputEventType Type { get; }

    /// <summary>The finger of a touch event.</summary>
    public int FingerId { get; }

    /// <summary>The position of a touch or mouse event; the size (width, height) of a <see cref="InputEventType.SecondarySurface"/> event.</summary>
    public Vector2 Position { get; }

    /// <summary>The key of a key event.</summary>
    public KeyCode Key { get; }

    /// <summary>The axis name of an axis event.</summary>
    public string? Name { get; }

    /// <summary>The raw value of an axis event.</summary>
    public float Value { get; }

    /// <summary>The joystick names of a <see cref="InputEventType.Joysticks"/> event.</summary>
    public string[]? Names { get; }

    /// <summary>True for a touch on the secondary surface.</summary>
    public bool Secondary { get; }

    /// <summary>True for the four touch events.</summary>
    public bool IsTouch => Type <= InputEventType.TouchCanceled;

    /// <summary>A finger touched the surface.</summary>
    public static InputEvent TouchBegan(int fingerId, Vector2 position, bool secondary = false)
        => new(InputEventType.TouchBegan, fingerId, position, KeyCode.None, null, 0f, null, secondary);

    /// <summary>A finger moved to a position.</summary>
    public static InputEvent TouchMoved(int fingerId, Vector2 position, bool secondary = false)
        => new(InputEventType.TouchMoved, fingerId, position, KeyCode.None, null, 0f, null, secondary);

    /// <summary>A finger was lifted at a position.</summary>
    public static InputEvent TouchEnded(int fingerId, Vector2 position, bool secondary = false)
        => new(InputEventType.TouchEnded, fingerId, position, KeyCode.None, null, 0f, null, secondary);

    /// <summary>The device gave up a touch at a position.</summary>
    public static InputEvent TouchCanceled(int fingerId, Vector2 position, bool secondary = false)
        => new(InputEventType.TouchCanceled, fingerId, position, KeyCode.None, null, 0f, null, secondary);

    /// <summary>A key went down.</summary>
    public static InputEvent KeyDown(KeyCode key)
        => new(InputEventType.KeyDown, 0, default, key, null, 0f, null, false);

    /// <summary>A key went up.</summary>
    public static InputEvent KeyUp(KeyCode key)
        => new(InputEventType.KeyUp, 0, default, key, null, 0f, null, false);

    /// <summary>A named axis now reads <paramref name="value"/> (before its dead zone).</summary>
    public static InputEvent Axis(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        return new(InputEventType.Axis, 0, default, KeyCode.None, name, value, null, false);
    }

    /// <summary>The connected joysticks are now these, in order (a name may be empty text).</summary>
    public static InputEvent Joysticks(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        return new(InputEventType.Joysticks, 0, default, KeyCode.None, null, 0f, names, false);
    }

    /// <summary>The mouse pointer moved.</summary>
    public static InputEvent MouseMoved(Vector2 position)
        => new(InputEventType.MouseMoved, 0, position, KeyCode.None, null, 0f, null, false);

    /// <summary>The secondary touch surface has this size (0 by 0 when the device has none).</summary>
    public static InputEvent SecondarySurface(int width, int height)
    {
        if (width < 0 || height < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A surface size is 0 or more each way.");
        }

        return new(InputEventType.SecondarySurface, 0, new Vector2(width, height), KeyCode.None, null, 0f, null, false);
    }

    /// <inheritdoc/>
    public override string ToString() => Type switch
    {
        InputEventType.KeyDown or InputEventType.KeyUp => Type + " " + Key,
        InputEventType.Axis => "Axis " + Name + " " + Value,
        InputEventType.Joysticks => "Joysticks [" + string.Join(", ", Names!) + "]",
        InputEventType.MouseMoved or InputEventType.SecondarySurface => Type + " " + Position,
        _ => Type + " finger " + FingerId + " at " + Position + (Secondary ? " (secondary)" : string.Empty),
    };
}
