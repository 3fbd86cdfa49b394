namespace Talvane;

/// <summary>
/// A picture of the decal atlas in pixels: left column, pixel row of the lower edge counted from the
/// top of the atlas, width and height.
/// </summary>
public readonly record struct DecalRect(string Name, int Left, int Bottom, int Width, int Height);
