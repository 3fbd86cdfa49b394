/*
 * Plays through the pause menu's controls editor with scripted touches and compares three things
 * that can differ: the live offsets on Game, the values in Settings, and where the sprites are
 * drawn. Dragging and reset change the live offsets at once, OK writes them to Settings, and
 * cancel or Escape brings the stored ones back. Tests enter through OpenEditor, queue a touch on
 * the stage's input and then step the host, since a queued touch does nothing until frames run.
 */
using System.Linq;
using Engine;
using GuiObjectsDataNamespace;
using Xunit;
using Page = Talvane.IngameMenu.E_State;

namespace Talvane.Tests.Ui.Pause;

/// <summary>The controls editor of the pause menu: dragging a control, cancel, OK and reset, with the stored offsets and the player's touch areas.</summary>
public sealed class ControlsEditorTests
{
    private const string JoystickX = "ControlsJoystickOffsetX_v2";

    [Fact]
    public void Dragging_the_joystick_moves_it_cancel_puts_back_the_stored_place_and_OK_stores_it_and_moves_the_touch_area()
    {
        using var stage = new PauseStage();
        Game game = stage.Game;
        // Taken before any edit, as the base that the moved touch area is measured against at the
        // end.
        Vector2 stickArea = stage.Controls.Joystick.Center;
        OpenEditor(stage);

        // The editor: no dimming, its bar shown, the page hidden, the controls at their places.
        Assert.Equal(0f, stage.Gui.currentAlpha);
        Assert.False(GuiInGameMenuControlsButtonsBg.Data.Sprite!.hidden);
        Assert.False(GuiInGameMenuControlsOkButton.Data.Sprite!.hidden);
        Assert.True(GuiInGameMenuResumeButton.Data.Sprite!.hidden);
        // Nothing is stored yet, so the stick has to be drawn at the game's own position for it.
        Assert.Equal(game.JoystickPositon, stage.Drawn(GuiJoystick.Data.Sprite));

        DragStick(stage, 100f);
        Assert.Equal(new Vector2(100f, 0f), game.ControlsJoystickOffset);
        Assert.Equal(Place(GuiJoystick.Data) + new Vector2(100f, 0f), stage.Drawn(GuiJoystick.Data.Sprite));
        Assert.Equal(IngameMenu.E_Control.None, stage.Menu.SelectedControl);

        // Cancel: back on the page, dimmed, and the stick where it was stored.
        stage.Tap(GuiInGameMenuControlsCancelButton.Data);
        stage.Host.Step(2);
        Assert.Equal(Page.IngameMenu, stage.Menu.State);
        Assert.Equal(0.7f, stage.Gui.currentAlpha);
        Assert.True(GuiInGameMenuControlsButtonsBg.Data.Sprite.hidden);
        Assert.False(GuiInGameMenuResumeButton.Data.Sprite.hidden);
        Assert.Equal(Vector2.Zero, game.ControlsJoystickOffset);
        Assert.Equal(0f, Settings.GetFloat(JoystickX, 0f));

        // Again, with OK: stored, and the player's touch area follows.
        OpenEditor(stage);
        DragStick(stage, 100f);
        stage.Tap(GuiInGameMenuControlsOkButton.Data);
        stage.Host.Step(2);
        Assert.Equal(Page.IngameMenu, stage.Menu.State);
        // The fallback of -1 shows that a value was really written: a missing key would return -1,
        // not 100.
        Assert.Equal(100f, Settings.GetFloat(JoystickX, -1f));
        Assert.Equal(new Vector2(100f, 0f), game.ControlsJoystickOffset);
        Assert.Equal(stickArea + new Vector2(100f, 0f), stage.Controls.Joystick.Center);
        Assert.Empty(stage.Complaints);
    }

    /// <summary>
    /// Both rows start from a stored offset of 100 and press reset. Cancel then brings 100 back,
    /// while OK stores the 0 that reset left, so the same number is expected in Settings and in the
    /// live offset.
    /// </summary>
    [Theory]
    [InlineData(false, 100f)]
    [InlineData(true, 0f)]
    public void Reset_puts_every_control_home_and_stores_nothing_until_OK(bool ok, float stored)
    {
        using var stage = new PauseStage();
        Game game = stage.Game;
        game.ControlsJoystickOffset = new Vector2(100f, 0f);
        game.ControlsButtonXOffset = new Vector2(-30f, 20f);
        // Saved before the editor opens, so that there is a stored place other than home for
        // cancel to return to.
        game.SaveControls();
        OpenEditor(stage);

        stage.Tap(GuiInGameMenuControlsResetButton.Data);
        stage.Host.Step(2);
        Assert.Equal(Page.Controls, stage.Menu.State);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (game.ControlsJoystickOffset, game.ControlsButtonXOffset));
        Assert.Equal(Place(GuiJoystick.Data), stage.Drawn(GuiJoystick.Data.Sprite));
        Assert.Equal(Place(GuiButtonX.Data), stage.Drawn(GuiButtonX.Data.Sprite));
        // Reset has already moved the controls home on screen, yet the stored value is still the
        // old one.
        Assert.Equal(100f, Settings.GetFloat(JoystickX, -1f));

        stage.Tap(ok ? GuiInGameMenuControlsOkButton.Data : GuiInGameMenuControlsCancelButton.Data);
        stage.Host.Step(2);
        Assert.Equal(Page.IngameMenu, stage.Menu.State);
        Assert.Equal(stored, Settings.GetFloat(JoystickX, -1f));
        Assert.Equal(new Vector2(stored, 0f), game.ControlsJoystickOffset);
    }

    // The bar's buttons are thin: a touch counts from one height below the OK button's bottom edge
    // to two heights above it.
    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(-0.5f, true)]
    [InlineData(-0.9f, true)]
    [InlineData(1.9f, true)]
    [InlineData(-1.1f, false)]
    [InlineData(2.1f, false)]
    public void A_touch_counts_as_OK_from_one_height_below_to_two_above_its_bottom_edge(float heights, bool counts)
    {
        using var stage = new PauseStage();
        OpenEditor(stage);
        GuiElementData ok = GuiInGameMenuControlsOkButton.Data;

        // Horizontally in the middle of the button, so only the height decides. With a height of
        // 40, 1.9 lands 76 above the bottom edge and counts, while 2.1 lands 84 above and misses,
        // leaving the editor open.
        var at = new Vector2(ok.ScreenLeft + (ok.ScreenWidth / 2f), ok.ScreenBottom + (heights * ok.ScreenHeight));
        stage.Input.Tap(0, at, PauseStage.NextFrame);
        stage.Host.Step(2);

        Assert.Equal(counts ? Page.IngameMenu : Page.Controls, stage.Menu.State);
    }

    // The use button shows at the O button's place, so its ring waits there too, not where the use
    // button hides off screen.
    [Fact]
    public void Leaving_the_editor_puts_every_ring_on_its_control_and_the_use_ring_on_the_O_button()
    {
        using var stage = new PauseStage();
        Game game = stage.Game;
        // Moves the O button away from its home, so a ring that ignored the stored offset would be
        // drawn in the wrong place.
        game.ControlsButtonOOffset = new Vector2(-50f, 30f);
        game.SaveControls();
        OpenEditor(stage);

        stage.Tap(GuiInGameMenuControlsOkButton.Data);
        stage.Host.Step(2);

        Assert.Equal(Page.IngameMenu, stage.Menu.State);
        // The two lists pair up by order, X, O, use, roll, joystick; ButtonOPositon stands twice
        // because the use ring shares the O button's place.
        Assert.Equal(
            [game.ButtonXPositon, game.ButtonOPositon, game.ButtonOPositon, game.ButtonRPositon, game.JoystickPositon],
            new[] { GuiButtonSelect.SpriteX, GuiButtonSelect.SpriteO, GuiButtonSelect.SpriteUse, GuiButtonSelect.SpriteRoll, GuiButtonSelect.SpriteJoystick }
                .Select(ring => stage.Drawn(ring)));
        Assert.Empty(stage.Complaints);
    }

    [Fact]
    public void Escape_leaves_the_editor_like_cancel()
    {
        using var stage = new PauseStage();
        OpenEditor(stage);
        DragStick(stage, -40f);

        stage.Key(KeyCode.Escape);
        Assert.Equal(Page.IngameMenu, stage.Menu.State);
        Assert.Equal(Vector2.Zero, stage.Game.ControlsJoystickOffset);
        // Escape goes back one level only: the editor closes and the pause menu stays on.
        Assert.Equal(IngameMenu.E_ShowState.On, stage.Menu.IsOn);
    }

    /// <summary>
    /// The control's home place from its record, without the player's offset; a moved control is
    /// drawn at this place plus the offset.
    /// </summary>
    private static Vector2 Place(GuiElementData record) => new(record.ScreenLeft, record.ScreenBottom);

    /// <summary>
    /// Pauses only when the menu is not already on, so it can be called again after cancel has
    /// returned to the menu page. The closing check makes a failed opening show up here and not in
    /// a later step.
    /// </summary>
    private static void OpenEditor(PauseStage stage)
    {
        if (stage.Menu.IsOn != IngameMenu.E_ShowState.On)
        {
            stage.Pause();
        }

        stage.Press(GuiInGameMenuControlsButton.Data);
        Assert.Equal(Page.Controls, stage.Menu.State);
    }

    // A finger on the stick's middle moves it by dx in five steps and lifts.
    private static void DragStick(PauseStage stage, float dx)
    {
        // Adds the current offset so that the finger lands on the stick where it is drawn, even if
        // it was moved before.
        Vector2 from = GuiJoystick.Data.Center + stage.Game.ControlsJoystickOffset;
        stage.Input.Drag(0, from, from + new Vector2(dx, 0f), PauseStage.NextFrame, 5);
        // Seven frames are two more than the five moves, which leaves room for the finger to land
        // and lift.
        stage.Host.Step(7);
    }
}
