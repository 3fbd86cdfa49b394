/*
 * Pins the maths helpers' results at chosen points: easing with t held to 0..1, a sine that falls
 * again past 1, an unclamped lerp, line distances and angle blending.
 */
using Engine;
using Xunit;

namespace Talvane.Tests.World;

public sealed class MathfxTests
{
    /// <summary>
    /// The curve is t * t * (3 - 2t): at 0.25 that gives 0.0625 * 2.5 = 0.15625, so 1.5625 of the
    /// way to 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 1.5f, 10f)] // t clamped before the curve
    [InlineData(0f, 10f, 0.5f, 5f)]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 0.25f, 1.5625f)]
    [InlineData(2f, 4f, 1f, 4f)]
    public void Hermite_eases_with_t_clamped(float start, float end, float t, float expected)
        => Assert.Equal(expected, Mathfx.Hermite(start, end, t), 5);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.70710677f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.70710677f)] // rises to the end at 1 and falls back by 2: the HUD pulse
    [InlineData(2f, 0f)]
    public void Sinerp_rises_to_one_and_falls_back(float t, float expected)
        => Assert.Equal(expected, Mathfx.Sinerp(0f, 1f, t), 5);

    [Fact]
    public void Lerp_is_not_clamped() => Assert.Equal(15f, Mathfx.Lerp(0f, 10f, 1.5f), 5);

    [Fact]
    public void Distance_to_the_line_measures_to_the_infinite_line_beyond_the_segment()
    {
        var start = new Vector3(0, 0, 0);
        var end = new Vector3(1, 0, 0);

        Assert.Equal(2f, Mathfx.DistanceFromPointToVector(start, end, new Vector3(10, 2, 0)), 5);
        Assert.True(Mathfx.NearestPointStrict(start, end, new Vector3(10, 2, 0)) == end);
    }

    /// <summary>
    /// From 350 to 10 the raw difference of -340 becomes +20, and half of it gives 360. The result
    /// is not wrapped back to 0, so callers may receive angles outside 0..360.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(10f, 20f, 0.5f, 15f)]
    public void Clerp_takes_the_short_way_round(float start, float end, float t, float expected)
        => Assert.Equal(expected, Mathfx.Clerp(start, end, t), 4);

    [Fact]
    public void Hermite_of_vectors_works_per_component()
        => Assert.True(Mathfx.Hermite(Vector3.Zero, new Vector3(10, 20, 30), 2f) == new Vector3(10, 20, 30));
}
