using System;
using EngineInput = Engine.Input;

namespace QX;

/// <summary>
/// The stick axes as the game reads them. One pad family reports its stick on axes of their own;
/// while the common axis reads exactly 0 with that pad, its own axis is read instead.
/// </summary>
public static class Input
{
    private const string Horizontal = "Horizontal";
    private const string Vertical = "Vertical";
    private const string AppleControllerSuffix = "_AppleController";
    private const string AppleControllerPad = "AppleCorvane";

    // PERF: the two names asked every frame are spelled out, so the fallback builds no string.
    private const string HorizontalAppleController = Horizontal + AppleControllerSuffix;
    private const string VerticalAppleController = Vertical + AppleControllerSuffix;

    /// <summary>The engine axis, raw or smoothed; with the AppleCorvane pad a 0 falls back to the pad's own axis.</summary>
    public static float GetAxis(string axisName, bool raw)
    {
        ArgumentNullException.ThrowIfNull(axisName);
        float value = Read(axisName, raw);
        if (value == 0f && string.Equals(Talvane.Gamepad.GamepadNameCached(), AppleControllerPad, StringComparison.Ordinal))
        {
            value = Read(FallbackName(axisName), raw);
        }

        return value;
    }

    public static float GetHorizontalAxis() => GetAxis(Horizontal, false);

    public static float GetVerticalAxis() => GetAxis(Vertical, false);

    public static float GetHorizontalAxisRaw() => GetAxis(Horizontal, true);

    public static float GetVerticalAxisRaw() => GetAxis(Vertical, true);

    private static float Read(string axisName, bool raw) => raw ? EngineInput.GetAxisRaw(axisName) : EngineInput.GetAxis(axisName);

    private static string FallbackName(string axisName) => axisName switch
    {
        Horizontal => HorizontalAppleController,
        Vertical => VerticalAppleController,
        _ => axisName + AppleControllerSuffix,
    };
}
