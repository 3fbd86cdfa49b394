using System;
using SkiaSharp;

namespace Engine.Pictures;

/// <summary>A texture as drawn: its RGBA bytes (unpremultiplied, rows from the top) and the image made from them.</summary>
internal sealed class TextureImage : IDisposable
{
    public TextureImage(int width, int height, byte[] pixels, bool fromPixels, int applyCount)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        FromPixels = fromPixels;
        ApplyCount = applyCount;
        Image = SKImage.FromPixelCopy(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul), Premultiplied(pixels))
            ?? throw new InvalidOperationException("The drawing library could not make a " + width + " x " + height + " image.");
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>True when made from the texture's own pixels, false for a placeholder.</summary>
    public bool FromPixels { get; }

    /// <summary>The texture's apply count when the bytes were taken: a later apply means new pixels.</summary>
    public int ApplyCount { get; }

    public SKImage Image { get; }

    /// <summary>The texture's pixels, rows turned to run from the top as images do.</summary>
    public static byte[] FromTexture(Texture2D texture)
    {
        int width = texture.Width;
        int height = texture.Height;
        Color[] colors = texture.GetPixels();
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int source = y * width;
            int target = (height - 1 - y) * width * 4;
            for (int x = 0; x < width; x++)
            {
                Color c = colors[source + x];
                int p = target + (x * 4);
                pixels[p] = ToByte(c.R);
                pixels[p + 1] = ToByte(c.G);
                pixels[p + 2] = ToByte(c.B);
                pixels[p + 3] = ToByte(c.A);
            }
        }

        return pixels;
    }

    // PERF: the drawing library samples a premultiplied image several times faster than an unpremultiplied one.
    private static byte[] Premultiplied(byte[] pixels)
    {
        var premultiplied = (byte[])pixels.Clone();
        for (int p = 0; p < premultiplied.Length; p += 4)
        {
            int a = premultiplied[p + 3];
            if (a != 255)
            {
                premultiplied[p] = (byte)(((premultiplied[p] * a) + 127) / 255);
                premultiplied[p + 1] = (byte)(((premultiplied[p + 1] * a) + 127) / 255);
                premultiplied[p + 2] = (byte)(((premultiplied[p + 2] * a) + 127) / 255);
            }
        }

        return premultiplied;
    }

    /// <summary>The texel under pixel column <paramref name="x"/> and row <paramref name="row"/> from the top.</summary>
    public Color32 Texel(int x, int row)
    {
        int p = ((row * Width) + x) * 4;
        return new Color32(Pixels[p], Pixels[p + 1], Pixels[p + 2], Pixels[p + 3]);
    }

    public void Dispose() => Image.Dispose();

    internal static byte ToByte(float c) => (byte)Math.Clamp((int)MathF.Round(c * 255f), 0, 255);
}
