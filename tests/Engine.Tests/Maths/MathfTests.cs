/*
 * Checks the scalar maths helpers: angles, wrapping, easing, comparison, rounding, interpolation,
 * powers of two and extremes. Most tests are tables of inputs and expected results, chosen around
 * boundaries such as half turns, ties, equal ends and the limits of int. SmoothDamp is different:
 * it keeps its velocity in a ref argument between calls, so one test runs it as a loop and checks
 * each step, while others check single calls.
 */
using System;
using Xunit;

namespace Engine.Tests.Maths;

public sealed class MathfTests
{
    /// <summary>
    /// The result is target minus current, brought into range by whole turns: -1000 to 1000 is
    /// 2000, less five turns is 200, less one more is -160. An exact half turn comes out as +180
    /// here, even from 90 to -90.
    /// </summary>
    [Theory]
    [InlineData(0f, 190f, -170f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(720f, 0f, 0f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(-1000f, 1000f, 200f - 360f)]
    [InlineData(90f, -90f, 180f)]
    public void DeltaAngle_wraps_to_the_shorter_way_within_half_a_turn(float current, float target, float expected)
    {
        float delta = Mathf.DeltaAngle(current, target);

        MathsAssert.Near(expected, delta, 1e-3f);
        Assert.InRange(delta, -180f, 180f);
    }

    /// <summary>
    /// The upper end is excluded, so t equal to length gives 0, and negative input wraps upwards:
    /// -1 with length 3 gives 2, where the % operator would give -1.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 2f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(-3f, 3f, 0f)]
    [InlineData(7.5f, 2.5f, 0f)]
    public void Repeat_wraps_into_zero_to_length(float t, float length, float expected)
    {
        MathsAssert.Near(expected, Mathf.Repeat(t, length));
    }

    /// <summary>
    /// The pattern repeats every two lengths: with length 2, an input of 2.5 is half a unit into
    /// the way back and gives 1.5, and 4 is back at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1.5f, 2f, 1.5f)]
    [InlineData(2.5f, 2f, 1.5f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(-0.5f, 2f, 0.5f)]
    public void PingPong_bounces_between_zero_and_length(float t, float length, float expected)
    {
        MathsAssert.Near(expected, Mathf.PingPong(t, length));
    }

    /// <summary>
    /// The result is not wrapped: 350 to 10 is a turn of +20, so halfway is 360, not 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]
    [InlineData(0f, 90f, -1f, 0f)]
    public void LerpAngle_goes_the_short_way_and_clamps_t(float a, float b, float t, float expected)
    {
        MathsAssert.Near(expected, Mathf.LerpAngle(a, b, t), 1e-3f);
    }

    /// <summary>
    /// When the remaining turn fits within maxDelta, the target is returned as given: from 350 with
    /// 30 allowed the answer is 10, not 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    public void MoveTowardsAngle_steps_the_short_way_and_stops_on_target(float current, float target, float maxDelta, float expected)
    {
        MathsAssert.Near(expected, Mathf.MoveTowardsAngle(current, target, maxDelta), 1e-3f);
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    public void MoveTowards_never_overshoots(float current, float target, float maxDelta, float expected)
    {
        Assert.Equal(expected, Mathf.MoveTowards(current, target, maxDelta));
    }

    [Theory]
    [InlineData(0f, 10f, 0.3f, float.PositiveInfinity, 1f / 60f)]
    [InlineData(10f, -5f, 0.1f, float.PositiveInfinity, 0.1f)]
    [InlineData(0f, 100f, 1f, 5f, 1f / 30f)]
    [InlineData(0f, 1f, 0.01f, float.PositiveInfinity, 0.5f)]
    public void SmoothDamp_converges_without_overshoot(float start, float target, float smoothTime, float maxSpeed, float deltaTime)
    {
        float current = start;
        float velocity = 0f;
        // Multiplying by the direction of travel lets the same checks serve rising and falling
        // targets.
        float direction = MathF.Sign(target - start);
        for (int i = 0; i < 5000; i++)
        {
            float next = Mathf.SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, deltaTime);

            Assert.True((next - current) * direction >= -1e-5f, $"Moved backwards at step {i}: {current} -> {next}.");
            Assert.True((target - next) * direction >= -1e-5f, $"Overshot at step {i}: {next}.");
            // With no speed limit the right side is infinite and this passes trivially. The row
            // with a limit of 5 allows about 0.167 per step, so covering 100 takes at least 600
            // steps, well within the loop's 5000.
            Assert.True(MathF.Abs(next - current) <= (maxSpeed * deltaTime) + 1e-4f, $"Exceeded max speed at step {i}.");
            current = next;
        }

        MathsAssert.Near(target, current, 1e-3f);
    }

    [Fact]
    public void SmoothDamp_stops_on_the_target_instead_of_passing_it()
    {
        // At this speed a 0.1 s step would carry the value far past 1. It must land exactly on the
        // target and drop the velocity, or the next call would push it beyond.
        float velocity = 100f;

        float result = Mathf.SmoothDamp(0f, 1f, ref velocity, 0.3f, float.PositiveInfinity, 0.1f);

        Assert.Equal(1f, result);
        Assert.Equal(0f, velocity);
    }

    [Fact]
    public void SmoothDamp_with_no_time_step_stays_put()
    {
        float velocity = 2f;

        float result = Mathf.SmoothDamp(1f, 5f, ref velocity, 0.3f, float.PositiveInfinity, 0f);

        Assert.Equal(1f, result);
        // The velocity must come back unchanged as well, so a paused frame does not lose the
        // motion or produce NaN from a division by zero.
        Assert.Equal(2f, velocity);
    }

    [Fact]
    public void SmoothDampAngle_turns_the_short_way_across_zero()
    {
        float velocity = 0f;

        float result = Mathf.SmoothDampAngle(350f, 10f, ref velocity, 0.3f, float.PositiveInfinity, 0.05f);

        // The target is treated as 370, 20 degrees ahead, so the angle rises past 350 without
        // wrapping.
        Assert.InRange(result, 350.001f, 370f);
        Assert.True(velocity > 0f);
    }

    /// <summary>
    /// The allowed gap grows with the operands: 0.5 is accepted at a million, while 0.00001 is
    /// refused at 1. Near zero just a tiny absolute gap remains, so 1e-44 passes and 1e-30 does
    /// not. Swapping the arguments must not matter.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f + 5e-7f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(1e6f, 1e6f + 0.5f, true)]
    [InlineData(0f, 1e-44f, true)]
    [InlineData(0f, 1e-30f, false)]
    [InlineData(-1f, 1f, false)]
    public void Approximately_uses_a_relative_tolerance(float a, float b, bool expected)
    {
        Assert.Equal(expected, Mathf.Approximately(a, b));
        Assert.Equal(expected, Mathf.Approximately(b, a));
    }

    /// <summary>
    /// This differs from MathF.Sign, which returns 0 for zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.001f, -1f)]
    public void Sign_counts_zero_as_positive(float value, float expected)
    {
        Assert.Equal(expected, Mathf.Sign(value));
    }

    [Fact]
    public void Sign_counts_negative_zero_as_positive()
    {
        // Negative zero compares equal to zero, but its sign bit is set, so an implementation that
        // reads the bit would give -1.
        Assert.Equal(1f, Mathf.Sign(-0f));
    }

    /// <summary>
    /// Ties go to the even integer: 2.5 drops to 2 while 3.5 rises to 4.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    public void RoundToInt_sends_halves_to_the_even_neighbour(float value, int expected)
    {
        Assert.Equal(expected, Mathf.RoundToInt(value));
    }

    /// <summary>
    /// A negative value shows the difference from cutting off the fraction: the floor of -1.5 is
    /// -2, not -1.
    /// </summary>
    [Theory]
    [InlineData(-1.5f, -1, -2)]
    [InlineData(1.5f, 2, 1)]
    public void CeilToInt_and_FloorToInt_round_towards_their_infinity(float value, int ceil, int floor)
    {
        Assert.Equal(ceil, Mathf.CeilToInt(value));
        Assert.Equal(floor, Mathf.FloorToInt(value));
    }

    [Theory]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    [InlineData(0f, 10f, 2f, 10f)]
    public void Lerp_clamps_t_but_LerpUnclamped_extrapolates(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, Mathf.Lerp(a, b, t));
        // The same rows serve both methods: at t = 2 the clamped form stops at 10 and this one
        // reaches 20.
        Assert.Equal(a + ((b - a) * t), Mathf.LerpUnclamped(a, b, t));
    }

    /// <summary>
    /// The ends may be in descending order: (2.5 - 10) / (0 - 10) = 0.75. Equal ends would divide
    /// zero by zero, so 0 is required instead of NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(0f, 10f, 20f, 1f)]
    [InlineData(3f, 3f, 3f, 0f)]
    public void InverseLerp_is_clamped_and_zero_for_equal_ends(float a, float b, float value, float expected)
    {
        Assert.Equal(expected, Mathf.InverseLerp(a, b, value));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(2f, 10f)]
    public void SmoothStep_interpolates_between_its_ends_with_clamped_t(float t, float expected)
    {
        MathsAssert.Near(expected, Mathf.SmoothStep(0f, 10f, t), 1e-5f);
    }

    [Fact]
    public void SmoothStep_eases_in_and_out()
    {
        // The curve lies below the straight line near the start and above it near the end; the
        // table of values alone would also fit a linear ramp.
        Assert.True(Mathf.SmoothStep(0f, 1f, 0.1f) < 0.1f);
        Assert.True(Mathf.SmoothStep(0f, 1f, 0.9f) > 0.9f);
    }

    /// <summary>
    /// Zero and negatives need rows of their own, since the usual test value &amp; (value - 1) is
    /// also zero for 0.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(1024, true)]
    [InlineData(0, false)]
    [InlineData(-4, false)]
    [InlineData(6, false)]
    public void IsPowerOfTwo_accepts_only_positive_powers(int value, bool expected)
    {
        Assert.Equal(expected, Mathf.IsPowerOfTwo(value));
    }

    /// <summary>
    /// Exact powers stay as they are, and zero or less gives 0. The last row is the largest power
    /// of two an int can hold.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 4)]
    [InlineData(64, 64)]
    [InlineData(65, 128)]
    [InlineData(1 << 30, 1 << 30)]
    public void NextPowerOfTwo_rounds_up(int value, int expected)
    {
        Assert.Equal(expected, Mathf.NextPowerOfTwo(value));
    }

    [Fact]
    public void NextPowerOfTwo_rejects_values_without_an_int_answer()
    {
        // One above 2^30 would need 2^31, which overflows int, so the call throws rather than
        // returning a wrapped value.
        Assert.Throws<ArgumentOutOfRangeException>(() => Mathf.NextPowerOfTwo((1 << 30) + 1));
    }

    [Fact]
    public void Min_and_Max_of_many_pick_the_extremes_and_of_none_give_zero()
    {
        Assert.Equal(-2f, Mathf.Min(3f, -2f, 5f));
        Assert.Equal(5, Mathf.Max(3, -2, 5));
        // An empty span gives 0 instead of throwing, so callers cannot tell it from a real extreme
        // of 0.
        Assert.Equal(0f, Mathf.Min(ReadOnlySpan<float>.Empty));
        Assert.Equal(0, Mathf.Max(ReadOnlySpan<int>.Empty));
    }

    [Fact]
    public void Degree_radian_factors_are_inverse()
    {
        MathsAssert.Near(1f, Mathf.Deg2Rad * Mathf.Rad2Deg, 1e-6f);
        MathsAssert.Near(Mathf.PI, 180f * Mathf.Deg2Rad, 1e-6f);
    }
}
