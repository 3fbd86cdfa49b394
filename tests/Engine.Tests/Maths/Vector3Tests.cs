/*
 * Checks the three-component vector against the engine's left-handed axes: products, angles,
 * projection, interpolation, damping, equality and conversions. Several tests tie operations
 * together, for example by feeding a signed angle back into Quaternion.AngleAxis or by comparing
 * in-place and static forms. Degenerate input such as zero, parallel or opposite vectors gets its
 * own cases, because a plain formula would divide by zero or lose the direction there. Tables of
 * vectors come from static properties through MemberData, since attribute arguments cannot hold a
 * Vector3.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Xunit;

namespace Engine.Tests.Maths;

public sealed class Vector3Tests
{
    /// <summary>
    /// Going round the cycle right, up, forward gives the next axis, and swapping the operands
    /// negates it. Lengths multiply, 2 * 3 = 6, and parallel vectors give zero.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> CrossProducts => new()
    {
        { Vector3.Right, Vector3.Up, Vector3.Forward },
        { Vector3.Up, Vector3.Forward, Vector3.Right },
        { Vector3.Forward, Vector3.Right, Vector3.Up },
        { Vector3.Up, Vector3.Right, Vector3.Back },
        { new Vector3(2f, 0f, 0f), new Vector3(0f, 3f, 0f), new Vector3(0f, 0f, 6f) },
        { Vector3.Right, Vector3.Right, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(CrossProducts))]
    public void Cross_follows_the_left_handed_axes(Vector3 a, Vector3 b, Vector3 expected)
    {
        Assert.Equal(expected, Vector3.Cross(a, b));
    }

    /// <summary>
    /// The last entry has a length of about 5.2e-6, so the cut-off must act on vectors with several
    /// non-zero components as well.
    /// </summary>
    public static TheoryData<Vector3> TinyVectors => new()
    {
        Vector3.Zero,
        new Vector3(1e-6f, 0f, 0f),
        new Vector3(-3e-6f, 3e-6f, 3e-6f),
    };

    [Theory]
    [MemberData(nameof(TinyVectors))]
    public void Normalized_zero_or_tiny_vector_is_zero(Vector3 tiny)
    {
        // Normalize overwrites the struct it is called on, so it works on a copy and leaves the
        // input intact for the other two forms.
        Vector3 inPlace = tiny;
        inPlace.Normalize();

        Assert.Equal(Vector3.Zero, tiny.Normalized);
        Assert.Equal(Vector3.Zero, inPlace);
        Assert.Equal(Vector3.Zero, Vector3.Normalize(tiny));
    }

    [Fact]
    public void Normalized_keeps_direction_with_unit_length()
    {
        // A 3-4-5 triangle: the length is 5, giving 3 / 5 = 0.6 and -4 / 5 = -0.8.
        Vector3 n = new Vector3(3f, 0f, -4f).Normalized;

        MathsAssert.Near(new Vector3(0.6f, 0f, -0.8f), n, 1e-6f);
        MathsAssert.Near(1f, n.Magnitude, 1e-6f);
    }

    [Fact]
    public void Equality_operator_is_approximate_but_Equals_is_exact()
    {
        var a = new Vector3(1f, 2f, 3f);
        var close = new Vector3(1f, 2f, 3.000001f);
        var far = new Vector3(1f, 2f, 3.0001f);

        Assert.True(a == close);
        Assert.False(a != close);
        Assert.False(a.Equals(close));
        // The cast picks the object overload, which must be as exact as the typed one.
        Assert.False(a.Equals((object)close));
        Assert.False(a == far);
        Assert.True(a.Equals(new Vector3(1f, 2f, 3f)));
    }

    [Fact]
    public void Hash_code_agrees_with_Equals_including_signed_zero()
    {
        // 0f and -0f compare equal but differ in their bits. A hash taken from the raw bits would
        // break the contract with Equals, and the set below would keep both vectors.
        var positive = new Vector3(0f, 1f, 2f);
        var negative = new Vector3(-0f, 1f, 2f);

        Assert.True(positive.Equals(negative));
        Assert.Equal(positive.GetHashCode(), negative.GetHashCode());
        Assert.Single(new HashSet<Vector3> { positive, negative });
    }

    [Fact]
    public void ToString_uses_two_decimals_in_the_invariant_culture()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        // The invariant culture itself is read-only, so a clone takes the comma. Formatting that
        // followed the current culture would then print "1,00".
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        try
        {
            CultureInfo.CurrentCulture = comma;

            // -3.125001 lies just past the midpoint between two decimals, so it rounds to -3.13
            // whichever way exact ties are rounded.
            Assert.Equal("(1.00, 2.50, -3.13)", new Vector3(1f, 2.5f, -3.125001f).ToString());
        }
        finally
        {
            // The culture belongs to the running thread and would leak into later tests if a
            // failed assertion skipped this.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Fields_are_mutable_through_names_and_indexer()
    {
        var v = new Vector3(1f, 2f, 3f);
        v.Y = 0f;
        v[2] = 7f;

        Assert.Equal(new Vector3(1f, 0f, 7f), v);
        Assert.Equal(7f, v[2]);
        Assert.Throws<ArgumentOutOfRangeException>(() => v[3]);
        // The setter needs its own check, because it does not go through the getter.
        Assert.Throws<ArgumentOutOfRangeException>(() => v[-1] = 0f);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 180f)]
    [InlineData(1f, 0f, 0f, 5f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 1f, 1f, 0f, 45f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    public void Angle_is_unsigned_degrees_and_zero_for_a_zero_vector(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        // Length must not matter, as the row with (5, 0, 0) shows, and a zero vector gives 0
        // rather than NaN.
        MathsAssert.Near(expected, Vector3.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 1e-3f);
    }

    [Fact]
    public void Angle_stays_accurate_for_tiny_angles()
    {
        // The cosine of 0.01 degrees is only about 1.5e-8 below 1, which a float rounds to exactly
        // 1. An angle taken from the arc cosine of a float dot product would come out as 0.
        Vector3 turned = Quaternion.AngleAxis(0.01f, Vector3.Up) * Vector3.Forward;

        MathsAssert.Near(0.01f, Vector3.Angle(Vector3.Forward, turned), 1e-4f);
    }

    /// <summary>
    /// Where the axis is the cross product of from and to, the angle is +90. The second row swaps
    /// the two vectors about the same axis and so expects -90.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float> SignedAngles => new()
    {
        { Vector3.Forward, Vector3.Right, Vector3.Up, 90f },
        { Vector3.Right, Vector3.Forward, Vector3.Up, -90f },
        { Vector3.Right, Vector3.Up, Vector3.Forward, 90f },
        { Vector3.Forward, Vector3.Down, Vector3.Right, 90f },
    };

    [Theory]
    [MemberData(nameof(SignedAngles))]
    public void SignedAngle_is_positive_the_way_AngleAxis_turns(Vector3 from, Vector3 to, Vector3 axis, float expected)
    {
        float angle = Vector3.SignedAngle(from, to, axis);

        MathsAssert.Near(expected, angle, 1e-3f);
        // Turning from by the measured angle must land on to, which keeps the sign rule of
        // SignedAngle and the turning sense of AngleAxis in step.
        MathsAssert.Near(to, Quaternion.AngleAxis(angle, axis) * from);
    }

    [Fact]
    public void Project_and_ProjectOnPlane_split_a_vector()
    {
        var v = new Vector3(3f, 4f, 5f);
        // Its length of 2 shows that the normal need not be unit: the dot product 8 over the
        // squared length 4 is 2, and 2 * (0, 2, 0) is (0, 4, 0).
        var normal = new Vector3(0f, 2f, 0f);

        Vector3 along = Vector3.Project(v, normal);
        Vector3 across = Vector3.ProjectOnPlane(v, normal);

        MathsAssert.Near(new Vector3(0f, 4f, 0f), along);
        MathsAssert.Near(new Vector3(3f, 0f, 5f), across);
        // A zero normal has a squared length of 0, so the division has to be avoided.
        Assert.Equal(Vector3.Zero, Vector3.Project(v, Vector3.Zero));
    }

    [Fact]
    public void Reflect_mirrors_off_the_normal()
    {
        MathsAssert.Near(new Vector3(1f, 1f, 0f), Vector3.Reflect(new Vector3(1f, -1f, 0f), Vector3.Up));
    }

    [Fact]
    public void Slerp_turns_the_direction_and_blends_the_length()
    {
        // The directions are 90 degrees apart and the lengths are 1 and 3, so halfway means 45
        // degrees and a length of 2. A straight blend would give (0.5, 0, 1.5) instead.
        Vector3 halfway = Vector3.Slerp(Vector3.Right, 3f * Vector3.Forward, 0.5f);

        MathsAssert.Near(2f, halfway.Magnitude);
        MathsAssert.Near(45f, Vector3.Angle(Vector3.Right, halfway), 1e-3f);
        // A factor of 2 is clamped to 1 and returns the end vector.
        MathsAssert.Near(3f * Vector3.Forward, Vector3.Slerp(Vector3.Right, 3f * Vector3.Forward, 2f));
    }

    [Fact]
    public void Slerp_between_opposite_directions_stays_finite_and_unit()
    {
        // Opposite directions fix no single plane to turn in. Any perpendicular halfway vector is
        // acceptable, so only its length and angle are checked, not its direction.
        Vector3 halfway = Vector3.Slerp(Vector3.Forward, Vector3.Back, 0.5f);

        MathsAssert.Finite(halfway);
        MathsAssert.Near(1f, halfway.Magnitude);
        MathsAssert.Near(90f, Vector3.Angle(Vector3.Forward, halfway), 1e-3f);
    }

    [Fact]
    public void RotateTowards_limits_both_angle_and_length_change()
    {
        // The target is 90 degrees away and 3 longer; the limits allow 30 degrees and 1, so the
        // length goes from 1 to 2. With limits beyond both gaps, the last call must stop on the
        // target.
        Vector3 result = Vector3.RotateTowards(Vector3.Forward, 4f * Vector3.Right, 30f, 1f);

        MathsAssert.Near(30f, Vector3.Angle(Vector3.Forward, result), 1e-3f);
        MathsAssert.Near(2f, result.Magnitude);
        MathsAssert.Near(4f * Vector3.Right, Vector3.RotateTowards(Vector3.Forward, 4f * Vector3.Right, 180f, 10f));
    }

    [Theory]
    [InlineData(3f, new[] { 3f, 0f, 0f })]
    [InlineData(20f, new[] { 10f, 0f, 0f })]
    public void MoveTowards_stops_on_the_target(float maxDelta, float[] expected)
    {
        Vector3 result = Vector3.MoveTowards(Vector3.Zero, new Vector3(10f, 0f, 0f), maxDelta);

        MathsAssert.Near(new Vector3(expected[0], expected[1], expected[2]), result);
    }

    [Fact]
    public void ClampMagnitude_shortens_only_long_vectors()
    {
        MathsAssert.Near(new Vector3(0f, 0f, 2f), Vector3.ClampMagnitude(new Vector3(0f, 0f, 5f), 2f));
        // A vector already within the limit must come back unchanged, hence the exact comparison.
        Assert.Equal(new Vector3(1f, 0f, 0f), Vector3.ClampMagnitude(new Vector3(1f, 0f, 0f), 2f));
    }

    /// <summary>
    /// The second row has three parallel vectors and the third three zero vectors, so removing the
    /// normal's part leaves nothing to normalise and substitute directions are needed.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> OrthoNormalizeInputs => new()
    {
        { new Vector3(0f, 2f, 0f), new Vector3(1f, 1f, 0f), new Vector3(3f, 3f, 3f) },
        { new Vector3(0f, 2f, 0f), new Vector3(0f, 5f, 0f), new Vector3(0f, 1f, 0f) },
        { Vector3.Zero, Vector3.Zero, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(OrthoNormalizeInputs))]
    public void OrthoNormalize_gives_a_unit_orthogonal_set_even_when_degenerate(Vector3 normal, Vector3 tangent, Vector3 binormal)
    {
        // Must be read before the call, which overwrites all three vectors through ref.
        Vector3 expectedNormal = normal.Normalized;

        Vector3.OrthoNormalize(ref normal, ref tangent, ref binormal);

        // A zero normal has no direction to keep; its replacement only has to pass the unit and
        // right-angle checks below.
        if (expectedNormal != Vector3.Zero)
        {
            MathsAssert.Near(expectedNormal, normal);
        }

        foreach (Vector3 v in new[] { normal, tangent, binormal })
        {
            MathsAssert.Near(1f, v.Magnitude);
        }

        MathsAssert.Near(0f, Vector3.Dot(normal, tangent));
        MathsAssert.Near(0f, Vector3.Dot(normal, binormal));
        MathsAssert.Near(0f, Vector3.Dot(tangent, binormal));
    }

    [Fact]
    public void OrthoNormalize_keeps_the_plane_of_normal_and_tangent()
    {
        Vector3 normal = Vector3.Up;
        // Taking the upward part out of (1, 1, 0) leaves (1, 0, 0), which is already unit length.
        var tangent = new Vector3(1f, 1f, 0f);

        Vector3.OrthoNormalize(ref normal, ref tangent);

        MathsAssert.Near(Vector3.Right, tangent);
    }

    /// <summary>
    /// The last row caps the speed at 2 with about 8.3 units to cover, so the cap really limits the
    /// motion; the second row takes steps four times its smoothing time.
    /// </summary>
    [Theory]
    [InlineData(0.3f, float.PositiveInfinity, 1f / 60f)]
    [InlineData(0.05f, float.PositiveInfinity, 0.2f)]
    [InlineData(1f, 2f, 1f / 30f)]
    public void SmoothDamp_converges_without_overshoot(float smoothTime, float maxSpeed, float deltaTime)
    {
        var target = new Vector3(4f, -2f, 7f);
        Vector3 current = Vector3.Zero;
        Vector3 velocity = Vector3.Zero;
        Vector3 towards = target.Normalized;
        for (int i = 0; i < 5000; i++)
        {
            Vector3 next = Vector3.SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, deltaTime);

            // The dot product is the distance still to go along the line from start to target. It
            // turns negative once the target is passed, and 1e-5 leaves room for rounding.
            Assert.True(Vector3.Dot(target - next, towards) >= -1e-5f, $"Overshot at step {i}: {next.ToString("F5")}.");
            // With an infinite maxSpeed this bound is infinite too, so it only bites in the capped
            // row, at 2 / 30 or about 0.067 per step.
            Assert.True(Vector3.Distance(next, current) <= (maxSpeed * deltaTime) + 1e-4f, $"Exceeded max speed at step {i}.");
            current = next;
        }

        MathsAssert.Near(target, current, 1e-3f);
    }

    [Fact]
    public void SmoothDamp_stops_on_the_target_instead_of_passing_it()
    {
        // At a speed of 100 a step of 0.1 s would carry the point well past a target 1 away. The
        // velocity must be cleared as well, or the next step would leave the target again.
        var velocity = new Vector3(0f, 0f, 100f);

        Vector3 result = Vector3.SmoothDamp(Vector3.Zero, Vector3.Forward, ref velocity, 0.3f, float.PositiveInfinity, 0.1f);

        Assert.Equal(Vector3.Forward, result);
        Assert.Equal(Vector3.Zero, velocity);
    }

    [Fact]
    public void Scale_is_component_wise()
    {
        var v = new Vector3(1f, 2f, 3f);
        v.Scale(new Vector3(2f, 0f, -1f));

        Assert.Equal(new Vector3(2f, 0f, -3f), v);
        // v is already scaled by now, so the static form starts from a fresh vector.
        Assert.Equal(v, Vector3.Scale(new Vector3(1f, 2f, 3f), new Vector3(2f, 0f, -1f)));
    }

    [Fact]
    public void Conversions_drop_or_pad_components()
    {
        // The declared types matter here: each assignment runs an implicit conversion, which var
        // would bypass.
        Vector2 flat = new Vector3(1f, 2f, 3f);
        Vector3 lifted = new Vector2(4f, 5f);
        Vector4 wide = new Vector3(6f, 7f, 8f);

        Assert.Equal(new Vector2(1f, 2f), flat);
        Assert.Equal(new Vector3(4f, 5f, 0f), lifted);
        Assert.Equal(new Vector4(6f, 7f, 8f, 0f), wide);
    }
}
