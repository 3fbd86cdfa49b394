/*
 * Checks how GuiManager fades the screen, shows messages and writes numbers, by stepping a host
 * and reading the manager's alpha and its sprites. The first test keeps the opening fade and the
 * last runs the manager in a scene of its own; the others start clear, at alpha 0 with the overlay
 * hidden. A fade with a positive duration only moves in later steps and with game time, while
 * SetFadeOut and fades without such a duration act within the call, so it matters whether a check
 * stands before or after a step.
 */
using System;
using System.Collections.Generic;
using Engine;
using GuiObjectsDataNamespace;
using Xunit;

namespace Talvane.Tests.Ui;

public sealed class GuiManagerTests
{
    private const float Frame = HudStage.Frame;

    [Fact]
    public void A_level_opens_black_and_clears_over_one_second_then_hides_the_overlay()
    {
        using var stage = new HudStage(keepOpening: true);
        GuiManager gui = stage.Gui;
        Sprite fade = gui.Fade!;

        // Made at start over the whole screen, at depth 10, from one atlas pixel.
        Assert.Equal((960f, 640f), (fade.width, fade.height));
        Assert.Equal(Vector2.Zero, stage.Layer.GetSpritePosition(fade));
        Assert.Equal(10f, fade.client!.Transform.Position.Z);
        Assert.Equal(stage.Uv(808, 1020), fade.lowerLeftUV);
        Assert.False(fade.hidden);
        // One frame of the one-second fade has already run: 1 - 1/60 is about 0.9833.
        Assert.Equal(1f - Frame, gui.currentAlpha, 4);
        Assert.Equal(new Color(0f, 0f, 0f, gui.currentAlpha), fade.color);

        Assert.True(stage.Host.StepUntil(() => gui.currentAlpha == 0f, 1.5f));
        // The end may fall a frame early or two frames late, about 0.983 to 1.033 s, since alpha
        // only changes once a frame.
        Assert.InRange(Time.TimeSinceLevelLoad, 1f - Frame, 1f + (2f * Frame));
        Assert.True(fade.hidden);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void FadeOut_to_0_7_over_0_2_s_rises_a_constant_step_a_frame_and_stops_at_the_first_value_past_it()
    {
        using var stage = new HudStage();
        GuiManager gui = stage.Gui;
        Assert.Equal(0f, gui.currentAlpha);
        Assert.True(gui.Fade!.hidden);

        gui.FadeOut(0.2f, 0.7f);
        var alphas = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            stage.Host.Step();
            alphas.Add(gui.currentAlpha);
        }

        // 0.7 × (1/60) / 0.2 = 0.0583 a frame until at or above 0.7, at most one step above; then still.
        float step = 0.7f * Frame / 0.2f;
        // Twelve steps of 0.0583 make 0.7 on paper, so float rounding decides whether the twelfth
        // value (index 11) reaches it or the thirteenth (index 12). If none did, FindIndex would
        // give -1 and the range check would fail.
        int stop = alphas.FindIndex(a => a >= 0.7f);
        Assert.InRange(stop, 11, 12);
        for (int i = 0; i <= stop; i++)
        {
            Assert.Equal(step * (i + 1), alphas[i], 4);
        }

        Assert.InRange(alphas[stop], 0.7f, 0.7f + step);
        // Compared without tolerance: once past the target the alpha must not change at all, not
        // even to settle back on 0.7.
        Assert.All(alphas.GetRange(stop, alphas.Count - stop), a => Assert.Equal(alphas[stop], a));
        Assert.False(gui.Fade.hidden);
        Assert.Equal(new Color(0f, 0f, 0f, alphas[stop]), gui.Fade.color);

        // A fade in to an alpha above the present one has nothing to cover: nothing moves.
        gui.FadeIn(0.5f, 0.9f);
        stage.Host.Step(10);
        Assert.Equal(alphas[stop], gui.currentAlpha);
    }

    // No time to spread the fade over: the alpha goes to the target at once, also in frames of no
    // time at all (time scale 0), and a negative duration never runs the fade the wrong way.
    [Theory]
    [InlineData(1, 0f, 1f, 1f)]
    [InlineData(1, -0.5f, 0.6f, 0.6f)]
    [InlineData(-1, 0f, 0f, 0f)]
    [InlineData(-1, -2f, 0.25f, 0.25f)]
    public void A_fade_of_no_or_negative_duration_goes_to_its_target_at_once_and_stays_there(int direction, float duration, float to, float alpha)
    {
        using var stage = new HudStage();
        GuiManager gui = stage.Gui;
        // Starts at the far end, clear for a fade out and black for a fade in, so that the target
        // differs from the starting alpha in each row.
        gui.SetFadeOut(direction > 0 ? 0f : 1f);
        // Stopped before the fade is called, so elapsed time cannot be what brings the alpha to
        // its target.
        Time.TimeScale = 0f;

        if (direction > 0)
        {
            gui.FadeOut(duration, to);
        }
        else
        {
            gui.FadeIn(duration, to);
        }

        Assert.Equal(alpha, gui.currentAlpha);
        for (int i = 0; i < 5; i++)
        {
            stage.Host.Step();
            Assert.Equal(alpha, gui.currentAlpha);
        }

        // With time running again for half a second, a fade that was still active would now move
        // the alpha away from its target.
        Time.TimeScale = 1f;
        stage.Host.Step(30);
        Assert.Equal(alpha, gui.currentAlpha);
        Assert.Equal(new Color(0f, 0f, 0f, alpha), gui.Fade!.color);
        // The overlay is hidden just when it would be fully clear; of the four rows that is only
        // the fade in to 0.
        Assert.Equal(alpha == 0f, gui.Fade.hidden);
    }

    [Fact]
    public void A_paused_fade_stands_still_while_SetFadeOut_shows_its_alpha_at_once()
    {
        using var stage = new HudStage();
        GuiManager gui = stage.Gui;
        Time.TimeScale = 0f;

        gui.FadeOut(0.5f);
        stage.Host.Step(10);
        Assert.Equal(0f, gui.currentAlpha);

        gui.SetFadeOut(0.7f);
        // The target has to follow the alpha, otherwise the fade out begun above would still have
        // somewhere to go.
        Assert.Equal((0.7f, 0.7f), (gui.currentAlpha, gui.targetAlpha));
        Assert.False(gui.Fade!.hidden);
        Assert.Equal(0.7f, gui.Fade.color.A);

        gui.SetFadeOut(0f);
        Assert.True(gui.Fade.hidden);
    }

    [Fact]
    public void A_message_re_lays_the_one_message_sprite_and_stays_until_the_next()
    {
        using var stage = new HudStage();
        GuiManager gui = stage.Gui;
        Sprite sprite = gui.Message.MessageSprite!;
        Assert.True(sprite.hidden);

        // Right after start the sprite holds its start picture at its start place.
        gui.ShowMessage(GuiManager.E_HudMessageType.E_GO);
        Assert.False(sprite.hidden);
        Assert.Equal(stage.Uv(290, 106), sprite.lowerLeftUV);
        Assert.Equal(new Vector2(50f, 206f), stage.Layer.GetSpritePosition(sprite));
        Assert.Equal((222f, 52f), (sprite.width, sprite.height));

        GuiElementData death = GuiMessageDeath.Data;
        gui.ShowMessage(GuiManager.E_HudMessageType.E_DEATH);
        Assert.False(sprite.hidden);
        Assert.Equal(stage.Uv(death.UvLeft, death.UvTop), sprite.lowerLeftUV);
        Assert.Equal(new Vector2(death.ScreenLeft, death.ScreenBottom), stage.Layer.GetSpritePosition(sprite));
        // The layout data holds whole numbers and the sprite floats, hence the casts before
        // comparing.
        Assert.Equal((death.ScreenWidth, death.ScreenHeight), ((int)sprite.width, (int)sprite.height));
        Assert.Equal(3f, sprite.client!.Transform.Position.Z);
        stage.Host.StepSeconds(5f);
        Assert.False(sprite.hidden);

        gui.ShowMessage(GuiManager.E_HudMessageType.E_NONE);
        Assert.True(sprite.hidden);
        // Hiding keeps the sprite object, so the next message can lay it out again instead of
        // adding another.
        Assert.Same(sprite, gui.Message.MessageSprite);
        Assert.Equal(GuiManager.E_HudMessageType.E_NONE, gui.Message.CurrentMessage);
    }

    // The shop's level row has one sprite and its price rows four; a row may also have gaps. Every
    // branch (shown, hidden, tinted, the whole row hidden) skips what the row does not have.
    [Theory]
    [InlineData(1, -1, 120, "0")]
    [InlineData(4, -1, 99999, "9999")]
    [InlineData(4, 1, 12, "2")]
    [InlineData(5, 3, 12345, "1345")]
    [InlineData(2, -1, -1, "")]
    public void A_row_shorter_than_five_or_with_gaps_is_written_where_it_has_sprites(int length, int gap, int number, string shown)
    {
        using var stage = new HudStage();
        var row = new GuiNumbers { Sprites = new Sprite?[length], UvLeft = 346, UvTop = 894, UvWidth = 24, UvHeight = 26 };
        for (int i = 0; i < length; i++)
        {
            // Index 0 is the rightmost sprite and takes the units, with higher digits going left.
            // So 12345 with a gap at index 3 loses its 2 and reads 1345, and 99999 on four sprites
            // loses its top digit. A gap of -1 matches no index and leaves the row whole.
            row.Sprites[i] = i == gap ? null : stage.Layer.AddElement(new Vector2(100 - (24 * i), 100), 24f, 26f, 9f, 346, 894, 24, 26);
        }

        // Fills the row with tinted eights first, so the next call has old digits to overwrite or
        // hide; a row that began empty would not show a digit left behind.
        stage.Gui.ShowNumbers(row, 88888, 99999, GuiManager.DisabledColor);
        stage.Gui.ShowNumbers(row, number, 99999);
        Assert.Equal(shown, stage.Shown(row));

        // The tint reaches every digit that is there, and only through the tinting call.
        stage.Gui.ShowNumbers(row, 7, 99999, Color.Red);
        // None of the rows has its gap at index 0, so the units sprite itself is checked here. The
        // line after it lets other sprites be hidden instead of red, as 7 needs only one digit.
        Assert.Equal(Color.Red, row.Sprites[0]?.color ?? Color.Red);
        Assert.All(row.Sprites, s => Assert.True(s is null || s.hidden || s.color == Color.Red));
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void Without_a_screen_layer_the_manager_fades_and_reports_but_draws_nothing()
    {
        using var game = new GameHost();
        game.Host.LoadSceneJson("""{ "objects": [ { "id": "hud", "name": "Hud", "components": [ { "type": "GuiManager" } ] } ] }""");
        // The manager is read from Instance only after a first frame has run.
        game.Host.Step();
        GuiManager gui = GuiManager.Instance!;

        gui.Reset();
        gui.SetHitsCount(5);
        gui.SetMoney(0, 100);
        gui.ShowBloodSplash();
        gui.ShowMessage(GuiManager.E_HudMessageType.E_DEATH);
        gui.ShowSaveProgress();
        gui.SetHealthPercent(1f, 0f);
        gui.FadeOut(0.1f);
        // Runs for twice the fade's duration, so the alpha must have arrived at 1, the target when
        // none is given, although there is no overlay sprite to show it.
        game.Host.StepSeconds(0.2f);

        Assert.Null(gui.Fade);
        Assert.Equal(1f, gui.currentAlpha);
        Assert.Empty(game.Host.Errors);
    }
}
