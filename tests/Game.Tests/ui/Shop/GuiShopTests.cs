/*
 * Tests the in-game shop through GuiManager: its opening, the purchase dialog, the price tints and
 * what a close keeps or puts back. The helpers follow the shop's states: OpenShop waits for the
 * level's fade-in, then for the short opening that ends with time frozen and a snapshot of money
 * and levels, and Buy goes through the dialog and back to the open shop. Several tests break into
 * the opening with a close, a reset, a death or a stop, and check that nothing is left half done.
 * Numbers are read back from digit sprites by their texture coordinates.
 */
using System.Linq;
using Engine;
using GuiObjectsDataNamespace;
using Talvane.Tests.Combat.Player;
using Talvane.Tests.EndToEnd;
using Xunit;

namespace Talvane.Tests.Ui.Shop;

public sealed class GuiShopTests
{
    /// <summary>
    /// The tint expected on a price the current money does not cover; a payable one is white.
    /// </summary>
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_restores_the_money_and_levels_of_the_opening_and_OK_keeps_the_purchases(bool ok)
    {
        using var stage = new PlayerStage(startMode: g => g.ResumeSinglePlayer());
        stage.Open();
        Game game = Game.Instance!;
        // Money and levels have to be set before the shop opens, because the snapshot that Back
        // restores is taken at the end of the opening.
        game.Money = 5000;
        game.HealthLevel = E_HealthLevel.One;
        game.SwordLevel = E_SwordLevel.One;
        stage.Host.StepSeconds(1f);
        OpenShop(stage);
        GuiShop shop = stage.Gui.GuiShop;

        // Open: frozen, in the shop state, the snapshot taken.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(GuiShop.E_ShopState.Open, shop.State);
        Assert.Equal(5000, shop.SaveExperience);

        // Purchase id 0 is health, 1 the sword and 2 combo 0. Both purchases cost 1000, so 5000
        // becomes 3000. Each CouldBuy call is evaluated just before its own purchase, with the
        // money left at that point.
        Buy(stage, 1, game.CouldBuySwordLevel());
        Buy(stage, 2, game.CouldBuyComboLevel(0));
        Assert.Equal((3000, E_SwordLevel.Two, E_ComboLevel.Two), (game.Money, game.SwordLevel, game.ComboLevel[0]));
        Assert.Equal(3000, Shown(stage, shop.Karma!));
        // Read before the close, so that the comparison after it shows whether Back touched the
        // unlocks.
        int unlockedSword = game.GetUnlockedSword();
        int unlockedCombo = game.GetUnlockedCombo(0);

        stage.Gui.HideShop(ok);

        // Closed: time runs, play goes on, every shop sprite is hidden.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(E_GameState.Game, game.GameState);
        Assert.False(stage.Gui.IsShopOpeningOrOpen);
        Assert.True(shop.ButtonSword.SpriteB!.hidden);
        Assert.True(shop.ButtonCombo[0].ProgressSprites.All(s => s.hidden));
        int money = ok ? 3000 : 5000;
        Assert.Equal(money, game.Money);
        Assert.Equal(ok ? E_SwordLevel.Two : E_SwordLevel.One, game.SwordLevel);
        Assert.Equal(ok ? E_ComboLevel.Two : E_ComboLevel.One, game.ComboLevel[0]);
        Assert.Equal(E_HealthLevel.One, game.HealthLevel);
        Assert.All(game.ComboLevel.Skip(1), level => Assert.Equal(E_ComboLevel.One, level));

        // What the purchases unlocked stays either way; the HUD's money counter runs to the kept sum.
        Assert.Equal((unlockedSword, unlockedCombo), (game.GetUnlockedSword(), game.GetUnlockedCombo(0)));
        Assert.Equal(2, unlockedSword);
        // The HUD counter moves towards the new sum over time, so it gets three seconds before its
        // digits are read.
        stage.Host.StepSeconds(3f);
        Assert.Equal(money, Shown(stage, stage.Gui.GuiHud.SpriteMoneyNumbers!));
        Assert.Empty(stage.Complaints);
    }

    [Fact]
    public void Back_while_the_shop_opens_ends_the_opening_and_puts_nothing_back()
    {
        using var stage = new PlayerStage();
        stage.Open();
        Game game = Game.Instance!;
        game.Money = 700;
        game.SwordLevel = E_SwordLevel.Two;
        stage.Gui.ShowShop();
        // One frame is far less than the 0.3 s opening, so the close below arrives before a
        // snapshot exists. Restoring anyway would overwrite the 700 and the second sword level
        // with values that were not recorded in this opening.
        stage.Host.Step();

        stage.Gui.HideShop(false);
        // Half a second is longer than the rest of the opening would have taken, so an opening
        // still running would show up as an open, frozen shop.
        stage.Host.StepSeconds(0.5f);

        // Nothing put back, and the opening that was cut short does not open the shop later.
        Assert.Equal((700, E_SwordLevel.Two, E_HealthLevel.One), (game.Money, game.SwordLevel, game.HealthLevel));
        Assert.Equal((GuiShop.E_ShopState.Closed, E_GameState.Game, 1f), (stage.Gui.GuiShop.State, game.GameState, Time.TimeScale));
    }

    [Fact]
    public void The_survival_shop_shows_only_the_combo_panel_the_combos_and_OK_and_Back()
    {
        using var stage = new PlayerStage(survival: true);
        stage.Open();
        Game.Instance!.Money = 50000;
        OpenShop(stage);
        GuiShop shop = stage.Gui.GuiShop;

        // Null means the object was not created in this mode, while the health and sword frames
        // below exist and are merely hidden. Code that refreshes the shop has to cope with both.
        Assert.Null(shop.Karma);
        Assert.Null(shop.ButtonHealth.Money);
        Assert.Null(shop.ButtonSword.Money);
        Assert.Null(shop.ButtonSword.SpriteC);
        Assert.All(shop.ButtonCombo, c => Assert.Null(c.Money));
        Assert.True(shop.ButtonHealth.SpriteB!.hidden);
        Assert.True(shop.ButtonSword.SpriteB!.hidden);
        AssertShown(GuiShopComboCaption.Data.Sprite, GuiShopButtonOk.Data.Sprite, GuiShopButtonBack.Data.Sprite);
        AssertShown(GuiShopBackgroundMiddleMiddle.Data.Sprite, GuiShopBackgroundMiddleTop.Data.Sprite, GuiShopBackgroundMiddleBottom.Data.Sprite);
        AssertShown(GuiShopBackgroundDownMiddle.Data.Sprite, GuiShopBackgroundDownTop.Data.Sprite, GuiShopBackgroundDownBottom.Data.Sprite);
        AssertShown(shop.ButtonCombo[0].SpriteB, shop.ButtonCombo[5].SpriteB);

        // Not one upper strip nor the money caption was made: the layer holds nothing at their places.
        Assert.DoesNotContain(Shown(stage.Layer), s => s.width == GuiShopBackgroundTopMiddle.Data.ScreenWidth && s.height == GuiShopBackgroundTopMiddle.Data.ScreenHeight);
        Assert.DoesNotContain(Shown(stage.Layer), s => s.width == GuiShopKarmaCaption.Data.ScreenWidth && s.height == GuiShopKarmaCaption.Data.ScreenHeight);
        Assert.Empty(stage.Complaints);
    }

    [Fact]
    public void Prices_are_tinted_by_what_the_money_pays_again_at_every_refresh_and_a_bought_sword_unlocks_its_combo()
    {
        using var stage = new PlayerStage(startMode: g => g.ResumeSinglePlayer());
        stage.Open();
        Game game = Game.Instance!;
        game.Money = 2600;
        game.SwordLevel = E_SwordLevel.One;
        OpenShop(stage);
        GuiShop shop = stage.Gui.GuiShop;

        // 2600 pays health (1500), the sword (1000) and a combo (1000); combo 2 needs the second sword.
        Assert.Equal((1500, Color.White), Price(stage, shop.ButtonHealth.Money!));
        // Each price is compared with the whole sum on its own: 1500, 1000 and 1000 are all white
        // at 2600, although together they cost 3500.
        Assert.Equal((1000, Color.White), Price(stage, shop.ButtonSword.Money!));
        Assert.Equal((1000, Color.White), Price(stage, shop.ButtonCombo[0].Money!));
        GuiShopCombo locked = shop.ButtonCombo[2];
        AssertShown(locked.SpriteB, locked.SpriteL);
        Assert.True(locked.SpriteC!.hidden);
        Assert.True(locked.ProgressSprites.All(s => s.hidden) && locked.Money!.Sprites.All(s => s!.hidden));

        // The sword: 1600 left, health still payable; combo 2 opens at the refresh.
        Buy(stage, 1, true);
        Assert.Equal((1500, Color.White), Price(stage, shop.ButtonHealth.Money!));
        // The row now shows the price of the next sword level, 1500, and the 1600 left still
        // covers it.
        Assert.Equal((1500, Color.White), Price(stage, shop.ButtonSword.Money!));
        Assert.True(locked.SpriteL!.hidden);
        AssertShown(locked.SpriteC, locked.ProgressSprites[0]);
        Assert.Equal((1000, Color.White), Price(stage, locked.Money!));

        // Health: 100 left, every price turns grey; the level digit reads 2.
        Buy(stage, 0, true);
        Assert.Equal(100, Shown(stage, shop.Karma!));
        // Health moves on to its next price, 3000. At 100 left even the unchanged combo price of
        // 1000 turns grey, so a purchase has to retint the rows of other items too.
        Assert.Equal((3000, Grey), Price(stage, shop.ButtonHealth.Money!));
        Assert.Equal((1500, Grey), Price(stage, shop.ButtonSword.Money!));
        Assert.Equal((1000, Grey), Price(stage, shop.ButtonCombo[0].Money!));
        Assert.Equal(2, Shown(stage, shop.ButtonHealth.Level!));
        Assert.Empty(stage.Complaints);
    }

    [Fact]
    public void A_maxed_combo_in_chapter_mode_shows_every_step_picture_and_no_price_while_health_and_sword_show_theirs()
    {
        using var stage = new PlayerStage();
        stage.Open();
        Game game = Game.Instance!;
        Assert.Equal(E_GameType.ChapterOnly, game.GameType);
        // The level is set directly on the game before the opening, since the progress pictures
        // are chosen from it when the items are shown.
        game.ComboLevel[0] = E_ComboLevel.Three;
        game.Money = 100000;
        OpenShop(stage);
        GuiShop shop = stage.Gui.GuiShop;

        Assert.All(shop.ButtonCombo, c => Assert.Null(c.Money));
        Assert.Equal((1500, Color.White), Price(stage, shop.ButtonHealth.Money!));
        Assert.Equal((1000, Color.White), Price(stage, shop.ButtonSword.Money!));
        // The counter has five digits, so 100000 is shown as 99999; the money itself is not
        // compared here.
        Assert.Equal(99999, Shown(stage, shop.Karma!));

        // Combo 0 ("XXXXO") at its top level: five button pictures; combo 1 at One locks steps 4 and 5.
        Assert.Equal(Pictures(stage, "XXXXO"), shop.ButtonCombo[0].ProgressSprites.Select(s => s.lowerLeftUV));
        Vector2 small = stage.Layer.PixelCoordToUVCoord(GuiShopIconLock.UvLeft, GuiShopIconLock.UvTop);
        // Expected values are in step order: three button pictures for the steps open at level
        // One, then the small lock twice. The comparison is by sequence, so a right count in the
        // wrong order fails.
        Assert.Equal(Pictures(stage, "OOO").Append(small).Append(small), shop.ButtonCombo[1].ProgressSprites.Select(s => s.lowerLeftUV));
        Assert.All(shop.ButtonCombo[0].ProgressSprites, s => Assert.False(s.hidden));
        Assert.Empty(stage.Complaints);
    }

    [Fact]
    public void A_player_dying_while_the_shop_opens_closes_it_unopened_and_the_death_goes_on()
    {
        using var stage = new PlayerStage();
        stage.Open();
        Game game = Game.Instance!;
        stage.Gui.ShowShop();
        // The buttons are switched to shop mode while the shop is still opening, so a cancelled
        // opening also has to give the combat buttons back.
        stage.Controls.SwitchToShopMode(true);
        Assert.Equal(GuiShop.E_ShopState.Opening, stage.Gui.GuiShop.State);
        Assert.True(stage.Gui.IsShopOpeningOrOpen);

        Agent foe = stage.Enemy("Foe", new Vector3(0f, 0f, 1f));
        stage.Hero.ReceiveDamage(foe, E_WeaponType.Katana, 500f, new AnimAttackData("attackX", null, 1f, 0.3f, 0.6f, 500f, 40f, 2f, E_CriticalHitType.None, false));
        // 0.4 s passes the 0.3 s opening, so this looks at how the opening ended and not at a
        // moment in the middle of it.
        stage.Host.StepSeconds(0.4f);

        // The opening ended closed: nothing frozen, no shop state, no item shown, combat controls.
        Assert.Equal(GuiShop.E_ShopState.Closed, stage.Gui.GuiShop.State);
        Assert.False(stage.Gui.IsShopOpeningOrOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.NotEqual(E_GameState.Shop, game.GameState);
        Assert.True(stage.Gui.GuiShop.ButtonHealth.SpriteB!.hidden);
        // The test does not switch the controls back itself; the attack button must have come back
        // with the cancelled opening.
        Assert.True(stage.Controls[PlayerControls.E_ButtonsName.AttackX].On);

        // The checkpoint reload runs to its end.
        Assert.True(stage.Host.StepUntil(() => stage.Hero.IsAlive, 6f));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_stop_while_the_shop_opens_leaves_its_buttons_live_and_its_close_keeps_the_hero_stopped()
    {
        using var stage = new PlayerStage();
        stage.Open();
        Game game = Game.Instance!;
        stage.Gui.ShowShop();
        stage.Controls.SwitchToShopMode(true);

        // Stopped in the moment after the press, as a round's end or a teleport does; then the shop opens.
        stage.Hero.BlackBoard.Stop = true;
        // The stop must not hold up the opening: the shop still has to reach its state within a
        // second, with OK and Back usable, or the player would be stuck in frozen time.
        Assert.True(stage.Host.StepUntil(() => game.GameState == E_GameState.Shop, 1f));
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(stage.Controls[PlayerControls.E_ButtonsName.ShopOk].On);
        Assert.True(stage.Controls[PlayerControls.E_ButtonsName.ShopCancel].On);

        // Back (cancel) closes it: time runs, and the hero stays stopped with nothing live.
        stage.Input.Hold(KeyCode.Escape, PlayerStage.NextFrame, 1);
        stage.Host.Step(2);
        Assert.Equal((E_GameState.Game, 1f), (game.GameState, Time.TimeScale));
        Assert.False(stage.Gui.IsShopOpeningOrOpen);
        // Neither set of buttons may be live here: the shop's because it has closed, the combat
        // ones because the hero is still stopped.
        Assert.False(stage.Controls[PlayerControls.E_ButtonsName.ShopCancel].On);
        Assert.False(stage.Controls[PlayerControls.E_ButtonsName.AttackX].On);
        Assert.False(stage.Controls[PlayerControls.E_ButtonsName.Shop].On);

        // Freed, the hero gets the combat controls back.
        stage.Hero.BlackBoard.Stop = false;
        // No frame is stepped after the stop is lifted, so the controls have to follow the flag at
        // once.
        Assert.True(stage.Controls[PlayerControls.E_ButtonsName.AttackX].On);
        Assert.Empty(stage.Complaints);
    }

    [Fact]
    public void A_combo_missing_from_the_players_table_is_logged_and_shows_locked()
    {
        using var stage = new PlayerStage(startMode: g => g.ResumeSinglePlayer());
        stage.Open();
        // Keeps entries 0 to 4, so index 5 has no data. The cut must come before the opening,
        // which is when the shop looks the combos up.
        stage.Component.PlayerComboAttacks = stage.Component.PlayerComboAttacks[..5];
        Game.Instance!.Money = 3000;
        OpenShop(stage);
        GuiShopCombo missing = stage.Gui.GuiShop.ButtonCombo[5];

        Assert.Null(missing.ComboData);
        Assert.Single(stage.Host.Errors, e => e.Message == "ComboData is Null 5");
        AssertShown(missing.SpriteB, missing.SpriteL);
        Assert.True(missing.SpriteC!.hidden);
        Assert.Empty(missing.ProgressSprites);
        // The price row exists in this mode but stays hidden, so an item without data offers no
        // price even though the money would cover one.
        Assert.True(missing.Money!.Sprites.All(s => s!.hidden));

        // Selecting it, a refresh after a purchase and the close pass it by.
        stage.Gui.ShowSelectedShopButton(8, true);
        Buy(stage, 2, true);
        stage.Gui.HideShop(true);
        stage.Host.Step();
        Assert.True(missing.SpriteB!.hidden);
        // Single on the whole list shows that selection, refresh and close logged nothing beyond
        // the one error from the opening.
        Assert.Single(stage.Host.Errors);
    }

    [Fact]
    public void Selection_highlights_grow_the_frame_and_tint_it_and_unknown_ids_change_nothing()
    {
        using var stage = new PlayerStage();
        stage.Open();
        OpenShop(stage);
        GuiShop shop = stage.Gui.GuiShop;
        Sprite frame = shop.ButtonCombo[3].SpriteB!;
        // The plain width is read before any highlight, as the grown and the restored widths are
        // both measured against it.
        float width = frame.width;

        // Selection ids are not purchase ids or combo indexes: 7 highlights ButtonCombo[3] here,
        // while purchase id 2 buys combo 0.
        stage.Gui.ShowSelectedShopButton(7, true);
        stage.Gui.ShowSelectedShopButton(9, true);
        stage.Gui.ShowSelectedShopButton(10, true);
        // The dialog's selection takes 0 and 1; with 2 the buy button must stay white.
        stage.Gui.ShowBuySelection(2, true);
        Assert.Equal((GuiShop.ColorSel, width * 1.05f), (frame.color, frame.width));
        Assert.Equal(GuiShop.ColorSel, GuiShopButtonOk.Data.Sprite!.color);
        Assert.Equal(Color.White, shop.BuyScreen.SpriteBuy!.color);

        stage.Gui.ShowSelectedShopButton(7, false);
        // The width must return exactly to its first value. A frame shrunk from its current size
        // by a rounded factor could drift a little with each selection.
        Assert.Equal((Color.White, width), (frame.color, frame.width));

        // A highlight of an item that is not shown leaves it collapsed.
        stage.Gui.HideShop(true);
        stage.Gui.ShowSelectedShopButton(7, true);
        Assert.True(frame.hidden);
        Assert.Empty(stage.Complaints);
    }

    [Fact]
    public void A_reset_while_the_shop_opens_ends_the_opening_without_items_snapshot_or_freeze()
    {
        using var stage = new PlayerStage();
        stage.Open();
        Game game = Game.Instance!;
        game.Money = 1234;
        stage.Gui.ShowShop();
        // A third of the 0.3 s opening has run, so Reset meets it in the middle, before the freeze
        // and the snapshot.
        stage.Host.StepSeconds(0.1f);

        stage.Gui.Reset();
        stage.Host.StepSeconds(0.5f);

        GuiShop shop = stage.Gui.GuiShop;
        Assert.Equal(GuiShop.E_ShopState.Closed, shop.State);
        // SaveExperience is still 0 and not 1234, which shows that no snapshot was taken before or
        // after the reset.
        Assert.Equal((1f, E_GameState.Game, 0), (Time.TimeScale, game.GameState, shop.SaveExperience));
        Assert.True(shop.ButtonHealth.SpriteB!.hidden);
        Assert.True(shop.Karma!.Sprites.All(s => s!.hidden));
        Assert.Empty(stage.Complaints);
    }

    [Fact]
    public void In_level01_a_purchase_plays_its_item_sound_and_the_menu_sounds_play_on_the_HUD()
    {
        using var stage = new Level01Stage();
        stage.Open();
        Game game = Game.Instance!;
        // Exactly the price of the next health level, so the purchase must go through when the
        // money just matches and leave 0.
        game.Money = 1500;
        GuiManager gui = GuiManager.Instance!;
        stage.Host.StepSeconds(1f);
        gui.ShowShop();
        Assert.True(stage.Host.StepUntil(() => game.GameState == E_GameState.Shop, 1f));

        gui.PlaySelectSound();
        gui.ShowShopInfo(game.CouldBuyHealthLevel(), 0);
        gui.PlayButtonSound();
        gui.HideShopInfo(true);
        stage.Host.Step();

        // Clips are filtered by the prefixes shop and button, so level and combat sounds do not
        // disturb the count or the order.
        string[] clips = stage.Host.Runtime.Audio.Plays.Select(p => p.Clip).Where(c => c.StartsWith("shop", System.StringComparison.Ordinal) || c.StartsWith("button", System.StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, clips.Length);
        Assert.Equal("buttonSelect", clips[0]);
        // Either click clip is accepted, so the check does not depend on which one is chosen.
        Assert.Contains(clips[1], new[] { "buttonClick01", "buttonClick02" });
        Assert.Equal("shopBuyHealth", clips[2]);
        Assert.Equal((E_HealthLevel.Two, 0), (game.HealthLevel, game.Money));
        Assert.Empty(stage.Complaints);
    }

    // What the pad's navigation asks every frame while the shop and its dialog are open; only the
    // shop's own calls are measured (the game's pad watch polls on its own clock).
    [Fact]
    public void An_open_shop_and_its_dialog_walked_with_the_pad_allocate_nothing_per_frame()
    {
        using var stage = new PlayerStage(startMode: g => g.ResumeSinglePlayer());
        stage.Open();
        Game.Instance!.Money = 900;
        OpenShop(stage);
        long Frames(int frames, bool dialog)
        {
            long allocated = 0;
            for (int i = 0; i < frames; i++)
            {
                // The counter is read tightly around the shop's calls and the step is left
                // outside, so allocations made by the rest of the game do not count.
                long before = System.GC.GetAllocatedBytesForCurrentThread();
                if (dialog)
                {
                    stage.Gui.ShowBuySelection(0, i % 2 == 0);
                    stage.Gui.ShowBuySelection(1, i % 2 != 0);
                }
                else
                {
                    // Takes the highlight off one id and puts it on the next, as a walk through
                    // the shop does; the modulo leads from 9 back to 0.
                    stage.Gui.ShowSelectedShopButton(i % 10, false);
                    stage.Gui.ShowSelectedShopButton((i + 1) % 10, true);
                }

                allocated += System.GC.GetAllocatedBytesForCurrentThread() - before;
                stage.Host.Step();
            }

            return allocated;
        }

        // The first 30 frames go unmeasured, so one-time costs of the first calls do not count.
        // The dialog is warmed up separately below because it runs other code.
        Frames(30, dialog: false);
        Assert.Equal(0, Frames(120, dialog: false));
        stage.Gui.ShowShopInfo(false, 4);
        Frames(30, dialog: true);
        Assert.Equal(0, Frames(120, dialog: true));
    }

    private static void OpenShop(PlayerStage stage)
    {
        // The level's own fade-in first.
        stage.Host.StepUntil(() => stage.Gui.currentAlpha == 0f, 2f);
        stage.Gui.ShowShop();
        stage.Controls.SwitchToShopMode(true);

        // 0.3 s of dimming with play going on, then open.
        Assert.True(stage.Host.StepUntil(() => Game.Instance!.GameState == E_GameState.Shop, 1f));
        // The range expects a partly dimmed screen: alpha climbs from 0 to about 0.7 and stays
        // there while the shop is open.
        Assert.InRange(stage.Gui.currentAlpha, 0.69f, 0.8f);
    }

    private static void Buy(PlayerStage stage, int item, bool canBuy)
    {
        // The shop must be open before this call. The caller decides canBuy and nothing here
        // checks it, so a wrong value shows up in the caller's asserts on money or level.
        stage.Gui.ShowShopInfo(canBuy, item);
        Assert.Equal(GuiShop.E_ShopState.Dialog, stage.Gui.GuiShop.State);
        stage.Host.Step();
        // True confirms the purchase. The money and levels change by this call, and the step after
        // it lets the shop settle before the state is checked.
        stage.Gui.HideShopInfo(true);
        stage.Host.Step();
        Assert.Equal(GuiShop.E_ShopState.Open, stage.Gui.GuiShop.State);
    }

    // The number a digit row shows: its shown digits from the least significant up; -1 when none shows.
    private static int Shown(PlayerStage stage, GuiNumbers row)
    {
        int value = 0;
        int place = 1;
        bool any = false;
        // Sprites run from the units upwards, so reading stops at the first hidden one. For 3000
        // the digits come as 0, 0, 0, 3 and add up to 3 x 1000.
        foreach (Sprite? sprite in row.Sprites)
        {
            if (sprite is null || sprite.hidden)
            {
                break;
            }

            // The digit is the column of the atlas row whose corner equals the sprite's. Single
            // throws when none or several match, so a wrong picture fails here instead of giving a
            // wrong number.
            int digit = Enumerable.Range(0, 10).Single(d => stage.Layer.PixelCoordToUVCoord(row.UvLeft + (d * row.UvWidth), row.UvTop) == sprite.lowerLeftUV);
            value += digit * place;
            place *= 10;
            any = true;
        }

        return any ? value : -1;
    }

    private static (int Value, Color Tint) Price(PlayerStage stage, GuiNumbers row)
    {
        // All digits, hidden ones included, must share a tint, so the first sprite's colour can
        // stand for the row. This needs a row whose sprites have been created.
        Assert.All(row.Sprites, s => Assert.Equal(row.Sprites[0]!.color, s!.color));
        return (Shown(stage, row), row.Sprites[0]!.color);
    }

    /// <summary>
    /// Turns a press string into the expected texture corners, one per step. X gives one icon and
    /// any other letter the second, so a mistyped letter is not noticed.
    /// </summary>
    private static Vector2[] Pictures(PlayerStage stage, string presses)
        => presses.Select(p => p == 'X'
            ? stage.Layer.PixelCoordToUVCoord(GuiShopIconX.UvLeft, GuiShopIconX.UvTop)
            : stage.Layer.PixelCoordToUVCoord(GuiShopIconY.UvLeft, GuiShopIconY.UvTop)).ToArray();

    /// <summary>
    /// A null sprite throws here, so the check covers that the sprite was created as well as that
    /// it is visible.
    /// </summary>
    private static void AssertShown(params Sprite?[] sprites) => Assert.All(sprites, s => Assert.False(s!.hidden));

    /// <summary>
    /// Slots may be empty; the property pattern drops null and hidden sprites in one test.
    /// </summary>
    private static Sprite[] Shown(SpriteUI layer)
        => Enumerable.Range(0, layer.SlotCount).Select(layer.GetSprite).Where(s => s is { hidden: false }).Select(s => s!).ToArray();
}
