namespace Engine;

/// <summary>What a raw input event reports.</summary>
public enum InputEventType
{
    /// <summary>A finger touched a surface.</summary>
    TouchBegan = 0,

    /// <summary>A finger moved on a surface.</summary>
    TouchMoved = 1,

    /// <summary>A finger was lifted.</summary>
    TouchEnded = 2,

    /// <summary>The device gave up a touch.</summary>
    TouchCanceled = 3,

    /// <summary>A key or button went down.</summary>
    KeyDown = 4,

    /// <summary>A key or button went up.</summary>
    KeyUp = 5,

    /// <summary>A named axis has a new raw value (it keeps it until the next such event).</summary>
    Axis = 6,

    /// <summary>The connected joysticks are now these names, in order.</summary>
    Joysticks = 7,

    /// <summary>The mouse pointer is now at a position.</summary>
    MouseMoved = 8,

    /// <summary>The device's secondary touch surface has this size in pixels (0 by 0: none).</summary>
    SecondarySurface = 9,
}
