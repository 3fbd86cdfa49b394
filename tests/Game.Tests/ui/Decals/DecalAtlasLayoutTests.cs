/*
 * Checks that the table of decal pictures registered for the decal material's texture agrees with
 * the rectangles listed by the effects manager and stays inside the texture.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Xunit;

namespace Talvane.Tests.Ui;

public sealed class DecalAtlasLayoutTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    // The table goes by the texture's name: it must be the one the shipped decal material draws with.
    [Fact]
    public void Registering_gives_the_decal_materials_texture_a_table_of_every_decal_picture()
    {
        Texture2D atlas = Resources.Load<Material>("Decals/Decals")!.MainTexture!;
        DecalAtlasLayout.Register(_game.Runtime.Rendering.AtlasLayouts);

        Assert.True(_game.Runtime.Rendering.AtlasLayouts.TryGetRegions(atlas.Name, out IReadOnlyList<AtlasRegion>? regions));
        // Both sides count rows from the top, and Bottom is the picture's lower edge: Bottom 213
        // with height 85 is a region whose Top is 128.
        Assert.Equal(
            SpriteEffectsManager.AtlasRects.Select(r => (r.Name, r.Left, r.Bottom, r.Width, r.Height)),
            regions.Select(r => (r.Name!, r.Left, r.Top + r.Height, r.Width, r.Height)));
        Assert.All(regions, r => Assert.True(r.Left >= 0 && r.Top >= 0 && r.Left + r.Width <= atlas.Width && r.Top + r.Height <= atlas.Height, r.ToString()));
    }
}
