using System;

namespace Engine;

/// <summary>
/// The running engine's input (<see cref="Runtime.Input"/>): touches, keys, named axes and joysticks
/// as seen in the current frame. Positions are pixels from the lower left corner.
/// </summary>
public static class Input
{
    private static InputState State => Runtime.Current.Input;

    /// <summary>Touches on the screen this frame.</summary>
    public static int TouchCount => State.TouchCount;

    /// <summary>This frame's touches on the screen, in the order the fingers came down.</summary>
    public static ReadOnlySpan<Touch> Touches => State.Touches;

    /// <summary>When false, a finger that touches while another is down is not reported (true by default).</summary>
    public static bool MultiTouchEnabled
    {
        get => State.MultiTouchEnabled;
        set => State.MultiTouchEnabled = value;
    }

    /// <summary>Whether the secondary surface's touches are reported (false by default).</summary>
    public static bool SecondaryTouchEnabled
    {
        get => State.SecondaryTouchEnabled;
        set => State.SecondaryTouchEnabled = value;
    }

    /// <summary>Touches on the secondary surface this frame (0 while it is not enabled).</summary>
    public static int SecondaryTouchCount => State.SecondaryTouchCount;

    /// <summary>This frame's touches on the secondary surface.</summary>
    public static ReadOnlySpan<Touch> SecondaryTouches => State.SecondaryTouches;

    /// <summary>Width of the secondary surface in pixels (0 when the device has none).</summary>
    public static int SecondaryTouchWidth => State.SecondaryTouchWidth;

    /// <summary>Height of the secondary surface in pixels (0 when the device has none).</summary>
    public static int SecondaryTouchHeight => State.SecondaryTouchHeight;

    /// <summary>Where the mouse pointer is, in pixels from the lower left (z is 0).</summary>
    public static Vector3 MousePosition => State.MousePosition;

    /// <summary>True while any key or button is held.</summary>
    public static bool AnyKey => State.AnyKey;

    /// <summary>True in the frame any key or button went down.</summary>
    public static bool AnyKeyDown => State.AnyKeyDown;

    /// <summary>The touch at <paramref name="index"/> (0 to <see cref="TouchCount"/> - 1).</summary>
    public static Touch GetTouch(int index) => State.GetTouch(index);

    /// <summary>The secondary surface's touch at <paramref name="index"/>.</summary>
    public static Touch GetSecondaryTouch(int index) => State.GetSecondaryTouch(index);

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(KeyCode key) => State.GetKey(key);

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    /// <summary>True in the frame the key went up.</summary>
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    /// <summary>The smoothed value of a named axis; 0 (and one log line per name) for an unknown name.</summary>
    public static float GetAxis(string axisName) => State.GetAxis(axisName);

    /// <summary>The raw value of a named axis (no smoothing); 0 for an unknown name.</summary>
    public static float GetAxisRaw(string axisName) => State.GetAxisRaw(axisName);

    /// <summary>The connected joysticks' names in order (may be empty text); the same array until the set changes.</summary>
    public static string[] GetJoystickNames() => State.GetJoystickNames();

    /// <summary>Zeroes every axis and, for the rest of this frame, reports no key held, down or up.</summary>
    public static void ResetInputAxes() => State.ResetInputAxes();
}
