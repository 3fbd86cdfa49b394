using System;
using Engine;
using GuiObjectsDataNamespace;
using Xunit;

namespace Talvane.Tests.Ui.Layout;

public sealed class GuiElementDataTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    private void Screen(int width, int height) => _game.Runtime.Display.SetResolution(width, height);

    // Each fraction times the screen side is rounded to a float before it is rounded up. A product
    // kept in double from the float fraction gives the first wrong column, one made from the decimal
    // the second; 0.3 x 640 lies exactly halfway between two floats and rounds to the even one.
    [Theory]
    [InlineData(0.725f, 640, 464)] // double of the float: 465
    [InlineData(0.6f, 960, 576)] // double of the float: 577
    [InlineData(0.15f, 720, 109)] // decimal: 108
    [InlineData(0.6f, 720, 433)] // decimal: 432
    [InlineData(0.3f, 640, 192)] // double of the float: 193
    public void Every_pixel_is_the_float32_product_rounded_up(float fraction, int side, int expected)
    {
        Screen(side, side);
        var record = new GuiElementData(fraction, fraction, fraction, fraction, 0, 0, 10, 10, null);

        Assert.Equal(
            (expected, expected, expected, expected),
            (record.ScreenLeft, record.ScreenBottom, record.ScreenWidth, record.ScreenHeight));
    }

    [Theory]
    [InlineData(0f, 0f, 96, 128, 120, 140)]
    [InlineData(0.5f, 0.5f, 72, 116, 96, 128)]
    public void A_size_of_minus_one_follows_the_atlas_aspect_and_the_anchor_shifts_by_its_fraction_of_the_size(
        float anchorX, float anchorY, int left, int bottom, int centerX, int centerY)
    {
        Screen(960, 640);

        // 48 wide from the screen; 32 / 64 x 48 = 24 high from the atlas.
        var record = new GuiElementData(0.1f, 0.2f, 0.05f, -1f, 0, 0, 64, 32, null, new Vector2(anchorX, anchorY));

        Assert.Equal((left, bottom, 48, 24), (record.GetScreenLeft(), record.GetScreenBottom(), record.GetScreenWidth(), record.GetScreenHeight()));
        Assert.Equal(new Vector2(centerX, centerY), record.Center);
    }

    [Fact]
    public void A_child_takes_its_fractions_of_the_parent_rectangle_and_rounds_each_part_up()
    {
        // The parent: 101 x 51 pixels at (10, 20) on a screen of that size.
        Screen(101, 51);
        var parent = new GuiElementData(0.09f, 0.38f, 1f, 1f, 0, 0, 1, 1, null);
        Assert.Equal((10, 20, 101, 51), (parent.ScreenLeft, parent.ScreenBottom, parent.ScreenWidth, parent.ScreenHeight));

        var child = new GuiElementData(0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 1, 1, parent, new Vector2(0.5f, 0.5f));

        // 50.5 -> 51 and 25.5 -> 26; left 10 + 51 - 26, bottom 20 + 26 - 13.
        Assert.Equal((51, 26), (child.ScreenWidth, child.ScreenHeight));
        Assert.Equal((35, 33), (child.ScreenLeft, child.ScreenBottom));
        Assert.Equal((10, 20, 101, 51), (child.ParentLeftPos, child.ParentBottomPos, child.ParentWidth, child.ParentHeight));
    }

    [Fact]
    public void Pixels_follow_the_screen_at_every_query()
    {
        Screen(960, 640);
        var record = new GuiElementData(0.5f, 0.5f, 0.1f, -1f, 0, 0, 2, 1, null);
        Assert.Equal((480, 320, 96, 48), (record.ScreenLeft, record.ScreenBottom, record.ScreenWidth, record.ScreenHeight));

        Screen(1280, 720);

        Assert.Equal((640, 360, 128, 64), (record.ScreenLeft, record.ScreenBottom, record.ScreenWidth, record.ScreenHeight));
        Assert.Equal((0, 0, 1280, 720), (record.ParentLeftPos, record.ParentBottomPos, record.ParentWidth, record.ParentHeight));
    }

    [Fact]
    public void A_record_whose_sides_both_follow_the_other_is_empty_instead_of_asking_for_ever()
    {
        Screen(960, 640);
        var record = new GuiElementData(0.5f, 0.5f, -1f, -1f, 0, 0, 10, 10, null);

        Assert.Equal((0, 0, 480, 320), (record.ScreenWidth, record.ScreenHeight, record.ScreenLeft, record.ScreenBottom));
    }
}
