using System.Collections.Generic;
using System.Linq;
using Xunit;

namespace Engine.Pictures.Tests;

public sealed class PlaceholderAtlasTests
{
    // The same three rectangles in any table order: the 20 x 10 strip inside the 40 x 40 panel and the
    // 4 x 4 dot inside the strip are painted after what holds them, so each shows where it lies.
    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(2, 1, 0)]
    [InlineData(1, 2, 0)]
    public void Larger_rectangles_are_painted_first_so_the_small_ones_cut_from_them_show(int first, int second, int third)
    {
        var all = new[] { new AtlasRegion(0, 0, 40, 40, "panel"), new AtlasRegion(10, 10, 20, 10, "strip"), new AtlasRegion(12, 12, 4, 4, "dot") };
        AtlasRegion[] table = [all[first], all[second], all[third]];

        byte[] pixels = PlaceholderAtlas.Paint(64, 64, table);

        Color32 panel = At(pixels, 64, 35, 35);
        Color32 strip = At(pixels, 64, 25, 18);
        Color32 dot = At(pixels, 64, 13, 13);
        Assert.Equal(3, new[] { panel, strip, dot }.Distinct().Count());
        Assert.All(new[] { panel, strip, dot }, c => Assert.Equal(255, c.A));
        Assert.Equal(new Color32(0, 0, 0, 0), At(pixels, 64, 50, 50));
    }

    [Fact]
    public void Rectangles_reaching_past_the_atlas_are_cut_at_its_edges()
    {
        byte[] pixels = PlaceholderAtlas.Paint(16, 8, [new AtlasRegion(-4, 6, 30, 10), new AtlasRegion(20, 0, 5, 5)]);

        Assert.Equal(255, At(pixels, 16, 0, 7).A);
        Assert.Equal(255, At(pixels, 16, 15, 6).A);
        Assert.Equal(0, At(pixels, 16, 15, 5).A);
    }

    // A HUD atlas has some sixty rectangles: every one keeps a colour no other has, and neighbours in the
    // painting order (often side by side in the atlas) differ clearly.
    [Fact]
    public void Each_of_many_rectangles_gets_a_colour_of_its_own()
    {
        List<Color32> colours = Enumerable.Range(0, 80).Select(PlaceholderAtlas.ColorOf).ToList();

        Assert.Equal(colours.Count, colours.Distinct().Count());
        for (int i = 1; i < colours.Count; i++)
        {
            Color32 a = colours[i - 1];
            Color32 b = colours[i];
            int distance = System.Math.Abs(a.R - b.R) + System.Math.Abs(a.G - b.G) + System.Math.Abs(a.B - b.B);
            Assert.True(distance > 60, "colours " + (i - 1) + " and " + i + " are too close");
        }
    }

    private static Color32 At(byte[] pixels, int width, int x, int row)
    {
        int p = ((row * width) + x) * 4;
        return new Color32(pixels[p], pixels[p + 1], pixels[p + 2], pixels[p + 3]);
    }
}
