using System;
using System.Collections.Generic;
using Engine;
using Engine.Pictures;
using GuiObjectsDataNamespace;
using Xunit;

namespace Talvane.Tests.EndToEnd;

/// <summary>
/// Pictures of the shipped level01 reached through the chapter start with no pad declared, so the
/// on-screen controls come in. Expected colours come from what each element shows: the placeholder
/// atlas under its UV rectangle, times its tint, laid over by the sprites drawn after it.
/// </summary>
public sealed class Level01PictureTests : IDisposable
{
    private readonly Level01Stage _stage = new();
    private readonly PictureRenderer _renderer;

    public Level01PictureTests()
    {
        GuiAtlasLayout.Register(_stage.Host.Runtime.Rendering.AtlasLayouts);
        DecalAtlasLayout.Register(_stage.Host.Runtime.Rendering.AtlasLayouts);
        _renderer = new PictureRenderer(_stage.Host.Runtime);
    }

    public void Dispose()
    {
        _renderer.Dispose();
        _stage.Dispose();
    }

    // The frame the HUD starts in: its fade lies over everything, one frame short of opaque, so
    // nothing shows brighter than what that frame's step leaves through.
    [Fact]
    public void The_first_picture_of_the_level_is_black_under_the_fade()
    {
        _stage.Host.Step();
        GuiManager gui = GuiManager.Instance!;
        Assert.False(gui.Fade!.hidden);
        Assert.InRange(gui.currentAlpha, 0.98f, 1f);

        using Picture picture = _renderer.Render();

        int most = (int)MathF.Ceiling(255f * (1f - gui.currentAlpha)) + 1;
        for (int y = 0; y < picture.Height; y += 4)
        {
            for (int x = 0; x < picture.Width; x += 4)
            {
                Color32 c = picture.GetPixel(x, y);
                Assert.True(c.R <= most && c.G <= most && c.B <= most, "(" + x + ", " + y + ") is (" + c.R + ", " + c.G + ", " + c.B + "), not black");
            }
        }

        Assert.Empty(_stage.Complaints);
    }

    // One second in, the fade is halfway out: the health bar, the money and the controls sit at
    // their layout rectangles, each showing its own picture through what is left of the fade.
    [Fact]
    public void One_second_in_the_HUD_and_the_controls_show_at_their_layout_rectangles()
    {
        _stage.Host.Step();
        _stage.Host.StepSeconds(1f);
        GuiManager gui = GuiManager.Instance!;
        SpriteUI layer = gui.DefaultSpriteUI!;
        Assert.False(Gamepad.IsConnected);
        Assert.InRange(gui.currentAlpha, 0.1f, 0.9f);

        (string Name, GuiElementData Record, Sprite? Sprite)[] elements =
        [
            ("health bar", GuiHealthBarBg.Data, gui.GuiHud.SpriteHealthBackground),
            ("money", GuiMoneyNumbers.Data, gui.GuiHud.SpriteMoneyNumbers!.Sprites[0]),
            ("X button", GuiButtonX.Data, GuiButtonX.Data.Sprite),
            ("O button", GuiButtonY.Data, GuiButtonY.Data.Sprite),
            ("roll button", GuiButtonRoll.Data, GuiButtonRoll.Data.Sprite),
            ("joystick", GuiJoystick.Data, GuiJoystick.Data.Sprite),
            ("joystick hat", GuiJoystickHat.Data, GuiJoystickHat.Data.Sprite),
            ("pause button", GuiButtonInGameMenu.Data, GuiButtonInGameMenu.Data.Sprite),
        ];

        using Picture picture = _renderer.Render();

        Texture2D atlas = layer.material!.MainTexture!;
        foreach ((string name, GuiElementData record, Sprite? sprite) in elements)
        {
            Assert.NotNull(sprite);
            Assert.False(sprite.hidden, name + " is hidden");
            Assert.Equal((record.ScreenLeft, record.ScreenBottom, record.ScreenWidth, record.ScreenHeight), RectOf(layer, sprite));

            // The centre and the middles of the left and right halves: the health bar's centre
            // lies under its fill, its sides show the bar itself.
            int y = record.ScreenBottom + (record.ScreenHeight / 2);
            foreach (int x in new[] { record.ScreenLeft + (record.ScreenWidth / 4), record.ScreenLeft + (record.ScreenWidth / 2), record.ScreenLeft + (3 * record.ScreenWidth / 4) })
            {
                Color32 expected = Expected(layer, atlas, x, y, name);
                Color32 actual = picture.GetPixel(x, y);
                Assert.True(Near(expected, actual), name + " at (" + x + ", " + y + "): expected " + Text(expected) + ", got " + Text(actual));
            }
        }

        Assert.Empty(_stage.Complaints);
    }

    // The hero's shadow, a decal on the ground, shows the decal atlas's shadow picture (not white)
    // where the main camera sees its middle, through what is left of the HUD's fade.
    [Fact]
    public void One_second_in_the_heros_shadow_shows_its_decal_picture_under_the_fade()
    {
        _stage.Host.Step();
        _stage.Host.StepSeconds(1f);
        SpriteManager decals = SpriteEffectsManager.Instance!.SpriteManager!;
        Sprite shadow = Assert.Single(SpriteEffectsManager.Instance.Shadows);
        Assert.True(shadow.client!.Transform.IsChildOf(_stage.Hero.Transform));
        Assert.False(shadow.hidden);

        Vector3[] corners = decals.mesh!.Vertices;
        Vector3 middle = (corners[shadow.mv1] + corners[shadow.mv2] + corners[shadow.mv3] + corners[shadow.mv4]) * 0.25f;
        Vector3 onScreen = Camera.Main!.WorldToScreenPoint(decals.GameObject.Transform.TransformPoint(middle));
        int x = (int)MathF.Floor(onScreen.X);
        int y = (int)MathF.Floor(onScreen.Y);

        using Picture picture = _renderer.Render();

        Texture2D atlas = decals.material!.MainTexture!;
        Color32 texel = _renderer.SampleTexture(atlas, shadow.lowerLeftUV + (shadow.uvDimensions * 0.5f));
        Assert.Equal(255, texel.A);
        Assert.NotEqual((255, 255, 255), (texel.R, texel.G, texel.B));
        Color tint = shadow.color;
        Assert.Equal(1f, tint.A);
        SpriteUI layer = GuiManager.Instance!.DefaultSpriteUI!;
        Color32 expected = Expected(layer, layer.material!.MainTexture!, x, y, "shadow", (texel.R / 255f * tint.R, texel.G / 255f * tint.G, texel.B / 255f * tint.B));
        Color32 actual = picture.GetPixel(x, y);
        Assert.True(Near(expected, actual), "shadow at (" + x + ", " + y + "): expected " + Text(expected) + ", got " + Text(actual));
        Assert.Empty(_stage.Complaints);
    }

    private static (int, int, int, int) RectOf(SpriteUI layer, Sprite sprite)
    {
        Vector2 at = layer.GetSpritePosition(sprite);
        return ((int)MathF.Round(at.X), (int)MathF.Round(at.Y), (int)MathF.Round(sprite.width), (int)MathF.Round(sprite.height));
    }

    // The shown sprites over pixel (x, y), laid in batch order from the last opaque one up, or over
    // <paramref name="under"/> (the world's colour there) when none is opaque.
    private Color32 Expected(SpriteUI layer, Texture2D atlas, int x, int y, string name, (float R, float G, float B)? under = null)
    {
        var over = new List<(float R, float G, float B, float A)>();
        for (int i = layer.SlotCount - 1; i >= 0; i--)
        {
            if (layer.GetSprite(i) is not { hidden: false } sprite || ColorAt(layer, atlas, sprite, x + 0.5f, y + 0.5f) is not { } c)
            {
                continue;
            }

            over.Add(c);
            if (c.A >= 1f)
            {
                break;
            }
        }

        if (under is { } world && (over.Count == 0 || over[^1].A < 1f))
        {
            over.Add((world.R, world.G, world.B, 1f));
        }

        Assert.True(over.Count > 0 && over[^1].A >= 1f, name + " at (" + x + ", " + y + "): no opaque sprite there");
        float r = 0f;
        float g = 0f;
        float b = 0f;
        for (int k = over.Count - 1; k >= 0; k--)
        {
            (float cr, float cg, float cb, float ca) = over[k];
            r = (cr * ca) + (r * (1f - ca));
            g = (cg * ca) + (g * (1f - ca));
            b = (cb * ca) + (b * (1f - ca));
        }

        return new Color32(ToByte(r), ToByte(g), ToByte(b), 255);
    }

    // The sprite's colour at screen point (px, py): the texel its UV rectangle maps there, times its tint; null outside it.
    private (float R, float G, float B, float A)? ColorAt(SpriteUI layer, Texture2D atlas, Sprite sprite, float px, float py)
    {
        Vector2 at = layer.GetSpritePosition(sprite);
        float u = (px - at.X) / sprite.width;
        float v = (py - at.Y) / sprite.height;
        if (!(u >= 0f && u < 1f && v >= 0f && v < 1f))
        {
            return null;
        }

        Vector2 uv = sprite.lowerLeftUV + new Vector2(sprite.uvDimensions.X * u, sprite.uvDimensions.Y * v);
        Color32 texel = _renderer.SampleTexture(atlas, uv);
        Color tint = sprite.color;
        return (texel.R / 255f * tint.R, texel.G / 255f * tint.G, texel.B / 255f * tint.B, texel.A / 255f * tint.A);
    }

    // 8-bit blending rounds a little at each layer.
    private static bool Near(Color32 a, Color32 b)
        => Math.Abs(a.R - b.R) <= 3 && Math.Abs(a.G - b.G) <= 3 && Math.Abs(a.B - b.B) <= 3;

    private static byte ToByte(float c) => (byte)Math.Clamp((int)MathF.Round(c * 255f), 0, 255);

    private static string Text(Color32 c) => "(" + c.R + ", " + c.G + ", " + c.B + ")";
}
