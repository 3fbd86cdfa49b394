using Engine;

namespace GuiObjectsDataNamespace;

// The score screen's records: fractions of the screen, one variant for every device. Each is made on
// the first use of its class and lives for the run.

/// <summary>Score screen: the background with the row labels.</summary>
public static class GuiScore
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0f, 0f, 1f, 1f, 0, 639, 960, 640, null);

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Score screen: the leaderboards button, lower left.</summary>
public static class GuiScoreLeaderboard
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.04f, 0.079f, -1f, 0.13f, 47, 848, 220, 100, null, new Vector2(0f, 0.5f));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Score screen: the achievements button, lower middle.</summary>
public static class GuiScoreAchievements
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.525f, 0.079f, -1f, 0.13f, 386, 848, 225, 100, null, new Vector2(0.5f, 0.5f));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Score screen: the continue button, lower right.</summary>
public static class GuiScoreContinue
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.96f, 0.079f, -1f, 0.13f, 755, 848, 152, 100, null, new Vector2(1f, 0.5f));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Score screen: the loading picture, centred; its sprite is kept in the record.</summary>
public static class GuiScoreLoading
{
    private static GuiElementData? s_data;

    public static GuiElementData Data => s_data ??= new(0.5f, 0.51f, -1f, 0.16f, 560, 744, 348, 104, null, new Vector2(0.5f, 0.5f));

    internal static void ResetStatics() => s_data = null;
}

/// <summary>Digit strip of the table rows: digit d at left 2 + 20 x d; the minus sign is the eleventh picture.</summary>
public static class GuiScoreNumbers
{
    public const int UvLeft = 2;
    public const int UvTop = 718;
    public const int UvWidth = 20;
    public const int UvHeight = 34;
}

/// <summary>Digit strip of the total: digit d at left 2 + 28 x d.</summary>
public static class GuiScoreNumbersFinal
{
    public const int UvLeft = 2;
    public const int UvTop = 684;
    public const int UvWidth = 28;
    public const int UvHeight = 42;
}

/// <summary>One black pixel, stretched over the screen for the fade.</summary>
public static class GuiScoreBlack
{
    public const int UvLeft = 956;
    public const int UvTop = 712;
    public const int UvWidth = 1;
    public const int UvHeight = 1;
}
