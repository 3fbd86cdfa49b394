/*
 * Checks that the four-component vector normalises, compares and prints by the same rules as the
 * smaller vectors.
 */
using Xunit;

namespace Engine.Tests.Maths;

public sealed class Vector4Tests
{
    [Fact]
    public void Normalized_zero_vector_is_zero()
    {
        Assert.Equal(Vector4.Zero, Vector4.Zero.Normalized);
        // (1, 1, 1, 1) has length 2, so each component becomes 0.5.
        MathsAssert.Near(new Vector4(0.5f, 0.5f, 0.5f, 0.5f), Vector4.One.Normalized, 1e-6f);
    }

    [Fact]
    public void Equality_operator_is_approximate_but_Equals_is_exact()
    {
        var a = new Vector4(1f, 2f, 3f, 4f);
        // Still a distinct float near 4, so Equals must reject it.
        var close = new Vector4(1f, 2f, 3f, 4.000001f);

        Assert.True(a == close);
        Assert.False(a.Equals(close));
    }

    [Fact]
    public void ToString_uses_two_decimals()
    {
        Assert.Equal("(1.00, 2.00, 3.00, 4.00)", new Vector4(1f, 2f, 3f, 4f).ToString());
    }
}
