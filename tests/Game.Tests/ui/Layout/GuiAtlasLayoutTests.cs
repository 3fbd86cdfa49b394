/*
 * Tests the table of named rectangles from GuiAtlasLayout: its bounds and names, its match with
 * the layout records, and its registration under the atlas texture's name. The records are found
 * by reflection, so a new one is checked without being listed here. xUnit creates the class anew
 * for each test, so each test has its own GameHost, disposed afterwards.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using Engine;
using GuiObjectsDataNamespace;
using Xunit;

namespace Talvane.Tests.Ui.Layout;

public sealed class GuiAtlasLayoutTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    // The HUD atlas is 1026 x 1024: the widest combo name reaches column 1026.
    [Fact]
    public void Every_rectangle_lies_inside_the_hud_atlas_and_has_its_own_name()
    {
        IReadOnlyList<AtlasRegion> regions = GuiAtlasLayout.Regions();

        Assert.All(regions, r =>
        {
            Assert.True(r.Width > 0 && r.Height > 0, r.Name + " is empty");
            // The right and lower edges are exclusive, so a rectangle ending exactly at 1026 or
            // 1024 passes.
            Assert.True(r.Left >= 0 && r.Top >= 0 && r.Left + r.Width <= 1026 && r.Top + r.Height <= 1024, r.Name + " reaches outside the atlas: " + r);
        });
        Assert.Equal(regions.Count, regions.Select(r => r.Name).Distinct().Count());
    }

    // A layout class added later with its own picture must not be left out of the stand-in atlas.
    [Fact]
    public void Every_layout_record_with_a_data_property_has_its_rectangle_in_the_table()
    {
        // A region's Top is its upper edge while a record's UvTop is its lower one, so Top +
        // Height is compared: UvTop 936 with height 88 needs Top 848. Tuples match by value, so
        // all four numbers must agree exactly.
        var table = GuiAtlasLayout.Regions().Select(r => (r.Left, Bottom: r.Top + r.Height, r.Width, r.Height)).ToHashSet();

        // The score screen has an atlas of its own.
        var scoreTable = ScoreAtlasLayout.Regions().Select(r => (r.Left, Bottom: r.Top + r.Height, r.Width, r.Height)).ToHashSet();
        // Reflection reports a static class as both abstract and sealed; those without a public
        // static Data property drop out.
        IEnumerable<PropertyInfo> records = typeof(GuiElementData).Assembly.GetTypes()
            .Where(t => t.Namespace == typeof(GuiElementData).Namespace && t.IsAbstract && t.IsSealed)
            .Select(t => t.GetProperty("Data", BindingFlags.Public | BindingFlags.Static))
            .Where(p => p is not null && p.PropertyType == typeof(GuiElementData))!;

        int checkedCount = 0;
        foreach (PropertyInfo property in records)
        {
            var data = (GuiElementData)property.GetValue(null)!;
            // The class name picks the table, so a score screen record must keep the GuiScore
            // prefix.
            bool score = property.DeclaringType!.Name.StartsWith("GuiScore", StringComparison.Ordinal);
            Assert.True((score ? scoreTable : table).Contains((data.UvLeft, data.UvTop, data.UvWidth, data.UvHeight)), property.DeclaringType.Name + "'s rectangle is not in the table");
            checkedCount++;
        }

        // Guards against a filter that finds too little, since an empty loop would otherwise pass.
        Assert.True(checkedCount > 40, "only " + checkedCount + " layout records found");
    }

    [Fact]
    public void Registering_gives_the_hud_atlas_texture_its_table()
    {
        GuiAtlasLayout.Register(_game.Runtime.Rendering.AtlasLayouts);

        Assert.True(_game.Runtime.Rendering.AtlasLayouts.TryGetRegions("Gui4GAtlas", out IReadOnlyList<AtlasRegion>? regions));
        // Compares the regions one by one, order included.
        Assert.Equal(GuiAtlasLayout.Regions(), regions);
    }
}
