/*
 * Places the pause menu's four buttons on the screen and the controls editor's three buttons
 * inside a bar. Each class builds its record on the first read of Data and keeps it until
 * ResetStatics. The bar's buttons take the bar's record as parent, so reading one builds the bar
 * too; resetting the bar alone leaves built buttons tied to the old record.
 */
using Engine;

namespace GuiObjectsDataNamespace;

// The pause menu's page and the controls editor's bar.

/// <summary>Pause menu: resume.</summary>
public static class GuiInGameMenuResumeButton
{
    private static GuiElementData? s_data;

    /// <summary>
    /// The four menu rows sit 0.12 of the screen height apart, from 0.36 to 0.72. At 720 pixels
    /// high, 0.086 gives 62 and the width follows as 62 x 266 / 56, rounded up to 295.
    /// </summary>
    public static GuiElementData Data => s_data ??= new(0.5f, 0.6f, -1f, 0.086f, 0, 882, 266, 56, null, new Vector2(0.5f, 0f));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Pause menu: achievements.</summary>
public static class GuiInGameMenuAchievementsButton
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.5f, 0.72f, -1f, 0.086f, 590, 896, 266, 56, null, new Vector2(0.5f, 0f));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Pause menu: the controls editor.</summary>
public static class GuiInGameMenuControlsButton
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.5f, 0.48f, -1f, 0.086f, 492, 839, 266, 56, null, new Vector2(0.5f, 0f));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Pause menu: exit.</summary>
public static class GuiInGameMenuExitButton
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.5f, 0.36f, -1f, 0.086f, 758, 839, 266, 56, null, new Vector2(0.5f, 0f));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>The bar across the top of the controls editor.</summary>
public static class GuiInGameMenuControlsButtonsBg
{
    private static GuiElementData? s_data;

    /// <summary>
    /// Both sizes are given, so the single atlas pixel stretches over the full width instead of
    /// keeping its aspect.
    /// </summary>
    public static GuiElementData Data => s_data ??= new(0f, 0.98f, 1f, 0.068f, 808, 1022, 1, 1, null, new Vector2(0f, 1f));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Controls editor: cancel.</summary>
public static class GuiInGameMenuControlsCancelButton
{
    private static GuiElementData? s_data;

    /// <summary>
    /// Fractions are of the bar: when it is 49 pixels high, this button is 41 high and 164 wide.
    /// </summary>
    public static GuiElementData Data => s_data ??= new(0.03f, 0.1f, -1f, 0.83f, 528, 760, 144, 36, GuiInGameMenuControlsButtonsBg.Data);

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Controls editor: OK.</summary>
public static class GuiInGameMenuControlsOkButton
{
    private static GuiElementData? s_data;

    /// <summary>
    /// The right anchor puts the right edge at 0.97, mirroring the cancel button's 0.03 left
    /// margin.
    /// </summary>
    public static GuiElementData Data => s_data ??= new(0.97f, 0.1f, -1f, 0.83f, 326, 692, 164, 36, GuiInGameMenuControlsButtonsBg.Data, new Vector2(1f, 0f));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Controls editor: reset.</summary>
public static class GuiInGameMenuControlsResetButton
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.5f, 0.1f, -1f, 0.83f, 236, 822, 110, 36, GuiInGameMenuControlsButtonsBg.Data, new Vector2(0.5f, 0f));

    internal static void ResetStatics() => s_data = null;
}
