using System;
using System.Globalization;

namespace Engine;

/// <summary>
/// An axis-aligned 2D rectangle from its lower-left corner (<see cref="X"/>, <see cref="Y"/>) and size, Y growing up
/// as in screen pixels counted from the lower left.
/// </summary>
[Serializable]
public struct Rect : IEquatable<Rect>
{
    /// <summary>Left edge.</summary>
    public float X;

    /// <summary>Bottom edge.</summary>
    public float Y;

    /// <summary>Width; negative widths are kept as given.</summary>
    public float Width;

    /// <summary>Height; negative heights are kept as given.</summary>
    public float Height;

    /// <summary>Creates a rectangle from its lower-left corner and size.</summary>
    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    /// <summary>Creates a rectangle from its lower-left corner and size.</summary>
    public Rect(Vector2 position, Vector2 size)
        : this(position.X, position.Y, size.X, size.Y)
    {
    }

    /// <summary>The rectangle at the origin with no size.</summary>
    public static Rect Zero => new(0f, 0f, 0f, 0f);

    /// <summary>Left edge; setting it keeps the right edge where it is.</summary>
    public float XMin
    {
        readonly get => X;
        set
        {
            float xMax = XMax;
            X = value;
            Width = xMax - value;
        }
    }

    /// <summary>Right edge; setting it keeps the left edge where it is.</summary>
    public float XMax
    {
        readonly get => X + Width;
        set => Width = value - X;
    }

    /// <summary>Bottom edge; setting it keeps the top edge where it is.</summary>
    public float YMin
    {
        readonly get => Y;
        set
        {
            float yMax = YMax;
            Y = value;
            Height = yMax - value;
        }
    }

    /// <summary>Top edge; setting it keeps the bottom edge where it is.</summary>
    public float YMax
    {
        readonly get => Y + Height;
        set => Height = value - Y;
    }

    /// <summary>The middle; setting it moves the rectangle without resizing.</summary>
    public Vector2 Center
    {
        readonly get => new(X + (Width * 0.5f), Y + (Height * 0.5f));
        set
        {
            X = value.X - (Width * 0.5f);
            Y = value.Y - (Height * 0.5f);
        }
    }

    /// <summary>The lower-left corner; setting it moves the rectangle without resizing.</summary>
    public Vector2 Position
    {
        readonly get => new(X, Y);
        set
        {
            X = value.X;
            Y = value.Y;
        }
    }

    /// <summary>Width and height; setting it keeps the lower-left corner.</summary>
    public Vector2 Size
    {
        readonly get => new(Width, Height);
        set
        {
            Width = value.X;
            Height = value.Y;
        }
    }

    /// <summary>The lower-left corner; setting it keeps the upper-right corner.</summary>
    public Vector2 Min
    {
        readonly get => new(XMin, YMin);
        set
        {
            XMin = value.X;
            YMin = value.Y;
        }
    }

    /// <summary>The upper-right corner; setting it keeps the lower-left corner.</summary>
    public Vector2 Max
    {
        readonly get => new(XMax, YMax);
        set
        {
            XMax = value.X;
            YMax = value.Y;
        }
    }

    /// <summary>The rectangle spanning the given edges.</summary>
    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>True when the point is inside: the min edges count as inside, the max edges do not.</summary>
    public readonly bool Contains(Vector2 point)
    {
        return point.X >= XMin && point.X < XMax && point.Y >= YMin && point.Y < YMax;
    }

    /// <summary>True when the two share some area; touching edges do not count. Negative sizes are taken as given.</summary>
    public readonly bool Overlaps(Rect other)
    {
        return other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;
    }

    /// <summary>Like <see cref="Overlaps(Rect)"/>; with <paramref name="allowInverse"/> negative sizes are flipped first.</summary>
    public readonly bool Overlaps(Rect other, bool allowInverse)
    {
        if (!allowInverse)
        {
            return Overlaps(other);
        }

        return Flipped(this).Overlaps(Flipped(other));
    }

    /// <summary>The point at normalised coordinates (0..1 on each axis, clamped) inside the rectangle.</summary>
    public static Vector2 NormalizedToPoint(Rect rectangle, Vector2 normalizedRectCoordinates)
    {
        return new Vector2(
            Mathf.Lerp(rectangle.XMin, rectangle.XMax, normalizedRectCoordinates.X),
            Mathf.Lerp(rectangle.YMin, rectangle.YMax, normalizedRectCoordinates.Y));
    }

    /// <summary>The normalised coordinates (0..1 on each axis, clamped) of a point relative to the rectangle.</summary>
    public static Vector2 PointToNormalized(Rect rectangle, Vector2 point)
    {
        return new Vector2(
            Mathf.InverseLerp(rectangle.XMin, rectangle.XMax, point.X),
            Mathf.InverseLerp(rectangle.YMin, rectangle.YMax, point.Y));
    }

    private static Rect Flipped(Rect r)
    {
        return MinMaxRect(MathF.Min(r.XMin, r.XMax), MathF.Min(r.YMin, r.YMax), MathF.Max(r.XMin, r.XMax), MathF.Max(r.YMin, r.YMax));
    }

    /// <summary>Exact equality of position and size.</summary>
    public readonly bool Equals(Rect other) => X.Equals(other.X) && Y.Equals(other.Y) && Width.Equals(other.Width) && Height.Equals(other.Height);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    /// <summary>Formats as "(x:1.00, y:2.00, width:3.00, height:4.00)".</summary>
    public override readonly string ToString()
    {
        return string.Format(CultureInfo.InvariantCulture, "(x:{0:F2}, y:{1:F2}, width:{2:F2}, height:{3:F2})", X, Y, Width, Height);
    }

    /// <summary>Exact equality of position and size.</summary>
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    /// <summary>Exact inequality of position or size.</summary>
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
}
