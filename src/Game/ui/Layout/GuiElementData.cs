using System;
using Engine;
using Talvane;

namespace GuiObjectsDataNamespace;

/// <summary>
/// The layout record of one 2D element: position and size as fractions of a parent rectangle (the
/// screen without a parent), the anchor point, and the atlas rectangle it shows. The pixel getters
/// recompute from the current screen size at every call, so one record serves every resolution.
/// </summary>
/// <remarks>
/// Every product of a fraction and a pixel size is rounded to a 32-bit float before it is rounded
/// up to a whole pixel: 0.15f x 720 is 108.0000076 in float and must give 109, where a product kept
/// in double (108.00000432...) or made from the decimal (108) would not.
/// </remarks>
public sealed class GuiElementData
{
    private float _ScreenLeft;
    private float _ScreenBottom;
    private float _ScreenWidth;
    private float _ScreenHeight;
    private int _UvLeft;
    private int _UvTop;
    private int _UvWidth;
    private int _UvHeight;

    /// <summary>A record with every value zero, no parent and the anchor at the lower-left corner.</summary>
    public GuiElementData()
    {
    }

    /// <summary>
    /// A record with its fractions, atlas rectangle (left column, pixel row of the lower edge from
    /// the top, width, height) and parent; a width or height of -1 follows the atlas aspect.
    /// </summary>
    public GuiElementData(
        float normalizedX,
        float normalizedY,
        float normalizedWidth,
        float normalizedHeight,
        int uvLeft,
        int uvTop,
        int uvWidth,
        int uvHeight,
        GuiElementData? parent,
        Vector2 anchor = default)
    {
        _ScreenLeft = normalizedX;
        _ScreenBottom = normalizedY;
        _ScreenWidth = normalizedWidth;
        _ScreenHeight = normalizedHeight;
        _UvLeft = uvLeft;
        _UvTop = uvTop;
        _UvWidth = uvWidth;
        _UvHeight = uvHeight;
        Parent = parent;
        Anchor = anchor;
    }

    /// <summary>Left position as a fraction of the parent's width.</summary>
    public float NormalizedX
    {
        get => _ScreenLeft;
        set => _ScreenLeft = value;
    }

    /// <summary>Bottom position as a fraction of the parent's height.</summary>
    public float NormalizedY
    {
        get => _ScreenBottom;
        set => _ScreenBottom = value;
    }

    /// <summary>Width as a fraction of the parent's width; -1 follows the atlas aspect from the height.</summary>
    public float NormalizedWidth
    {
        get => _ScreenWidth;
        set => _ScreenWidth = value;
    }

    /// <summary>Height as a fraction of the parent's height; -1 follows the atlas aspect from the width.</summary>
    public float NormalizedHeight
    {
        get => _ScreenHeight;
        set => _ScreenHeight = value;
    }

    /// <summary>Atlas rectangle: left pixel column.</summary>
    public int UvLeft
    {
        get => _UvLeft;
        set => _UvLeft = value;
    }

    /// <summary>Atlas rectangle: pixel row of its lower edge, counted from the top of the atlas.</summary>
    public int UvTop
    {
        get => _UvTop;
        set => _UvTop = value;
    }

    /// <summary>Atlas rectangle: width in pixels.</summary>
    public int UvWidth
    {
        get => _UvWidth;
        set => _UvWidth = value;
    }

    /// <summary>Atlas rectangle: height in pixels.</summary>
    public int UvHeight
    {
        get => _UvHeight;
        set => _UvHeight = value;
    }

    /// <summary>The point of the element, as fractions of its own size, that sits at the position.</summary>
    public Vector2 Anchor { get; set; }

    /// <summary>The sprite the showing screen made for this element (none until then).</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>The record whose rectangle the fractions refer to; none = the whole screen.</summary>
    public GuiElementData? Parent { get; set; }

    /// <summary>Left edge in screen pixels from the left of the screen.</summary>
    public int ScreenLeft => GetScreenLeft();

    /// <summary>Bottom edge in screen pixels from the bottom of the screen.</summary>
    public int ScreenBottom => GetScreenBottom();

    /// <summary>Width in pixels.</summary>
    public int ScreenWidth => GetScreenWidth();

    /// <summary>Height in pixels.</summary>
    public int ScreenHeight => GetScreenHeight();

    /// <summary>The centre in screen pixels; each half drops its fraction.</summary>
    public Vector2 Center => new(GetScreenLeft() + (GetScreenWidth() / 2), GetScreenBottom() + (GetScreenHeight() / 2));

    /// <summary>The parent's left edge in pixels (0 for the screen).</summary>
    public int ParentLeftPos => Parent?.GetScreenLeft() ?? 0;

    /// <summary>The parent's bottom edge in pixels (0 for the screen).</summary>
    public int ParentBottomPos => Parent?.GetScreenBottom() ?? 0;

    /// <summary>The parent's width in pixels (the screen's without a parent).</summary>
    public int ParentWidth => Parent?.GetScreenWidth() ?? Screen.Width;

    /// <summary>The parent's height in pixels (the screen's without a parent).</summary>
    public int ParentHeight => Parent?.GetScreenHeight() ?? Screen.Height;

    /// <summary>Left edge in screen pixels from the left of the screen.</summary>
    public int GetScreenLeft() => ParentLeftPos + Pixels(_ScreenLeft, ParentWidth) - Pixels(Anchor.X, GetScreenWidth());

    /// <summary>Bottom edge in screen pixels from the bottom of the screen.</summary>
    public int GetScreenBottom() => ParentBottomPos + Pixels(_ScreenBottom, ParentHeight) - Pixels(Anchor.Y, GetScreenHeight());

    /// <summary>Width in pixels.</summary>
    public int GetScreenWidth()
    {
        if (_ScreenWidth != -1f)
        {
            return Pixels(_ScreenWidth, ParentWidth);
        }

        // Both sides following the other would ask each other for ever.
        return _ScreenHeight == -1f ? 0 : Pixels((float)_UvWidth / _UvHeight, GetScreenHeight());
    }

    /// <summary>Height in pixels.</summary>
    public int GetScreenHeight()
    {
        if (_ScreenHeight != -1f)
        {
            return Pixels(_ScreenHeight, ParentHeight);
        }

        return _ScreenWidth == -1f ? 0 : Pixels((float)_UvHeight / _UvWidth, GetScreenWidth());
    }

    /// <summary>ceil(factor x pixels), the product rounded to a 32-bit float first.</summary>
    internal static int Pixels(float factor, int pixels) => (int)MathF.Ceiling((float)(factor * (float)pixels));
}
