using System;
using System.Globalization;

namespace Engine;

/// <summary>A 2D vector or point. X grows right, Y grows up.</summary>
[Serializable]
public struct Vector2 : IEquatable<Vector2>
{
    /// <summary>Below this magnitude a vector counts as zero when normalising.</summary>
    internal const float NormalizeEpsilon = 1e-5f;

    /// <summary>X component.</summary>
    public float X;

    /// <summary>Y component.</summary>
    public float Y;

    /// <summary>Creates a vector from its components.</summary>
    public Vector2(float x, float y)
    {
        X = x;
        Y = y;
    }

    /// <summary>(0, 0).</summary>
    public static Vector2 Zero => new(0f, 0f);

    /// <summary>(1, 1).</summary>
    public static Vector2 One => new(1f, 1f);

    /// <summary>(0, 1).</summary>
    public static Vector2 Up => new(0f, 1f);

    /// <summary>(0, -1).</summary>
    public static Vector2 Down => new(0f, -1f);

    /// <summary>(-1, 0).</summary>
    public static Vector2 Left => new(-1f, 0f);

    /// <summary>(1, 0).</summary>
    public static Vector2 Right => new(1f, 0f);

    /// <summary>(+inf, +inf).</summary>
    public static Vector2 PositiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>(-inf, -inf).</summary>
    public static Vector2 NegativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity);

    /// <summary>Component by index: 0 is X, 1 is Y.</summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => X,
            1 => Y,
            _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A Vector2 index is 0 or 1."),
        };
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(index), index, "A Vector2 index is 0 or 1.");
            }
        }
    }

    /// <summary>Length of the vector.</summary>
    public readonly float Magnitude => MathF.Sqrt((X * X) + (Y * Y));

    /// <summary>Squared length; cheaper than <see cref="Magnitude"/> for comparisons.</summary>
    public readonly float SqrMagnitude => (X * X) + (Y * Y);

    /// <summary>This vector with length 1, or zero when it is (nearly) zero.</summary>
    public readonly Vector2 Normalized
    {
        get
        {
            float magnitude = Magnitude;
            return magnitude > NormalizeEpsilon ? new Vector2(X / magnitude, Y / magnitude) : Zero;
        }
    }

    /// <summary>Makes this vector length 1, or zero when it is (nearly) zero.</summary>
    public void Normalize() => this = Normalized;

    /// <summary>Sets both components.</summary>
    public void Set(float x, float y)
    {
        X = x;
        Y = y;
    }

    /// <summary>Multiplies this vector component by component.</summary>
    public void Scale(Vector2 scale)
    {
        X *= scale.X;
        Y *= scale.Y;
    }

    /// <summary>Dot product.</summary>
    public static float Dot(Vector2 a, Vector2 b) => (a.X * b.X) + (a.Y * b.Y);

    /// <summary>Distance between two points.</summary>
    public static float Distance(Vector2 a, Vector2 b) => (a - b).Magnitude;

    /// <summary>Interpolates from a to b; t is clamped to [0, 1].</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Interpolates from a to b; t outside [0, 1] extrapolates.</summary>
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => new(a.X + ((b.X - a.X) * t), a.Y + ((b.Y - a.Y) * t));

    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDistanceDelta"/>.</summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        Vector2 delta = target - current;
        float distance = delta.Magnitude;
        if (distance <= maxDistanceDelta || distance == 0f)
        {
            return target;
        }

        return current + (delta * (maxDistanceDelta / distance));
    }

    /// <summary>The vector shortened to at most <paramref name="maxLength"/>, direction unchanged.</summary>
    public static Vector2 ClampMagnitude(Vector2 vector, float maxLength)
    {
        float sqr = vector.SqrMagnitude;
        if (sqr > maxLength * maxLength)
        {
            return vector * (maxLength / MathF.Sqrt(sqr));
        }

        return vector;
    }

    /// <summary>Component-wise minimum.</summary>
    public static Vector2 Min(Vector2 a, Vector2 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));

    /// <summary>Component-wise maximum.</summary>
    public static Vector2 Max(Vector2 a, Vector2 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));

    /// <summary>Component-wise product.</summary>
    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.X * b.X, a.Y * b.Y);

    /// <summary>Unsigned angle in degrees between two directions, in [0, 180]; 0 when either is zero.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        // atan2 keeps precision for tiny and near-opposite angles where acos does not.
        float cross = (from.X * to.Y) - (from.Y * to.X);
        return MathF.Atan2(MathF.Abs(cross), Dot(from, to)) * Mathf.Rad2Deg;
    }

    /// <summary>Angle in degrees from one direction to the other, positive counter-clockwise (right towards up).</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float cross = (from.X * to.Y) - (from.Y * to.X);
        return Angle(from, to) * Mathf.Sign(cross);
    }

    /// <summary>Mirrors a direction off a surface with the given unit normal.</summary>
    public static Vector2 Reflect(Vector2 inDirection, Vector2 inNormal) => inDirection - (2f * Dot(inNormal, inDirection) * inNormal);

    /// <summary>The direction turned 90 degrees counter-clockwise.</summary>
    public static Vector2 Perpendicular(Vector2 direction) => new(-direction.Y, direction.X);

    /// <summary>Vector form of <see cref="Mathf.SmoothDamp"/>: a critically damped spring towards the target.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        Vector3 velocity = currentVelocity;
        Vector3 result = Vector3.SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, deltaTime);
        currentVelocity = velocity;
        return result;
    }

    /// <summary>True when the distance between the two is at most <paramref name="tolerance"/>.</summary>
    public readonly bool Approximately(Vector2 other, float tolerance) => (this - other).SqrMagnitude <= tolerance * tolerance;

    /// <summary>Exact component-wise equality (unlike <c>==</c>, which is approximate).</summary>
    public readonly bool Equals(Vector2 other) => X.Equals(other.X) && Y.Equals(other.Y);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Vector2 other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y);

    /// <summary>Formats as "(x, y)" with two decimals.</summary>
    public override readonly string ToString() => ToString("F2");

    /// <summary>Formats as "(x, y)" with the given numeric format, in the invariant culture.</summary>
    public readonly string ToString(string? format)
    {
        CultureInfo culture = CultureInfo.InvariantCulture;
        return "(" + X.ToString(format, culture) + ", " + Y.ToString(format, culture) + ")";
    }

    /// <summary>Component-wise sum.</summary>
    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.X + b.X, a.Y + b.Y);

    /// <summary>Component-wise difference.</summary>
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.X - b.X, a.Y - b.Y);

    /// <summary>Negation.</summary>
    public static Vector2 operator -(Vector2 a) => new(-a.X, -a.Y);

    /// <summary>Scales by a number.</summary>
    public static Vector2 operator *(Vector2 a, float d) => new(a.X * d, a.Y * d);

    /// <summary>Scales by a number.</summary>
    public static Vector2 operator *(float d, Vector2 a) => new(a.X * d, a.Y * d);

    /// <summary>Divides by a number.</summary>
    public static Vector2 operator /(Vector2 a, float d) => new(a.X / d, a.Y / d);

    /// <summary>Approximate: true when the squared length of the difference is below 1e-10. Use <see cref="Equals(Vector2)"/> for exact.</summary>
    public static bool operator ==(Vector2 a, Vector2 b) => (a - b).SqrMagnitude < 1e-10f;

    /// <summary>Approximate: the negation of <c>==</c>.</summary>
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);

    /// <summary>Drops Z.</summary>
    public static implicit operator Vector2(Vector3 v) => new(v.X, v.Y);

    /// <summary>Adds Z = 0.</summary>
    public static implicit operator Vector3(Vector2 v) => new(v.X, v.Y, 0f);
}
