/*
 * Checks Quaternion from its constructors through conversion, composition and interpolation.
 * Expected values come from axis directions that can be followed by hand, or from a second route
 * to the same rotation, such as Euler against AngleAxis or LookRotation. Rotations are mostly
 * compared through MathsAssert.SameRotation, because q and -q turn vectors identically. Degenerate
 * input such as zero axes, opposite directions and equal endpoints has its own cases, which must
 * give finite or identity results.
 */
using System;
using Xunit;

namespace Engine.Tests.Maths;

public sealed class QuaternionTests
{
    /// <summary>
    /// These rows fix the sign of each angle: positive yaw takes forward to right, positive pitch
    /// takes forward to down, and positive roll takes right to up.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> AxisTurns => new()
    {
        { new Vector3(0f, 90f, 0f), Vector3.Forward, Vector3.Right },
        { new Vector3(0f, -90f, 0f), Vector3.Forward, Vector3.Left },
        { new Vector3(-90f, 0f, 0f), Vector3.Forward, Vector3.Up },
        { new Vector3(90f, 0f, 0f), Vector3.Forward, Vector3.Down },
        { new Vector3(0f, 0f, 90f), Vector3.Right, Vector3.Up },
        { new Vector3(0f, 0f, 90f), Vector3.Up, Vector3.Left },
        { new Vector3(0f, 180f, 0f), Vector3.Right, Vector3.Left },
    };

    [Theory]
    [MemberData(nameof(AxisTurns))]
    public void Euler_turns_the_left_handed_axes(Vector3 euler, Vector3 input, Vector3 expected)
    {
        MathsAssert.Near(expected, Quaternion.Euler(euler) * input, 1e-5f);
        MathsAssert.Near(expected, Quaternion.Euler(euler.X, euler.Y, euler.Z) * input, 1e-5f);
    }

    /// <summary>
    /// Each row leaves one angle at zero and so pins the order of the other two: X before Y, Z
    /// before Y, then Z before X. In the first, pitch leaves right alone and yaw takes it to back;
    /// yaw first would end at up.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> OrderSensitiveTurns => new()
    {
        // Each case gives a different answer under any other order of Z, X and Y.
        { new Vector3(90f, 90f, 0f), Vector3.Right, Vector3.Back },
        { new Vector3(0f, 90f, 90f), Vector3.Up, Vector3.Forward },
        { new Vector3(90f, 0f, 90f), Vector3.Up, Vector3.Left },
    };

    [Theory]
    [MemberData(nameof(OrderSensitiveTurns))]
    public void Euler_applies_Z_then_X_then_Y(Vector3 euler, Vector3 input, Vector3 expected)
    {
        Quaternion q = Quaternion.Euler(euler);
        // Products act from right to left, so Z stands last in order to be applied first.
        Quaternion composed = Quaternion.Euler(0f, euler.Y, 0f) * Quaternion.Euler(euler.X, 0f, 0f) * Quaternion.Euler(0f, 0f, euler.Z);

        MathsAssert.Near(expected, q * input, 1e-5f);
        MathsAssert.SameRotation(composed, q);
    }

    /// <summary>
    /// X stays within a quarter turn of level in these inputs, so the same angles can be read back.
    /// Negative angles wrap, as -30 to 330, and a full turn of 360 or -360 reads as 0.
    /// </summary>
    public static TheoryData<Vector3, Vector3> EulerRoundTrips => new()
    {
        { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 0f) },
        { new Vector3(10f, 20f, 30f), new Vector3(10f, 20f, 30f) },
        { new Vector3(-30f, 45f, 10f), new Vector3(330f, 45f, 10f) },
        { new Vector3(80f, 200f, 300f), new Vector3(80f, 200f, 300f) },
        { new Vector3(45f, -90f, 180f), new Vector3(45f, 270f, 180f) },
        { new Vector3(0f, 360f, -360f), new Vector3(0f, 0f, 0f) },
        { new Vector3(-89f, 1f, 359f), new Vector3(271f, 1f, 359f) },
        { new Vector3(0f, 0f, -0.001f), new Vector3(0f, 0f, 359.999f) },
    };

    [Theory]
    [MemberData(nameof(EulerRoundTrips))]
    public void EulerAngles_reads_back_what_Euler_built_in_zero_to_360(Vector3 euler, Vector3 expected)
    {
        Vector3 angles = Quaternion.Euler(euler).EulerAngles;

        // This compares plain numbers, not angles round a circle. An angle just under 360 would
        // fail where 0 is expected, although both mean nearly the same turn.
        MathsAssert.Near(expected, angles, 2e-3f);
        for (int i = 0; i < 3; i++)
        {
            Assert.InRange(angles[i], 0f, 359.99999f);
        }
    }

    /// <summary>
    /// These angles do not read back as written. X may pass a quarter turn, or sit at or near 90 or
    /// -90, where Y and Z turn about the same axis and cannot be told apart; the last row also has
    /// Z beyond a full turn.
    /// </summary>
    public static TheoryData<Vector3> AwkwardEulers => new()
    {
        new Vector3(100f, 0f, 0f),
        new Vector3(90f, 30f, 0f),
        new Vector3(90f, 30f, 20f),
        new Vector3(-90f, 10f, 50f),
        new Vector3(89.99f, 120f, 40f),
        new Vector3(170f, -20f, 400f),
    };

    [Theory]
    [MemberData(nameof(AwkwardEulers))]
    public void EulerAngles_of_any_rotation_rebuild_the_same_rotation(Vector3 euler)
    {
        Quaternion q = Quaternion.Euler(euler);
        Vector3 angles = q.EulerAngles;

        // Pitch must come back in the 0 to 90 or 270 to 360 band, with a small margin for
        // rounding.
        Assert.True(angles.X <= 90.001f || angles.X >= 269.999f, $"X should stay within a quarter turn but is {angles.X}.");
        // Only the rebuilt rotation is compared, because several angle triples describe it: (100,
        // 0, 0) is the same turn as (80, 180, 180).
        MathsAssert.SameRotation(q, Quaternion.Euler(angles), 0.05f);
    }

    [Fact]
    public void Setting_EulerAngles_matches_Euler()
    {
        var q = Quaternion.Identity;
        // The setter replaces the whole rotation, so the starting value does not matter.
        q.EulerAngles = new Vector3(10f, 20f, 30f);

        MathsAssert.SameRotation(Quaternion.Euler(10f, 20f, 30f), q, 1e-4f);
    }

    [Fact]
    public void AngleAxis_agrees_with_Euler_and_ignores_axis_length()
    {
        MathsAssert.SameRotation(Quaternion.Euler(0f, 90f, 0f), Quaternion.AngleAxis(90f, new Vector3(0f, 5f, 0f)), 1e-4f);
        // Turning 30 degrees about left equals turning -30 about right, which is the X axis.
        MathsAssert.SameRotation(Quaternion.Euler(-30f, 0f, 0f), Quaternion.AngleAxis(30f, Vector3.Left), 1e-4f);
        // A zero axis gives no direction to turn about, so the result must be exactly the
        // identity.
        Assert.Equal(Quaternion.Identity, Quaternion.AngleAxis(45f, Vector3.Zero));
    }

    /// <summary>
    /// The 270 degree row must read back as 270 about the same axis, not as the equivalent 90 about
    /// the opposite one. Its half angle of 135 degrees makes W negative, and that sign has to
    /// survive.
    /// </summary>
    [Theory]
    [InlineData(37f, 1f, 2f, 3f)]
    [InlineData(180f, 0f, 1f, 0f)]
    [InlineData(270f, 0f, 0f, 1f)]
    public void ToAngleAxis_inverts_AngleAxis(float angle, float ax, float ay, float az)
    {
        Vector3 axis = new Vector3(ax, ay, az).Normalized;

        Quaternion.AngleAxis(angle, axis).ToAngleAxis(out float readAngle, out Vector3 readAxis);

        MathsAssert.Near(angle, readAngle, 1e-3f);
        MathsAssert.Near(axis, readAxis);
    }

    [Fact]
    public void ToAngleAxis_of_identity_is_zero_about_some_unit_axis()
    {
        Quaternion.Identity.ToAngleAxis(out float angle, out Vector3 axis);

        Assert.Equal(0f, angle);
        // No turn has no particular axis, so only its unit length is required.
        MathsAssert.Near(1f, axis.Magnitude);
    }

    /// <summary>
    /// Covers unnormalised directions, an up that is not perpendicular to forward, a sideways up,
    /// and a view almost straight down where forward and up are nearly parallel.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookDirections => new()
    {
        { Vector3.Forward, Vector3.Up },
        { Vector3.Right, Vector3.Up },
        { Vector3.Back, Vector3.Up },
        { new Vector3(1f, 1f, 1f), Vector3.Up },
        { new Vector3(0f, -1f, 0.001f), Vector3.Up },
        { Vector3.Forward, Vector3.Right },
        { new Vector3(3f, 0f, -2f), new Vector3(0f, 2f, 1f) },
    };

    [Theory]
    [MemberData(nameof(LookDirections))]
    public void LookRotation_points_forward_and_keeps_up_on_the_up_side(Vector3 forward, Vector3 up)
    {
        Quaternion q = Quaternion.LookRotation(forward, up);
        Vector3 rotatedUp = q * Vector3.Up;

        MathsAssert.Near(forward.Normalized, q * Vector3.Forward);
        // A zero dot product keeps the rotated up in the plane spanned by forward and up, which
        // rules out roll. The next check picks the right side of that plane; for the almost
        // vertical row its dot product is only about 0.001.
        MathsAssert.Near(0f, Vector3.Dot(rotatedUp, Vector3.Cross(forward, up).Normalized));
        Assert.True(Vector3.Dot(rotatedUp, up) > 0f);
    }

    [Fact]
    public void LookRotation_matches_the_Euler_yaw()
    {
        MathsAssert.SameRotation(Quaternion.Euler(0f, 90f, 0f), Quaternion.LookRotation(Vector3.Right), 1e-3f);
        // The direction (0, 1, 1) rises at 45 degrees, which is a pitch of -45 because positive
        // pitch looks down.
        MathsAssert.SameRotation(Quaternion.Euler(-45f, 0f, 0f), Quaternion.LookRotation(new Vector3(0f, 1f, 1f)), 1e-3f);
    }

    [Fact]
    public void LookRotation_with_zero_forward_is_identity()
    {
        Assert.Equal(Quaternion.Identity, Quaternion.LookRotation(Vector3.Zero));
    }

    /// <summary>
    /// Forward parallel to up makes their cross product zero, so up cannot settle the roll. The
    /// test asks only for a finite result that points the right way.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -5f, 0f)]
    public void LookRotation_along_up_still_points_forward_without_NaN(float x, float y, float z)
    {
        var forward = new Vector3(x, y, z);

        Quaternion q = Quaternion.LookRotation(forward, Vector3.Up);

        MathsAssert.Finite(q);
        MathsAssert.Near(forward.Normalized, q * Vector3.Forward);
    }

    /// <summary>
    /// Opposite directions have a zero cross product and endless possible axes, so they need an
    /// axis chosen for them. The last row is parallel with different lengths and must give no turn.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromToPairs => new()
    {
        { Vector3.Forward, Vector3.Right },
        { Vector3.Up, new Vector3(1f, 2f, 3f) },
        { Vector3.Right, Vector3.Left },
        { Vector3.Up, Vector3.Down },
        { new Vector3(2f, 0f, 0f), new Vector3(5f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(FromToPairs))]
    public void FromToRotation_turns_one_direction_onto_the_other(Vector3 from, Vector3 to)
    {
        Quaternion q = Quaternion.FromToRotation(from, to);

        MathsAssert.Finite(q);
        MathsAssert.Near(to.Normalized, q * from.Normalized);
        // The size of the turn must equal the angle between the directions, so a result with extra
        // twist about the target fails.
        MathsAssert.Near(Vector3.Angle(from, to), Quaternion.Angle(Quaternion.Identity, q), 1e-2f);
    }

    [Fact]
    public void Inverse_undoes_the_rotation()
    {
        Quaternion q = Quaternion.Euler(30f, 140f, -70f);
        var v = new Vector3(1f, -2f, 3f);

        MathsAssert.SameRotation(Quaternion.Identity, q * Quaternion.Inverse(q), 1e-3f);
        MathsAssert.Near(v, Quaternion.Inverse(q) * (q * v));
    }

    [Fact]
    public void Product_applies_the_right_hand_rotation_first()
    {
        Quaternion a = Quaternion.Euler(0f, 90f, 0f);
        Quaternion b = Quaternion.Euler(90f, 0f, 0f);
        var v = new Vector3(0.3f, -1f, 2f);

        // The right side groups as (a * b) * v, so this compares a composed rotation with two
        // separate ones.
        MathsAssert.Near(a * (b * v), a * b * v);
        // Pitch takes forward to down and yaw leaves down alone. With the order swapped, the
        // result would be right.
        MathsAssert.Near(Vector3.Down, a * b * Vector3.Forward);
    }

    [Fact]
    public void Rotation_preserves_length()
    {
        // Its length is a whole number: 9 + 16 + 144 = 169, the square of 13.
        var v = new Vector3(3f, 4f, 12f);

        MathsAssert.Near(13f, (Quaternion.Euler(12f, 34f, 56f) * v).Magnitude);
    }

    [Fact]
    public void Equality_operator_compares_rotations_but_Equals_is_exact()
    {
        Quaternion q = Quaternion.Euler(10f, 20f, 30f);
        // Negating all four components gives the same rotation with different numbers, which is
        // what separates the operator from Equals.
        var negated = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        // A nudge of 0.01 degrees falls inside the tolerance of the operator; the full degree used
        // below falls outside it.
        Quaternion nudged = q * Quaternion.Euler(0f, 0.01f, 0f);

        Assert.True(q == negated);
        Assert.False(q.Equals(negated));
        Assert.True(q == nudged);
        Assert.False(q.Equals(nudged));
        Assert.True(q != q * Quaternion.Euler(0f, 1f, 0f));
    }

    /// <summary>
    /// The 0.01 degree row guards precision. The cosine of its half angle differs from 1 by about
    /// 4e-9, which a float cannot hold, so an arc cosine of a float dot product would report 0 and
    /// miss the tolerance.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(0.01f)]
    [InlineData(179f)]
    public void Angle_measures_the_relative_turn(float degrees)
    {
        Quaternion a = Quaternion.Euler(10f, 50f, -20f);
        Quaternion b = a * Quaternion.AngleAxis(degrees, new Vector3(1f, 2f, -1f));

        MathsAssert.Near(degrees, Quaternion.Angle(a, b), 2e-3f);
    }

    [Fact]
    public void Angle_takes_the_shorter_way_round()
    {
        MathsAssert.Near(90f, Quaternion.Angle(Quaternion.Identity, Quaternion.Euler(0f, 270f, 0f)), 1e-3f);
    }

    /// <summary>
    /// The quarter step tells Slerp from a normalised blend, which would give about 21.6 degrees
    /// instead of 22.5. Values of t outside 0 to 1 stop at the endpoints.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 45f)]
    [InlineData(0.25f, 22.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 90f)]
    public void Slerp_turns_at_constant_rate_with_clamped_t(float t, float expectedYaw)
    {
        Quaternion result = Quaternion.Slerp(Quaternion.Identity, Quaternion.Euler(0f, 90f, 0f), t);

        MathsAssert.SameRotation(Quaternion.Euler(0f, expectedYaw, 0f), result, 1e-3f);
    }

    [Fact]
    public void Slerp_between_equal_rotations_is_that_rotation()
    {
        Quaternion result = Quaternion.Slerp(Quaternion.Identity, Quaternion.Identity, 0.3f);

        // Equal endpoints have no angle between them, and the usual slerp weights would divide by
        // its zero sine.
        MathsAssert.Finite(result);
        MathsAssert.SameRotation(Quaternion.Identity, result, 1e-4f);
    }

    [Fact]
    public void SlerpUnclamped_extrapolates()
    {
        // One and a half times the 40 degree turn is 60, so t must not be clamped here.
        Quaternion result = Quaternion.SlerpUnclamped(Quaternion.Identity, Quaternion.Euler(0f, 40f, 0f), 1.5f);

        MathsAssert.SameRotation(Quaternion.Euler(0f, 60f, 0f), result, 1e-3f);
    }

    [Fact]
    public void Slerp_and_Lerp_take_the_short_way_for_a_negated_target()
    {
        Quaternion target = Quaternion.Euler(0f, 90f, 0f);
        // The negated target is the same rotation but has a negative dot product with the
        // identity. Without a sign flip the halfway point would be a yaw of -135 instead of 45.
        var negated = new Quaternion(-target.X, -target.Y, -target.Z, -target.W);

        MathsAssert.SameRotation(Quaternion.Euler(0f, 45f, 0f), Quaternion.Slerp(Quaternion.Identity, negated, 0.5f), 1e-3f);
        // Lerp can share the expected value because, by symmetry, the midpoint is the same for
        // both methods.
        MathsAssert.SameRotation(Quaternion.Euler(0f, 45f, 0f), Quaternion.Lerp(Quaternion.Identity, negated, 0.5f), 1e-3f);
    }

    [Fact]
    public void RotateTowards_steps_by_at_most_the_given_angle()
    {
        Quaternion target = Quaternion.Euler(0f, 90f, 0f);

        Quaternion step = Quaternion.RotateTowards(Quaternion.Identity, target, 10f);

        MathsAssert.Near(10f, Quaternion.Angle(Quaternion.Identity, step), 1e-3f);
        // A step of 500 exceeds the 90 degrees left, so the result must stop at the target and not
        // overshoot.
        MathsAssert.SameRotation(target, Quaternion.RotateTowards(Quaternion.Identity, target, 500f), 1e-4f);
    }

    [Fact]
    public void Normalizing_a_zero_quaternion_gives_identity()
    {
        // A zero quaternion has no length to divide by, so Normalize must replace it in place with
        // the identity.
        var zero = new Quaternion(0f, 0f, 0f, 0f);
        zero.Normalize();

        Assert.Equal(Quaternion.Identity, zero);
    }

    [Fact]
    public void ToString_uses_two_decimals()
    {
        // The order is X, Y, Z, W, so the 1 of the identity comes last.
        Assert.Equal("(0.00, 0.00, 0.00, 1.00)", Quaternion.Identity.ToString());
    }
}
