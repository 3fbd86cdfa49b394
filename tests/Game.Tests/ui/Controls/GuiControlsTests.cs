using System;
using System.Linq;
using Engine;
using GuiObjectsDataNamespace;
using Talvane.Tests.Combat.Player;
using Xunit;
using Name = Talvane.PlayerControls.E_ButtonsName;
using Status = Talvane.PlayerControls.E_ButtonStatus;

namespace Talvane.Tests.UI.Controls;

/// <summary>
/// The on-screen controls as drawn in a small level run through the real loop (the player stage):
/// where each control's sprite sits, whether its ring shows, and how they slide when a pad comes
/// and goes, near a lever and behind the pause menu.
/// </summary>
public sealed class GuiControlsTests
{
    private const string Pad = "Microsoft X-Box 360 pad";

    // A slide takes 0.1 s; a few frames more let the last step land.
    private const float Slid = 0.15f;

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-700f, false)]
    public void A_pad_connected_in_play_slides_every_control_out_within_a_tenth_of_a_second_and_its_loss_slides_them_back(
        float oOffsetX, bool pastTheRight)
    {
        using var stage = new PlayerStage();
        Game game = Game.Instance!;
        game.ControlsButtonOOffset = new Vector2(oOffsetX, 0f);
        stage.OpenAndSettle();
        GuiControls controls = stage.Gui.GuiControls;
        AssertIn(stage);
        Assert.Equal(stage.Drawn(GuiButtonUse.Data.Sprite), controls.HidePosButtonUse);

        // The O button's side decides where all four buttons hide; the stick always goes left.
        int width = Screen.Width;
        Assert.Equal(pastTheRight ? width + GuiButtonX.Data.ScreenWidth : -GuiButtonX.Data.ScreenWidth, controls.HidePosButtonX.X);
        Assert.Equal(pastTheRight ? width + GuiButtonUse.Data.ScreenWidth : -GuiButtonUse.Data.ScreenWidth, controls.HidePosButtonUse.X);
        Assert.Equal(new Vector2(-GuiJoystick.Data.ScreenWidth, GuiJoystick.Data.ScreenBottom), controls.HidePosJoystick);

        // The pad arrives with the next poll of the pad watch: in the same frame the controls start
        // to leave, and 0.1 s later they are out; the pause-menu button fades and goes.
        stage.Input.Joysticks(PlayerStage.NextFrame, Pad);
        Assert.True(stage.Host.StepUntil(() => Gamepad.IsConnected, 3f));
        stage.Host.StepSeconds(Slid);
        AssertOut(stage);
        stage.Host.StepSeconds(0.1f);
        Assert.True(GuiButtonInGameMenu.Data.Sprite!.hidden);
        Assert.Equal(0f, GuiButtonInGameMenu.Data.Sprite.color.A);

        // While it is connected the buttons still take touches, but no ring lights and the hat stays put.
        Vector2 hat = stage.Drawn(GuiJoystickHat.Data.Sprite);
        int frame = PlayerStage.NextFrame;
        stage.Input.Tap(0, stage.Controls[Name.AttackX].Center, frame, frames: 3);
        stage.Input.Tap(1, stage.Controls.Joystick.Center + new Vector2(20f, 0f), frame, frames: 3);
        stage.Host.Step();
        Assert.Equal(Status.DownFirst, stage.Controls[Name.AttackX].Status);
        Assert.True(GuiButtonSelect.SpriteX!.hidden);
        Assert.True(GuiButtonSelect.SpriteJoystick!.hidden);
        Assert.Equal(hat, stage.Drawn(GuiJoystickHat.Data.Sprite));
        stage.Host.Step(5);

        // Unplugged, everything comes back and the pause-menu button fades in to full.
        stage.Input.Joysticks(PlayerStage.NextFrame);
        Assert.True(stage.Host.StepUntil(() => !Gamepad.IsConnected, 3f));
        stage.Host.StepSeconds(0.25f);
        AssertIn(stage);
        Assert.Empty(stage.Complaints);
    }

    [Fact]
    public void Touches_on_the_drawn_stick_and_buttons_walk_the_player_attack_and_open_the_pause_menu()
    {
        using var stage = new PlayerStage(cameraYaw: 90f);
        stage.OpenAndSettle();
        Game game = Game.Instance!;
        Sprite hat = GuiJoystickHat.Data.Sprite!;
        PlayerControls.JoystickControl stick = stage.Controls.Joystick;

        // A finger on the drawn base, held 0.8 radii above its centre for a second: the ring lights,
        // the hat sits under the finger and the player walks the stick's way turned by the camera (+x).
        Vector2 centre = Centre(stage, GuiJoystick.Data.Sprite);
        Vector2 finger = centre + new Vector2(0f, 0.8f * stick.Radius);
        int frame = PlayerStage.NextFrame;
        stage.Input.At(frame, InputEvent.TouchBegan(0, finger));
        for (int i = 1; i <= 60; i++)
        {
            stage.Input.At(frame + i, InputEvent.TouchMoved(0, finger));
        }

        stage.Input.At(frame + 61, InputEvent.TouchEnded(0, finger));
        Vector3 start = stage.Hero.Position;
        stage.Host.Step(30);
        Assert.False(GuiButtonSelect.SpriteJoystick!.hidden);
        Assert.Equal(game.JoystickHatPositon.X + (finger - stick.Center).X, stage.Drawn(hat).X, 2);
        Assert.Equal(game.JoystickHatPositon.Y + (finger - stick.Center).Y, stage.Drawn(hat).Y, 2);
        stage.Host.Step(32);
        Vector3 walked = stage.Hero.Position - start;
        Assert.True(walked.X > 0.5f, $"walked {walked}");
        Assert.InRange(walked.Z, -0.2f, 0.2f);
        Assert.True(GuiButtonSelect.SpriteJoystick.hidden);
        Assert.Equal(game.JoystickHatPositon, stage.Drawn(hat));

        // A tap in the middle of the drawn X button lights its ring and orders an attack.
        stage.Host.Step(10);
        stage.Input.Tap(1, Centre(stage, GuiButtonX.Data.Sprite), PlayerStage.NextFrame, frames: 2);
        stage.Host.Step();
        Assert.False(GuiButtonSelect.SpriteX!.hidden);
        Assert.Equal([E_AttackType.X], stage.Component.ComboProgress);
        Assert.Equal(AgentOrder.E_OrderType.E_ATTACK, stage.Hero.WorldState.GetWSProperty(E_PropKey.E_ORDER)!.GetOrder());
        stage.Host.StepSeconds(0.15f);
        Assert.True(GuiButtonSelect.SpriteX.hidden);
        stage.Host.StepSeconds(1.5f);

        // A tap on the drawn pause-menu button opens the pause menu, and the controls leave the screen.
        stage.Input.Tap(2, Centre(stage, GuiButtonInGameMenu.Data.Sprite), PlayerStage.NextFrame);
        stage.Host.Step();
        Assert.False(stage.Gui.GuiControls.On);
        stage.Host.StepSeconds(0.3f);
        AssertOut(stage);
        Assert.True(GuiButtonInGameMenu.Data.Sprite!.hidden);
        Assert.Empty(stage.Complaints);
    }

    [Fact]
    public void Beside_a_lever_the_attack_buttons_leave_and_the_use_button_arrives_at_the_o_place_once_they_have_gone()
    {
        using var stage = new PlayerStage();
        stage.OpenAndSettle();
        Game game = Game.Instance!;
        GuiControls controls = stage.Gui.GuiControls;

        stage.Hero.Transform.Position = stage.Lever.Position + new Vector3(-1.5f, 0f, 0f);
        Assert.True(stage.Host.StepUntil(() => stage.Component.InUseMode, 0.5f));

        // 0.15 s on: the attack and roll buttons are out, the use button has not set off yet.
        stage.Host.StepSeconds(Slid);
        Assert.Equal(controls.HidePosButtonX, stage.Drawn(GuiButtonX.Data.Sprite));
        Assert.Equal(controls.HidePosButtonY, stage.Drawn(GuiButtonY.Data.Sprite));
        Assert.Equal(controls.HidePosButtonRoll, stage.Drawn(GuiButtonRoll.Data.Sprite));
        Assert.Equal(controls.HidePosButtonUse, stage.Drawn(GuiButtonUse.Data.Sprite));

        // It leaves 0.2 s after the switch and stands where the O button stood 0.1 s later.
        stage.Host.StepSeconds(0.2f);
        Assert.Equal(game.ButtonOPositon, stage.Drawn(GuiButtonUse.Data.Sprite));

        // Touching it lights its ring until the press releases itself.
        stage.Input.Tap(0, stage.Controls[Name.Use].Center, PlayerStage.NextFrame, frames: 30);
        stage.Host.Step();
        Assert.Equal(Status.DownFirst, stage.Controls[Name.Use].Status);
        Assert.False(GuiButtonSelect.SpriteUse!.hidden);
        stage.Host.StepSeconds(0.15f);
        Assert.True(GuiButtonSelect.SpriteUse.hidden);

        // Behind the pause menu the use button, the base and the hat leave, the pause-menu button
        // fades; the attack buttons stay out.
        stage.Gui.ShowIngameMenu();
        stage.Host.StepSeconds(0.25f);
        Assert.Equal(controls.HidePosButtonUse, stage.Drawn(GuiButtonUse.Data.Sprite));
        Assert.Equal(controls.HidePosJoystick, stage.Drawn(GuiJoystick.Data.Sprite));
        Assert.Equal(controls.HidePosJoystickHat, stage.Drawn(GuiJoystickHat.Data.Sprite));
        Assert.Equal(controls.HidePosButtonX, stage.Drawn(GuiButtonX.Data.Sprite));
        Assert.True(GuiButtonInGameMenu.Data.Sprite!.hidden);

        // Back in play the use button returns alone; walking away swaps the buttons back.
        stage.Gui.HideIngameMenu();
        stage.Host.StepSeconds(0.25f);
        Assert.Equal(game.ButtonOPositon, stage.Drawn(GuiButtonUse.Data.Sprite));
        Assert.Equal(controls.HidePosButtonX, stage.Drawn(GuiButtonX.Data.Sprite));
        Assert.False(GuiButtonInGameMenu.Data.Sprite.hidden);
        stage.Hero.Transform.Position = stage.Lever.Position + new Vector3(-6f, 0f, 0f);
        Assert.True(stage.Host.StepUntil(() => !stage.Component.InUseMode, 0.5f));
        stage.Host.StepSeconds(Slid);
        Assert.Equal(controls.HidePosButtonUse, stage.Drawn(GuiButtonUse.Data.Sprite));
        Assert.Equal(controls.HidePosButtonX, stage.Drawn(GuiButtonX.Data.Sprite));
        stage.Host.StepSeconds(0.2f);
        AssertIn(stage);
        Assert.Empty(stage.Complaints);
    }

    [Fact]
    public void A_mode_that_flips_back_before_the_delayed_slide_leaves_the_buttons_of_the_last_mode_on_screen()
    {
        using var stage = new PlayerStage();
        stage.OpenAndSettle();
        GuiControls controls = stage.Gui.GuiControls;

        // Use mode, and back to combat 0.05 s later: the use button's slide in, still waiting, is dropped.
        stage.Gui.SwitchToUseMode();
        stage.Host.StepSeconds(0.05f);
        stage.Gui.SwitchToCombatMode();
        stage.Host.StepSeconds(0.5f);
        AssertIn(stage);
        Assert.Equal(controls.HidePosButtonUse, stage.Drawn(GuiButtonUse.Data.Sprite));

        // And the other way round: the attack buttons' slide back in is dropped.
        stage.Gui.SwitchToCombatMode();
        stage.Host.StepSeconds(0.05f);
        stage.Gui.SwitchToUseMode();
        stage.Host.StepSeconds(0.5f);
        Assert.Equal(controls.HidePosButtonX, stage.Drawn(GuiButtonX.Data.Sprite));
        Assert.Equal(Game.Instance!.ButtonOPositon, stage.Drawn(GuiButtonUse.Data.Sprite));
    }

    [Fact]
    public void A_reset_of_the_hud_jumps_the_controls_out_and_slides_them_in_again()
    {
        using var stage = new PlayerStage();
        stage.OpenAndSettle();
        Game game = Game.Instance!;
        GuiControls controls = stage.Gui.GuiControls;

        // The reset's jump and the show's slide start in the same frame: both run, the jump first, so
        // one frame on every control is still nearer the screen edge than its place.
        stage.Gui.Reset();
        stage.Host.Step();
        float outX = controls.HidePosButtonX.X;
        float inX = game.ButtonXPositon.X;
        Assert.InRange(stage.Drawn(GuiButtonX.Data.Sprite).X, inX + (0.5f * (outX - inX)), outX);
        Assert.InRange(stage.Drawn(GuiJoystick.Data.Sprite).X, controls.HidePosJoystick.X, game.JoystickPositon.X + (0.5f * (controls.HidePosJoystick.X - game.JoystickPositon.X)));
        Assert.True(GuiButtonInGameMenu.Data.Sprite!.color.A < 0.5f);

        stage.Host.StepSeconds(0.25f);
        AssertIn(stage);
    }

    [Fact]
    public void The_pause_menu_opened_and_closed_while_time_stands_still_leaves_the_pause_button_shown()
    {
        using var stage = new PlayerStage();
        stage.OpenAndSettle();
        Sprite button = GuiButtonInGameMenu.Data.Sprite!;

        // Both fades start while the time scale is 0; the later one alone runs once play resumes.
        Time.TimeScale = 0f;
        stage.Gui.ShowIngameMenu();
        stage.Host.Step(3);
        stage.Gui.HideIngameMenu();
        stage.Host.Step(3);
        Time.TimeScale = 1f;
        stage.Host.StepSeconds(0.3f);

        Assert.False(button.hidden);
        Assert.Equal(1f, button.color.A);
        AssertIn(stage);
    }

    [Fact]
    public void After_a_controls_reset_the_hat_is_not_drawn_until_the_next_touch_of_the_stick_draws_it_at_home()
    {
        using var stage = new PlayerStage();
        stage.OpenAndSettle();
        Game game = Game.Instance!;
        Sprite hat = GuiJoystickHat.Data.Sprite!;
        PlayerControls.JoystickControl stick = stage.Controls.Joystick;
        Assert.True(Drawn(stage, hat));

        // A finger on the stick when the controls are reset, lifted in the next frame: ring out, the
        // hat home and no longer drawn.
        Vector2 finger = stick.Center + new Vector2(stick.Radius, 0f);
        stage.Input.At(PlayerStage.NextFrame, InputEvent.TouchBegan(0, finger));
        stage.Host.Step();
        Assert.False(GuiButtonSelect.SpriteJoystick!.hidden);
        stage.Controls.Reset();
        stage.Input.At(PlayerStage.NextFrame, InputEvent.TouchEnded(0, finger));
        stage.Host.Step();
        Assert.True(GuiButtonSelect.SpriteJoystick.hidden);
        Assert.Equal(game.JoystickHatPositon, stage.Drawn(hat));
        Assert.False(Drawn(stage, hat));
        stage.Host.Step(10);
        Assert.False(Drawn(stage, hat));

        // A new touch in the base's dead zone lights the ring and draws the hat at home again (no
        // offset yet), though its hidden flag stays set; then it follows the finger.
        stage.Input.At(PlayerStage.NextFrame, InputEvent.TouchBegan(1, stick.Center));
        stage.Host.Step();
        Assert.False(GuiButtonSelect.SpriteJoystick.hidden);
        Assert.Equal(game.JoystickHatPositon, stage.Drawn(hat));
        Assert.True(Drawn(stage, hat));
        stage.Input.At(PlayerStage.NextFrame, InputEvent.TouchMoved(1, stick.Center + new Vector2(0f, 30f)));
        stage.Host.Step();
        Assert.Equal(game.JoystickHatPositon + new Vector2(0f, 30f), stage.Drawn(hat));
        Assert.True(Drawn(stage, hat));
    }

    [Fact]
    public void The_controls_editor_shows_the_controls_at_their_stored_places_at_once_and_puts_them_out_with_their_rings_after()
    {
        using var stage = new PlayerStage();
        stage.OpenAndSettle();
        Game game = Game.Instance!;
        GuiManager gui = stage.Gui;
        gui.ShowIngameMenu();
        stage.Host.StepSeconds(0.25f);
        AssertOut(stage);

        // Shown for the editor in the same call, and again each time the player drags one.
        gui.ShowControlsForCustomize(true);
        AssertAt(game.ButtonXPositon, GuiButtonX.Data.Sprite, stage);
        AssertAt(game.JoystickHatPositon, GuiJoystickHat.Data.Sprite, stage);
        game.ControlsButtonXOffset = new Vector2(-200f, 40f);
        gui.UpdateControlsForCustomize();
        AssertAt(game.ButtonXPositon, GuiButtonX.Data.Sprite, stage);
        Assert.Equal(game.ButtonOPositon, stage.Drawn(GuiButtonY.Data.Sprite));

        // Done: the X ring follows its button's new place, hidden, and the controls are out at once.
        gui.ShowControlsForCustomize(false);
        Assert.Equal(game.ButtonXPositon, stage.Drawn(GuiButtonSelect.SpriteX));
        Assert.True(GuiButtonSelect.SpriteX!.hidden);
        AssertOut(stage);
    }

    [Fact]
    public void The_release_of_the_pause_button_sounds_and_that_of_the_x_button_only_takes_its_ring_off()
    {
        using var stage = new PlayerStage();
        stage.OpenAndSettle();
        GuiManager gui = stage.Gui;
        gui.ControlCalls.Clear();

        gui.ButtonDown(Name.AttackX);
        Assert.False(GuiButtonSelect.SpriteX!.hidden);
        gui.ButtonUp(Name.AttackX);
        Assert.True(GuiButtonSelect.SpriteX.hidden);
        Assert.Empty(stage.GuiCalls("PlayButtonSound"));

        gui.ButtonDown(Name.InGameMenu);
        Assert.All(new[] { GuiButtonSelect.SpriteX, GuiButtonSelect.SpriteO, GuiButtonSelect.SpriteRoll, GuiButtonSelect.SpriteUse }, r => Assert.True(r!.hidden));
        gui.ButtonUp(Name.InGameMenu);
        Assert.Single(stage.GuiCalls("PlayButtonSound"));

        // With the controls off screen (the shop is open) neither rings nor sounds answer.
        gui.ShowShop();
        gui.ButtonDown(Name.AttackO);
        gui.ButtonUp(Name.Shop);
        Assert.True(GuiButtonSelect.SpriteO!.hidden);
        Assert.Single(stage.GuiCalls("PlayButtonSound"));
    }

    [Fact]
    public void Steering_with_the_stick_and_lighting_rings_allocates_nothing()
    {
        using var stage = new PlayerStage();
        stage.OpenAndSettle();
        PlayerControls.JoystickControl stick = stage.Controls.Joystick;
        stage.Probe.Enabled = false;

        // A finger circling on the stick for a long while: the hat follows it every frame.
        int first = PlayerStage.NextFrame;
        stage.Input.At(first, InputEvent.TouchBegan(0, stick.Center + new Vector2(stick.Radius, 0f)));
        for (int i = 1; i < 400; i++)
        {
            float angle = i * 0.05f;
            stage.Input.At(first + i, InputEvent.TouchMoved(0, stick.Center + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * stick.Radius * 0.8f)));
        }

        // And the X ring lit and put out every few frames, as the player's controls do at each press.
        new GameObject("Presser").AddComponent<RingPresser>();

        stage.Host.Step(200);
        Vector2 before = stage.Drawn(GuiJoystickHat.Data.Sprite);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        stage.Host.Step(150);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        Assert.NotEqual(before, stage.Drawn(GuiJoystickHat.Data.Sprite));
        Assert.Equal(0, stick.FingerID);
        Assert.Equal(Time.FrameCount % 8 is 0 or 1 or 2, !GuiButtonSelect.SpriteX!.hidden);
    }

    // Whether the batch's uploaded mesh holds the sprite's quad: a hidden quad lies collapsed at the origin.
    private static bool Drawn(PlayerStage stage, Sprite sprite)
        => stage.Layer.mesh!.Vertices[(4 * sprite.index)..((4 * sprite.index) + 4)].Any(v => v != Vector3.Zero);

    // At a place, at once and at depth 0.
    private static void AssertAt(Vector2 expected, Sprite? sprite, PlayerStage stage)
    {
        Assert.Equal(expected, stage.Drawn(sprite));
        Assert.Equal(0f, sprite!.client!.Transform.Position.Z);
    }

    private static Vector2 Centre(PlayerStage stage, Sprite? sprite)
        => stage.Drawn(sprite) + new Vector2(sprite!.width / 2f, sprite.height / 2f);

    // Lights the X ring in three frames out of every eight.
    private sealed class RingPresser : Behaviour, IUpdate
    {
        public void Update()
        {
            switch (Time.FrameCount % 8)
            {
                case 0:
                    GuiManager.Instance!.ButtonDown(PlayerControls.E_ButtonsName.AttackX);
                    break;
                case 3:
                    GuiManager.Instance!.ButtonUp(PlayerControls.E_ButtonsName.AttackX);
                    break;
            }
        }
    }

    // Every control of combat mode at its place, the use button out, the pause-menu button fully shown.
    private static void AssertIn(PlayerStage stage)
    {
        Game game = Game.Instance!;
        Assert.Equal(game.ButtonXPositon, stage.Drawn(GuiButtonX.Data.Sprite));
        Assert.Equal(game.ButtonOPositon, stage.Drawn(GuiButtonY.Data.Sprite));
        Assert.Equal(game.ButtonRPositon, stage.Drawn(GuiButtonRoll.Data.Sprite));
        Assert.Equal(game.JoystickPositon, stage.Drawn(GuiJoystick.Data.Sprite));
        Assert.Equal(game.JoystickHatPositon, stage.Drawn(GuiJoystickHat.Data.Sprite));
        Assert.False(GuiButtonInGameMenu.Data.Sprite!.hidden);
        Assert.Equal(1f, GuiButtonInGameMenu.Data.Sprite.color.A);
        Assert.All(new[] { GuiButtonSelect.SpriteX, GuiButtonSelect.SpriteO, GuiButtonSelect.SpriteRoll, GuiButtonSelect.SpriteUse, GuiButtonSelect.SpriteJoystick },
            ring => Assert.True(ring!.hidden));
    }

    private static void AssertOut(PlayerStage stage)
    {
        GuiControls controls = stage.Gui.GuiControls;
        Assert.Equal(controls.HidePosButtonX, stage.Drawn(GuiButtonX.Data.Sprite));
        Assert.Equal(controls.HidePosButtonY, stage.Drawn(GuiButtonY.Data.Sprite));
        Assert.Equal(controls.HidePosButtonRoll, stage.Drawn(GuiButtonRoll.Data.Sprite));
        Assert.Equal(controls.HidePosButtonUse, stage.Drawn(GuiButtonUse.Data.Sprite));
        Assert.Equal(controls.HidePosJoystick, stage.Drawn(GuiJoystick.Data.Sprite));
        Assert.Equal(controls.HidePosJoystickHat, stage.Drawn(GuiJoystickHat.Data.Sprite));
        Assert.True(GuiButtonSelect.SpriteJoystick!.hidden);
    }
}
