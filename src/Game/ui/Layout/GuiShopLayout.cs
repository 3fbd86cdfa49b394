using Engine;

namespace GuiObjectsDataNamespace;

// The shop and its buy dialog. Every record is made on the first use of its class and lives for the run.

/// <summary>Shop: upper panel, top edge (outside survival).</summary>
public static class GuiShopBackgroundTop
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.112f, 0.925f, 0.8f, 0.006f, 0, 1010, 800, 6, null);

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Shop: upper panel, thin line (outside survival).</summary>
public static class GuiShopBackgroundTopTop
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.112f, 0.92f, 0.8f, 0.002f, 0, 1004, 800, 2, null);

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Shop: upper panel, fill (outside survival).</summary>
public static class GuiShopBackgroundTopMiddle
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.112f, 0.71f, 0.8f, 0.21f, 0, 998, 800, 2, null);

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Shop: upper panel, thin line (outside survival).</summary>
public static class GuiShopBackgroundTopBottom
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.112f, 0.71f, 0.8f, 0.002f, 0, 1004, 800, 2, null);

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Shop: backdrop of the whole panel (outside survival).</summary>
public static class GuiShopBackgroundMiddle
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.112f, 0.116f, 0.8f, 0.815f, 0, 1016, 800, 2, null);

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Shop: combo panel, thin line.</summary>
public static class GuiShopBackgroundMiddleTop
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.112f, 0.698f, 0.8f, 0.002f, 0, 1004, 800, 2, null);

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Shop: combo panel, fill.</summary>
public static class GuiShopBackgroundMiddleMiddle
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.112f, 0.196f, 0.8f, 0.502f, 0, 998, 800, 2, null);

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Shop: combo panel, thin line.</summary>
public static class GuiShopBackgroundMiddleBottom
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.112f, 0.194f, 0.8f, 0.002f, 0, 1004, 800, 2, null);

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Shop: button strip, thin line.</summary>
public static class GuiShopBackgroundDownTop
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.112f, 0.184f, 0.8f, 0.002f, 0, 1004, 800, 2, null);

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Shop: button strip, fill.</summary>
public static class GuiShopBackgroundDownMiddle
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.112f, 0.126f, 0.8f, 0.058f, 0, 998, 800, 2, null);

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Shop: button strip, thin line.</summary>
public static class GuiShopBackgroundDownBottom
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.112f, 0.124f, 0.8f, 0.002f, 0, 1004, 800, 2, null);

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Shop: lower panel edge.</summary>
public static class GuiShopBackgroundBottom
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.112f, 0.112f, 0.8f, 0.006f, 0, 1024, 800, 6, null);

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Shop: money caption (outside survival).</summary>
public static class GuiShopKarmaCaption
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.16f, 0.865f, -1f, 0.05f, 348, 824, 140, 40, null);

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Shop: leftmost of the five money digit slots, right of its caption and centred on it vertically.</summary>
public static class GuiShopKarmaNumbers
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(
        1.2f, 0.44f, -1f, 0.75f, GuiShopNumbers.UvLeft, GuiShopNumbers.UvTop, GuiShopNumbers.UvWidth, GuiShopNumbers.UvHeight, GuiShopKarmaCaption.Data, new Vector2(0f, 0.5f));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Shop: combos caption.</summary>
public static class GuiShopComboCaption
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.16f, 0.647f, -1f, 0.04f, 0, 824, 230, 40, null);

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Shop: OK button (keep purchases).</summary>
public static class GuiShopButtonOk
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.857f, 0.136f, -1f, 0.048f, 330, 694, 154, 38, null, new Vector2(1f, 0f));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Shop: Back button (undo purchases); the dialog's Cancel shows the same picture, 2 pixels lower.</summary>
public static class GuiShopButtonBack
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.16f, 0.136f, -1f, 0.048f, 528, 762, 160, 38, null);

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Shop: full-screen dimmer of the buy dialog.</summary>
public static class GuiShopBuyInfoBlackBg
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0f, 0f, 1f, 1f, 816, 1022, 1, 1, null);

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Shop: buy dialog background.</summary>
public static class GuiShopBuyInfoBg
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.5f, 0.35f, -1f, 0.3f, 512, 784, 512, 230, null, new Vector2(0.5f, 0f));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Shop: the dialog's title, which repeats the item's caption (caption record 0's picture until then).</summary>
public static class GuiShopBuyInfoTitle
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= Build();

    internal static void ResetStatics() => s_data = null;

    private static GuiElementData Build()
    {
        GuiElementData caption = GuiShopComboLabels.Data(0);
        return new GuiElementData(
            0.5f, 0.71f, -1f, 0.15f, caption.UvLeft, caption.UvTop, caption.UvWidth, caption.UvHeight, GuiShopBuyInfoBg.Data, new Vector2(0.5f, 0f));
    }
}

/// <summary>Shop: the dialog's description row; its atlas top follows the item.</summary>
public static class GuiShopBuyInfoText
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(
        0.5f, 0.41f, -1f, 0.25f, 602, UvTop[0], 424, 58, GuiShopBuyInfoBg.Data, new Vector2(0.5f, 0f));

    /// <summary>Atlas top of the description of each item index (0 health, 1 sword, 2 to 7 combos 0 to 5).</summary>
    public static System.ReadOnlySpan<int> UvTop => [406, 464, 58, 116, 174, 232, 290, 348];

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Shop: the dialog's Buy button.</summary>
public static class GuiShopBuyInfoOkButton
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.959f, 0.1f, -1f, 0.175f, 514, 422, 80, 40, GuiShopBuyInfoBg.Data, new Vector2(1f, 0f));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Shop: the dialog's Cancel button.</summary>
public static class GuiShopBuyInfoCancelButton
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.03f, 0.1f, -1f, 0.175f, 528, 762, 160, 40, GuiShopBuyInfoBg.Data);

    internal static void ResetStatics() => s_data = null;
}
