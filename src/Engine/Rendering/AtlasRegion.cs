namespace Engine;

/// <summary>
/// One rectangle of an atlas in pixels, counted as image tables count them: <see cref="Left"/> from the
/// left edge, <see cref="Top"/> the row of its upper edge from the top of the image.
/// </summary>
public readonly record struct AtlasRegion(int Left, int Top, int Width, int Height, string? Name = null)
{
    /// <summary>Width times height (0 for an empty or inverted rectangle).</summary>
    public long Area => Width > 0 && Height > 0 ? (long)Width * Height : 0;
}
