using Talvane;

namespace GuiObjectsDataNamespace;

/// <summary>
/// A row of digit sprites, the least significant digit in entry 0. The atlas holds the ten digits
/// side by side, 0 to 9 from the left: digit d starts at <see cref="UvLeft"/> + d x <see cref="UvWidth"/>.
/// The screen that owns the row fills the fields and makes the sprites.
/// </summary>
public sealed class GuiNumbers
{
    /// <summary>The digit sprites; entries a row does not use stay empty.</summary>
    public Sprite?[] Sprites = new Sprite?[6];

    /// <summary>The minus sign (score-screen rows only).</summary>
    public Sprite? Minus;

    /// <summary>Atlas column of digit 0.</summary>
    public int UvLeft;

    /// <summary>Atlas row (lower edge, from the top) of the digit strip.</summary>
    public int UvTop;

    /// <summary>Width of one digit cell in the atlas.</summary>
    public int UvWidth;

    /// <summary>Height of the digit strip.</summary>
    public int UvHeight;

    /// <summary>Screen position of the minus sign.</summary>
    public int MinusLeftScreen;

    /// <summary>Screen position of the minus sign.</summary>
    public int MinusBottomScreen;
}
