/*
 * Checks the float colour type: equality, construction, arithmetic, grayscale, interpolation,
 * Vector4 conversion and text output. Several expected values lie above 1, because channels are
 * not clamped by arithmetic or by unclamped interpolation.
 */
using Xunit;

namespace Engine.Tests.Maths;

public sealed class ColorTests
{
    /// <summary>
    /// A blue difference of about 5e-6 passes the operator's tolerance and one of about 1e-4 does
    /// not, though Approximately accepts the latter when given 1e-3.
    /// </summary>
    [Fact]
    public void Equality_operator_is_per_channel_approximate_but_Equals_is_exact()
    {
        var a = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        var close = new Color(0.2f, 0.4f, 0.600005f, 0.8f);
        var far = new Color(0.2f, 0.4f, 0.6001f, 0.8f);

        Assert.True(a == close);
        Assert.False(a.Equals(close));
        Assert.True(a != far);
        Assert.True(a.Approximately(far, 1e-3f));
    }

    [Fact]
    public void Three_channel_constructor_is_opaque()
    {
        Assert.Equal(1f, new Color(0.1f, 0.2f, 0.3f).A);
        Assert.Equal(0f, Color.Clear.A);
        Assert.Equal(Color.Gray, Color.Grey);
    }

    [Fact]
    public void Operators_work_per_channel_including_alpha()
    {
        var a = new Color(0.5f, 1f, 0.25f, 0.5f);

        Assert.Equal(new Color(0.5f, 0f, 0.25f, 0.5f), a * new Color(1f, 0f, 1f, 1f));
        Assert.Equal(new Color(1f, 2f, 0.5f, 1f), 2f * a);
        Assert.Equal(a * 2f, 2f * a);
        Assert.Equal(new Color(0.25f, 0.5f, 0.125f, 0.25f), a / 2f);
        Assert.Equal(new Color(1f, 2f, 0.5f, 1f), a + a);
        // Alpha is subtracted too, so the result is fully transparent, not opaque black.
        Assert.Equal(Color.Clear, a - a);
    }

    /// <summary>
    /// The white row shows that the weights add up to 1, and the green row isolates its weight of
    /// 0.587.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0.587f)]
    public void Grayscale_weights_green_most(float r, float g, float b, float expected)
    {
        MathsAssert.Near(expected, new Color(r, g, b).Grayscale, 1e-5f);
    }

    [Fact]
    public void Lerp_clamps_t_and_LerpUnclamped_does_not()
    {
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
        // Black and white are both opaque, so going past the end doubles the colour channels but
        // leaves alpha at 1.
        Assert.True(Color.LerpUnclamped(Color.Black, Color.White, 2f) == new Color(2f, 2f, 2f, 1f));
        Assert.True(Color.Lerp(Color.Clear, Color.White, 0.5f) == new Color(0.5f, 0.5f, 0.5f, 0.5f));
    }

    [Fact]
    public void Converts_to_and_from_Vector4_channel_for_channel()
    {
        Vector4 v = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        Color c = new Vector4(0.5f, 0.6f, 0.7f, 0.8f);

        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), v);
        Assert.Equal(new Color(0.5f, 0.6f, 0.7f, 0.8f), c);
    }

    [Fact]
    public void ToString_uses_two_decimals()
    {
        Assert.Equal("(1.00, 0.50, 0.00, 1.00)", new Color(1f, 0.5f, 0f).ToString());
    }
}
