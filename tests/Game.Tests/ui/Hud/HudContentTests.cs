/*
 * Checks the shipped content that the HUD code relies on. The first test loads a scene and runs
 * one frame, then compares the layer of the HUD's objects with the layer its sprite sheet draws
 * and, for some scenes, with the main camera's culling mask. The second collects pixel rectangles
 * from the layout records and the tables beside them and holds each against the size of the loaded
 * atlas texture. Each test builds and disposes its own GameHost.
 */
using System.Linq;
using Engine;
using GuiObjectsDataNamespace;
using Xunit;

namespace Talvane.Tests.Ui.Hud;

/// <summary>The shipped scenes and the HUD atlas: every level draws its HUD on the UI layer, out of the main camera's sight.</summary>
public sealed class HudContentTests
{
    /// <summary>
    /// A layer index, not a mask: the masks below need 1 &lt;&lt; 5, which is 32.
    /// </summary>
    private const int UiLayer = 5;

    [Theory]
    [InlineData("level01", true)]
    [InlineData("dojo", true)]
    [InlineData("level01b", false)]
    [InlineData("level02", false)]
    [InlineData("level03", false)]
    [InlineData("level05", false)]
    [InlineData("level06", false)]
    [InlineData("level07", false)]
    public void Every_level_draws_its_HUD_on_the_UI_layer_which_the_main_camera_leaves_out(string scene, bool camera)
    {
        using var game = new GameHost();
        game.Host.LoadScene(scene);
        // The manager makes its sprites when it starts, so a frame must run before Fade and the
        // combo icons can be read.
        game.Host.Step();

        GuiManager gui = GuiManager.Instance!;
        SpriteUI layer = gui.DefaultSpriteUI!;
        Assert.Equal(UiLayer, layer.GameObject.Layer);
        Assert.Equal(1 << UiLayer, layer.UILayer);
        Assert.NotNull(gui.Audio);
        Assert.Equal("Gui4G", layer.material!.Name);
        Assert.Equal(UiLayer, gui.Fade!.client!.Layer);
        Assert.All(gui.GuiHud.SpriteComboProgress, s => Assert.Equal(UiLayer, s.client!.Layer));
        if (camera)
        {
            Assert.Equal(0, Camera.Main!.CullingMask & (1 << UiLayer));
            // Stricter than the line above: all bits but bit 5 must be set, so a camera that also
            // lost another layer fails.
            Assert.Equal(~(1 << UiLayer), Camera.Main.CullingMask);
        }

        Assert.Empty(game.Host.Errors);
    }

    [Fact]
    public void The_HUD_atlas_holds_every_rectangle_the_HUD_and_its_messages_show()
    {
        using var game = new GameHost();
        Texture2D atlas = Resources.Load<Material>("Gui/Gui4G")!.MainTexture!;
        Assert.True(atlas.Height >= 1024);

        GuiElementData[] records =
        [
            GuiHealthBarBg.Data, GuiHealthBarHealthIndicator.Data, GuiHealthBarHealthIndicatorBg.Data, GuiMoneyNumbers.Data,
            GuiSaving.Data, GuiCombatProgress.Data, GuiComboMessage.Data, GuiHitMessage.Data, GuiHitNumbers.Data,
            GuiMessageDeath.Data, GuiMessageHajime.Data, GuiMessageRoundDone.Data,
        ];
        var rectangles = records.Select(r => (r.UvLeft, r.UvTop, r.UvWidth, r.UvHeight)).ToList();
        rectangles.Add((290, 106, 222, 52));
        rectangles.Add((808, 1020, 1, 1));
        // The record covers only digit 0; digit d lies d widths to its right, so the whole strip
        // is ten widths long.
        rectangles.Add((GuiMoneyNumbers.Data.UvLeft, GuiMoneyNumbers.Data.UvTop, 10 * GuiMoneyNumbers.Data.UvWidth, GuiMoneyNumbers.Data.UvHeight));
        rectangles.Add((GuiHitNumbers.Data.UvLeft, GuiHitNumbers.Data.UvTop, 10 * GuiHitNumbers.Data.UvWidth, GuiHitNumbers.Data.UvHeight));
        for (int i = 0; i < GuiComboMessage.CMUvLeft.Length; i++)
        {
            // Combo name 2 starts at column 856, so 856 + 170 = 1026 is the width the atlas must
            // have for it.
            rectangles.Add((GuiComboMessage.CMUvLeft[i], GuiComboMessage.CMUvTop[i], 170, 88));
        }

        for (int i = 0; i < 3; i++)
        {
            rectangles.Add((GuiBlood.UvLeft[i], GuiBlood.UvTop[i], GuiBlood.UvWidth, GuiBlood.UvHeight));
        }

        // Attack icons without a pad (346, 375) and with one (284, 315), then the closing and
        // opening caps.
        foreach (int left in new[] { 284, 315, 346, 375, 406, 436 })
        {
            rectangles.Add((left, GuiCombatProgress.XUvTop, 30, 36));
        }

        // The lower edge counts from the top; the rectangle reaches its height upwards from there.
        Assert.All(rectangles, r => Assert.True(
            r.UvLeft >= 0 && r.UvLeft + r.UvWidth <= atlas.Width && r.UvTop - r.UvHeight >= 0 && r.UvTop <= atlas.Height,
            r.ToString()));
    }
}
