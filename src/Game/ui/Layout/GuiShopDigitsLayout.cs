using System;
using Engine;

namespace GuiObjectsDataNamespace;

// The shop's price and level digit rows; each record gives the rightmost cell of a row that grows
// leftwards, drawn from the shop's digit strip.

/// <summary>Shop: the health price digits.</summary>
public static class GuiHealthNumbers
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(
        0.488f, 0.793f, -1f, 0.035f, GuiShopNumbers.UvLeft, GuiShopNumbers.UvTop, GuiShopNumbers.UvWidth, GuiShopNumbers.UvHeight, null, new Vector2(1f, 0.5f));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Shop: the sword price digits.</summary>
public static class GuiNewComboNumbers
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(
        0.854f, 0.793f, -1f, 0.035f, GuiShopNumbers.UvLeft, GuiShopNumbers.UvTop, GuiShopNumbers.UvWidth, GuiShopNumbers.UvHeight, null, new Vector2(1f, 0.5f));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Shop: the health level digit, placed on the health caption.</summary>
public static class GuiHealthLevel
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(
        0.71f, 0.24f, -1f, 0.77f, GuiShopNumbers.UvLeft, GuiShopNumbers.UvTop, GuiShopNumbers.UvWidth, GuiShopNumbers.UvHeight, GuiShopComboLabels.Data(0));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Shop: the price digits of the six combos, two columns of three rows, made together on first use.</summary>
public static class GuiComboNumbers
{
    private const int Count = 6;

    private static GuiElementData[]? s_records;

    private static ReadOnlySpan<float> Left => [0.488f, 0.854f, 0.488f, 0.854f, 0.488f, 0.854f];

    private static ReadOnlySpan<float> Bottom => [0.536f, 0.536f, 0.396f, 0.396f, 0.256f, 0.256f];

    /// <summary>Pixel width of a digit cell (record 0's).</summary>
    public static int ScreenWidth => GetComboNumber(0).GetScreenWidth();

    /// <summary>Pixel height of a digit cell (record 0's).</summary>
    public static int ScreenHeight => GetComboNumber(0).GetScreenHeight();

    /// <summary>The record of combo <paramref name="i"/>; the first call makes all six.</summary>
    public static GuiElementData GetComboNumber(int i)
    {
        if (s_records is null)
        {
            var records = new GuiElementData[Count];
            for (int k = 0; k < Count; k++)
            {
                records[k] = new GuiElementData(
                    Left[k], Bottom[k], -1f, 0.035f, GuiShopNumbers.UvLeft, GuiShopNumbers.UvTop, GuiShopNumbers.UvWidth, GuiShopNumbers.UvHeight, null, new Vector2(1f, 0.5f));
            }

            s_records = records;
        }

        return s_records[i];
    }

    /// <summary>Left pixel of combo <paramref name="i"/>'s rightmost price cell.</summary>
    public static int ScreenLeft(int i) => GetComboNumber(i).GetScreenLeft();

    /// <summary>Bottom pixel of combo <paramref name="i"/>'s price cells.</summary>
    public static int ScreenBottom(int i) => GetComboNumber(i).GetScreenBottom();

    internal static void ResetStatics() => s_records = null;
}
