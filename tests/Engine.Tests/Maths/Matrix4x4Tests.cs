/*
 * Checks Matrix4x4 against results worked out by hand or by separate vector and quaternion
 * operations. The theories for building, inverting and splitting a TRS share the Transforms rows,
 * while singular matrices have their own rows. The remaining tests pin the conventions callers
 * depend on: the right-hand factor acts first, indices are row then column, view space looks along
 * plus Z, and projected depth runs from -1 to 1. Comparisons use a tolerance unless the value must
 * be exact.
 */
using System;
using Xunit;

namespace Engine.Tests.Maths;

public sealed class Matrix4x4Tests
{
    /// <summary>
    /// No scale component is zero, so each row has an inverse. The rows run from the identity
    /// through uniform and uneven scales to a mirrored X with a pitch of 89 degrees, close to the
    /// pole.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Transforms => new()
    {
        { Vector3.Zero, Vector3.Zero, Vector3.One },
        { new Vector3(1f, 2f, 3f), new Vector3(30f, 45f, 60f), new Vector3(2f, 2f, 2f) },
        { new Vector3(-5f, 0f, 10f), new Vector3(0f, 270f, 10f), new Vector3(0.5f, 3f, 1f) },
        { new Vector3(0f, 100f, 0f), new Vector3(89f, 0f, -40f), new Vector3(-1f, 2f, 0.1f) },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void TRS_times_its_inverse_is_identity(Vector3 position, Vector3 euler, Vector3 scale)
    {
        Matrix4x4 m = Matrix4x4.TRS(position, Quaternion.Euler(euler), scale);

        // The inverse is tested from both sides, with the product itself as the failure message.
        Assert.True((m * m.Inverse).Approximately(Matrix4x4.Identity, 1e-4f), (m * m.Inverse).ToString("F5"));
        Assert.True((m.Inverse * m).Approximately(Matrix4x4.Identity, 1e-4f), (m.Inverse * m).ToString("F5"));
    }

    [Theory]
    [MemberData(nameof(Transforms))]
    public void TRS_scales_then_rotates_then_translates(Vector3 position, Vector3 euler, Vector3 scale)
    {
        Quaternion rotation = Quaternion.Euler(euler);
        Matrix4x4 m = Matrix4x4.TRS(position, rotation, scale);
        var p = new Vector3(0.7f, -1.3f, 2.1f);

        // The expected point is built without a matrix, so an error in TRS cannot cancel itself
        // out.
        Vector3 expected = (rotation * Vector3.Scale(scale, p)) + position;

        MathsAssert.Near(expected, m.MultiplyPoint(p));
        MathsAssert.Near(expected, m.MultiplyPoint3x4(p));
        // MultiplyVector treats its input as a direction, so the expected value leaves out the
        // position.
        MathsAssert.Near(rotation * Vector3.Scale(scale, p), m.MultiplyVector(p));
        // Rotation and scale do not touch the translation, which allows a much tighter tolerance.
        MathsAssert.Near(position, m.GetPosition(), 1e-6f);
    }

    [Fact]
    public void TRS_matches_the_product_of_its_parts()
    {
        var position = new Vector3(1f, 2f, 3f);
        Quaternion rotation = Quaternion.Euler(10f, 20f, 30f);
        var scale = new Vector3(2f, 3f, 4f);

        // The rightmost factor acts first, so this reads as scale, then rotate, then translate.
        Matrix4x4 parts = Matrix4x4.Translate(position) * Matrix4x4.Rotate(rotation) * Matrix4x4.Scale(scale);

        Assert.True(parts.Approximately(Matrix4x4.TRS(position, rotation, scale), 1e-5f));
    }

    [Theory]
    [MemberData(nameof(Transforms))]
    public void Rotation_and_LossyScale_read_back_a_TRS(Vector3 position, Vector3 euler, Vector3 scale)
    {
        Quaternion rotation = Quaternion.Euler(euler);
        Matrix4x4 m = Matrix4x4.TRS(position, rotation, scale);

        // A negative scale on one axis comes back as a negative X (with the rotation adjusted to match).
        Matrix4x4 rebuilt = Matrix4x4.TRS(m.GetPosition(), m.Rotation, m.LossyScale);

        Assert.True(rebuilt.Approximately(m, 1e-4f), rebuilt.ToString("F5"));
        // Different rotation and scale pairs can build the same mirrored matrix, so the separate
        // parts are compared only when the scale is positive on each axis. The row with X scale -1
        // is covered by the rebuilt matrix alone.
        if (scale.X > 0f && scale.Y > 0f && scale.Z > 0f)
        {
            MathsAssert.SameRotation(rotation, m.Rotation);
            MathsAssert.Near(scale, m.LossyScale);
        }
    }

    [Fact]
    public void Inverse_of_a_general_projective_matrix_is_exact_enough()
    {
        // The last row is not 0, 0, 0, 1 here, so an inverse that handled only rotation, scale and
        // translation would fail.
        var m = new Matrix4x4(
            new Vector4(2f, 0.5f, -1f, 0.1f),
            new Vector4(0.3f, 1.5f, 0.2f, -0.2f),
            new Vector4(-0.4f, 0.7f, 3f, 0.3f),
            new Vector4(1f, -2f, 0.5f, 1.2f));

        Assert.True((m * m.Inverse).Approximately(Matrix4x4.Identity, 1e-5f), (m * m.Inverse).ToString("F6"));
        // The determinant of an inverse is the reciprocal of the determinant, which checks both
        // members against each other.
        MathsAssert.Near(1f / m.Determinant, m.Inverse.Determinant, 1e-4f);
    }

    /// <summary>
    /// Four ways to lose a dimension: all zeros, a flattened Y, a flattened Z under rotation and
    /// translation, and two proportional vectors, where (2, 4, 6, 8) is twice (1, 2, 3, 4).
    /// </summary>
    public static TheoryData<Matrix4x4> SingularMatrices => new()
    {
        Matrix4x4.Zero,
        Matrix4x4.Scale(new Vector3(1f, 0f, 1f)),
        Matrix4x4.TRS(new Vector3(1f, 2f, 3f), Quaternion.Euler(10f, 20f, 30f), new Vector3(1f, 1f, 0f)),
        new Matrix4x4(new Vector4(1f, 2f, 3f, 4f), new Vector4(2f, 4f, 6f, 8f), new Vector4(0f, 1f, 0f, 0f), new Vector4(0f, 0f, 0f, 1f)),
    };

    [Theory]
    [MemberData(nameof(SingularMatrices))]
    public void Inverse_of_a_singular_matrix_is_zero(Matrix4x4 m)
    {
        // The determinant must come out as exactly zero, not merely small. Inverse then has to
        // return the zero matrix instead of infinities or NaN.
        Assert.Equal(0f, m.Determinant);
        Assert.Equal(Matrix4x4.Zero, m.Inverse);
    }

    /// <summary>
    /// Rotation and translation leave volume alone, so only the scale counts: 2 * 3 * 4 = 24, and
    /// mirroring one axis gives -1.
    /// </summary>
    [Theory]
    [InlineData(2f, 3f, 4f, 24f)]
    [InlineData(-1f, 1f, 1f, -1f)]
    [InlineData(1f, 1f, 1f, 1f)]
    public void Determinant_is_the_volume_scale(float x, float y, float z, float expected)
    {
        Matrix4x4 m = Matrix4x4.TRS(new Vector3(5f, 6f, 7f), Quaternion.Euler(20f, 40f, 60f), new Vector3(x, y, z));

        MathsAssert.Near(expected, m.Determinant, 1e-4f);
    }

    [Fact]
    public void Product_applies_the_right_hand_matrix_first()
    {
        // The origin moves to (1, 1, 1) and is then doubled to (2, 2, 2). The opposite order would
        // leave it at (1, 1, 1).
        Matrix4x4 translateThenScale = Matrix4x4.Scale(new Vector3(2f, 2f, 2f)) * Matrix4x4.Translate(Vector3.One);

        MathsAssert.Near(new Vector3(2f, 2f, 2f), translateThenScale.MultiplyPoint(Vector3.Zero));
    }

    [Fact]
    public void Indexer_is_row_then_column_with_translation_in_the_last_column()
    {
        Matrix4x4 m = Matrix4x4.Translate(new Vector3(4f, 5f, 6f));
        // Writing row 3, column 0 makes the matrix asymmetric, so swapped indices would show up in
        // the checks below.
        m[3, 0] = 9f;

        Assert.Equal(4f, m[0, 3]);
        Assert.Equal(4f, m.M03);
        Assert.Equal(9f, m.M30);
        Assert.Equal(new Vector4(4f, 5f, 6f, 1f), m.GetColumn(3));
        Assert.Equal(new Vector4(9f, 0f, 0f, 1f), m.GetRow(3));
        Assert.Equal(m.GetRow(1), m.Transpose.GetColumn(1));
        // Valid indices are 0 to 3. One case goes past the end in the row, the other below zero in
        // the column.
        Assert.Throws<ArgumentOutOfRangeException>(() => m[4, 0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => m[0, -1]);
    }

    [Fact]
    public void SetRow_and_SetColumn_write_where_GetRow_and_GetColumn_read()
    {
        Matrix4x4 m = Matrix4x4.Zero;
        m.SetRow(1, new Vector4(1f, 2f, 3f, 4f));
        // The column crosses row 1 at column 2, so the later write replaces the 3 there with 6.
        m.SetColumn(2, new Vector4(5f, 6f, 7f, 8f));

        Assert.Equal(new Vector4(1f, 2f, 6f, 4f), m.GetRow(1));
        Assert.Equal(new Vector4(5f, 6f, 7f, 8f), m.GetColumn(2));
    }

    [Theory]
    [InlineData(0f, 0f, 0.3f, -1f)]
    [InlineData(0f, 0f, 100f, 1f)]
    public void Perspective_maps_near_and_far_to_minus_one_and_one(float x, float y, float z, float expectedDepth)
    {
        Matrix4x4 projection = Matrix4x4.Perspective(60f, 16f / 9f, 0.3f, 100f);

        // MultiplyPoint has to divide by W for this to hold. Depth 0.3 is the near plane and lands
        // on -1; depth 100 is the far plane and lands on 1.
        MathsAssert.Near(expectedDepth, projection.MultiplyPoint(new Vector3(x, y, z)).Z, 1e-4f);
    }

    [Fact]
    public void Perspective_maps_the_view_edges_to_the_clip_edges()
    {
        const float Aspect = 2f;
        Matrix4x4 projection = Matrix4x4.Perspective(90f, Aspect, 0.1f, 50f);
        // Half of the 90 degree vertical field is 45 degrees, whose tangent is 1. At depth 10 the
        // top edge is therefore at Y = 10, and the right edge at X = 10 * 2 = 20.
        const float Depth = 10f;

        Vector3 top = projection.MultiplyPoint(new Vector3(0f, Depth, Depth));
        Vector3 right = projection.MultiplyPoint(new Vector3(Depth * Aspect, 0f, Depth));

        MathsAssert.Near(1f, top.Y, 1e-4f);
        MathsAssert.Near(1f, right.X, 1e-4f);
    }

    [Fact]
    public void Ortho_maps_the_box_corners_to_the_unit_cube()
    {
        Matrix4x4 projection = Matrix4x4.Ortho(-4f, 4f, -3f, 3f, 1f, 11f);

        MathsAssert.Near(new Vector3(-1f, -1f, -1f), projection.MultiplyPoint(new Vector3(-4f, -3f, 1f)));
        MathsAssert.Near(new Vector3(1f, 1f, 1f), projection.MultiplyPoint(new Vector3(4f, 3f, 11f)));
        // The box centre maps to the origin: its depth is halfway between 1 and 11, which is 6.
        MathsAssert.Near(Vector3.Zero, projection.MultiplyPoint(new Vector3(0f, 0f, 6f)));
    }

    [Fact]
    public void LookAt_places_forward_towards_the_target_and_its_inverse_views_it_on_plus_Z()
    {
        var from = new Vector3(1f, 2f, 3f);
        var to = new Vector3(4f, 2f, 7f);

        Matrix4x4 placement = Matrix4x4.LookAt(from, to, Vector3.Up);

        // The target is offset by (3, 0, 4), a distance of 5, so five units forward must land on
        // it.
        MathsAssert.Near(to, placement.MultiplyPoint(5f * Vector3.Forward));
        MathsAssert.Near(new Vector3(0f, 0f, 5f), placement.Inverse.MultiplyPoint(to));
        // The line of sight is level, so up stays exactly up instead of tilting.
        MathsAssert.Near(Vector3.Up, placement.MultiplyVector(Vector3.Up));
    }

    [Fact]
    public void Equality_operator_is_approximate_but_Equals_is_exact()
    {
        Matrix4x4 a = Matrix4x4.Identity;
        Matrix4x4 b = Matrix4x4.Identity;
        // The change of 1e-6 lies within the tolerance of the operator but still breaks Equals and
        // IsIdentity, which compare exactly.
        b.M12 = 1e-6f;

        Assert.True(a == b);
        Assert.False(a.Equals(b));
        Assert.True(a.IsIdentity);
        Assert.False(b.IsIdentity);
        Assert.Equal(Matrix4x4.Identity.GetHashCode(), a.GetHashCode());
    }
}
