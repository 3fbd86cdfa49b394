using System;

namespace Engine;

/// <summary>An RGBA colour with a byte per channel (0 to 255).</summary>
[Serializable]
public struct Color32 : IEquatable<Color32>
{
    /// <summary>Red.</summary>
    public byte R;

    /// <summary>Green.</summary>
    public byte G;

    /// <summary>Blue.</summary>
    public byte B;

    /// <summary>Alpha (opacity).</summary>
    public byte A;

    /// <summary>Creates a colour from its channels.</summary>
    public Color32(byte r, byte g, byte b, byte a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    /// <summary>Interpolates every channel from a to b, rounding; t is clamped to [0, 1].</summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t) => Color.Lerp(a, b, t);

    /// <summary>Exact channel-wise equality.</summary>
    public readonly bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    /// <summary>Formats as "(r, g, b, a)".</summary>
    public override readonly string ToString() => $"({R}, {G}, {B}, {A})";

    /// <summary>Exact channel-wise equality.</summary>
    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);

    /// <summary>Exact channel-wise inequality.</summary>
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);

    /// <summary>Each channel divided by 255.</summary>
    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>Each channel clamped to [0, 1], times 255, rounded to the nearest byte.</summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float channel)
    {
        // NaN fails both comparisons in Clamp and would survive; treat it as 0.
        return float.IsNaN(channel) ? (byte)0 : (byte)MathF.Round(Mathf.Clamp01(channel) * 255f);
    }
}
