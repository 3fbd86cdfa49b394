/*
 * Checks that an atlas table is kept under its name as a callback: registering runs nothing, a
 * read runs it, and registering the name again puts a new callback in its place.
 */
using System.Collections.Generic;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class AtlasLayoutsTests
{
    // The table is read when a drawer asks, not when it is registered: the game makes its layout on first use.
    [Fact]
    public void A_table_is_asked_for_only_when_read_and_a_new_one_replaces_the_old()
    {
        using var host = new TestHost(dataPath: null);
        AtlasLayouts layouts = host.Runtime.Rendering.AtlasLayouts;
        int asked = 0;
        layouts.Register("Hud", () =>
        {
            asked++;
            return new[] { new AtlasRegion(0, 10, 20, 30, "frame") };
        });

        Assert.Equal(0, asked);
        Assert.True(layouts.TryGetRegions("Hud", out IReadOnlyList<AtlasRegion>? regions));
        Assert.Equal(new AtlasRegion(0, 10, 20, 30, "frame"), Assert.Single(regions));
        Assert.Equal(1, asked);

        layouts.Register("Hud", () => [new AtlasRegion(1, 2, 3, 4)]);
        Assert.True(layouts.TryGetRegions("Hud", out regions));
        // The area is 3 * 4 = 12, so the second table answered; the first would give 20 * 30 =
        // 600.
        Assert.Equal(12, Assert.Single(regions).Area);
        // Names are matched with case, so "hud" does not find "Hud".
        Assert.False(layouts.TryGetRegions("hud", out _));
        Assert.True(layouts.Unregister("Hud"));
        Assert.False(layouts.TryGetRegions("Hud", out _));
    }
}
