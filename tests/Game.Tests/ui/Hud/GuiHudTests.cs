using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using GuiObjectsDataNamespace;
using Talvane.Tests.World;
using Xunit;

namespace Talvane.Tests.Ui.Hud;

public sealed class GuiHudTests
{
    private const float Frame = HudStage.Frame;

    [Fact]
    public void Start_makes_every_sprite_once_from_its_record_and_a_reset_shows_the_health_bar_and_the_money_only()
    {
        using var stage = new HudStage();
        GuiHud hud = stage.Hud;
        GuiElementData frame = GuiHealthBarBg.Data;

        // 960 x 640: the health frame is 338 x 90 at (20, 531).
        Assert.Equal(new Vector2(20f, 531f), stage.Layer.GetSpritePosition(hud.SpriteHealthBackground!));
        Assert.Equal((338f, 90f), (hud.SpriteHealthBackground!.width, hud.SpriteHealthBackground.height));
        Assert.Equal(338, frame.ScreenWidth);

        // Rows grow to the left, one cell per sprite.
        GuiElementData combo = GuiCombatProgress.Data;
        for (int k = 0; k < 7; k++)
        {
            Assert.Equal(new Vector2(combo.ScreenLeft - (k * combo.ScreenWidth), combo.ScreenBottom), stage.Layer.GetSpritePosition(hud.SpriteComboProgress[k]));
        }

        Assert.Equal(5, hud.SpriteMoneyNumbers!.Sprites.Length);
        Assert.Equal(2, hud.SpriteHitNumbers!.Sprites.Length);
        Assert.Equal(16, hud.BloodSplashes.GuiSprites.Distinct().Count());
        Assert.Equal(5f, hud.SpriteComboMessage!.client!.Transform.Rotation.EulerAngles.Z, 3);

        Assert.True(hud.On);
        Assert.False(hud.SpriteHealthBackground.hidden || hud.SpriteHealthBar!.hidden || hud.SpriteHealth!.hidden);
        Assert.True(hud.SpriteHitsMessage!.hidden && hud.SpriteComboMessage.hidden && GuiSaving.Data.Sprite!.hidden);
        Assert.Equal(stage.Game.Money.ToString(System.Globalization.CultureInfo.InvariantCulture), stage.Shown(hud.SpriteMoneyNumbers));

        // The combo icons stay as made, showing the record's picture, until a combo's progress is drawn.
        Assert.All(hud.SpriteComboProgress, s => Assert.Equal((false, stage.Uv(combo.UvLeft, combo.UvTop)), (s.hidden, s.lowerLeftUV)));
        stage.Gui.ShowComboProgress([]);
        Assert.All(hud.SpriteComboProgress, s => Assert.True(s.hidden));
        Assert.Empty(stage.Host.Errors);
    }

    // 7 shows the caption and one digit; 12 shows 1 and 2; 150 shows 99; 0 fades all three out over 0.2 s.
    [Fact]
    public void The_hit_counter_shows_7_then_12_then_99_for_150_and_fades_out_at_0()
    {
        using var stage = new HudStage();
        GuiHud hud = stage.Hud;
        GuiNumbers row = hud.SpriteHitNumbers!;
        Sprite caption = hud.SpriteHitsMessage!;
        GuiElementData captionData = GuiHitMessage.Data;
        GuiElementData digits = GuiHitNumbers.Data;

        stage.Game.Hits = 7;
        Assert.Equal("7", stage.Shown(row));
        Assert.False(caption.hidden);

        // The caption pulses once in 0.2 s at up to 1.8 times; the digit four times in 1/3 s each.
        float widest = 0f;
        for (int i = 0; i < 12; i++)
        {
            stage.Host.Step();
            widest = MathF.Max(widest, caption.width);
        }

        Assert.Equal(captionData.ScreenWidth * 1.8f, widest, 0);
        Assert.Equal(captionData.ScreenWidth, caption.width, 3);
        Assert.Equal(1f, caption.color.A, 4);

        stage.Game.Hits = 12;
        Assert.Equal("12", stage.Shown(row));
        stage.Game.Hits = 150;
        Assert.Equal("99", stage.Shown(row));
        stage.Host.StepSeconds(1.5f);
        Assert.Equal((digits.ScreenWidth, digits.ScreenHeight), ((int)row.Sprites[0]!.width, (int)row.Sprites[0]!.height));

        stage.Game.Hits = 0;
        stage.Host.Step(6);
        Assert.All(new[] { caption, row.Sprites[0]!, row.Sprites[1]! }, s => Assert.InRange(s.color.A, 0.3f, 0.6f));
        Assert.False(caption.hidden);
        stage.Host.Step(7);
        Assert.True(caption.hidden && row.Sprites[0]!.hidden && row.Sprites[1]!.hidden);
        Assert.Empty(stage.Host.Errors);
    }

    // A hit in play while the digit still pulses: the running pulse goes on beside the new one, so in
    // the frame of the hit (the new pulse only starts to swell in the next) the digit still changes size.
    [Fact]
    public void A_new_pulse_on_a_digit_runs_beside_the_one_still_running()
    {
        using var stage = new HudStage();
        Sprite units = stage.Hud.SpriteHitNumbers!.Sprites[0]!;
        HitInUpdate hitter = new GameObject("Hitter").AddComponent<HitInUpdate>();
        stage.Game.Hits = 7;
        stage.Host.Step(5);
        float before = units.width;

        hitter.Armed = true;
        stage.Host.Step();

        Assert.Equal("8", stage.Shown(stage.Hud.SpriteHitNumbers));
        Assert.NotEqual(before, units.width);

        // Both end in time; the digit is back at its size.
        stage.Host.StepSeconds(1.5f);
        Assert.Equal(GuiHitNumbers.Data.ScreenWidth, units.width, 3);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void A_hit_within_0_2_s_of_the_counter_dropping_to_0_is_shown()
    {
        using var stage = new HudStage();
        GuiHud hud = stage.Hud;
        GuiNumbers row = hud.SpriteHitNumbers!;
        stage.Game.Hits = 12;
        stage.Host.StepSeconds(1.5f);

        stage.Game.Hits = 0;
        stage.Host.Step(6);
        stage.Game.Hits = 3;
        stage.Host.StepSeconds(1f);

        // The new hit took the caption and the units over; the tens finished fading (3 has none).
        Assert.False(hud.SpriteHitsMessage!.hidden);
        Assert.Equal(1f, hud.SpriteHitsMessage.color.A);
        Assert.Equal("3", stage.Shown(row));
        Assert.Equal(1f, row.Sprites[0]!.color.A);
        Assert.True(row.Sprites[1]!.hidden);
    }

    // The name fades in over 0.2 s after 0.1 s, swells to 1.6 times over 0.5 s, shrinks back fading
    // out over the next 0.5 s and disappears; the counter fades out at once and is back at the end.
    [Fact]
    public void A_combo_name_runs_its_timeline_and_holds_the_hit_counter_meanwhile()
    {
        using var stage = new HudStage();
        GuiHud hud = stage.Hud;
        Sprite name = hud.SpriteComboMessage!;
        Sprite caption = hud.SpriteHitsMessage!;
        GuiElementData data = GuiComboMessage.Data;
        stage.Game.Hits = 5;
        stage.Host.StepSeconds(1.5f);

        stage.Gui.ShowComboMessage(2);
        float start = Time.GameTime;
        Assert.True(hud.ComboMessageOn);
        Assert.Equal(stage.Uv(856, 936), name.lowerLeftUV);

        var samples = new List<(float At, bool Hidden, float Alpha, float Width, bool Caption)>();
        while (Time.GameTime - start < 1.4f)
        {
            stage.Host.Step();
            samples.Add((Time.GameTime - start, name.hidden, name.color.A, name.width, !caption.hidden));
            if (Time.GameTime - start is > 0.4f and < 0.45f)
            {
                // Meanwhile the counter takes nothing.
                stage.Game.Hits = 6;
            }
        }

        float shownAt = samples.First(s => !s.Hidden).At;
        Assert.InRange(shownAt, 0.1f - 1e-3f, 0.1f + Frame + 1e-3f);
        Assert.Equal(1f, samples.First(s => s.At >= shownAt + 0.2f - 1e-3f).Alpha, 2);
        (float At, bool Hidden, float Alpha, float Width, bool Caption) widest = samples.MaxBy(s => s.Width);
        Assert.Equal(data.UvWidth * 1.6f, widest.Width, 0);
        Assert.InRange(widest.At, shownAt + 0.5f - Frame, shownAt + 0.5f + (2f * Frame));
        float goneAt = samples.Last(s => !s.Hidden).At + Frame;
        Assert.InRange(goneAt, shownAt + 1f - Frame, shownAt + 1f + (2f * Frame));
        Assert.InRange(samples.Last(s => !s.Hidden).Alpha, 0f, 0.05f);

        // The caption faded out in 0.2 s and came back only at the end, with the game's hits, unpulsed.
        Assert.False(samples.First(s => s.At > 0.21f).Caption);
        Assert.All(samples.Where(s => s.At > 0.21f && s.At < goneAt - 1e-3f), s => Assert.False(s.Caption));
        Assert.True(samples[^1].Caption);
        Assert.False(hud.ComboMessageOn);
        Assert.Equal("6", stage.Shown(hud.SpriteHitNumbers!));
        Assert.Equal(GuiHitMessage.Data.ScreenWidth, caption.width, 3);
    }

    [Fact]
    public void A_second_combo_name_during_a_pulse_restarts_it_with_the_new_name()
    {
        using var stage = new HudStage();
        GuiHud hud = stage.Hud;
        Sprite name = hud.SpriteComboMessage!;
        stage.Gui.ShowComboMessage(0);
        stage.Host.StepSeconds(0.5f);

        stage.Gui.ShowComboMessage(5);
        float restarted = Time.GameTime;
        Assert.Equal(stage.Uv(686, 984), name.lowerLeftUV);
        Assert.True(stage.Host.StepUntil(() => !hud.ComboMessageOn, 2f));

        // One whole pulse from the restart: the first one no longer ends it early.
        Assert.InRange(Time.GameTime - restarted, 1.1f - Frame, 1.1f + (2f * Frame));
        Assert.True(name.hidden);
    }

    [Fact]
    public void Money_counts_up_over_0_3_s_drops_at_once_and_is_written_afresh_after_the_HUD_was_off()
    {
        using var stage = new HudStage();
        GuiNumbers row = stage.Hud.SpriteMoneyNumbers!;
        stage.Game.Money = 100;
        stage.Host.Step();
        Assert.Equal("100", stage.Shown(row));

        // Up: at least one more every frame, 400 after about 0.3 s.
        stage.Game.Money = 400;
        var shown = new List<int> { int.Parse(stage.Shown(row), System.Globalization.CultureInfo.InvariantCulture) };
        for (int i = 0; i < 24; i++)
        {
            stage.Host.Step();
            shown.Add(int.Parse(stage.Shown(row), System.Globalization.CultureInfo.InvariantCulture));
        }

        int reached = shown.IndexOf(400);
        Assert.InRange(reached, 17, 19);
        for (int i = 1; i <= reached; i++)
        {
            Assert.True(shown[i] > shown[i - 1], "frame " + i);
        }

        Assert.All(shown.Skip(reached), v => Assert.Equal(400, v));

        // Down and to 0: at once.
        stage.Game.Money = 100;
        Assert.Equal("100", stage.Shown(row));
        stage.Game.Money = 0;
        Assert.Equal("0", stage.Shown(row));

        // The HUD goes off while counting: nothing is written while it is off, the right sum after.
        stage.Game.Money = 5000;
        stage.Host.Step(2);
        stage.Gui.ShowIngameMenu();
        stage.Host.Step(30);
        Assert.Equal(string.Empty, stage.Shown(row));
        stage.Gui.HideIngameMenu();
        Assert.Equal("5000", stage.Shown(row));
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void In_survival_there_is_no_money_row_and_money_changes_draw_nothing()
    {
        using var stage = new DojoStage();
        stage.Host.StepSeconds(1f);
        GuiHud hud = stage.Gui.GuiHud;
        Assert.Null(hud.SpriteMoneyNumbers);
        Assert.True(hud.On);

        stage.Game.Money += 300;
        stage.Host.StepSeconds(0.5f);
        Assert.Null(hud.SpriteMoneyNumbers);
        Assert.Empty(stage.Host.Errors);
    }

    // At health level 1 with maximum 100 and health 50 the background is half the record's width and
    // the fill a quarter; the ratio is held to 0..1 and a maximum of 0 shows no fill.
    [Theory]
    [InlineData(E_HealthLevel.One, 50f, 100f, 0.5f, 0.25f)]
    [InlineData(E_HealthLevel.Two, 100f, 100f, 0.75f, 0.75f)]
    [InlineData(E_HealthLevel.Three, 30f, 60f, 1f, 0.5f)]
    [InlineData(E_HealthLevel.Three, 150f, 100f, 1f, 1f)]
    [InlineData(E_HealthLevel.Three, -20f, 100f, 1f, 0f)]
    [InlineData(E_HealthLevel.Three, 0f, 100f, 1f, 0f)]
    [InlineData(E_HealthLevel.Two, 40f, 0f, 0.75f, 0f)]
    public void The_health_bar_is_as_long_as_the_level_allows_and_filled_by_the_share_of_health(E_HealthLevel level, float health, float max, float back, float fill)
    {
        using var stage = new HudStage();
        GuiHud hud = stage.Hud;
        stage.Game.HealthLevel = level;
        int width = GuiHealthBarHealthIndicator.Data.ScreenWidth;

        stage.Gui.SetHealthPercent(health, max);

        Assert.Equal(back * width, hud.SpriteHealthBar!.width, 3);
        Assert.Equal(fill == 0f, hud.SpriteHealth!.hidden);
        if (fill > 0f)
        {
            Assert.Equal(fill * width, hud.SpriteHealth.width, 3);
            Assert.Equal(new Vector2(GuiHealthBarHealthIndicator.Data.ScreenLeft, GuiHealthBarHealthIndicator.Data.ScreenBottom), stage.Layer.GetSpritePosition(hud.SpriteHealth));
        }

        Assert.False(float.IsNaN(hud.SpriteHealth.width));
    }

    // Icon 0 is the rightmost; with a pad connected the attacks show the pad's pictures.
    [Theory]
    [InlineData(null, 346, 375)]
    [InlineData("Microsoft X-Box 360 pad", 284, 315)]
    public void The_combo_icons_read_opening_cap_presses_in_order_and_closing_cap_from_left_to_right(string? pad, int x, int o)
    {
        using var stage = new HudStage(pad: pad);
        Sprite[] icons = stage.Hud.SpriteComboProgress;
        Assert.Equal(pad is not null, GuiObjectsDataNamespace.Shorthand.Is.GamepadConnected);

        stage.Gui.ShowComboProgress([E_AttackType.X, E_AttackType.O, E_AttackType.O]);

        Vector2[] expected = [stage.Uv(436, 866), stage.Uv(o, 866), stage.Uv(o, 866), stage.Uv(x, 866), stage.Uv(406, 866)];
        Assert.Equal(expected, icons.Take(5).Select(s => s.lowerLeftUV));
        Assert.All(icons.Take(5), s => Assert.False(s.hidden));
        Assert.True(icons[5].hidden && icons[6].hidden);

        stage.Gui.ShowComboProgress([]);
        Assert.All(icons, s => Assert.True(s.hidden));
    }

    [Fact]
    public void Blood_splashes_sit_around_their_spots_at_67_to_84_pixels_and_go_back_after_their_fade()
    {
        using var stage = new HudStage();
        GuiHud.BloodEffectsUI pool = stage.Hud.BloodSplashes;
        var seen = new HashSet<Sprite>();
        for (int i = 0; i < 4; i++)
        {
            stage.Gui.ShowBloodSplash();
            stage.Host.StepSeconds(0.5f);
            foreach (Sprite sprite in pool.GuiSpritesInUse)
            {
                seen.Add(sprite);
                Assert.False(sprite.hidden);
                Assert.InRange(sprite.width, 67.2f - 1e-3f, 84f + 1e-3f);
                Assert.Equal(sprite.width, sprite.height);
                Assert.Equal(7f, sprite.client!.Transform.Position.Z);

                // S = ceil(0.084 × 960) = 81: the corner is half of that below and left of a spot's centre.
                Vector2 corner = stage.Layer.GetSpritePosition(sprite) + new Vector2(sprite.width / 2f, sprite.height / 2f) - new Vector2(sprite.width / 2f, sprite.height / 2f);
                Assert.Contains(Enumerable.Range(0, 16), s => Vector2.Distance(corner, new Vector2(GuiBlood.BloodLeft(s) - 40.5f, GuiBlood.BloodBottom(s) - 40.5f)) < 1e-3f);
            }

            Assert.Equal(16, pool.GuiSprites.Count + pool.GuiSpritesInUse.Count);
        }

        Assert.NotEmpty(seen);
        stage.Host.StepSeconds(6.5f);
        Assert.Empty(pool.GuiSpritesInUse);
        Assert.Equal(16, pool.GuiSprites.Distinct().Count());
        Assert.All(pool.GuiSprites, s => Assert.True(s.hidden));
    }

    // Hide gives every blood sprite back once: the routines still running (fading or still waiting
    // to take a sprite) neither give theirs back a second time nor show anything after it.
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.5f)]
    [InlineData(2.5f)]
    public void Blood_still_running_when_the_HUD_hides_is_given_back_once_and_never_shown_again(float after)
    {
        using var stage = new HudStage();
        GuiHud.BloodEffectsUI pool = stage.Hud.BloodSplashes;
        stage.Gui.ShowBloodSplash();
        stage.Gui.ShowBloodSplash();
        stage.Host.StepSeconds(after);

        stage.Gui.ShowIngameMenu();
        Assert.Empty(pool.GuiSpritesInUse);
        for (int i = 0; i < 400; i++)
        {
            stage.Host.Step();
            Assert.Empty(pool.GuiSpritesInUse);
            Assert.All(pool.GuiSprites, s => Assert.True(s.hidden));
        }

        Assert.Equal(16, pool.GuiSprites.Count);
        Assert.Equal(16, pool.GuiSprites.Distinct().Count());

        // Back in play every sprite serves one splash at a time.
        stage.Gui.HideIngameMenu();
        for (int i = 0; i < 6; i++)
        {
            stage.Gui.ShowBloodSplash();
        }

        stage.Host.StepSeconds(0.5f);
        Assert.Equal(16, pool.GuiSprites.Count + pool.GuiSpritesInUse.Count);
        Assert.Equal(pool.GuiSpritesInUse.Count, pool.GuiSpritesInUse.Distinct().Count());
        Assert.Empty(pool.GuiSprites.Intersect(pool.GuiSpritesInUse));
    }

    [Fact]
    public void The_saving_indicator_comes_in_holds_and_goes_also_while_the_HUD_is_off_and_a_new_save_runs_beside_it()
    {
        using var stage = new HudStage();
        Sprite saving = GuiSaving.Data.Sprite!;
        stage.Hud.Hide();

        stage.Gui.ShowSaveProgress();
        float first = Time.GameTime;
        Assert.False(saving.hidden);
        Assert.Equal(0f, saving.color.A);
        stage.Host.StepSeconds(0.5f + Frame);
        Assert.Equal(1f, saving.color.A);
        stage.Host.StepSeconds(1.4f);
        Assert.Equal(1f, saving.color.A);

        // A second save while the first holds: the new one starts from 0, and the first still runs
        // its own course, hiding the indicator 2.5 s after it began.
        stage.Gui.ShowSaveProgress();
        Assert.Equal(0f, saving.color.A);
        stage.Host.Step();
        Assert.InRange(saving.color.A, 0f, 2.5f * Frame);
        Assert.True(stage.Host.StepUntil(() => saving.hidden, 3f));
        Assert.InRange(Time.GameTime - first, 2.5f - Frame, 2.5f + (2f * Frame));

        // The second one ends 2.5 s after it began without showing the indicator again.
        Assert.False(stage.Host.StepUntil(() => !saving.hidden, 2f));
    }

    [Fact]
    public void A_fight_on_the_HUD_allocates_nothing_once_warmed_up()
    {
        using var stage = new HudStage();
        void Fight(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (i % 7 == 0)
                {
                    stage.Game.Hits++;
                    stage.Game.Money += 3;
                    stage.Gui.SetHealthPercent(100 - (i % 100), 100f);
                }

                if (i % 45 == 0)
                {
                    stage.Gui.ShowBloodSplash();
                    stage.Gui.ShowComboMessage(i % 6);
                    stage.Gui.ShowSaveProgress();
                    stage.Gui.FadeOut(0.1f, 0.3f);
                }

                if (i % 45 == 20)
                {
                    stage.Gui.FadeIn(0.1f);
                    stage.Game.Hits = 0;
                }

                stage.Host.Step();
            }
        }

        Fight(600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Fight(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // Counts one hit in its next Update, as a blow landing in play does.
    private sealed class HitInUpdate : Behaviour, IUpdate
    {
        public bool Armed;

        public void Update()
        {
            if (Armed)
            {
                Armed = false;
                Game.Instance!.Hits++;
            }
        }
    }
}
