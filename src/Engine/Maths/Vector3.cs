using System;
using System.Globalization;

namespace Engine;

/// <summary>A 3D vector or point. Left-handed: X right, Y up, Z forward.</summary>
[Serializable]
public struct Vector3 : IEquatable<Vector3>
{
    /// <summary>X component.</summary>
    public float X;

    /// <summary>Y component.</summary>
    public float Y;

    /// <summary>Z component.</summary>
    public float Z;

    /// <summary>Creates a vector from its components.</summary>
    public Vector3(float x, float y, float z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    /// <summary>Creates a vector with Z = 0.</summary>
    public Vector3(float x, float y)
    {
        X = x;
        Y = y;
        Z = 0f;
    }

    /// <summary>(0, 0, 0).</summary>
    public static Vector3 Zero => new(0f, 0f, 0f);

    /// <summary>(1, 1, 1).</summary>
    public static Vector3 One => new(1f, 1f, 1f);

    /// <summary>(0, 1, 0).</summary>
    public static Vector3 Up => new(0f, 1f, 0f);

    /// <summary>(0, -1, 0).</summary>
    public static Vector3 Down => new(0f, -1f, 0f);

    /// <summary>(-1, 0, 0).</summary>
    public static Vector3 Left => new(-1f, 0f, 0f);

    /// <summary>(1, 0, 0).</summary>
    public static Vector3 Right => new(1f, 0f, 0f);

    /// <summary>(0, 0, 1).</summary>
    public static Vector3 Forward => new(0f, 0f, 1f);

    /// <summary>(0, 0, -1).</summary>
    public static Vector3 Back => new(0f, 0f, -1f);

    /// <summary>(+inf, +inf, +inf).</summary>
    public static Vector3 PositiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>(-inf, -inf, -inf).</summary>
    public static Vector3 NegativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    /// <summary>Component by index: 0 is X, 1 is Y, 2 is Z.</summary>
    public float this[int index]
    {
        // PERF: the throw is kept out of line so that the read inlines into the geometry's axis loops.
        readonly get
        {
            if ((uint)index > 2u)
            {
                ThrowBadIndex(index);
            }

            return index == 0 ? X : index == 1 ? Y : Z;
        }
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                case 2: Z = value; break;
                default: ThrowBadIndex(index); break;
            }
        }
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static void ThrowBadIndex(int index) => throw new ArgumentOutOfRangeException(nameof(index), index, "A Vector3 index is 0, 1 or 2.");

    /// <summary>Length of the vector.</summary>
    public readonly float Magnitude => MathF.Sqrt((X * X) + (Y * Y) + (Z * Z));

    /// <summary>Squared length; cheaper than <see cref="Magnitude"/> for comparisons.</summary>
    public readonly float SqrMagnitude => (X * X) + (Y * Y) + (Z * Z);

    /// <summary>This vector with length 1, or zero when it is (nearly) zero.</summary>
    public readonly Vector3 Normalized
    {
        get
        {
            float magnitude = Magnitude;
            return magnitude > Vector2.NormalizeEpsilon ? new Vector3(X / magnitude, Y / magnitude, Z / magnitude) : Zero;
        }
    }

    /// <summary>Makes this vector length 1, or zero when it is (nearly) zero.</summary>
    public void Normalize() => this = Normalized;

    /// <summary>Sets all components.</summary>
    public void Set(float x, float y, float z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    /// <summary>Multiplies this vector component by component.</summary>
    public void Scale(Vector3 scale)
    {
        X *= scale.X;
        Y *= scale.Y;
        Z *= scale.Z;
    }

    /// <summary>The unit vector in the direction of <paramref name="value"/>, or zero.</summary>
    public static Vector3 Normalize(Vector3 value) => value.Normalized;

    /// <summary>Dot product.</summary>
    public static float Dot(Vector3 a, Vector3 b) => (a.X * b.X) + (a.Y * b.Y) + (a.Z * b.Z);

    /// <summary>Cross product by the usual formula; in these left-handed axes Cross(Right, Up) is Forward.</summary>
    public static Vector3 Cross(Vector3 a, Vector3 b)
    {
        return new Vector3((a.Y * b.Z) - (a.Z * b.Y), (a.Z * b.X) - (a.X * b.Z), (a.X * b.Y) - (a.Y * b.X));
    }

    /// <summary>Distance between two points.</summary>
    public static float Distance(Vector3 a, Vector3 b) => (a - b).Magnitude;

    /// <summary>Interpolates from a to b; t is clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Interpolates from a to b; t outside [0, 1] extrapolates.</summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        return new Vector3(a.X + ((b.X - a.X) * t), a.Y + ((b.Y - a.Y) * t), a.Z + ((b.Z - a.Z) * t));
    }

    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDistanceDelta"/>.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 delta = target - current;
        float distance = delta.Magnitude;
        if (distance <= maxDistanceDelta || distance == 0f)
        {
            return target;
        }

        return current + (delta * (maxDistanceDelta / distance));
    }

    /// <summary>The vector shortened to at most <paramref name="maxLength"/>, direction unchanged.</summary>
    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        float sqr = vector.SqrMagnitude;
        if (sqr > maxLength * maxLength)
        {
            return vector * (maxLength / MathF.Sqrt(sqr));
        }

        return vector;
    }

    /// <summary>Component-wise minimum.</summary>
    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Min(a.Z, b.Z));

    /// <summary>Component-wise maximum.</summary>
    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Max(a.Z, b.Z));

    /// <summary>Component-wise product.</summary>
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    /// <summary>Unsigned angle in degrees between two directions, in [0, 180]; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        // atan2 keeps precision for tiny and near-opposite angles where acos does not.
        return MathF.Atan2(Cross(from, to).Magnitude, Dot(from, to)) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// Angle in degrees from one direction to the other around <paramref name="axis"/>: positive when
    /// <c>Quaternion.AngleAxis(angle, axis)</c> turns <paramref name="from"/> towards <paramref name="to"/>.
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        return Angle(from, to) * Mathf.Sign(Dot(axis, Cross(from, to)));
    }

    /// <summary>Mirrors a direction off a surface with the given unit normal.</summary>
    public static Vector3 Reflect(Vector3 inDirection, Vector3 inNormal) => inDirection - (2f * Dot(inNormal, inDirection) * inNormal);

    /// <summary>The part of <paramref name="vector"/> along <paramref name="onNormal"/>; zero when the normal is zero.</summary>
    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        float sqr = onNormal.SqrMagnitude;
        if (sqr < 1e-15f)
        {
            return Zero;
        }

        return onNormal * (Dot(vector, onNormal) / sqr);
    }

    /// <summary>The part of <paramref name="vector"/> lying in the plane with the given normal.</summary>
    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal) => vector - Project(vector, planeNormal);

    /// <summary>
    /// Turns from a towards b along the arc between their directions while the length goes linearly; t is clamped.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary><see cref="Slerp"/> without clamping t.</summary>
    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        float magnitudeA = a.Magnitude;
        float magnitudeB = b.Magnitude;
        if (magnitudeA < Vector2.NormalizeEpsilon || magnitudeB < Vector2.NormalizeEpsilon)
        {
            return LerpUnclamped(a, b, t);
        }

        Vector3 directionA = a / magnitudeA;
        Vector3 directionB = b / magnitudeB;
        float angle = Angle(directionA, directionB);
        if (angle < 1e-3f)
        {
            return LerpUnclamped(a, b, t);
        }

        Vector3 axis = RotationAxis(directionA, directionB);
        Vector3 direction = Quaternion.AngleAxis(angle * t, axis) * directionA;
        return direction * Mathf.LerpUnclamped(magnitudeA, magnitudeB, t);
    }

    /// <summary>
    /// Turns <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDegreesDelta"/> degrees
    /// and changes its length by at most <paramref name="maxMagnitudeDelta"/>.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxDegreesDelta, float maxMagnitudeDelta)
    {
        float magnitudeCurrent = current.Magnitude;
        float magnitudeTarget = target.Magnitude;
        if (magnitudeCurrent < Vector2.NormalizeEpsilon || magnitudeTarget < Vector2.NormalizeEpsilon)
        {
            return MoveTowards(current, target, maxMagnitudeDelta);
        }

        Vector3 directionCurrent = current / magnitudeCurrent;
        Vector3 directionTarget = target / magnitudeTarget;
        float angle = Angle(directionCurrent, directionTarget);
        float magnitude = Mathf.MoveTowards(magnitudeCurrent, magnitudeTarget, maxMagnitudeDelta);
        if (angle <= maxDegreesDelta)
        {
            return directionTarget * magnitude;
        }

        Vector3 axis = RotationAxis(directionCurrent, directionTarget);
        return Quaternion.AngleAxis(maxDegreesDelta, axis) * directionCurrent * magnitude;
    }

    /// <summary>Makes <paramref name="normal"/> unit length and <paramref name="tangent"/> a unit vector at right angles to it.</summary>
    public static void OrthoNormalize(ref Vector3 normal, ref Vector3 tangent)
    {
        normal = NormalOrForward(normal);
        tangent = PerpendicularPart(tangent, normal);
    }

    /// <summary>
    /// Makes the three vectors unit length and mutually at right angles, keeping <paramref name="normal"/>'s direction
    /// and the plane of the first two.
    /// </summary>
    public static void OrthoNormalize(ref Vector3 normal, ref Vector3 tangent, ref Vector3 binormal)
    {
        normal = NormalOrForward(normal);
        tangent = PerpendicularPart(tangent, normal);
        Vector3 rest = binormal - Project(binormal, normal) - Project(binormal, tangent);
        binormal = rest.Magnitude > Vector2.NormalizeEpsilon ? rest.Normalized : Cross(normal, tangent);
    }

    /// <summary>Vector form of <see cref="Mathf.SmoothDamp"/>: a critically damped spring towards the target.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return current;
        }

        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));

        Vector3 originalTarget = target;
        Vector3 change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        target = current - change;

        Vector3 temp = (currentVelocity + (omega * change)) * deltaTime;
        currentVelocity = (currentVelocity - (omega * temp)) * decay;
        Vector3 output = target + ((change + temp) * decay);

        // Passing the target would mean the spring overshot; stop on it instead.
        if (Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            currentVelocity = Zero;
        }

        return output;
    }

    /// <summary>Some unit vector at right angles to the unit vector <paramref name="direction"/>.</summary>
    internal static Vector3 AnyPerpendicular(Vector3 direction)
    {
        Vector3 candidate = Cross(direction, Right);
        if (candidate.SqrMagnitude < 1e-6f)
        {
            candidate = Cross(direction, Up);
        }

        return candidate.Normalized;
    }

    private static Vector3 RotationAxis(Vector3 from, Vector3 to)
    {
        Vector3 axis = Cross(from, to);
        return axis.SqrMagnitude > 1e-12f ? axis.Normalized : AnyPerpendicular(from);
    }

    private static Vector3 NormalOrForward(Vector3 normal)
    {
        Vector3 normalized = normal.Normalized;
        return normalized.SqrMagnitude > 0f ? normalized : Forward;
    }

    private static Vector3 PerpendicularPart(Vector3 vector, Vector3 unitNormal)
    {
        Vector3 rest = vector - (unitNormal * Dot(vector, unitNormal));
        return rest.Magnitude > Vector2.NormalizeEpsilon ? rest.Normalized : AnyPerpendicular(unitNormal);
    }

    /// <summary>True when the distance between the two is at most <paramref name="tolerance"/>.</summary>
    public readonly bool Approximately(Vector3 other, float tolerance) => (this - other).SqrMagnitude <= tolerance * tolerance;

    /// <summary>Exact component-wise equality (unlike <c>==</c>, which is approximate).</summary>
    public readonly bool Equals(Vector3 other) => X.Equals(other.X) && Y.Equals(other.Y) && Z.Equals(other.Z);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Vector3 other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);

    /// <summary>Formats as "(x, y, z)" with two decimals.</summary>
    public override readonly string ToString() => ToString("F2");

    /// <summary>Formats as "(x, y, z)" with the given numeric format, in the invariant culture.</summary>
    public readonly string ToString(string? format)
    {
        CultureInfo culture = CultureInfo.InvariantCulture;
        return "(" + X.ToString(format, culture) + ", " + Y.ToString(format, culture) + ", " + Z.ToString(format, culture) + ")";
    }

    /// <summary>Component-wise sum.</summary>
    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    /// <summary>Component-wise difference.</summary>
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    /// <summary>Negation.</summary>
    public static Vector3 operator -(Vector3 a) => new(-a.X, -a.Y, -a.Z);

    /// <summary>Scales by a number.</summary>
    public static Vector3 operator *(Vector3 a, float d) => new(a.X * d, a.Y * d, a.Z * d);

    /// <summary>Scales by a number.</summary>
    public static Vector3 operator *(float d, Vector3 a) => new(a.X * d, a.Y * d, a.Z * d);

    /// <summary>Divides by a number.</summary>
    public static Vector3 operator /(Vector3 a, float d) => new(a.X / d, a.Y / d, a.Z / d);

    /// <summary>Approximate: true when the squared length of the difference is below 1e-10. Use <see cref="Equals(Vector3)"/> for exact.</summary>
    public static bool operator ==(Vector3 a, Vector3 b) => (a - b).SqrMagnitude < 1e-10f;

    /// <summary>Approximate: the negation of <c>==</c>.</summary>
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    /// <summary>Adds W = 0.</summary>
    public static implicit operator Vector4(Vector3 v) => new(v.X, v.Y, v.Z, 0f);
}
