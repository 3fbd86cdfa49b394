using Talvane;

namespace GuiObjectsDataNamespace.Shorthand;

/// <summary>Device and pad questions the layout records ask.</summary>
public static class Is
{
    /// <summary>True on a tablet; the game always reports a phone, so this is false.</summary>
    public static bool Tablet => Game.DeviceScreenSize == E_DeviceScreenSize.Tablet;

    /// <summary>True while a gamepad is connected.</summary>
    public static bool GamepadConnected => Gamepad.IsConnected;
}
