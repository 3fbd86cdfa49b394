using System;
using SkiaSharp;

namespace Engine.Pictures;

/// <summary>
/// One drawn picture of the screen. Pixels are read like screen points: (0, 0) is the lower-left
/// corner. Dispose it when done (it holds the drawing library's memory).
/// </summary>
public sealed class Picture : IDisposable
{
    private readonly SKBitmap _bitmap;

    internal Picture(SKBitmap bitmap)
    {
        _bitmap = bitmap;
    }

    /// <summary>Width in pixels.</summary>
    public int Width => _bitmap.Width;

    /// <summary>Height in pixels.</summary>
    public int Height => _bitmap.Height;

    /// <summary>The colour at pixel column <paramref name="x"/> and row <paramref name="y"/> from the bottom.</summary>
    public Color32 GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), "(" + x + ", " + y + ") is outside the " + Width + " x " + Height + " picture.");
        }

        SKColor c = _bitmap.GetPixel(x, Height - 1 - y);
        return new Color32(c.Red, c.Green, c.Blue, c.Alpha);
    }

    /// <summary>The picture as PNG bytes.</summary>
    public byte[] EncodePng()
    {
        using SKData data = _bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// Writes the picture as a PNG at <paramref name="path"/>, replacing the file whole
    /// (<see cref="WholeFile.Replace"/>): a reader sees the old picture or the new one, a write that fails
    /// leaves the old, and the file keeps its mode, owner and link (one with other names is written in place).
    /// </summary>
    public void SavePng(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        WholeFile.Replace(path, EncodePng());
    }

    /// <inheritdoc/>
    public void Dispose() => _bitmap.Dispose();
}
