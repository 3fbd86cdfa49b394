using Engine;
using Talvane;

namespace GuiObjectsDataNamespace;

// The on-screen controls. Each record is made on the first use of its class and lives for the run.

/// <summary>The X (light attack) button, lower-right corner at its position.</summary>
public static class GuiButtonX
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.97f, 0.35f, -1f, 0.12f, 364, 114, 114, 114, null, new Vector2(1f, 0f));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>The O (heavy attack) button.</summary>
public static class GuiButtonY
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.88f, 0.225f, -1f, 0.12f, 364, 228, 114, 114, null, new Vector2(1f, 0f));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>The roll button.</summary>
public static class GuiButtonRoll
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.83f, 0.06f, -1f, 0.12f, 364, 342, 114, 114, null, new Vector2(1f, 0f));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>The use button; drawn at the O button's place.</summary>
public static class GuiButtonUse
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.87f, 0.14f, -1f, 0.12f, 484, 228, 114, 114, null, new Vector2(1f, 0f));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>The joystick base.</summary>
public static class GuiJoystick
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.08f, 0.14f, -1f, 0.22f, 192, 170, 170, 170, null);

    internal static void ResetStatics() => s_data = null;
}

/// <summary>The joystick hat, centred on the base.</summary>
public static class GuiJoystickHat
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.5f, 0.5f, -1f, 0.61f, 484, 114, 114, 114, GuiJoystick.Data, new Vector2(0.5f, 0.5f));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>The pause-menu button, upper-right corner at the screen's.</summary>
public static class GuiButtonInGameMenu
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(1f, 1f, -1f, 0.1f, 388, 624, 58, 66, null, new Vector2(1f, 1f));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>The ring drawn over a held control, and the five ring sprites.</summary>
public static class GuiButtonSelect
{
    public const int UvLeft = 484;
    public const int UvTop = 342;
    public const int UvWidth = 114;
    public const int UvHeight = 114;

    public static Sprite? SpriteX { get; set; }

    public static Sprite? SpriteO { get; set; }

    public static Sprite? SpriteUse { get; set; }

    public static Sprite? SpriteRoll { get; set; }

    public static Sprite? SpriteJoystick { get; set; }

    internal static void ResetStatics()
    {
        SpriteX = null;
        SpriteO = null;
        SpriteUse = null;
        SpriteRoll = null;
        SpriteJoystick = null;
    }
}
