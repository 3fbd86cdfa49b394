using System;
using System.Globalization;

namespace Engine;

/// <summary>A 4-component vector, used for homogeneous points, matrix rows and columns, and shader-style data.</summary>
[Serializable]
public struct Vector4 : IEquatable<Vector4>
{
    /// <summary>X component.</summary>
    public float X;

    /// <summary>Y component.</summary>
    public float Y;

    /// <summary>Z component.</summary>
    public float Z;

    /// <summary>W component.</summary>
    public float W;

    /// <summary>Creates a vector from its components.</summary>
    public Vector4(float x, float y, float z, float w)
    {
        X = x;
        Y = y;
        Z = z;
        W = w;
    }

    /// <summary>Creates a vector with W = 0.</summary>
    public Vector4(float x, float y, float z)
        : this(x, y, z, 0f)
    {
    }

    /// <summary>(0, 0, 0, 0).</summary>
    public static Vector4 Zero => new(0f, 0f, 0f, 0f);

    /// <summary>(1, 1, 1, 1).</summary>
    public static Vector4 One => new(1f, 1f, 1f, 1f);

    /// <summary>All components +inf.</summary>
    public static Vector4 PositiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>All components -inf.</summary>
    public static Vector4 NegativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    /// <summary>Component by index: 0 is X through 3 is W.</summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => X,
            1 => Y,
            2 => Z,
            3 => W,
            _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A Vector4 index is 0 to 3."),
        };
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                case 2: Z = value; break;
                case 3: W = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(index), index, "A Vector4 index is 0 to 3.");
            }
        }
    }

    /// <summary>Length of the vector.</summary>
    public readonly float Magnitude => MathF.Sqrt(SqrMagnitude);

    /// <summary>Squared length.</summary>
    public readonly float SqrMagnitude => (X * X) + (Y * Y) + (Z * Z) + (W * W);

    /// <summary>This vector with length 1, or zero when it is (nearly) zero.</summary>
    public readonly Vector4 Normalized
    {
        get
        {
            float magnitude = Magnitude;
            return magnitude > Vector2.NormalizeEpsilon ? this / magnitude : Zero;
        }
    }

    /// <summary>Makes this vector length 1, or zero when it is (nearly) zero.</summary>
    public void Normalize() => this = Normalized;

    /// <summary>Sets all components.</summary>
    public void Set(float x, float y, float z, float w)
    {
        X = x;
        Y = y;
        Z = z;
        W = w;
    }

    /// <summary>Multiplies this vector component by component.</summary>
    public void Scale(Vector4 scale) => this = Scale(this, scale);

    /// <summary>Dot product.</summary>
    public static float Dot(Vector4 a, Vector4 b) => (a.X * b.X) + (a.Y * b.Y) + (a.Z * b.Z) + (a.W * b.W);

    /// <summary>Distance between two points.</summary>
    public static float Distance(Vector4 a, Vector4 b) => (a - b).Magnitude;

    /// <summary>Interpolates from a to b; t is clamped to [0, 1].</summary>
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Interpolates from a to b; t outside [0, 1] extrapolates.</summary>
    public static Vector4 LerpUnclamped(Vector4 a, Vector4 b, float t)
    {
        return new Vector4(a.X + ((b.X - a.X) * t), a.Y + ((b.Y - a.Y) * t), a.Z + ((b.Z - a.Z) * t), a.W + ((b.W - a.W) * t));
    }

    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDistanceDelta"/>.</summary>
    public static Vector4 MoveTowards(Vector4 current, Vector4 target, float maxDistanceDelta)
    {
        Vector4 delta = target - current;
        float distance = delta.Magnitude;
        if (distance <= maxDistanceDelta || distance == 0f)
        {
            return target;
        }

        return current + (delta * (maxDistanceDelta / distance));
    }

    /// <summary>The vector shortened to at most <paramref name="maxLength"/>, direction unchanged.</summary>
    public static Vector4 ClampMagnitude(Vector4 vector, float maxLength)
    {
        float sqr = vector.SqrMagnitude;
        if (sqr > maxLength * maxLength)
        {
            return vector * (maxLength / MathF.Sqrt(sqr));
        }

        return vector;
    }

    /// <summary>The part of <paramref name="a"/> along <paramref name="b"/>; zero when b is zero.</summary>
    public static Vector4 Project(Vector4 a, Vector4 b)
    {
        float sqr = b.SqrMagnitude;
        return sqr < 1e-15f ? Zero : b * (Dot(a, b) / sqr);
    }

    /// <summary>Component-wise minimum.</summary>
    public static Vector4 Min(Vector4 a, Vector4 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Min(a.Z, b.Z), MathF.Min(a.W, b.W));

    /// <summary>Component-wise maximum.</summary>
    public static Vector4 Max(Vector4 a, Vector4 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Max(a.Z, b.Z), MathF.Max(a.W, b.W));

    /// <summary>Component-wise product.</summary>
    public static Vector4 Scale(Vector4 a, Vector4 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z, a.W * b.W);

    /// <summary>True when the distance between the two is at most <paramref name="tolerance"/>.</summary>
    public readonly bool Approximately(Vector4 other, float tolerance) => (this - other).SqrMagnitude <= tolerance * tolerance;

    /// <summary>Exact component-wise equality (unlike <c>==</c>, which is approximate).</summary>
    public readonly bool Equals(Vector4 other) => X.Equals(other.X) && Y.Equals(other.Y) && Z.Equals(other.Z) && W.Equals(other.W);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Vector4 other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z, W);

    /// <summary>Formats as "(x, y, z, w)" with two decimals.</summary>
    public override readonly string ToString() => ToString("F2");

    /// <summary>Formats as "(x, y, z, w)" with the given numeric format, in the invariant culture.</summary>
    public readonly string ToString(string? format)
    {
        CultureInfo culture = CultureInfo.InvariantCulture;
        return "(" + X.ToString(format, culture) + ", " + Y.ToString(format, culture) + ", "
            + Z.ToString(format, culture) + ", " + W.ToString(format, culture) + ")";
    }

    /// <summary>Component-wise sum.</summary>
    public static Vector4 operator +(Vector4 a, Vector4 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z, a.W + b.W);

    /// <summary>Component-wise difference.</summary>
    public static Vector4 operator -(Vector4 a, Vector4 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z, a.W - b.W);

    /// <summary>Negation.</summary>
    public static Vector4 operator -(Vector4 a) => new(-a.X, -a.Y, -a.Z, -a.W);

    /// <summary>Scales by a number.</summary>
    public static Vector4 operator *(Vector4 a, float d) => new(a.X * d, a.Y * d, a.Z * d, a.W * d);

    /// <summary>Scales by a number.</summary>
    public static Vector4 operator *(float d, Vector4 a) => new(a.X * d, a.Y * d, a.Z * d, a.W * d);

    /// <summary>Divides by a number.</summary>
    public static Vector4 operator /(Vector4 a, float d) => new(a.X / d, a.Y / d, a.Z / d, a.W / d);

    /// <summary>Approximate: true when the squared length of the difference is below 1e-10. Use <see cref="Equals(Vector4)"/> for exact.</summary>
    public static bool operator ==(Vector4 a, Vector4 b) => (a - b).SqrMagnitude < 1e-10f;

    /// <summary>Approximate: the negation of <c>==</c>.</summary>
    public static bool operator !=(Vector4 a, Vector4 b) => !(a == b);
}
