namespace Talvane;

/// <summary>Gamepad detection. Stand-in: no gamepad is ever connected yet.</summary>
public static class Gamepad
{
    /// <summary>True while a gamepad is connected.</summary>
    public static bool IsGamepadConnected => false;

    /// <summary>True while a polled gamepad is connected.</summary>
    public static bool IsConnected => false;
}
