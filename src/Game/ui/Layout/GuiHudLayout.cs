using System;
using Engine;
using GuiObjectsDataNamespace.Shorthand;

namespace GuiObjectsDataNamespace;

// The in-game HUD: health bar, money, saving indicator, combo icons and names, hits, messages, blood.

/// <summary>The health bar frame, upper-left corner at its position; also the shop's touch area.</summary>
public static class GuiHealthBarBg
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.02f, 0.97f, -1f, 0.14f, 0, 594, 360, 96, null, new Vector2(0f, 1f));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>The health fill inside the frame.</summary>
public static class GuiHealthBarHealthIndicator
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.269f, 0.46f, 0.57f, 0.26f, 372, 594, 1, 24, GuiHealthBarBg.Data);

    internal static void ResetStatics() => s_data = null;
}

/// <summary>The background of the health fill; its fractions and anchor are the fill's.</summary>
public static class GuiHealthBarHealthIndicatorBg
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= Build();

    internal static void ResetStatics() => s_data = null;

    private static GuiElementData Build()
    {
        GuiElementData fill = GuiHealthBarHealthIndicator.Data;
        return new GuiElementData(
            fill.NormalizedX, fill.NormalizedY, fill.NormalizedWidth, fill.NormalizedHeight, 378, 594, 1, 24, GuiHealthBarBg.Data, fill.Anchor);
    }
}

/// <summary>The rightmost money digit; the row grows leftwards.</summary>
public static class GuiMoneyNumbers
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.67f, 0.05f, 0.065f, -1f, 252, 782, 26, 36, GuiHealthBarBg.Data);

    internal static void ResetStatics() => s_data = null;
}

/// <summary>The saving indicator, hanging below the health frame.</summary>
public static class GuiSaving
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.06f, -0.07f, -1f, 0.45f, 336, 742, 154, 44, GuiHealthBarBg.Data, new Vector2(0f, 1f));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>The rightmost combo icon (the row grows leftwards) and the icon pictures.</summary>
public static class GuiCombatProgress
{
    public const int XUvTop = 866;
    public const int OUvTop = 866;
    public const int LUvTop = 866;
    public const int FUvTop = 866;

    /// <summary>The closing cap, at the right end of the row.</summary>
    public const int LUvLeft = 436;

    /// <summary>The opening cap, at the left end of the row.</summary>
    public const int FUvLeft = 406;

    private static GuiElementData? s_data;

    // The pad state when the record is first made picks its picture; the HUD re-pictures every icon anyway.
    public static GuiElementData Data => s_data ??= new(0.97f, 0.604f, -1f, 0.05f, XUvLeft, XUvTop, 30, 36, null, new Vector2(1f, 0f));

    /// <summary>The X attack icon, by the pad state now.</summary>
    public static int XUvLeft => Is.GamepadConnected ? 284 : 346;

    /// <summary>The O attack icon, by the pad state now.</summary>
    public static int OUvLeft => Is.GamepadConnected ? 315 : 375;

    internal static void ResetStatics() => s_data = null;
}

/// <summary>The name of a finished combo, and where each of the six names lies in the atlas.</summary>
public static class GuiComboMessage
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.712f, 0.742f, -1f, 0.11f, 684, 554, 170, 88, null);

    /// <summary>Column of combo name 0 to 5 (each 170 x 88).</summary>
    public static ReadOnlySpan<int> CMUvLeft => [684, 854, 856, 514, 856, 686];

    /// <summary>Row of combo name 0 to 5.</summary>
    public static ReadOnlySpan<int> CMUvTop => [554, 554, 936, 554, 1024, 984];

    internal static void ResetStatics() => s_data = null;
}

/// <summary>The hit caption.</summary>
public static class GuiHitMessage
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.73f, 0.68f, -1f, 0.1f, 366, 416, 144, 72, null);

    internal static void ResetStatics() => s_data = null;
}

/// <summary>The hit digits, 1.06 times the caption's height.</summary>
public static class GuiHitNumbers
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.35f, 0.8f, -1f, 1.06f, 0, 496, 50, 76, GuiHitMessage.Data);

    internal static void ResetStatics() => s_data = null;
}

/// <summary>The death message.</summary>
public static class GuiMessageDeath
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.5f, 0.508f, -1f, 0.148f, 0, 418, 360, 98, null, new Vector2(0.5f, 0f));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>The start message of a survival round.</summary>
public static class GuiMessageHajime
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.5f, 0.508f, -1f, 0.118f, 0, 320, 360, 72, null, new Vector2(0.5f, 0f));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>The area-cleared message.</summary>
public static class GuiMessageRoundDone
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.5f, 0.508f, -1f, 0.118f, 0, 246, 360, 72, null, new Vector2(0.5f, 0f));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Blood spots over the screen: four pictures and sixteen places.</summary>
public static class GuiBlood
{
    /// <summary>Spot size as a fraction of the screen width.</summary>
    private const float _Size = 0.084f;

    /// <summary>Size of a blood picture in the atlas and on the screen, before the random scale.</summary>
    public const int UvWidth = 84;

    /// <summary>Size of a blood picture in the atlas and on the screen, before the random scale.</summary>
    public const int UvHeight = 84;

    /// <summary>Column of blood picture 0 to 3.</summary>
    public static ReadOnlySpan<int> UvLeft => [0, 0, 84, 84];

    /// <summary>Row of blood picture 0 to 3.</summary>
    public static ReadOnlySpan<int> UvTop => [84, 168, 84, 168];

    /// <summary>Spot size in pixels.</summary>
    public static int BloodSize => GuiElementData.Pixels(_Size, Screen.Width);

    private static ReadOnlySpan<float> _BloodLeft =>
        [0.185f, 0.2f, 0.25f, 0.367f, 0.391f, 0.343f, 0.52f, 0.48f, 0.484f, 0.52f, 0.575f, 0.688f, 0.66f, 0.67f, 0.665f, 0.805f];

    private static ReadOnlySpan<float> _BloodBottom =>
        [0.406f, 0.62f, 0.478f, 0.667f, 0.461f, 0.31f, 0.72f, 0.57f, 0.39f, 0.26f, 0.455f, 0.781f, 0.6f, 0.356f, 0.236f, 0.53f];

    /// <summary>Centre x of spot 0 to 15 in pixels.</summary>
    public static int BloodLeft(int i) => GuiElementData.Pixels(_BloodLeft[i], Screen.Width);

    /// <summary>Centre y of spot 0 to 15 in pixels.</summary>
    public static int BloodBottom(int i) => GuiElementData.Pixels(_BloodBottom[i], Screen.Height);
}
