/*
 * Checks that the score table's pixel positions and sizes are worked out from the current display
 * resolution. Each test starts a game host, sets a resolution and then reads static GUI data, so
 * the resolution has to be set before the values are read.
 */
using Engine;
using GuiObjectsDataNamespace;
using Xunit;

namespace Talvane.Tests.Ui.Score;

public sealed class GuiScoreTableTests
{
    [Fact]
    public void On_a_960_x_640_screen_the_columns_rows_and_digits_fall_on_whole_pixels_rounded_up()
    {
        using var game = new GameHost();
        game.Runtime.Display.SetResolution(960, 640);

        Assert.Equal(576, GuiScoreTable.CountScreenLeft);
        Assert.Equal(778, GuiScoreTable.ScoreScreenLeft);
        Assert.Equal(778, GuiScoreTable.FinalScreenLeft);
        Assert.Equal((464, 464), (GuiScoreTable.CountScreenBottom, GuiScoreTable.ScoreScreenBottom));
        Assert.Equal(34, GuiScoreTable.RowHeight);
        // The digit width is 0.02 of the screen width: 0.02 x 960 = 19.2, which becomes 20.
        // Rounding to the nearest pixel would give 19, so this case tells the two roundings apart.
        Assert.Equal((20, 32), (GuiScoreTable.ScoreScreenWidth, GuiScoreTable.ScoreScreenHeight));
        Assert.Equal((20, 32), (GuiScoreTable.CountScreenWidth, GuiScoreTable.CountScreenHeight));
        Assert.Equal((25, 42, 125), (GuiScoreTable.FinalScreenWidth, GuiScoreTable.FinalScreenHeight, GuiScoreTable.FinalScreenBottom));

        // The buttons: a height of the screen, widths from the atlas aspect, shifted by their anchors.
        GuiElementData go = GuiScoreContinue.Data;
        Assert.Equal((84, 128, 794, 9), (go.ScreenHeight, go.ScreenWidth, go.ScreenLeft, go.ScreenBottom));
        Assert.Equal((0, 0, 960, 640), (GuiScore.Data.ScreenLeft, GuiScore.Data.ScreenBottom, GuiScore.Data.ScreenWidth, GuiScore.Data.ScreenHeight));
    }

    [Fact]
    public void The_values_follow_the_screen_at_every_call()
    {
        using var game = new GameHost();
        game.Runtime.Display.SetResolution(960, 640);
        // Reading the width before the resize matters: a value kept from this first call would
        // still be 20 below, where 26 is expected.
        Assert.Equal(20, GuiScoreTable.ScoreScreenWidth);

        // 0.02 x 1280 = 25.6; 0.81 x 1280 = 1036.8; 0.053 x 720 = 38.16.
        game.Runtime.Display.SetResolution(1280, 720);
        Assert.Equal((26, 1037, 39), (GuiScoreTable.ScoreScreenWidth, GuiScoreTable.ScoreScreenLeft, GuiScoreTable.RowHeight));
    }
}
