namespace GuiObjectsDataNamespace;

/// <summary>
/// The columns and rows of the score table as fractions of the screen. Every property answers whole
/// screen pixels for the screen size of the moment, so nothing is cached: lefts and widths of the
/// screen width, bottoms, heights and the row step of its height.
/// </summary>
public static class GuiScoreTable
{
    private static readonly float _CountScreenLeft = 0.6f;
    private static readonly float _CountScreenBottom = 0.725f;
    private static readonly float _CountScreenWidth = 0.02f;
    private static readonly float _CountScreenHeight = 0.05f;
    private static readonly float _ScoreScreenLeft = 0.81f;
    private static readonly float _ScoreScreenBottom = 0.725f;
    private static readonly float _ScoreScreenWidth = 0.02f;
    private static readonly float _ScoreScreenHeight = 0.05f;
    private static readonly float _FinalScreenLeft = 0.81f;
    private static readonly float _FinalScreenBottom = 0.195f;
    private static readonly float _FinalScreenWidth = 0.026f;
    private static readonly float _FinalScreenHeight = 0.065f;
    private static readonly float _RowHeight = 0.053f;

    /// <summary>Left of the least significant count digit.</summary>
    public static int CountScreenLeft => Wide(_CountScreenLeft);

    /// <summary>Bottom of the count digits of the top row.</summary>
    public static int CountScreenBottom => High(_CountScreenBottom);

    public static int CountScreenWidth => Wide(_CountScreenWidth);

    public static int CountScreenHeight => High(_CountScreenHeight);

    /// <summary>Left of the least significant score digit.</summary>
    public static int ScoreScreenLeft => Wide(_ScoreScreenLeft);

    /// <summary>Bottom of the top row.</summary>
    public static int ScoreScreenBottom => High(_ScoreScreenBottom);

    public static int ScoreScreenWidth => Wide(_ScoreScreenWidth);

    public static int ScoreScreenHeight => High(_ScoreScreenHeight);

    /// <summary>Left of the least significant digit of the total.</summary>
    public static int FinalScreenLeft => Wide(_FinalScreenLeft);

    public static int FinalScreenBottom => High(_FinalScreenBottom);

    public static int FinalScreenWidth => Wide(_FinalScreenWidth);

    public static int FinalScreenHeight => High(_FinalScreenHeight);

    /// <summary>Distance between two rows.</summary>
    public static int RowHeight => High(_RowHeight);

    private static int Wide(float fraction) => GuiElementData.Pixels(fraction, Engine.Screen.Width);

    private static int High(float fraction) => GuiElementData.Pixels(fraction, Engine.Screen.Height);
}
