using System;
using System.Globalization;

namespace Engine;

/// <summary>A linear RGBA colour with float channels, normally in [0, 1] (not clamped).</summary>
[Serializable]
public struct Color : IEquatable<Color>
{
    /// <summary>Red.</summary>
    public float R;

    /// <summary>Green.</summary>
    public float G;

    /// <summary>Blue.</summary>
    public float B;

    /// <summary>Alpha (opacity).</summary>
    public float A;

    /// <summary>Creates a colour from its channels.</summary>
    public Color(float r, float g, float b, float a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    /// <summary>Creates an opaque colour.</summary>
    public Color(float r, float g, float b)
        : this(r, g, b, 1f)
    {
    }

    /// <summary>(1, 1, 1, 1).</summary>
    public static Color White => new(1f, 1f, 1f, 1f);

    /// <summary>(0, 0, 0, 1).</summary>
    public static Color Black => new(0f, 0f, 0f, 1f);

    /// <summary>(1, 0, 0, 1).</summary>
    public static Color Red => new(1f, 0f, 0f, 1f);

    /// <summary>(0, 1, 0, 1).</summary>
    public static Color Green => new(0f, 1f, 0f, 1f);

    /// <summary>(0, 0, 1, 1).</summary>
    public static Color Blue => new(0f, 0f, 1f, 1f);

    /// <summary>(1, 1, 0, 1).</summary>
    public static Color Yellow => new(1f, 1f, 0f, 1f);

    /// <summary>(0, 1, 1, 1).</summary>
    public static Color Cyan => new(0f, 1f, 1f, 1f);

    /// <summary>(1, 0, 1, 1).</summary>
    public static Color Magenta => new(1f, 0f, 1f, 1f);

    /// <summary>(0.5, 0.5, 0.5, 1).</summary>
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Same as <see cref="Gray"/>.</summary>
    public static Color Grey => Gray;

    /// <summary>(0, 0, 0, 0): fully transparent.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>Channel by index: 0 is R through 3 is A.</summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => R,
            1 => G,
            2 => B,
            3 => A,
            _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A Color index is 0 to 3."),
        };
        set
        {
            switch (index)
            {
                case 0: R = value; break;
                case 1: G = value; break;
                case 2: B = value; break;
                case 3: A = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(index), index, "A Color index is 0 to 3.");
            }
        }
    }

    /// <summary>Perceived brightness of the RGB channels (Rec. 601 weights).</summary>
    public readonly float Grayscale => (0.299f * R) + (0.587f * G) + (0.114f * B);

    /// <summary>The largest of R, G and B.</summary>
    public readonly float MaxColorComponent => MathF.Max(R, MathF.Max(G, B));

    /// <summary>Interpolates every channel from a to b; t is clamped to [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Interpolates every channel from a to b; t outside [0, 1] extrapolates.</summary>
    public static Color LerpUnclamped(Color a, Color b, float t)
    {
        return new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    /// <summary>True when every channel is within <paramref name="tolerance"/> of the other's.</summary>
    public readonly bool Approximately(Color other, float tolerance)
    {
        return MathF.Abs(R - other.R) <= tolerance && MathF.Abs(G - other.G) <= tolerance
            && MathF.Abs(B - other.B) <= tolerance && MathF.Abs(A - other.A) <= tolerance;
    }

    /// <summary>Exact channel-wise equality (unlike <c>==</c>, which is approximate).</summary>
    public readonly bool Equals(Color other) => R.Equals(other.R) && G.Equals(other.G) && B.Equals(other.B) && A.Equals(other.A);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    /// <summary>Formats as "(r, g, b, a)" with two decimals.</summary>
    public override readonly string ToString() => ToString("F2");

    /// <summary>Formats as "(r, g, b, a)" with the given numeric format, in the invariant culture.</summary>
    public readonly string ToString(string? format)
    {
        CultureInfo culture = CultureInfo.InvariantCulture;
        return "(" + R.ToString(format, culture) + ", " + G.ToString(format, culture) + ", "
            + B.ToString(format, culture) + ", " + A.ToString(format, culture) + ")";
    }

    /// <summary>Channel-wise sum.</summary>
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>Channel-wise difference.</summary>
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    /// <summary>Channel-wise product (tinting).</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Scales every channel, alpha included.</summary>
    public static Color operator *(Color a, float d) => new(a.R * d, a.G * d, a.B * d, a.A * d);

    /// <summary>Scales every channel, alpha included.</summary>
    public static Color operator *(float d, Color a) => new(a.R * d, a.G * d, a.B * d, a.A * d);

    /// <summary>Divides every channel, alpha included.</summary>
    public static Color operator /(Color a, float d) => new(a.R / d, a.G / d, a.B / d, a.A / d);

    /// <summary>Approximate: true when every channel is within 1e-5. Use <see cref="Equals(Color)"/> for exact.</summary>
    public static bool operator ==(Color a, Color b) => a.Approximately(b, 1e-5f);

    /// <summary>Approximate: the negation of <c>==</c>.</summary>
    public static bool operator !=(Color a, Color b) => !(a == b);

    /// <summary>R, G, B, A as X, Y, Z, W.</summary>
    public static implicit operator Vector4(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>X, Y, Z, W as R, G, B, A.</summary>
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
