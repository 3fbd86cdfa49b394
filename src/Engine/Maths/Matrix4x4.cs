using System;
using System.Globalization;

namespace Engine;

/// <summary>
/// A 4x4 transform acting on column vectors (<c>M * p</c>), so in <c>A * B</c> B applies first. Fields are named
/// M&lt;row&gt;&lt;column&gt;; the translation lives in the last column.
/// </summary>
[Serializable]
public struct Matrix4x4 : IEquatable<Matrix4x4>
{
    /// <summary>Row 0, column 0.</summary>
    public float M00;

    /// <summary>Row 1, column 0.</summary>
    public float M10;

    /// <summary>Row 2, column 0.</summary>
    public float M20;

    /// <summary>Row 3, column 0.</summary>
    public float M30;

    /// <summary>Row 0, column 1.</summary>
    public float M01;

    /// <summary>Row 1, column 1.</summary>
    public float M11;

    /// <summary>Row 2, column 1.</summary>
    public float M21;

    /// <summary>Row 3, column 1.</summary>
    public float M31;

    /// <summary>Row 0, column 2.</summary>
    public float M02;

    /// <summary>Row 1, column 2.</summary>
    public float M12;

    /// <summary>Row 2, column 2.</summary>
    public float M22;

    /// <summary>Row 3, column 2.</summary>
    public float M32;

    /// <summary>Row 0, column 3.</summary>
    public float M03;

    /// <summary>Row 1, column 3.</summary>
    public float M13;

    /// <summary>Row 2, column 3.</summary>
    public float M23;

    /// <summary>Row 3, column 3.</summary>
    public float M33;

    /// <summary>Creates a matrix from its four columns.</summary>
    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        M00 = column0.X;
        M10 = column0.Y;
        M20 = column0.Z;
        M30 = column0.W;
        M01 = column1.X;
        M11 = column1.Y;
        M21 = column1.Z;
        M31 = column1.W;
        M02 = column2.X;
        M12 = column2.Y;
        M22 = column2.Z;
        M32 = column2.W;
        M03 = column3.X;
        M13 = column3.Y;
        M23 = column3.Z;
        M33 = column3.W;
    }

    /// <summary>The identity transform.</summary>
    public static Matrix4x4 Identity => new(new Vector4(1f, 0f, 0f, 0f), new Vector4(0f, 1f, 0f, 0f), new Vector4(0f, 0f, 1f, 0f), new Vector4(0f, 0f, 0f, 1f));

    /// <summary>All elements zero.</summary>
    public static Matrix4x4 Zero => default;

    /// <summary>Element at <paramref name="row"/>, <paramref name="column"/>, each 0 to 3.</summary>
    public float this[int row, int column]
    {
        readonly get
        {
            CheckIndex(row, column);
            return GetColumn(column)[row];
        }
        set
        {
            CheckIndex(row, column);
            Vector4 c = GetColumn(column);
            c[row] = value;
            SetColumn(column, c);
        }
    }

    /// <summary>The transpose (rows become columns).</summary>
    public readonly Matrix4x4 Transpose => new(GetRow(0), GetRow(1), GetRow(2), GetRow(3));

    /// <summary>The determinant.</summary>
    public readonly float Determinant
    {
        get
        {
            Minors(out float s0, out float s1, out float s2, out float s3, out float s4, out float s5, out float c0, out float c1, out float c2, out float c3, out float c4, out float c5);
            return (s0 * c5) - (s1 * c4) + (s2 * c3) + (s3 * c2) - (s4 * c1) + (s5 * c0);
        }
    }

    /// <summary>The inverse of any invertible matrix; <see cref="Zero"/> for a singular one.</summary>
    public readonly Matrix4x4 Inverse
    {
        get
        {
            // Cofactor expansion through the 2x2 minors of the top two and bottom two rows.
            Minors(out float s0, out float s1, out float s2, out float s3, out float s4, out float s5, out float c0, out float c1, out float c2, out float c3, out float c4, out float c5);
            float determinant = (s0 * c5) - (s1 * c4) + (s2 * c3) + (s3 * c2) - (s4 * c1) + (s5 * c0);
            float inverse = 1f / determinant;
            if (determinant == 0f || !float.IsFinite(inverse))
            {
                return Zero;
            }

            Matrix4x4 r;
            r.M00 = ((M11 * c5) - (M12 * c4) + (M13 * c3)) * inverse;
            r.M01 = ((-M01 * c5) + (M02 * c4) - (M03 * c3)) * inverse;
            r.M02 = ((M31 * s5) - (M32 * s4) + (M33 * s3)) * inverse;
            r.M03 = ((-M21 * s5) + (M22 * s4) - (M23 * s3)) * inverse;
            r.M10 = ((-M10 * c5) + (M12 * c2) - (M13 * c1)) * inverse;
            r.M11 = ((M00 * c5) - (M02 * c2) + (M03 * c1)) * inverse;
            r.M12 = ((-M30 * s5) + (M32 * s2) - (M33 * s1)) * inverse;
            r.M13 = ((M20 * s5) - (M22 * s2) + (M23 * s1)) * inverse;
            r.M20 = ((M10 * c4) - (M11 * c2) + (M13 * c0)) * inverse;
            r.M21 = ((-M00 * c4) + (M01 * c2) - (M03 * c0)) * inverse;
            r.M22 = ((M30 * s4) - (M31 * s2) + (M33 * s0)) * inverse;
            r.M23 = ((-M20 * s4) + (M21 * s2) - (M23 * s0)) * inverse;
            r.M30 = ((-M10 * c3) + (M11 * c1) - (M12 * c0)) * inverse;
            r.M31 = ((M00 * c3) - (M01 * c1) + (M02 * c0)) * inverse;
            r.M32 = ((-M30 * s3) + (M31 * s1) - (M32 * s0)) * inverse;
            r.M33 = ((M20 * s3) - (M21 * s1) + (M22 * s0)) * inverse;
            return r;
        }
    }

    /// <summary>
    /// The rotation part of a translate-rotate-scale matrix. A mirroring matrix (negative determinant) is read as a
    /// negative X scale, matching <see cref="LossyScale"/>.
    /// </summary>
    public readonly Quaternion Rotation
    {
        get
        {
            Vector3 x = Axis(0);
            Vector3 y = Axis(1);
            Vector3 z = Axis(2);
            if (Vector3.Dot(Vector3.Cross(x, y), z) < 0f)
            {
                x = -x;
            }

            float sx = x.Magnitude;
            float sy = y.Magnitude;
            float sz = z.Magnitude;
            if (sx < Vector2.NormalizeEpsilon || sy < Vector2.NormalizeEpsilon || sz < Vector2.NormalizeEpsilon)
            {
                // A flattened axis carries no orientation; rebuild what the other two give.
                return Quaternion.LookRotation(z, y);
            }

            return Quaternion.FromBasis(x / sx, y / sy, z / sz);
        }
    }

    /// <summary>The scale part of a translate-rotate-scale matrix (column lengths; X negative for a mirroring matrix).</summary>
    public readonly Vector3 LossyScale
    {
        get
        {
            Vector3 x = Axis(0);
            Vector3 y = Axis(1);
            Vector3 z = Axis(2);
            float sign = Vector3.Dot(Vector3.Cross(x, y), z) < 0f ? -1f : 1f;
            return new Vector3(sign * x.Magnitude, y.Magnitude, z.Magnitude);
        }
    }

    /// <summary>True when this is exactly the identity.</summary>
    public readonly bool IsIdentity => Equals(Identity);

    /// <summary>The translation part (last column).</summary>
    public readonly Vector3 GetPosition() => new(M03, M13, M23);

    /// <summary>A column, 0 to 3.</summary>
    public readonly Vector4 GetColumn(int index) => index switch
    {
        0 => new Vector4(M00, M10, M20, M30),
        1 => new Vector4(M01, M11, M21, M31),
        2 => new Vector4(M02, M12, M22, M32),
        3 => new Vector4(M03, M13, M23, M33),
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A matrix column is 0 to 3."),
    };

    /// <summary>A row, 0 to 3.</summary>
    public readonly Vector4 GetRow(int index) => index switch
    {
        0 => new Vector4(M00, M01, M02, M03),
        1 => new Vector4(M10, M11, M12, M13),
        2 => new Vector4(M20, M21, M22, M23),
        3 => new Vector4(M30, M31, M32, M33),
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A matrix row is 0 to 3."),
    };

    /// <summary>Replaces a column, 0 to 3.</summary>
    public void SetColumn(int index, Vector4 column)
    {
        switch (index)
        {
            case 0: M00 = column.X; M10 = column.Y; M20 = column.Z; M30 = column.W; break;
            case 1: M01 = column.X; M11 = column.Y; M21 = column.Z; M31 = column.W; break;
            case 2: M02 = column.X; M12 = column.Y; M22 = column.Z; M32 = column.W; break;
            case 3: M03 = column.X; M13 = column.Y; M23 = column.Z; M33 = column.W; break;
            default: throw new ArgumentOutOfRangeException(nameof(index), index, "A matrix column is 0 to 3.");
        }
    }

    /// <summary>Replaces a row, 0 to 3.</summary>
    public void SetRow(int index, Vector4 row)
    {
        switch (index)
        {
            case 0: M00 = row.X; M01 = row.Y; M02 = row.Z; M03 = row.W; break;
            case 1: M10 = row.X; M11 = row.Y; M12 = row.Z; M13 = row.W; break;
            case 2: M20 = row.X; M21 = row.Y; M22 = row.Z; M23 = row.W; break;
            case 3: M30 = row.X; M31 = row.Y; M32 = row.Z; M33 = row.W; break;
            default: throw new ArgumentOutOfRangeException(nameof(index), index, "A matrix row is 0 to 3.");
        }
    }

    /// <summary>Transforms a point, dividing by the resulting w (for projections).</summary>
    public readonly Vector3 MultiplyPoint(Vector3 point)
    {
        float x = (M00 * point.X) + (M01 * point.Y) + (M02 * point.Z) + M03;
        float y = (M10 * point.X) + (M11 * point.Y) + (M12 * point.Z) + M13;
        float z = (M20 * point.X) + (M21 * point.Y) + (M22 * point.Z) + M23;
        float w = (M30 * point.X) + (M31 * point.Y) + (M32 * point.Z) + M33;
        float inverseW = 1f / w;
        return new Vector3(x * inverseW, y * inverseW, z * inverseW);
    }

    /// <summary>Transforms a point by the affine part only (no projection); faster than <see cref="MultiplyPoint"/>.</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 point)
    {
        return new Vector3(
            (M00 * point.X) + (M01 * point.Y) + (M02 * point.Z) + M03,
            (M10 * point.X) + (M11 * point.Y) + (M12 * point.Z) + M13,
            (M20 * point.X) + (M21 * point.Y) + (M22 * point.Z) + M23);
    }

    /// <summary>Transforms a direction: rotation and scale, no translation.</summary>
    public readonly Vector3 MultiplyVector(Vector3 vector)
    {
        return new Vector3(
            (M00 * vector.X) + (M01 * vector.Y) + (M02 * vector.Z),
            (M10 * vector.X) + (M11 * vector.Y) + (M12 * vector.Z),
            (M20 * vector.X) + (M21 * vector.Y) + (M22 * vector.Z));
    }

    /// <summary>Scales, then rotates, then translates: <c>TRS(p, r, s) * v = r * Scale(s, v) + p</c>.</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Matrix4x4 m = Rotate(rotation);
        m.M00 *= scale.X;
        m.M10 *= scale.X;
        m.M20 *= scale.X;
        m.M01 *= scale.Y;
        m.M11 *= scale.Y;
        m.M21 *= scale.Y;
        m.M02 *= scale.Z;
        m.M12 *= scale.Z;
        m.M22 *= scale.Z;
        m.M03 = position.X;
        m.M13 = position.Y;
        m.M23 = position.Z;
        return m;
    }

    /// <summary>A translation.</summary>
    public static Matrix4x4 Translate(Vector3 offset)
    {
        Matrix4x4 m = Identity;
        m.M03 = offset.X;
        m.M13 = offset.Y;
        m.M23 = offset.Z;
        return m;
    }

    /// <summary>A rotation (the quaternion is normalised first).</summary>
    public static Matrix4x4 Rotate(Quaternion rotation)
    {
        Quaternion q = Quaternion.Normalize(rotation);
        float xx = q.X * q.X;
        float yy = q.Y * q.Y;
        float zz = q.Z * q.Z;
        float xy = q.X * q.Y;
        float xz = q.X * q.Z;
        float yz = q.Y * q.Z;
        float wx = q.W * q.X;
        float wy = q.W * q.Y;
        float wz = q.W * q.Z;

        Matrix4x4 m = Identity;
        m.M00 = 1f - (2f * (yy + zz));
        m.M01 = 2f * (xy - wz);
        m.M02 = 2f * (xz + wy);
        m.M10 = 2f * (xy + wz);
        m.M11 = 1f - (2f * (xx + zz));
        m.M12 = 2f * (yz - wx);
        m.M20 = 2f * (xz - wy);
        m.M21 = 2f * (yz + wx);
        m.M22 = 1f - (2f * (xx + yy));
        return m;
    }

    /// <summary>A scale along the axes.</summary>
    public static Matrix4x4 Scale(Vector3 scale)
    {
        Matrix4x4 m = Identity;
        m.M00 = scale.X;
        m.M11 = scale.Y;
        m.M22 = scale.Z;
        return m;
    }

    /// <summary>
    /// A perspective projection for a view looking down +Z (left-handed, like the world). Depth maps to clip space
    /// z/w = -1 at <paramref name="zNear"/> and +1 at <paramref name="zFar"/>; x and y to [-1, 1] across the view.
    /// </summary>
    /// <param name="fieldOfView">Vertical field of view in degrees.</param>
    /// <param name="aspect">Width divided by height.</param>
    /// <param name="zNear">Distance to the near plane.</param>
    /// <param name="zFar">Distance to the far plane.</param>
    public static Matrix4x4 Perspective(float fieldOfView, float aspect, float zNear, float zFar)
    {
        float focal = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        float depth = zFar - zNear;
        Matrix4x4 m = Zero;
        m.M00 = focal / aspect;
        m.M11 = focal;
        m.M22 = (zFar + zNear) / depth;
        m.M23 = -2f * zFar * zNear / depth;
        m.M32 = 1f;
        return m;
    }

    /// <summary>
    /// An orthographic projection of the box [left, right] x [bottom, top] x [zNear, zFar] (view looking down +Z)
    /// onto [-1, 1] on every axis.
    /// </summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float zNear, float zFar)
    {
        Matrix4x4 m = Identity;
        m.M00 = 2f / (right - left);
        m.M03 = -(right + left) / (right - left);
        m.M11 = 2f / (top - bottom);
        m.M13 = -(top + bottom) / (top - bottom);
        m.M22 = 2f / (zFar - zNear);
        m.M23 = -(zFar + zNear) / (zFar - zNear);
        return m;
    }

    /// <summary>
    /// The transform that places an object at <paramref name="from"/> with its Forward towards <paramref name="to"/>
    /// and its Up towards <paramref name="up"/>. Its <see cref="Inverse"/> is the matching view matrix.
    /// </summary>
    public static Matrix4x4 LookAt(Vector3 from, Vector3 to, Vector3 up)
    {
        return TRS(from, Quaternion.LookRotation(to - from, up), Vector3.One);
    }

    /// <summary>True when every element is within <paramref name="tolerance"/> of the other's.</summary>
    public readonly bool Approximately(Matrix4x4 other, float tolerance)
    {
        for (int column = 0; column < 4; column++)
        {
            Vector4 a = GetColumn(column);
            Vector4 b = other.GetColumn(column);
            for (int row = 0; row < 4; row++)
            {
                if (!(MathF.Abs(a[row] - b[row]) <= tolerance))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Exact element-wise equality (unlike <c>==</c>, which is approximate).</summary>
    public readonly bool Equals(Matrix4x4 other)
    {
        return GetColumn(0).Equals(other.GetColumn(0)) && GetColumn(1).Equals(other.GetColumn(1))
            && GetColumn(2).Equals(other.GetColumn(2)) && GetColumn(3).Equals(other.GetColumn(3));
    }

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(GetColumn(0), GetColumn(1), GetColumn(2), GetColumn(3));

    /// <summary>Formats the four rows, one per line, two decimals each.</summary>
    public override readonly string ToString() => ToString("F2");

    /// <summary>Formats the four rows, one per line, with the given numeric format in the invariant culture.</summary>
    public readonly string ToString(string? format)
    {
        return string.Join("\n", GetRow(0).ToString(format), GetRow(1).ToString(format), GetRow(2).ToString(format), GetRow(3).ToString(format));
    }

    /// <summary>The combined transform: <paramref name="b"/> first, then <paramref name="a"/>.</summary>
    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b)
    {
        Matrix4x4 r;
        r.M00 = (a.M00 * b.M00) + (a.M01 * b.M10) + (a.M02 * b.M20) + (a.M03 * b.M30);
        r.M01 = (a.M00 * b.M01) + (a.M01 * b.M11) + (a.M02 * b.M21) + (a.M03 * b.M31);
        r.M02 = (a.M00 * b.M02) + (a.M01 * b.M12) + (a.M02 * b.M22) + (a.M03 * b.M32);
        r.M03 = (a.M00 * b.M03) + (a.M01 * b.M13) + (a.M02 * b.M23) + (a.M03 * b.M33);
        r.M10 = (a.M10 * b.M00) + (a.M11 * b.M10) + (a.M12 * b.M20) + (a.M13 * b.M30);
        r.M11 = (a.M10 * b.M01) + (a.M11 * b.M11) + (a.M12 * b.M21) + (a.M13 * b.M31);
        r.M12 = (a.M10 * b.M02) + (a.M11 * b.M12) + (a.M12 * b.M22) + (a.M13 * b.M32);
        r.M13 = (a.M10 * b.M03) + (a.M11 * b.M13) + (a.M12 * b.M23) + (a.M13 * b.M33);
        r.M20 = (a.M20 * b.M00) + (a.M21 * b.M10) + (a.M22 * b.M20) + (a.M23 * b.M30);
        r.M21 = (a.M20 * b.M01) + (a.M21 * b.M11) + (a.M22 * b.M21) + (a.M23 * b.M31);
        r.M22 = (a.M20 * b.M02) + (a.M21 * b.M12) + (a.M22 * b.M22) + (a.M23 * b.M32);
        r.M23 = (a.M20 * b.M03) + (a.M21 * b.M13) + (a.M22 * b.M23) + (a.M23 * b.M33);
        r.M30 = (a.M30 * b.M00) + (a.M31 * b.M10) + (a.M32 * b.M20) + (a.M33 * b.M30);
        r.M31 = (a.M30 * b.M01) + (a.M31 * b.M11) + (a.M32 * b.M21) + (a.M33 * b.M31);
        r.M32 = (a.M30 * b.M02) + (a.M31 * b.M12) + (a.M32 * b.M22) + (a.M33 * b.M32);
        r.M33 = (a.M30 * b.M03) + (a.M31 * b.M13) + (a.M32 * b.M23) + (a.M33 * b.M33);
        return r;
    }

    /// <summary>Transforms a homogeneous vector.</summary>
    public static Vector4 operator *(Matrix4x4 m, Vector4 v)
    {
        return new Vector4(
            (m.M00 * v.X) + (m.M01 * v.Y) + (m.M02 * v.Z) + (m.M03 * v.W),
            (m.M10 * v.X) + (m.M11 * v.Y) + (m.M12 * v.Z) + (m.M13 * v.W),
            (m.M20 * v.X) + (m.M21 * v.Y) + (m.M22 * v.Z) + (m.M23 * v.W),
            (m.M30 * v.X) + (m.M31 * v.Y) + (m.M32 * v.Z) + (m.M33 * v.W));
    }

    /// <summary>Approximate: true when every column is <c>==</c> as a <see cref="Vector4"/>. Use <see cref="Equals(Matrix4x4)"/> for exact.</summary>
    public static bool operator ==(Matrix4x4 a, Matrix4x4 b)
    {
        return a.GetColumn(0) == b.GetColumn(0) && a.GetColumn(1) == b.GetColumn(1)
            && a.GetColumn(2) == b.GetColumn(2) && a.GetColumn(3) == b.GetColumn(3);
    }

    /// <summary>Approximate: the negation of <c>==</c>.</summary>
    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => !(a == b);

    private static void CheckIndex(int row, int column)
    {
        if ((uint)row > 3)
        {
            throw new ArgumentOutOfRangeException(nameof(row), row, "A matrix row is 0 to 3.");
        }

        if ((uint)column > 3)
        {
            throw new ArgumentOutOfRangeException(nameof(column), column, "A matrix column is 0 to 3.");
        }
    }

    private readonly Vector3 Axis(int column)
    {
        Vector4 c = GetColumn(column);
        return new Vector3(c.X, c.Y, c.Z);
    }

    private readonly void Minors(out float s0, out float s1, out float s2, out float s3, out float s4, out float s5, out float c0, out float c1, out float c2, out float c3, out float c4, out float c5)
    {
        s0 = (M00 * M11) - (M10 * M01);
        s1 = (M00 * M12) - (M10 * M02);
        s2 = (M00 * M13) - (M10 * M03);
        s3 = (M01 * M12) - (M11 * M02);
        s4 = (M01 * M13) - (M11 * M03);
        s5 = (M02 * M13) - (M12 * M03);
        c5 = (M22 * M33) - (M32 * M23);
        c4 = (M21 * M33) - (M31 * M23);
        c3 = (M21 * M32) - (M31 * M22);
        c2 = (M20 * M33) - (M30 * M23);
        c1 = (M20 * M32) - (M30 * M22);
        c0 = (M20 * M31) - (M30 * M21);
    }
}
