using System;
using System.Collections.Generic;

namespace Engine.Pictures;

/// <summary>
/// The stand-in image of an atlas that has no pixels: every rectangle of its layout filled with a flat
/// colour of its own, larger rectangles first so the small ones cut from them stay visible; the rest
/// is clear. Colours follow the rectangles' order after sorting, so one table always paints alike.
/// </summary>
internal static class PlaceholderAtlas
{
    /// <summary>RGBA bytes, unpremultiplied, rows from the top, <paramref name="width"/> x <paramref name="height"/>.</summary>
    public static byte[] Paint(int width, int height, IReadOnlyList<AtlasRegion> regions)
    {
        var pixels = new byte[width * height * 4];
        var order = new int[regions.Count];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        // Stable: rectangles of one size keep the table's order.
        Array.Sort(order, (a, b) =>
        {
            int bySize = regions[b].Area.CompareTo(regions[a].Area);
            return bySize != 0 ? bySize : a.CompareTo(b);
        });

        for (int k = 0; k < order.Length; k++)
        {
            AtlasRegion r = regions[order[k]];
            Color32 c = ColorOf(k);
            int x0 = Math.Max(r.Left, 0);
            int y0 = Math.Max(r.Top, 0);
            int x1 = Math.Min(r.Left + Math.Max(r.Width, 0), width);
            int y1 = Math.Min(r.Top + Math.Max(r.Height, 0), height);
            for (int y = y0; y < y1; y++)
            {
                int row = y * width * 4;
                for (int x = x0; x < x1; x++)
                {
                    int p = row + (x * 4);
                    pixels[p] = c.R;
                    pixels[p + 1] = c.G;
                    pixels[p + 2] = c.B;
                    pixels[p + 3] = c.A;
                }
            }
        }

        return pixels;
    }

    /// <summary>The flat colour of the <paramref name="rank"/>-th rectangle painted (opaque).</summary>
    public static Color32 ColorOf(int rank)
    {
        // Hues a golden angle apart never repeat and neighbours in the order stay far apart;
        // lightness steps in threes so two hues that come close still differ.
        float hue = (rank * 0.618034f) % 1f;
        float value = 1f - (0.2f * (rank % 3));
        float saturation = 0.85f - (0.25f * ((rank / 3) % 2));
        return FromHsv(hue, saturation, value);
    }

    private static Color32 FromHsv(float h, float s, float v)
    {
        float sector = h * 6f;
        int i = (int)MathF.Floor(sector) % 6;
        float f = sector - MathF.Floor(sector);
        float p = v * (1f - s);
        float q = v * (1f - (s * f));
        float t = v * (1f - (s * (1f - f)));
        (float r, float g, float b) = i switch
        {
            0 => (v, t, p),
            1 => (q, v, p),
            2 => (p, v, t),
            3 => (p, q, v),
            4 => (t, p, v),
            _ => (v, p, q),
        };
        return new Color32(ToByte(r), ToByte(g), ToByte(b), 255);
    }

    private static byte ToByte(float c) => (byte)Math.Clamp((int)MathF.Round(c * 255f), 0, 255);
}
