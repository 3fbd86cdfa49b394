/*
 * Checks the layout tables of the screen elements as whole pixels on a 960 x 640 display. xUnit
 * makes a new instance of the class for each test, so a fresh GameHost and the resolution are in
 * place before a test reads the static records. The records hold fractions and work out pixels
 * when asked, so the resolution has to be set before a pixel property is read. The tests go from
 * single records through the indexed shop tables to the positions the running game takes from
 * them, and the last one resets the statics and checks that the tables are built again.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using Engine;
using GuiObjectsDataNamespace;
using Xunit;

namespace Talvane.Tests.Ui.Layout;

public sealed class GuiLayoutTablesTests : IDisposable
{
    private readonly GameHost _game = new();

    /// <summary>
    /// The field initializer runs before this body, so the host and its display already exist when
    /// the resolution is set.
    /// </summary>
    public GuiLayoutTablesTests() => _game.Runtime.Display.SetResolution(960, 640);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Attribute arguments must be constants, so the rows carry type names and this switch turns a
    /// name into its record. Only the chosen arm reads its Data property, and it does so while the
    /// test runs. A new row needs an arm here, or it ends in the exception.
    /// </summary>
    private static GuiElementData Record(string name) => name switch
    {
        nameof(GuiButtonX) => GuiButtonX.Data,
        nameof(GuiButtonY) => GuiButtonY.Data,
        nameof(GuiButtonRoll) => GuiButtonRoll.Data,
        nameof(GuiJoystick) => GuiJoystick.Data,
        nameof(GuiJoystickHat) => GuiJoystickHat.Data,
        nameof(GuiButtonInGameMenu) => GuiButtonInGameMenu.Data,
        nameof(GuiHealthBarBg) => GuiHealthBarBg.Data,
        nameof(GuiSaving) => GuiSaving.Data,
        nameof(GuiShopKarmaCaption) => GuiShopKarmaCaption.Data,
        nameof(GuiShopKarmaNumbers) => GuiShopKarmaNumbers.Data,
        nameof(GuiShopBuyInfoBg) => GuiShopBuyInfoBg.Data,
        nameof(GuiShopBuyInfoTitle) => GuiShopBuyInfoTitle.Data,
        nameof(GuiShopBuyInfoText) => GuiShopBuyInfoText.Data,
        nameof(GuiShopBuyInfoOkButton) => GuiShopBuyInfoOkButton.Data,
        nameof(GuiShopBuyInfoCancelButton) => GuiShopBuyInfoCancelButton.Data,
        _ => throw new ArgumentException("no record " + name, nameof(name)),
    };

    // (left, bottom, width, height) in pixels on a 960 x 640 screen.
    [Theory]
    [InlineData(nameof(GuiButtonX), 855, 224, 77, 77)] // lower-right corner at ceil(0.97 x 960) = 932
    [InlineData(nameof(GuiJoystick), 77, 90, 141, 141)]
    [InlineData(nameof(GuiJoystickHat), 104, 117, 87, 87)] // centred on the base
    [InlineData(nameof(GuiButtonInGameMenu), 903, 576, 57, 64)] // upper-right corner at the screen's
    [InlineData(nameof(GuiHealthBarBg), 20, 531, 338, 90)]
    [InlineData(nameof(GuiSaving), 41, 484, 144, 41)] // partly below the frame
    [InlineData(nameof(GuiShopKarmaCaption), 154, 554, 112, 32)]
    [InlineData(nameof(GuiShopKarmaNumbers), 289, 557, 23, 24)] // 1.2 caption widths right, centred on 0.44 of its height
    [InlineData(nameof(GuiShopBuyInfoBg), 266, 224, 428, 192)]
    [InlineData(nameof(GuiShopBuyInfoTitle), 360, 361, 240, 29)] // centred on the dialog
    [InlineData(nameof(GuiShopBuyInfoText), 304, 303, 351, 48)]
    [InlineData(nameof(GuiShopBuyInfoOkButton), 609, 244, 68, 34)] // right edge at 0.959 of the dialog
    [InlineData(nameof(GuiShopBuyInfoCancelButton), 279, 244, 136, 34)]
    public void Records_place_their_elements_on_a_960_by_640_screen(string name, int left, int bottom, int width, int height)
    {
        GuiElementData record = Record(name);

        // The four values are compared as one tuple, so a failure shows the whole rectangle. For
        // the X button the right edge is 932 and the width 77, which gives the left edge 932 - 77
        // = 855.
        Assert.Equal((left, bottom, width, height), (record.ScreenLeft, record.ScreenBottom, record.ScreenWidth, record.ScreenHeight));
    }

    [Fact]
    public void Shop_items_and_step_icons_share_their_sizes_and_icons_are_square()
    {
        // 332.16 and 89.6 rounded up; 25.6 rounded up.
        Assert.Equal((333, 90), (GuiShopComboButtons.BScreenWidth(0), GuiShopComboButtons.BScreenHeight(0)));
        // Item 7 must repeat the size of item 0, because the size may not depend on the index,
        // only the position may.
        Assert.Equal((333, 90), (GuiShopComboButtons.BScreenWidth(7), GuiShopComboButtons.BScreenHeight(7)));
        Assert.Equal((26, 26), (GuiShopComboButtons.IScreenWidth(), GuiShopComboButtons.IScreenHeight()));
        Assert.Equal((64, 64), (GuiShopComboButtons.LScreenWidth(), GuiShopComboButtons.LScreenHeight()));

        // Health top left, sword top right, combo 5 bottom right.
        Assert.Equal((152, 459), (GuiShopComboButtons.BScreenLeft(0), GuiShopComboButtons.BScreenBottom(0)));
        // Items 0 and 1 share the bottom 459 and differ in the left edge, so they stand side by
        // side.
        Assert.Equal((504, 459), (GuiShopComboButtons.BScreenLeft(1), GuiShopComboButtons.BScreenBottom(1)));
        // Item 7 has the left edge of item 1 and a smaller bottom. Bottoms count up from the lower
        // screen edge, so 131 is below 459.
        Assert.Equal((504, 131), (GuiShopComboButtons.BScreenLeft(7), GuiShopComboButtons.BScreenBottom(7)));
        // The centre is the corner plus half the size in whole pixels: 333 / 2 gives 166 and 90 /
        // 2 gives 45, so the result is (318, 504).
        Assert.Equal(new Vector2(152 + 166, 459 + 45), GuiShopComboButtons.GetCenter(0));
    }

    [Fact]
    public void The_captions_are_made_together_once_and_carry_the_health_level_and_the_dialog_title()
    {
        GuiElementData health = GuiShopComboLabels.Data(0);

        // Both ways to reach a caption must give one object; a second copy would have its own
        // sprite and pixels.
        Assert.Same(health, GuiShopComboLabels.GetComboLabel(0));
        // The health level is placed inside the health caption, so its parent has to be that very
        // record and not an equal one.
        Assert.Same(health, GuiHealthLevel.Data.Parent);
        Assert.Equal((160, 491, 215, 26), (health.ScreenLeft, health.ScreenBottom, health.ScreenWidth, health.ScreenHeight));
        Assert.Equal((313, 498), (GuiHealthLevel.Data.ScreenLeft, GuiHealthLevel.Data.ScreenBottom));

        // The title shows the health caption's picture until the dialog opens on an item.
        GuiElementData title = GuiShopBuyInfoTitle.Data;
        Assert.Equal((348, 956, 248, 30), (title.UvLeft, title.UvTop, title.UvWidth, title.UvHeight));
        // Caption 7 has other atlas coordinates than caption 0, which shows that the index picks
        // the picture.
        Assert.Equal((1, 784), (GuiShopComboLabels.Data(7).UvLeft, GuiShopComboLabels.Data(7).UvTop));
    }

    [Fact]
    public void Combo_prices_stand_in_two_columns_of_three_rows_with_the_size_of_the_first()
    {
        // Price 0 is the anchor of the grid. An even index stands in the left column, and each
        // pair of indexes fills one row.
        Assert.Equal((447, 332), (GuiComboNumbers.ScreenLeft(0), GuiComboNumbers.ScreenBottom(0)));
        Assert.Equal(GuiComboNumbers.ScreenBottom(0), GuiComboNumbers.ScreenBottom(1));
        Assert.Equal(GuiComboNumbers.ScreenLeft(0), GuiComboNumbers.ScreenLeft(4));
        // Price 4 is in the third row and price 2 in the second; lower on the screen means a
        // smaller bottom.
        Assert.True(GuiComboNumbers.ScreenBottom(4) < GuiComboNumbers.ScreenBottom(2));
        Assert.Equal((22, 23), (GuiComboNumbers.ScreenWidth, GuiComboNumbers.ScreenHeight));
        // Asking twice must give the same object, since a sprite set on the record would otherwise
        // be lost at the next call.
        Assert.Same(GuiComboNumbers.GetComboNumber(3), GuiComboNumbers.GetComboNumber(3));
    }

    [Fact]
    public void The_health_fill_background_has_the_fill_s_fractions_and_its_own_picture()
    {
        // Two separate records with equal rectangles: the background has to lie exactly behind the
        // fill, so a change to the place of one must be made to the other too.
        GuiElementData fill = GuiHealthBarHealthIndicator.Data;
        GuiElementData background = GuiHealthBarHealthIndicatorBg.Data;

        Assert.Equal((111, 573, 193, 24), (fill.ScreenLeft, fill.ScreenBottom, fill.ScreenWidth, fill.ScreenHeight));
        Assert.Equal((111, 573, 193, 24), (background.ScreenLeft, background.ScreenBottom, background.ScreenWidth, background.ScreenHeight));
        // The atlas column is what tells them apart, 372 for the fill and 378 for the background.
        Assert.Equal((372, 378), (fill.UvLeft, background.UvLeft));
    }

    [Fact]
    public void Blood_spots_scale_with_the_screen()
    {
        // Sizes and positions are rounded up like the records' pixels, so 80.64 becomes 81 and not
        // 80.
        Assert.Equal(81, GuiBlood.BloodSize); // 80.64
        Assert.Equal((178, 260), (GuiBlood.BloodLeft(0), GuiBlood.BloodBottom(0))); // 177.6, 259.84
        Assert.Equal((773, 340), (GuiBlood.BloodLeft(15), GuiBlood.BloodBottom(15))); // 772.8, 339.2
    }

    [Fact]
    public void The_touch_icons_are_shown_while_no_gamepad_is_connected()
    {
        // No joystick event was sent to this fresh host, so the icon columns are the ones for
        // touch.
        Assert.Equal((346, 375), (GuiCombatProgress.XUvLeft, GuiCombatProgress.OUvLeft));
        Assert.Equal(346, GuiCombatProgress.Data.UvLeft);
        Assert.Equal((346, 378), (GuiShopIconX.UvLeft, GuiShopIconY.UvLeft));
    }

    [Fact]
    public void The_game_places_its_default_controls_from_the_records_at_the_screen_size_it_wakes_with()
    {
        // The game reads the records when it wakes, so the object is loaded after the constructor
        // has set the resolution, and one step lets it wake.
        _game.Host.LoadGameObject();
        _game.Host.Step();
        Game game = Game.Instance!;

        // The X button, the joystick and its hat must match the left and bottom values in the rows
        // of the placement table above; a layout change has to be made in both.
        Assert.Equal(new Vector2(855, 224), game.ButtonXPositon);
        Assert.Equal(new Vector2(768, 144), game.ButtonOPositon);
        Assert.Equal(new Vector2(720, 39), game.ButtonRPositon);
        Assert.Equal(new Vector2(77, 90), game.JoystickPositon);
        Assert.Equal(new Vector2(104, 117), game.JoystickHatPositon);
        Assert.Empty(_game.Host.Errors);
    }

    [Fact]
    public void A_reset_makes_every_record_afresh_with_no_sprite_and_its_parent_afresh_too()
    {
        // Reflection finds the classes with a public static Data property of the record type, so a
        // new one is covered without a change here. Tables that offer Data as an indexed method
        // are not properties and are checked separately below.
        var holders = typeof(GuiElementData).Assembly.GetTypes()
            .Where(t => t.Namespace == typeof(GuiElementData).Namespace)
            .Select(t => t.GetProperty("Data", BindingFlags.Public | BindingFlags.Static))
            .Where(p => p is not null && p.PropertyType == typeof(GuiElementData))
            .Select(p => p!)
            .ToList();
        // A search that found nothing would let both loops pass without checking anything, so a
        // minimum count is required.
        Assert.True(holders.Count >= 50, holders.Count + " record classes found");

        Sprite sprite = new GameObject("sprite").AddComponent<Sprite>();
        var before = new Dictionary<PropertyInfo, GuiElementData>();
        foreach (PropertyInfo holder in holders)
        {
            var record = (GuiElementData)holder.GetValue(null)!;
            // A record starts with no sprite, so each gets one here; otherwise the null check
            // after the reset would prove nothing.
            record.Sprite = sprite;
            // The old object is kept so that identity can be compared later, and through it the
            // old parent stays reachable.
            before[holder] = record;
        }

        GuiElementData label = GuiShopComboLabels.Data(0);
        GuiElementData price = GuiComboNumbers.GetComboNumber(0);
        GuiButtonSelect.SpriteX = sprite;
        GuiButtonSelect.SpriteJoystick = sprite;

        // From here the getters must build new records; the variables above still hold the old
        // ones.
        GameStatics.Reset();

        foreach (PropertyInfo holder in holders)
        {
            var record = (GuiElementData)holder.GetValue(null)!;
            Assert.NotSame(before[holder], record);
            Assert.Null(record.Sprite);
            if (record.Parent is not null)
            {
                // A new child on an old parent would still be tied to the state before the reset,
                // so the parent must be another object too.
                Assert.NotSame(before[holder].Parent, record.Parent);
            }
        }

        Assert.NotSame(label, GuiShopComboLabels.Data(0));
        Assert.NotSame(price, GuiComboNumbers.GetComboNumber(0));
        Assert.Null(GuiButtonSelect.SpriteX);
        Assert.Null(GuiButtonSelect.SpriteJoystick);
    }
}
