/*
 * Checks the two-component vector: turning sense, normalising, the two kinds of equality,
 * reflection, damping, text and indexing. Results of rounding arithmetic go through
 * MathsAssert.Near, while values that must come out exact use Assert.Equal, which also relies on
 * the exact Equals tested here. The tests share no state.
 */
using System;
using Xunit;

namespace Engine.Tests.Maths;

public sealed class Vector2Tests
{
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(0f, 1f, 1f, 0f, -90f)]
    [InlineData(1f, 0f, -1f, 0f, 180f)]
    [InlineData(1f, 0f, 1f, -1f, -45f)]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    public void SignedAngle_is_positive_counter_clockwise(float ax, float ay, float bx, float by, float expected)
    {
        var from = new Vector2(ax, ay);
        var to = new Vector2(bx, by);

        MathsAssert.Near(expected, Vector2.SignedAngle(from, to), 1e-3f);
        // Angle drops the sign, so one table serves both methods; its zero-vector row expects 0
        // from each rather than NaN.
        MathsAssert.Near(MathF.Abs(expected), Vector2.Angle(from, to), 1e-3f);
    }

    [Fact]
    public void Perpendicular_turns_counter_clockwise()
    {
        Assert.Equal(Vector2.Up, Vector2.Perpendicular(Vector2.Right));
        Assert.Equal(Vector2.Left, Vector2.Perpendicular(Vector2.Up));
    }

    [Fact]
    public void Normalized_zero_vector_is_zero()
    {
        // The length is about 1.4e-6, short enough to count as zero instead of being scaled up to
        // a unit vector.
        var v = new Vector2(1e-6f, -1e-6f);
        v.Normalize();

        Assert.Equal(Vector2.Zero, v);
        Assert.Equal(Vector2.Zero, Vector2.Zero.Normalized);
    }

    [Fact]
    public void Equality_operator_is_approximate_but_Equals_is_exact()
    {
        var a = new Vector2(1f, 2f);
        // The gap of about 1e-6 is several float steps at 1, so Equals sees it while == tolerates
        // it; a gap of 1e-4 is too wide for ==.
        var close = new Vector2(1.000001f, 2f);

        Assert.True(a == close);
        Assert.False(a.Equals(close));
        Assert.True(a != new Vector2(1.0001f, 2f));
        Assert.Equal(a.GetHashCode(), new Vector2(1f, 2f).GetHashCode());
    }

    [Fact]
    public void Reflect_mirrors_off_the_normal()
    {
        MathsAssert.Near(new Vector2(2f, 3f), Vector2.Reflect(new Vector2(2f, -3f), Vector2.Up));
    }

    [Fact]
    public void SmoothDamp_reaches_the_target_and_rests()
    {
        Vector2 current = Vector2.Zero;
        Vector2 velocity = Vector2.Zero;
        var target = new Vector2(3f, -1f);
        // 1000 steps of 1/60 s make about 16.7 s, over 80 times the smoothing time, so both
        // position and velocity should have settled.
        for (int i = 0; i < 1000; i++)
        {
            current = Vector2.SmoothDamp(current, target, ref velocity, 0.2f, float.PositiveInfinity, 1f / 60f);
        }

        MathsAssert.Near(target, current, 1e-3f);
        MathsAssert.Near(Vector2.Zero, velocity, 1e-3f);
    }

    [Fact]
    public void ToString_uses_two_decimals()
    {
        Assert.Equal("(1.00, -0.50)", new Vector2(1f, -0.5f).ToString());
    }

    [Fact]
    public void Indexer_rejects_out_of_range()
    {
        var v = new Vector2(1f, 2f);

        Assert.Equal(2f, v[1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => v[2]);
    }
}
