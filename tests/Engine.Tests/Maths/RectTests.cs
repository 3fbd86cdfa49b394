/*
 * Pins down the edge arithmetic of Rect, which is built from a corner and a size but can also be
 * moved or resized through its edges, corners and centre. The setter tests change one rect and
 * compare the whole result, so an edge that shifts by mistake shows up too. The remaining tests
 * fix the boundary rules of the point and overlap queries, and the clamped mapping to and from
 * unit coordinates.
 */
using Xunit;

namespace Engine.Tests.Maths;

public sealed class RectTests
{
    [Fact]
    public void Setting_a_min_edge_keeps_the_max_edge()
    {
        // The max corner is (40, 60), so XMin = 0 widens the rect to 40 and YMin = 30 cuts its
        // height to 30.
        var r = new Rect(10f, 20f, 30f, 40f);
        r.XMin = 0f;
        r.YMin = 30f;

        Assert.Equal(new Rect(0f, 30f, 40f, 30f), r);
    }

    [Fact]
    public void Setting_a_max_edge_keeps_the_min_edge()
    {
        var r = new Rect(10f, 20f, 30f, 40f);
        // The min corner stays at (10, 20), leaving a width of 15 - 10 = 5 and a height of 100 -
        // 20 = 80.
        r.XMax = 15f;
        r.YMax = 100f;

        Assert.Equal(new Rect(10f, 20f, 5f, 80f), r);
    }

    [Fact]
    public void Setting_Min_or_Max_moves_only_that_corner()
    {
        var r = new Rect(0f, 0f, 10f, 10f);
        r.Min = new Vector2(2f, 3f);
        r.Max = new Vector2(12f, 13f);

        Assert.Equal(Rect.MinMaxRect(2f, 3f, 12f, 13f), r);
    }

    [Fact]
    public void Setting_Center_or_Position_moves_without_resizing()
    {
        var r = new Rect(0f, 0f, 10f, 4f);
        // Half the size comes off the centre: 100 - 5 = 95 and 100 - 2 = 98.
        r.Center = new Vector2(100f, 100f);

        Assert.Equal(new Rect(95f, 98f, 10f, 4f), r);

        r.Position = Vector2.Zero;
        Assert.Equal(new Vector2(10f, 4f), r.Size);
        Assert.Equal(new Vector2(5f, 2f), r.Center);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(5f, 5f, true)]
    [InlineData(9.999f, 9.999f, true)]
    [InlineData(10f, 5f, false)]
    [InlineData(5f, 10f, false)]
    [InlineData(-0.001f, 5f, false)]
    [InlineData(5f, -0.001f, false)]
    public void Contains_includes_the_min_edges_and_excludes_the_max_edges(float x, float y, bool expected)
    {
        Assert.Equal(expected, new Rect(0f, 0f, 10f, 10f).Contains(new Vector2(x, y)));
    }

    [Theory]
    [InlineData(5f, 5f, 10f, 10f, true)]
    [InlineData(10f, 0f, 5f, 5f, false)]
    [InlineData(0f, 10f, 5f, 5f, false)]
    [InlineData(-5f, -5f, 30f, 30f, true)]
    [InlineData(20f, 20f, 1f, 1f, false)]
    public void Overlaps_needs_shared_area_not_just_touching(float x, float y, float width, float height, bool expected)
    {
        var r = new Rect(0f, 0f, 10f, 10f);
        var other = new Rect(x, y, width, height);

        Assert.Equal(expected, r.Overlaps(other));
        // The answer must not depend on which rect is asked.
        Assert.Equal(expected, other.Overlaps(r));
    }

    [Fact]
    public void Overlaps_with_negative_size_needs_allowInverse()
    {
        var r = new Rect(0f, 0f, 10f, 10f);
        // Turned round, this spans 8 to 12 on both axes and shares the 8 to 10 square with r.
        // Taken as given, its min of 12 lies past r's max of 10.
        var inverted = new Rect(12f, 12f, -4f, -4f);

        Assert.False(r.Overlaps(inverted));
        Assert.True(r.Overlaps(inverted, allowInverse: true));
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 20f)]
    [InlineData(0.5f, 0.25f, 15f, 25f)]
    [InlineData(1f, 1f, 20f, 40f)]
    [InlineData(2f, -1f, 20f, 20f)]
    public void NormalizedToPoint_maps_unit_coordinates_across_the_rect_and_clamps(float nx, float ny, float x, float y)
    {
        Rect r = Rect.MinMaxRect(10f, 20f, 20f, 40f);

        // For (0.5, 0.25) this is 10 + 0.5 * 10 = 15 and 20 + 0.25 * 20 = 25; (2, -1) is first
        // clamped to (1, 0).
        Assert.Equal(new Vector2(x, y), Rect.NormalizedToPoint(r, new Vector2(nx, ny)));
    }

    [Theory]
    [InlineData(15f, 25f, 0.5f, 0.25f)]
    [InlineData(0f, 100f, 0f, 1f)]
    public void PointToNormalized_is_the_clamped_inverse(float x, float y, float nx, float ny)
    {
        Rect r = Rect.MinMaxRect(10f, 20f, 20f, 40f);

        Assert.Equal(new Vector2(nx, ny), Rect.PointToNormalized(r, new Vector2(x, y)));
    }

    [Fact]
    public void ToString_names_the_fields()
    {
        Assert.Equal("(x:1.00, y:2.00, width:3.00, height:4.50)", new Rect(1f, 2f, 3f, 4.5f).ToString());
    }
}
