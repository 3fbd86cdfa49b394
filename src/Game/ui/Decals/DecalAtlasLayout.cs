using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>
/// The decal atlas's pictures as a layout table, for a picture of the screen to paint a stand-in
/// atlas with while the atlas has no pixels: blood, splatter and shadow each in a colour of its own.
/// </summary>
public static class DecalAtlasLayout
{
    /// <summary>The decal atlas texture's name (the resource Decals/DecalAtlas).</summary>
    public const string TextureName = "DecalAtlas";

    /// <summary>Gives the decal atlas its table in <paramref name="layouts"/>.</summary>
    public static void Register(AtlasLayouts layouts)
    {
        System.ArgumentNullException.ThrowIfNull(layouts);
        layouts.Register(TextureName, Regions);
    }

    /// <summary>The rectangles of <see cref="SpriteEffectsManager.AtlasRects"/>, in its order.</summary>
    public static IReadOnlyList<AtlasRegion> Regions()
    {
        IReadOnlyList<DecalRect> rects = SpriteEffectsManager.AtlasRects;
        var regions = new AtlasRegion[rects.Count];
        for (int i = 0; i < regions.Length; i++)
        {
            // A decal rectangle gives the row of its lower edge; the region wants its upper one.
            DecalRect r = rects[i];
            regions[i] = new AtlasRegion(r.Left, r.Bottom - r.Height, r.Width, r.Height, r.Name);
        }

        return regions;
    }
}
