/*
 * Checks how a joystick's name is turned into a key map, and which keys the maps hold. The cases
 * name a map by its field in GamepadConfig, and a reflection helper turns that name into the
 * object to compare with. One theory covers the choice by name, a second the seven keys of a map,
 * and the last test the state before any pad has been handled.
 */
using System;
using System.Linq;
using System.Reflection;
using Engine;
using Xunit;

namespace Talvane.Tests.Services;

public sealed class GamepadConfigTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Attribute arguments must be constants, so a case can't hold a Config and names its static
    /// field instead. A name that matches no public static field makes GetField return null, and
    /// the case then fails here with a NullReferenceException; the "!" only quiets the compiler.
    /// </summary>
    private static GamepadConfig.Config Map(string name)
        => (GamepadConfig.Config)typeof(GamepadConfig).GetField(name, BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;

    /// <summary>
    /// A pattern may stand anywhere in the name, and case matters: "DUALSHOCK 4 Wireless
    /// Controller" matches "Wireless Controller", while "moga pro" does not match "Moga Pro". Where
    /// several patterns fit, their order decides: "Thunder Gamepad" contains both "Thunder" and
    /// "Gamepad" and gets the map for "Thunder". Moving a pattern in the list can therefore change
    /// the map of a pad that matched before.
    /// </summary>
    [Theory]
    [InlineData("AppleCorvane", "AppleCorvane", "AppleCorvane")]
    [InlineData("XperiaPlayGpad", "Xperia", "XperiaPlay")]
    [InlineData("Logitech Logitech Dual Action", "LogitechDual", "Logitech Logitech Dual Action")]
    [InlineData("rk29-keypad", "Supergamer", "rk29-keypad")]
    [InlineData("GamestopWireless", "Gamestop", "GamestopWireless")]
    [InlineData("Mad Catz C.T.R.L.R (Smart)", "MadCatz", "Mad Catz C.T.R.L.R (Smart)")]
    [InlineData("NYKO PLAYPAD PRO", "NykoPlaypadPro", "NYKO PLAYPAD PRO")]
    [InlineData("Amazon Fire Game Controller", "AmazonFireController", "Amazon Fire Game Controller")]
    [InlineData("Thunder", "AmazonFireController", "Thunder")]
    [InlineData("nvidia_Corporation nvidia_joypad", "NVidiaShield", "nvidia_Corporation nvidia_joypad")]
    [InlineData("NVIDIA Corporation NVIDIA Controller v01.03", "NVidiaShield", "NVIDIA Corporation NVIDIA Controller")]
    [InlineData("Microsoft X-Box 360 pad", "MicrosoftXBox360", "Microsoft X-Box 360 pad")]
    [InlineData("MOGA Pro Controller", "MogaProAModeController", "MOGA Pro Controller")]
    [InlineData("Moga Pro 2", "MogaProBModeController", "Moga Pro")]
    [InlineData("Moga Pro HID", "MogaProBModeController", "Moga Pro")]
    [InlineData("Generic Gamepad", "AndroidTvController", "Gamepad")]
    [InlineData("ASUS Gamepad", "AndroidTvController", "Gamepad")]
    [InlineData("Wireless Controller", "Dualshock4Controller", "Wireless Controller")]
    [InlineData("DUALSHOCK 4 Wireless Controller", "Dualshock4Controller", "Wireless Controller")]
    [InlineData("SteelSeries Stratus XL", "Dualshock4Controller", "SteelSeries Stratus XL")]
    [InlineData("Nimbus+", "AppleCorvane", "Nimbus")]
    [InlineData("Backbone One", "AppleCorvane", "Backbone")]
    [InlineData("NVIDIA Controller v01.04", "Dualshock4Controller", "NVIDIA Controller v01.04")]
    [InlineData("DualSense Wireless Controller", "Dualshock4Controller", "Wireless Controller")]
    [InlineData("Xbox Wireless Controller", "Dualshock4Controller", "Wireless Controller")]
    [InlineData("Thunder Gamepad", "AmazonFireController", "Thunder")]
    [InlineData("moga pro", "DefaultConfig", null)]
    [InlineData("Some Joystick", "DefaultConfig", null)]
    [InlineData("", "DefaultConfig", null)]
    [InlineData(null, "DefaultConfig", null)]
    public void A_pad_name_gets_the_map_of_the_first_pattern_it_contains(string? padName, string map, string? pattern)
    {
        // Null, an empty name and an unknown name are valid input and give the default map.
        GamepadConfig.Config config = GamepadConfig.Instance.GetConfig(padName);

        // Compared by reference, because equal keys don't mean the same map: MadCatz,
        // AmazonFireController and MicrosoftXBox360 hold the same seven keys.
        Assert.Same(Map(map), config);
        // Other log lines are left out, so that only the report of the match counts.
        string[] lines = _game.Host.Logs.Select(static l => l.Message).Where(static m => m.StartsWith("Config found: ", StringComparison.Ordinal)).ToArray();
        // The line names the pattern that matched, not the pad. A null pattern means that falling
        // back to the default must log no such line.
        Assert.Equal(pattern is null ? [] : ["Config found: " + pattern], lines);
    }

    /// <summary>
    /// In the rows for pads, the menu's OK and cancel repeat the light and heavy attack keys, so
    /// changing an attack key usually means changing its menu key as well. The keyboard differs:
    /// there Return confirms, and Escape serves both pause and cancel. MogaProAModeController has
    /// no keys at all, like the default map.
    /// </summary>
    [Theory]
    [InlineData("DefaultConfig", KeyCode.None, KeyCode.None, KeyCode.None, KeyCode.None, KeyCode.None, KeyCode.None, KeyCode.None)]
    [InlineData("Keyboard", KeyCode.Mouse0, KeyCode.Mouse1, KeyCode.Space, KeyCode.Tab, KeyCode.Escape, KeyCode.Return, KeyCode.Escape)]
    [InlineData("AppleCorvane", KeyCode.JoystickButton14, KeyCode.JoystickButton13, KeyCode.JoystickButton15, KeyCode.JoystickButton12, KeyCode.JoystickButton0, KeyCode.JoystickButton14, KeyCode.JoystickButton13)]
    [InlineData("Xperia", KeyCode.JoystickButton0, KeyCode.JoystickButton3, KeyCode.JoystickButton2, KeyCode.Pause, KeyCode.Menu, KeyCode.JoystickButton0, KeyCode.JoystickButton3)]
    [InlineData("LogitechDual", KeyCode.JoystickButton1, KeyCode.JoystickButton2, KeyCode.JoystickButton3, KeyCode.JoystickButton8, KeyCode.JoystickButton9, KeyCode.JoystickButton1, KeyCode.JoystickButton2)]
    [InlineData("Supergamer", KeyCode.JoystickButton0, KeyCode.JoystickButton1, KeyCode.JoystickButton2, KeyCode.JoystickButton4, KeyCode.JoystickButton11, KeyCode.JoystickButton0, KeyCode.JoystickButton1)]
    [InlineData("Gamestop", KeyCode.Digit1, KeyCode.Digit2, KeyCode.Digit4, KeyCode.Digit7, KeyCode.Digit8, KeyCode.Digit1, KeyCode.Digit2)]
    [InlineData("MadCatz", KeyCode.JoystickButton0, KeyCode.JoystickButton1, KeyCode.JoystickButton3, KeyCode.JoystickButton4, KeyCode.Escape, KeyCode.JoystickButton0, KeyCode.JoystickButton1)]
    [InlineData("NykoPlaypadPro", KeyCode.JoystickButton3, KeyCode.JoystickButton0, KeyCode.JoystickButton1, KeyCode.JoystickButton7, KeyCode.JoystickButton4, KeyCode.JoystickButton3, KeyCode.JoystickButton0)]
    [InlineData("AmazonFireController", KeyCode.JoystickButton0, KeyCode.JoystickButton1, KeyCode.JoystickButton3, KeyCode.JoystickButton4, KeyCode.Escape, KeyCode.JoystickButton0, KeyCode.JoystickButton1)]
    [InlineData("NVidiaShield", KeyCode.JoystickButton0, KeyCode.JoystickButton1, KeyCode.JoystickButton3, KeyCode.JoystickButton4, KeyCode.JoystickButton11, KeyCode.JoystickButton0, KeyCode.JoystickButton1)]
    [InlineData("MicrosoftXBox360", KeyCode.JoystickButton0, KeyCode.JoystickButton1, KeyCode.JoystickButton3, KeyCode.JoystickButton4, KeyCode.Escape, KeyCode.JoystickButton0, KeyCode.JoystickButton1)]
    [InlineData("MogaProBModeController", KeyCode.JoystickButton0, KeyCode.JoystickButton1, KeyCode.JoystickButton3, KeyCode.JoystickButton4, KeyCode.JoystickButton11, KeyCode.JoystickButton0, KeyCode.JoystickButton1)]
    [InlineData("MogaProAModeController", KeyCode.None, KeyCode.None, KeyCode.None, KeyCode.None, KeyCode.None, KeyCode.None, KeyCode.None)]
    [InlineData("AndroidTvController", KeyCode.JoystickButton0, KeyCode.JoystickButton1, KeyCode.JoystickButton2, KeyCode.JoystickButton3, KeyCode.Escape, KeyCode.JoystickButton0, KeyCode.JoystickButton1)]
    [InlineData("Dualshock4Controller", KeyCode.JoystickButton0, KeyCode.JoystickButton1, KeyCode.JoystickButton2, KeyCode.JoystickButton3, KeyCode.JoystickButton10, KeyCode.JoystickButton0, KeyCode.JoystickButton1)]
    public void Each_map_holds_its_seven_keys(string map, KeyCode light, KeyCode heavy, KeyCode roll, KeyCode shop, KeyCode pause, KeyCode ok, KeyCode cancel)
    {
        GamepadConfig.Config config = Map(map);

        // Both lists follow the parameter order; a new key has to be added at the same place in
        // the two lists and in the rows above.
        Assert.Equal(
            [light, heavy, roll, shop, pause, ok, cancel],
            [config.LightAttack, config.HeavyAttack, config.Roll, config.Shop, config.Pause, config.MenuOk, config.MenuCancel]);
    }

    [Fact]
    public void On_the_device_the_map_in_use_starts_as_the_default_never_the_keyboard()
    {
        // Not the desktop editor: the keyboard map is never chosen, so only Return and Escape act in menus.
        Assert.False(Application.IsEditor);
        // ActiveConfig is static and changes when a pad is handled, so this needs a state in which
        // no pad has been polled yet.
        Assert.Same(GamepadConfig.DefaultConfig, GamepadConfig.ActiveConfig);
        // Pins the length of the list, so adding or removing a supported pad means changing this
        // number.
        Assert.Equal(25, GamepadConfig.Instance.SupportedGpads.Length);
    }
}
