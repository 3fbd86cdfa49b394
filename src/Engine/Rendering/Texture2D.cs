using System;

namespace Engine;

/// <summary>
/// A picture of <see cref="Width"/> by <see cref="Height"/> pixels. Most textures are only their size
/// (atlas coordinates are computed from it); pixels exist once some are set or given by the data.
/// Without pixels every pixel reads as white, so whoever draws it gets the untextured look.
/// Pixel (0, 0) is the lower-left corner.
/// </summary>
public sealed class Texture2D : EngineObject
{
    private Color[]? _pixels;

    /// <summary>
    /// Makes a texture of the given size without pixels; it is counted among the running engine's loaded
    /// textures (one made while a resource is read stays counted while the resources or a live scene hold it).
    /// </summary>
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture is at least one pixel each way.");
        }

        Width = width;
        Height = height;
        if (Runtime.HasCurrent)
        {
            Runtime runtime = Runtime.Current;
            if (runtime.Resources.IsReading)
            {
                ReadWithResources = runtime.Resources.UnloadCount;
            }

            runtime.Rendering.TrackTexture(this);
        }
    }

    // The registry's unload count when a resource read made it (it is cached until the next unload);
    // -1 for a texture made by code, which is listed for as long as it lives.
    internal int ReadWithResources { get; } = -1;

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>How it is sampled.</summary>
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>What coordinates outside it give.</summary>
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>True when the texture holds pixels.</summary>
    public bool HasPixels => _pixels is not null;

    /// <summary>Times <see cref="Apply"/> was called: changed pixels count for a drawer only after it.</summary>
    public int ApplyCount { get; private set; }

    /// <summary>The pixel at (x, y); coordinates outside follow <see cref="WrapMode"/>.</summary>
    public Color GetPixel(int x, int y)
    {
        if (_pixels is null)
        {
            return Color.White;
        }

        return _pixels[(Wrap(y, Height) * Width) + Wrap(x, Width)];
    }

    /// <summary>Sets the pixel at (x, y); coordinates outside are ignored. Pixels appear (white) at the first set.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        EnsurePixels()[(y * Width) + x] = color;
    }

    /// <summary>A copy of every pixel, rows from the bottom; all white without pixels.</summary>
    public Color[] GetPixels()
    {
        if (_pixels is not null)
        {
            return (Color[])_pixels.Clone();
        }

        var white = new Color[Width * Height];
        Array.Fill(white, Color.White);
        return white;
    }

    /// <summary>Replaces every pixel (rows from the bottom); the array must hold <see cref="Width"/> x <see cref="Height"/> colours.</summary>
    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != Width * Height)
        {
            throw new ArgumentException("Expected " + (Width * Height) + " colours, got " + colors.Length + ".", nameof(colors));
        }

        _pixels = (Color[])colors.Clone();
    }

    /// <summary>Marks the pixels as final for whoever draws the texture.</summary>
    public void Apply() => ApplyCount++;

    private Color[] EnsurePixels()
    {
        if (_pixels is null)
        {
            _pixels = new Color[Width * Height];
            Array.Fill(_pixels, Color.White);
        }

        return _pixels;
    }

    private int Wrap(int value, int size)
    {
        switch (WrapMode)
        {
            case TextureWrapMode.Clamp:
                return Math.Clamp(value, 0, size - 1);
            case TextureWrapMode.Mirror:
            {
                int period = size * 2;
                int m = ((value % period) + period) % period;
                return m < size ? m : period - 1 - m;
            }

            default:
                return ((value % size) + size) % size;
        }
    }
}
