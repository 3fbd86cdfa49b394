using System;
using Engine;

namespace GuiObjectsDataNamespace;

/// <summary>
/// Geometry of the shop's eight item buttons (two columns of four rows), the step icons of the six
/// combos and their big locks, as fractions of the screen.
/// </summary>
public static class GuiShopComboButtons
{
    /// <summary>The item buttons, also the index of the items' captions and dialog texts.</summary>
    public enum E_Button
    {
        Money = 0,
        SwordLv = 1,
        Combo1 = 2,
        Combo2 = 3,
        Combo3 = 4,
        Combo4 = 5,
        Combo5 = 6,
        Combo6 = 7,
    }

    // All eight buttons share one atlas frame.
    public const int BUvLeft = 0;
    public const int BUvBottom = 984;
    public const int BUvWidth = 346;
    public const int BUvHeight = 80;

    private const float _BScreenWidth = 0.346f;
    private const float _BScreenHeight = 0.14f;
    private const float _IScreenHeight = 0.04f;
    private const float _LScreenHeight = 0.1f;

    private static ReadOnlySpan<float> _BScreenLeft => [0.158f, 0.524f, 0.158f, 0.524f, 0.158f, 0.524f, 0.158f, 0.524f];

    private static ReadOnlySpan<float> _BScreenBottom => [0.716f, 0.716f, 0.488f, 0.488f, 0.346f, 0.346f, 0.204f, 0.204f];

    private static ReadOnlySpan<float> _IScreenLeft => [0.178f, 0.546f, 0.178f, 0.546f, 0.178f, 0.546f];

    private static ReadOnlySpan<float> _IScreenBottom => [0.516f, 0.516f, 0.376f, 0.376f, 0.236f, 0.236f];

    // Combos 0 and 1 need the first sword level only, so their locks never show.
    private static ReadOnlySpan<float> _LScreenLeft => [0f, 0f, 0.304f, 0.668f, 0.304f, 0.668f];

    private static ReadOnlySpan<float> _LScreenBottom => [0f, 0f, 0.371f, 0.371f, 0.23f, 0.23f];

    /// <summary>Left pixel of item button <paramref name="index"/>.</summary>
    public static int BScreenLeft(int index) => GuiElementData.Pixels(_BScreenLeft[index], Screen.Width);

    /// <summary>Bottom pixel of item button <paramref name="index"/>.</summary>
    public static int BScreenBottom(int index) => GuiElementData.Pixels(_BScreenBottom[index], Screen.Height);

    /// <summary>Pixel width of every item button (the index is not used).</summary>
    public static int BScreenWidth(int index) => GuiElementData.Pixels(_BScreenWidth, Screen.Width);

    /// <summary>Pixel height of every item button (the index is not used).</summary>
    public static int BScreenHeight(int index) => GuiElementData.Pixels(_BScreenHeight, Screen.Height);

    /// <summary>Left pixel of the first step icon of a combo; step k lies k icon widths further right.</summary>
    public static int IScreenLeft(int combo) => GuiElementData.Pixels(_IScreenLeft[combo], Screen.Width);

    /// <summary>Bottom pixel of the step icons of a combo.</summary>
    public static int IScreenBottom(int combo) => GuiElementData.Pixels(_IScreenBottom[combo], Screen.Height);

    /// <summary>Step icons are square.</summary>
    public static int IScreenWidth() => IScreenHeight();

    public static int IScreenHeight() => GuiElementData.Pixels(_IScreenHeight, Screen.Height);

    /// <summary>Left pixel of a combo's big lock.</summary>
    public static int LScreenLeft(int combo) => GuiElementData.Pixels(_LScreenLeft[combo], Screen.Width);

    /// <summary>Bottom pixel of a combo's big lock.</summary>
    public static int LScreenBottom(int combo) => GuiElementData.Pixels(_LScreenBottom[combo], Screen.Height);

    /// <summary>The big lock is square.</summary>
    public static int LScreenWidth() => LScreenHeight();

    public static int LScreenHeight() => GuiElementData.Pixels(_LScreenHeight, Screen.Height);

    /// <summary>The centre of item button <paramref name="index"/> in screen pixels; each half drops its fraction.</summary>
    public static Vector2 GetCenter(int index)
        => new(BScreenLeft(index) + (BScreenWidth(index) / 2), BScreenBottom(index) + (BScreenHeight(index) / 2));
}
