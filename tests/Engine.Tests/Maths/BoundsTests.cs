/*
 * Checks an axis-aligned box given by centre and full size: ray hits, containment, growth,
 * overlap, nearest points, corner setters and equality. The tests share one box reaching from -1
 * to 1 on each axis, so expected values can be worked out by hand. Tests that change a box first
 * take a local copy.
 */
using Xunit;

namespace Engine.Tests.Maths;

public sealed class BoundsTests
{
    /// <summary>
    /// The second argument is the full size, so the sides are 2 long and the faces lie at -1 and 1.
    /// Each read builds a new value.
    /// </summary>
    private static Bounds UnitBox => new(Vector3.Zero, new Vector3(2f, 2f, 2f));

    /// <summary>
    /// Distances are in world units whatever the direction's length: from y = 10 along (0, -3, 0)
    /// the entry is 9 away, not 3, and the diagonal ray gives 4 * sqrt(3) = 6.928203. An origin
    /// inside the box hits at 0, a ray sliding along a face counts as a hit, and a miss reports 0,
    /// so the distance means nothing without the returned flag.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> Rays => new()
    {
        { new Vector3(-5f, 0f, 0f), Vector3.Right, true, 4f },
        { new Vector3(-5f, 0f, 0f), Vector3.Left, false, 0f },
        { Vector3.Zero, Vector3.Forward, true, 0f },
        { new Vector3(0.5f, 0.5f, 0.5f), Vector3.Back, true, 0f },
        { new Vector3(-5f, 2f, 0f), Vector3.Right, false, 0f },
        { new Vector3(-5f, 1f, 0f), Vector3.Right, true, 4f },
        { new Vector3(-5f, -5f, -5f), new Vector3(1f, 1f, 1f), true, 6.928203f },
        { new Vector3(-5f, 0f, 3f), Vector3.Right, false, 0f },
        { new Vector3(0f, 10f, 0f), new Vector3(0f, -3f, 0f), true, 9f },
        { new Vector3(-5f, 0f, 0f), new Vector3(1f, 0f, 1f), false, 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void IntersectRay_reports_hits_ahead_with_entry_distance(Vector3 origin, Vector3 direction, bool expectedHit, float expectedDistance)
    {
        bool hit = UnitBox.IntersectRay(new Ray(origin, direction), out float distance);

        Assert.Equal(expectedHit, hit);
        Assert.Equal(expectedHit, UnitBox.IntersectRay(new Ray(origin, direction)));
        MathsAssert.Near(expectedDistance, distance, 1e-4f);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(-1f, 0f, 0.5f, true)]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1.001f, 0f, 0f, false)]
    public void Contains_includes_the_surface(float x, float y, float z, bool expected)
    {
        Assert.Equal(expected, UnitBox.Contains(new Vector3(x, y, z)));
    }

    [Fact]
    public void Encapsulate_grows_just_enough()
    {
        Bounds b = UnitBox;
        b.Encapsulate(new Vector3(3f, 0f, 0f));
        // This box spans y from -5 to -3, so only the lower y bound moves; the point before it
        // moved only the upper x bound to 3.
        b.Encapsulate(new Bounds(new Vector3(0f, -4f, 0f), new Vector3(2f, 2f, 2f)));

        MathsAssert.Near(new Vector3(-1f, -5f, -1f), b.Min);
        MathsAssert.Near(new Vector3(3f, 1f, 1f), b.Max);
    }

    [Fact]
    public void Expand_adds_to_the_size_split_across_both_sides()
    {
        Bounds b = UnitBox;
        b.Expand(2f);

        MathsAssert.Near(new Vector3(4f, 4f, 4f), b.Size);

        // The amount is added to the whole size, half on each side: y goes from 4 to 6, so its
        // minimum moves from -2 to -3 and the centre stays put.
        b.Expand(new Vector3(0f, 2f, 0f));
        MathsAssert.Near(new Vector3(-2f, -3f, -2f), b.Min);
        MathsAssert.Near(Vector3.Zero, b.Center);
    }

    /// <summary>
    /// With the centre at x = 2 the other box starts at x = 1, exactly on the shared face, and that
    /// counts. Both call orders must agree.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 0f, true)]
    [InlineData(1.5f, 1.5f, 1.5f, true)]
    [InlineData(2.01f, 0f, 0f, false)]
    [InlineData(0f, -3f, 0f, false)]
    public void Intersects_counts_touching_boxes(float x, float y, float z, bool expected)
    {
        var other = new Bounds(new Vector3(x, y, z), new Vector3(2f, 2f, 2f));

        Assert.Equal(expected, UnitBox.Intersects(other));
        Assert.Equal(expected, other.Intersects(UnitBox));
    }

    [Fact]
    public void ClosestPoint_and_SqrDistance_clamp_to_the_box()
    {
        var inside = new Vector3(0.5f, -0.2f, 0.1f);
        var outside = new Vector3(3f, 0.5f, -4f);

        Assert.Equal(inside, UnitBox.ClosestPoint(inside));
        Assert.Equal(0f, UnitBox.SqrDistance(inside));
        Assert.Equal(new Vector3(1f, 0.5f, -1f), UnitBox.ClosestPoint(outside));
        // The nearest point is 2 away on x and 3 away on z, hence 4 + 9 = 13.
        MathsAssert.Near(4f + 9f, UnitBox.SqrDistance(outside));
    }

    [Fact]
    public void Setting_Min_or_Max_keeps_the_other_corner()
    {
        Bounds b = UnitBox;
        // Moving one corner has to change centre and size together, or the opposite corner would
        // drift. After both setters x spans -3 to 5, so the centre is at 1.
        b.Min = new Vector3(-3f, -1f, -1f);

        MathsAssert.Near(new Vector3(1f, 1f, 1f), b.Max);

        b.Max = new Vector3(5f, 1f, 1f);
        MathsAssert.Near(new Vector3(-3f, -1f, -1f), b.Min);
        MathsAssert.Near(new Vector3(1f, 0f, 0f), b.Center);
    }

    /// <summary>
    /// The centres differ by 1e-6, which the operator's tolerance absorbs and Equals does not.
    /// </summary>
    [Fact]
    public void Equality_operator_is_approximate_but_Equals_is_exact()
    {
        var nudged = new Bounds(new Vector3(0f, 0f, 1e-6f), new Vector3(2f, 2f, 2f));

        Assert.True(UnitBox == nudged);
        Assert.False(UnitBox.Equals(nudged));
    }
}
