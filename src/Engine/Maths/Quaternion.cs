using System;
using System.Globalization;

namespace Engine;

/// <summary>
/// A rotation as a unit quaternion. Angles are in degrees; a positive angle turns clockwise when looking along the
/// axis (left-handed), so AngleAxis(90, Up) turns Forward to Right.
/// </summary>
[Serializable]
public struct Quaternion : IEquatable<Quaternion>
{
    /// <summary>X of the vector part.</summary>
    public float X;

    /// <summary>Y of the vector part.</summary>
    public float Y;

    /// <summary>Z of the vector part.</summary>
    public float Z;

    /// <summary>The scalar part.</summary>
    public float W;

    /// <summary>Creates a quaternion from raw components (not normalised).</summary>
    public Quaternion(float x, float y, float z, float w)
    {
        X = x;
        Y = y;
        Z = z;
        W = w;
    }

    /// <summary>No rotation.</summary>
    public static Quaternion Identity => new(0f, 0f, 0f, 1f);

    /// <summary>Component by index: 0 is X through 3 is W.</summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => X,
            1 => Y,
            2 => Z,
            3 => W,
            _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A Quaternion index is 0 to 3."),
        };
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                case 2: Z = value; break;
                case 3: W = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(index), index, "A Quaternion index is 0 to 3.");
            }
        }
    }

    /// <summary>
    /// The rotation as Euler angles in degrees, each in [0, 360): about Z first, then X, then Y, as in <see cref="Euler(float, float, float)"/>.
    /// X is kept within [-90, 90] (stored as [270, 360) for negatives).
    /// </summary>
    public Vector3 EulerAngles
    {
        readonly get => ToEuler(Normalize(this));
        set => this = Euler(value);
    }

    /// <summary>This rotation with unit length; the identity when it is (nearly) zero.</summary>
    public readonly Quaternion Normalized => Normalize(this);

    /// <summary>Makes this quaternion unit length; the identity when it is (nearly) zero.</summary>
    public void Normalize() => this = Normalize(this);

    /// <summary>Sets all components.</summary>
    public void Set(float x, float y, float z, float w)
    {
        X = x;
        Y = y;
        Z = z;
        W = w;
    }

    /// <summary>
    /// The rotation by <paramref name="z"/> degrees about Z, then <paramref name="x"/> about X, then <paramref name="y"/> about Y
    /// (all world axes): qY * qX * qZ.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        float hx = x * Mathf.Deg2Rad * 0.5f;
        float hy = y * Mathf.Deg2Rad * 0.5f;
        float hz = z * Mathf.Deg2Rad * 0.5f;
        var qx = new Quaternion(MathF.Sin(hx), 0f, 0f, MathF.Cos(hx));
        var qy = new Quaternion(0f, MathF.Sin(hy), 0f, MathF.Cos(hy));
        var qz = new Quaternion(0f, 0f, MathF.Sin(hz), MathF.Cos(hz));
        return qy * qx * qz;
    }

    /// <summary>The rotation for Euler angles in degrees; see <see cref="Euler(float, float, float)"/>.</summary>
    public static Quaternion Euler(Vector3 euler) => Euler(euler.X, euler.Y, euler.Z);

    /// <summary>The rotation of <paramref name="angle"/> degrees about <paramref name="axis"/>; the identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        Vector3 unit = axis.Normalized;
        if (unit.SqrMagnitude == 0f)
        {
            return Identity;
        }

        float half = angle * Mathf.Deg2Rad * 0.5f;
        float sin = MathF.Sin(half);
        return new Quaternion(unit.X * sin, unit.Y * sin, unit.Z * sin, MathF.Cos(half));
    }

    /// <summary>Splits this rotation into an angle in [0, 360] degrees and a unit axis (Right for no rotation).</summary>
    public readonly void ToAngleAxis(out float angle, out Vector3 axis)
    {
        Quaternion q = Normalize(this);
        var vector = new Vector3(q.X, q.Y, q.Z);
        float sin = vector.Magnitude;
        if (sin < 1e-7f)
        {
            angle = 0f;
            axis = Vector3.Right;
            return;
        }

        angle = 2f * MathF.Atan2(sin, q.W) * Mathf.Rad2Deg;
        axis = vector / sin;
    }

    /// <summary>
    /// The rotation that turns Forward to <paramref name="forward"/> and Up as close as possible to <paramref name="upwards"/>.
    /// A zero forward gives the identity; an up parallel to forward falls back to the shortest turn from Forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
    {
        Vector3 z = forward.Normalized;
        if (z.SqrMagnitude == 0f)
        {
            return Identity;
        }

        Vector3 x = Vector3.Cross(upwards, z);
        if (x.SqrMagnitude < 1e-12f)
        {
            return FromToRotation(Vector3.Forward, z);
        }

        x.Normalize();
        Vector3 y = Vector3.Cross(z, x);
        return FromBasis(x, y, z);
    }

    /// <summary>The rotation that turns Forward to <paramref name="forward"/> keeping Up as close to world up as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.Up);

    /// <summary>The shortest rotation turning direction <paramref name="from"/> to direction <paramref name="to"/>; the identity when either is zero.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = from.Normalized;
        Vector3 b = to.Normalized;
        if (a.SqrMagnitude == 0f || b.SqrMagnitude == 0f)
        {
            return Identity;
        }

        float dot = Vector3.Dot(a, b);
        if (dot < -1f + 1e-6f)
        {
            // Opposite directions: any axis at right angles will do.
            return AngleAxis(180f, Vector3.AnyPerpendicular(a));
        }

        Vector3 cross = Vector3.Cross(a, b);
        return Normalize(new Quaternion(cross.X, cross.Y, cross.Z, 1f + dot));
    }

    /// <summary>The opposite rotation; the identity for a zero quaternion.</summary>
    public static Quaternion Inverse(Quaternion rotation)
    {
        float sqr = Dot(rotation, rotation);
        if (sqr < 1e-20f)
        {
            return Identity;
        }

        float inverse = 1f / sqr;
        return new Quaternion(-rotation.X * inverse, -rotation.Y * inverse, -rotation.Z * inverse, rotation.W * inverse);
    }

    /// <summary>The quaternion scaled to unit length; the identity when it is (nearly) zero.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        float magnitude = MathF.Sqrt(Dot(q, q));
        if (magnitude < 1e-7f)
        {
            return Identity;
        }

        float inverse = 1f / magnitude;
        return new Quaternion(q.X * inverse, q.Y * inverse, q.Z * inverse, q.W * inverse);
    }

    /// <summary>Four-component dot product; ±1 for equal unit rotations.</summary>
    public static float Dot(Quaternion a, Quaternion b) => (a.X * b.X) + (a.Y * b.Y) + (a.Z * b.Z) + (a.W * b.W);

    /// <summary>The angle in degrees, in [0, 180], of the rotation taking <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // atan2 of the relative rotation stays accurate for tiny angles, unlike acos of the dot.
        Quaternion relative = new Quaternion(-a.X, -a.Y, -a.Z, a.W) * b;
        float sin = MathF.Sqrt((relative.X * relative.X) + (relative.Y * relative.Y) + (relative.Z * relative.Z));
        return 2f * MathF.Atan2(sin, MathF.Abs(relative.W)) * Mathf.Rad2Deg;
    }

    /// <summary>Turns from a to b at constant angular speed along the shorter way; t is clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary><see cref="Slerp"/> without clamping t.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Normalize(a);
        b = Normalize(b);
        float dot = Dot(a, b);
        if (dot < 0f)
        {
            b = new Quaternion(-b.X, -b.Y, -b.Z, -b.W);
            dot = -dot;
        }

        float wa;
        float wb;
        if (dot > 0.9995f)
        {
            // Nearly equal: sin(theta) is too small to divide by, and a straight blend is as good.
            wa = 1f - t;
            wb = t;
        }
        else
        {
            float theta = MathF.Acos(dot);
            float sin = MathF.Sin(theta);
            wa = MathF.Sin((1f - t) * theta) / sin;
            wb = MathF.Sin(t * theta) / sin;
        }

        return Normalize(new Quaternion((wa * a.X) + (wb * b.X), (wa * a.Y) + (wb * b.Y), (wa * a.Z) + (wb * b.Z), (wa * a.W) + (wb * b.W)));
    }

    /// <summary>A normalised straight blend from a to b along the shorter way; cheaper than Slerp. t is clamped to [0, 1].</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathf.Clamp01(t);
        float sign = Dot(a, b) < 0f ? -1f : 1f;
        float wa = 1f - t;
        float wb = t * sign;
        return Normalize(new Quaternion((wa * a.X) + (wb * b.X), (wa * a.Y) + (wb * b.Y), (wa * a.Z) + (wb * b.Z), (wa * a.W) + (wb * b.W)));
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegreesDelta"/> degrees.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f)
        {
            return to;
        }

        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>True when the two rotations are within <paramref name="toleranceDegrees"/> of each other.</summary>
    public readonly bool Approximately(Quaternion other, float toleranceDegrees) => Angle(this, other) <= toleranceDegrees;

    /// <summary>Exact component-wise equality (unlike <c>==</c>, which compares rotations approximately).</summary>
    public readonly bool Equals(Quaternion other) => X.Equals(other.X) && Y.Equals(other.Y) && Z.Equals(other.Z) && W.Equals(other.W);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);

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

    /// <summary>The combined rotation: <paramref name="b"/> first, then <paramref name="a"/>.</summary>
    public static Quaternion operator *(Quaternion a, Quaternion b)
    {
        return new Quaternion(
            (a.W * b.X) + (a.X * b.W) + (a.Y * b.Z) - (a.Z * b.Y),
            (a.W * b.Y) - (a.X * b.Z) + (a.Y * b.W) + (a.Z * b.X),
            (a.W * b.Z) + (a.X * b.Y) - (a.Y * b.X) + (a.Z * b.W),
            (a.W * b.W) - (a.X * b.X) - (a.Y * b.Y) - (a.Z * b.Z));
    }

    /// <summary>Rotates a vector.</summary>
    public static Vector3 operator *(Quaternion rotation, Vector3 point)
    {
        // v' = v + 2w(u x v) + 2u x (u x v), u being the vector part.
        var u = new Vector3(rotation.X, rotation.Y, rotation.Z);
        Vector3 t = 2f * Vector3.Cross(u, point);
        return point + (rotation.W * t) + Vector3.Cross(u, t);
    }

    /// <summary>Approximate: true when |Dot| exceeds 1 - 1e-6, i.e. the two (unit) quaternions are the same rotation. Use <see cref="Equals(Quaternion)"/> for exact.</summary>
    public static bool operator ==(Quaternion a, Quaternion b) => MathF.Abs(Dot(a, b)) > 1f - 1e-6f;

    /// <summary>Approximate: the negation of <c>==</c>.</summary>
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    /// <summary>The unit quaternion of an orthonormal basis given as the images of Right, Up and Forward.</summary>
    internal static Quaternion FromBasis(Vector3 x, Vector3 y, Vector3 z)
    {
        return FromRotationMatrix(x.X, y.X, z.X, x.Y, y.Y, z.Y, x.Z, y.Z, z.Z);
    }

    /// <summary>The unit quaternion of a pure rotation matrix given row by row.</summary>
    internal static Quaternion FromRotationMatrix(float m00, float m01, float m02, float m10, float m11, float m12, float m20, float m21, float m22)
    {
        // Branch on the largest diagonal term so the square root never comes near zero.
        float trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }

        return Normalize(q);
    }

    private static Vector3 ToEuler(Quaternion q)
    {
        // Matrix terms of Ry * Rx * Rz that isolate each angle, in double to keep the gimbal test sharp.
        double x = q.X;
        double y = q.Y;
        double z = q.Z;
        double w = q.W;
        double m12 = 2.0 * ((y * z) - (w * x));
        double m10 = 2.0 * ((x * y) + (w * z));
        double m11 = 1.0 - (2.0 * ((x * x) + (z * z)));
        double cosX = Math.Sqrt((m10 * m10) + (m11 * m11));
        double pitch = Math.Atan2(-m12, cosX);

        double yaw;
        double roll;
        if (cosX > 1e-6)
        {
            double m02 = 2.0 * ((x * z) + (w * y));
            double m22 = 1.0 - (2.0 * ((x * x) + (y * y)));
            yaw = Math.Atan2(m02, m22);
            roll = Math.Atan2(m10, m11);
        }
        else
        {
            // Looking straight up or down: Y and Z turn about the same axis, so put it all in Y.
            double m00 = 1.0 - (2.0 * ((y * y) + (z * z)));
            double m20 = 2.0 * ((x * z) - (w * y));
            yaw = Math.Atan2(-m20, m00);
            roll = 0.0;
        }

        const double ToDegrees = 180.0 / Math.PI;
        return new Vector3(
            Mathf.WrapDegrees((float)(pitch * ToDegrees)),
            Mathf.WrapDegrees((float)(yaw * ToDegrees)),
            Mathf.WrapDegrees((float)(roll * ToDegrees)));
    }
}
