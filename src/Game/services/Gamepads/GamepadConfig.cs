using System;
using Engine;

namespace Talvane;

/// <summary>
/// The button maps of the known pads and the table of name patterns that chooses one; made on
/// first use and kept for the run. Its map in use changes only when a pad connects.
/// </summary>
public sealed class GamepadConfig
{
    /// <summary>No key for anything: the map of a device without a recognised pad.</summary>
    public static readonly Config DefaultConfig = new(KeyCode.None, KeyCode.None, KeyCode.None, KeyCode.None, KeyCode.None, KeyCode.None, KeyCode.None);

    /// <summary>Mouse and keyboard, chosen only in the desktop editor.</summary>
    public static readonly Config Keyboard = new(KeyCode.Mouse0, KeyCode.Mouse1, KeyCode.Space, KeyCode.Tab, KeyCode.Escape, KeyCode.Return, KeyCode.Escape);

    public static readonly Config AppleCorvane = Pad(14, 13, 15, 12, 0, 14, 13);

    public static readonly Config Xperia = new(KeyCode.JoystickButton0, KeyCode.JoystickButton3, KeyCode.JoystickButton2, KeyCode.Pause, KeyCode.Menu, KeyCode.JoystickButton0, KeyCode.JoystickButton3);

    public static readonly Config LogitechDual = Pad(1, 2, 3, 8, 9, 1, 2);

    public static readonly Config Supergamer = Pad(0, 1, 2, 4, 11, 0, 1);

    public static readonly Config Gamestop = new(KeyCode.Digit1, KeyCode.Digit2, KeyCode.Digit4, KeyCode.Digit7, KeyCode.Digit8, KeyCode.Digit1, KeyCode.Digit2);

    public static readonly Config MadCatz = PadEscape(0, 1, 3, 4, 0, 1);

    public static readonly Config NykoPlaypadPro = Pad(3, 0, 1, 7, 4, 3, 0);

    public static readonly Config AmazonFireController = PadEscape(0, 1, 3, 4, 0, 1);

    public static readonly Config NVidiaShield = Pad(0, 1, 3, 4, 11, 0, 1);

    public static readonly Config MicrosoftXBox360 = PadEscape(0, 1, 3, 4, 0, 1);

    public static readonly Config MogaProBModeController = Pad(0, 1, 3, 4, 11, 0, 1);

    public static readonly Config MogaProAModeController = new(KeyCode.None, KeyCode.None, KeyCode.None, KeyCode.None, KeyCode.None, KeyCode.None, KeyCode.None);

    public static readonly Config AndroidTvController = PadEscape(0, 1, 2, 3, 0, 1);

    public static readonly Config Dualshock4Controller = Pad(0, 1, 2, 3, 10, 0, 1);

    private static GamepadConfig? _Instance;

    private readonly ConfigPair[] m_SupportedGpads;
    private Config _ActiveConfig;

    private GamepadConfig()
    {
        _ActiveConfig = Application.IsEditor ? Keyboard : DefaultConfig;

        // First contained pattern wins, so the order matters: "Moga Pro" shadows "Moga Pro HID",
        // "Wireless Controller" the DualShock 4 and DualSense names.
        m_SupportedGpads =
        [
            new("AppleCorvane", AppleCorvane),
            new("XperiaPlay", Xperia),
            new("Logitech Logitech Dual Action", LogitechDual),
            new("rk29-keypad", Supergamer),
            new("GamestopWireless", Gamestop),
            new("Mad Catz C.T.R.L.R (Smart)", MadCatz),
            new("NYKO PLAYPAD PRO", NykoPlaypadPro),
            new("Amazon Fire Game Controller", AmazonFireController),
            new("Thunder", AmazonFireController),
            new("nvidia_Corporation nvidia_joypad", NVidiaShield),
            new("NVIDIA Corporation NVIDIA Controller", NVidiaShield),
            new("Microsoft X-Box 360 pad", MicrosoftXBox360),
            new("MOGA Pro Controller", MogaProAModeController),
            new("Moga Pro", MogaProBModeController),
            new("Moga Pro HID", MogaProBModeController),
            new("Gamepad", AndroidTvController),
            new("ASUS Gamepad", AndroidTvController),
            new("Wireless Controller", Dualshock4Controller),
            new("DUALSHOCK 4 Wireless Controller", AppleCorvane),
            new("SteelSeries Stratus XL", Dualshock4Controller),
            new("Nimbus", AppleCorvane),
            new("Backbone", AppleCorvane),
            new("NVIDIA Controller v01.04", Dualshock4Controller),
            new("DualSense Wireless Controller", AppleCorvane),
            new("Xbox Wireless Controller", Dualshock4Controller),
        ];
    }

    /// <summary>The one instance, made on first use.</summary>
    public static GamepadConfig Instance => _Instance ??= new GamepadConfig();

    /// <summary>The map in use; read it anew at each query, a pad may connect at any time.</summary>
    public static Config ActiveConfig => Instance._ActiveConfig;

    /// <summary>The pattern table in order.</summary>
    public ReadOnlySpan<ConfigPair> SupportedGpads => m_SupportedGpads;

    /// <summary>The map of the first pattern the pad's name contains (case-sensitive); the default map for no name or no match.</summary>
    public Config GetConfig(string? gpadName)
    {
        if (gpadName is null)
        {
            return DefaultConfig;
        }

        foreach (ConfigPair pair in m_SupportedGpads)
        {
            if (gpadName.Contains(pair.Name, StringComparison.Ordinal))
            {
                Log.Info("Config found: " + pair.Name);
                return pair.Config;
            }
        }

        return DefaultConfig;
    }

    /// <summary>The map in use becomes the one of this pad name.</summary>
    public static void SetActiveConfig(string? gpadName)
    {
        GamepadConfig instance = Instance;
        instance._ActiveConfig = instance.GetConfig(gpadName);
    }

    // Fresh statics for a fresh engine (tests run many engines in one process).
    internal static void ResetStatics() => _Instance = null;

    private static Config Pad(int lightAttack, int heavyAttack, int roll, int shop, int pause, int menuOk, int menuCancel)
        => new(Button(lightAttack), Button(heavyAttack), Button(roll), Button(shop), Button(pause), Button(menuOk), Button(menuCancel));

    private static Config PadEscape(int lightAttack, int heavyAttack, int roll, int shop, int menuOk, int menuCancel)
        => new(Button(lightAttack), Button(heavyAttack), Button(roll), Button(shop), KeyCode.Escape, Button(menuOk), Button(menuCancel));

    // Button n of any joystick.
    private static KeyCode Button(int n) => KeyCode.JoystickButton0 + n;

    /// <summary>One pad's keys; a key of none means the action has no key.</summary>
    public sealed class Config
    {
        public Config(KeyCode lightAttack, KeyCode heavyAttack, KeyCode roll, KeyCode shop, KeyCode pause, KeyCode menuOk, KeyCode menuCancel)
        {
            LightAttack = lightAttack;
            HeavyAttack = heavyAttack;
            Roll = roll;
            Shop = shop;
            Pause = pause;
            MenuOk = menuOk;
            MenuCancel = menuCancel;
        }

        public KeyCode LightAttack { get; }

        public KeyCode HeavyAttack { get; }

        public KeyCode Roll { get; }

        public KeyCode Shop { get; }

        public KeyCode Pause { get; }

        public KeyCode MenuOk { get; }

        public KeyCode MenuCancel { get; }
    }

    /// <summary>A name pattern and the map of the pads whose names contain it.</summary>
    public sealed class ConfigPair
    {
        public ConfigPair(string name, Config config)
        {
            Name = name;
            Config = config;
        }

        public string Name { get; }

        public Config Config { get; }
    }
}
