using System.Collections.Generic;
using Engine;
using GuiObjectsDataNamespace;

namespace Talvane;

/// <summary>
/// The score screen's atlas as a layout table, for a picture of the screen to paint a stand-in atlas
/// with while the atlas has no pixels: background, buttons, loading picture, both digit strips (the
/// minus sign as the eleventh picture of the small one) and the fade pixel.
/// </summary>
public static class ScoreAtlasLayout
{
    /// <summary>The score atlas texture's name (the resource Gui/ScoreScreenAtlas).</summary>
    public const string TextureName = "ScoreScreenAtlas";

    /// <summary>Gives the score atlas its table in <paramref name="layouts"/>.</summary>
    public static void Register(AtlasLayouts layouts)
    {
        System.ArgumentNullException.ThrowIfNull(layouts);
        layouts.Register(TextureName, Regions);
    }

    /// <summary>The rectangles, named after their layout classes.</summary>
    public static IReadOnlyList<AtlasRegion> Regions()
    {
        var regions = new List<AtlasRegion>(32);
        Add(regions, nameof(GuiScore), GuiScore.Data);
        Add(regions, nameof(GuiScoreLeaderboard), GuiScoreLeaderboard.Data);
        Add(regions, nameof(GuiScoreAchievements), GuiScoreAchievements.Data);
        Add(regions, nameof(GuiScoreContinue), GuiScoreContinue.Data);
        Add(regions, nameof(GuiScoreLoading), GuiScoreLoading.Data);
        for (int d = 0; d < 11; d++)
        {
            string name = d < 10 ? nameof(GuiScoreNumbers) + " " + d.ToString(System.Globalization.CultureInfo.InvariantCulture) : nameof(GuiScoreNumbers) + " minus";
            Add(regions, name, GuiScoreNumbers.UvLeft + (d * GuiScoreNumbers.UvWidth), GuiScoreNumbers.UvTop, GuiScoreNumbers.UvWidth, GuiScoreNumbers.UvHeight);
        }

        for (int d = 0; d < 10; d++)
        {
            Add(regions, nameof(GuiScoreNumbersFinal) + " " + d.ToString(System.Globalization.CultureInfo.InvariantCulture), GuiScoreNumbersFinal.UvLeft + (d * GuiScoreNumbersFinal.UvWidth), GuiScoreNumbersFinal.UvTop, GuiScoreNumbersFinal.UvWidth, GuiScoreNumbersFinal.UvHeight);
        }

        Add(regions, nameof(GuiScoreBlack), GuiScoreBlack.UvLeft, GuiScoreBlack.UvTop, GuiScoreBlack.UvWidth, GuiScoreBlack.UvHeight);
        return regions;
    }

    private static void Add(List<AtlasRegion> regions, string name, GuiElementData data) => GuiAtlasLayout.Add(regions, name, data);

    private static void Add(List<AtlasRegion> regions, string name, int left, int lowerRowFromTop, int width, int height)
        => GuiAtlasLayout.Add(regions, name, left, lowerRowFromTop, width, height);
}
