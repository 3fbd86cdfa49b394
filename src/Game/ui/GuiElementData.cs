namespace Talvane;

/// <summary>A layout record of a 2D element. Stand-in: every position is 0 until the layout tables exist.</summary>
public sealed class GuiElementData
{
    /// <summary>Left edge in screen pixels.</summary>
    public int GetScreenLeft() => 0;

    /// <summary>Bottom edge in screen pixels.</summary>
    public int GetScreenBottom() => 0;
}
