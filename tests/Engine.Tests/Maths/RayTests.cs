/*
 * Checks that the constructor scales a ray's direction to unit length, so GetPoint takes a true
 * distance, and that a zero direction leaves every tested point at the origin.
 */
using Xunit;

namespace Engine.Tests.Maths;

public sealed class RayTests
{
    [Fact]
    public void Constructor_normalises_the_direction()
    {
        var ray = new Ray(new Vector3(1f, 2f, 3f), new Vector3(0f, 0f, 5f));

        Assert.Equal(Vector3.Forward, ray.Direction);
        MathsAssert.Near(new Vector3(1f, 2f, 5f), ray.GetPoint(2f));
    }

    [Fact]
    public void Zero_direction_stays_zero_without_NaN()
    {
        var ray = new Ray(Vector3.One, Vector3.Zero);

        Assert.Equal(Vector3.Zero, ray.Direction);
        Assert.Equal(Vector3.One, ray.GetPoint(10f));
    }
}
