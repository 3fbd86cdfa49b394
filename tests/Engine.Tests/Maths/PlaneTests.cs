/*
 * Checks Plane through ray hits, signed distances, construction and flipping. Much of it uses
 * Ground, a level plane at height 2 that faces up, so expected distances are simply heights minus
 * 2.
 */
using Xunit;

namespace Engine.Tests.Maths;

public sealed class PlaneTests
{
    private static Plane Ground => new(Vector3.Up, new Vector3(0f, 2f, 0f));

    /// <summary>
    /// From height 10 the straight drop is 8. The slanted direction has length √2, and 8 * √2 =
    /// 11.3137 shows that distance is measured along the normalised ray. A plane behind the origin
    /// gives false with -8, and a parallel ray gives false with 0.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> Rays => new()
    {
        { new Vector3(0f, 10f, 0f), Vector3.Down, true, 8f },
        { new Vector3(0f, 10f, 0f), new Vector3(0f, -1f, 1f), true, 11.313708f },
        { new Vector3(0f, -3f, 0f), Vector3.Up, true, 5f },
        { new Vector3(0f, 10f, 0f), Vector3.Up, false, -8f },
        { new Vector3(0f, 10f, 0f), Vector3.Right, false, 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_hits_ahead_and_reports_signed_distance(Vector3 origin, Vector3 direction, bool expectedHit, float expectedEnter)
    {
        bool hit = Ground.Raycast(new Ray(origin, direction), out float enter);

        Assert.Equal(expectedHit, hit);
        MathsAssert.Near(expectedEnter, enter, 1e-4f);
    }

    /// <summary>
    /// A point lying on the plane has distance 0 and does not count as being on the positive side.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, true)]
    [InlineData(1f, -1f, false)]
    [InlineData(2f, 0f, false)]
    public void Distance_to_point_is_signed_along_the_normal(float height, float expectedDistance, bool expectedSide)
    {
        var point = new Vector3(7f, height, -3f);

        Assert.Equal(expectedDistance, Ground.GetDistanceToPoint(point));
        Assert.Equal(expectedSide, Ground.GetSide(point));
    }

    [Fact]
    public void Three_point_plane_faces_the_left_handed_cross_product()
    {
        // The order of the points decides the facing; swapping two of them would reverse the
        // normal.
        var plane = new Plane(Vector3.Zero, Vector3.Right, Vector3.Up);

        MathsAssert.Near(Vector3.Forward, plane.Normal);
        Assert.Equal(0f, plane.Distance);
    }

    [Fact]
    public void Normal_is_normalised_and_ClosestPointOnPlane_drops_onto_it()
    {
        var plane = new Plane(new Vector3(0f, 4f, 0f), 0f);

        Assert.Equal(Vector3.Up, plane.Normal);
        // Height 9 is 7 above the plane, so the point drops to 2 while X and Z stay put.
        MathsAssert.Near(new Vector3(1f, 2f, 3f), Ground.ClosestPointOnPlane(new Vector3(1f, 9f, 3f)));
        Assert.Equal(-Ground.GetDistanceToPoint(Vector3.Zero), Ground.Flipped.GetDistanceToPoint(Vector3.Zero));
    }
}
