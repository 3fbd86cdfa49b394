/*
 * Drives the player's buttons and joystick through the running game loop with scripted touches,
 * pad keys and axes. Each test builds a PlayerStage, lets the opening place the player, schedules
 * input by frame number, steps the host and then reads statuses, stick values or drawn sprites.
 * Frame numbers come from PlayerStage.NextFrame, so input has to be scheduled before the step that
 * is to consume it. Tests that need a status for every frame read the stage's probe, which keeps
 * logging from the opening on and is therefore cleared before the part under test.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Engine;
using Xunit;
using Name = Talvane.PlayerControls.E_ButtonsName;
using Status = Talvane.PlayerControls.E_ButtonStatus;

namespace Talvane.Tests.Combat.Player;

public sealed class PlayerControlsTests
{
    // The shop key of the pad the tests declare.
    private const string Pad = "Microsoft X-Box 360 pad";

    [Fact]
    public void A_touch_held_on_the_x_button_is_down_first_then_down_then_up_first_a_tenth_of_a_second_later_and_the_lift_changes_nothing()
    {
        using var stage = new PlayerStage();
        stage.Open();
        Vector2 x = stage.Controls[Name.AttackX].Center;
        // Sixty frames far outlast the 0.1 s a touch can hold the button, so the finger is still
        // on the screen when the release comes.
        stage.Input.Tap(0, x, PlayerStage.NextFrame, frames: 60);
        // Dropping the frames logged during the opening makes entry 0 the frame of the press,
        // which the indexes below rely on.
        stage.Probe.Statuses.Clear();
        stage.Probe.Rings.Clear();

        stage.Host.Step(90);

        // Frame by frame: pressed once, held while at most 0.1 s of level time has passed, released once, then up.
        var seen = stage.Probe.Statuses;
        float pressed = seen[0].Time;
        Assert.Equal(Status.DownFirst, seen[0].Status);
        int release = seen.FindIndex(s => s.Time - pressed > 0.1f);
        // At 60 frames a second 0.1 s is six frames, and whether the sixth counts as more than 0.1
        // s depends on float rounding of the level time. The range leaves a frame of room on
        // either side.
        Assert.InRange(release, 5, 7);
        Assert.All(seen.Skip(1).Take(release - 1), s => Assert.Equal(Status.Down, s.Status));
        Assert.Equal(Status.UpFirst, seen[release].Status);
        Assert.All(seen.Skip(release + 1), s => Assert.Equal(Status.Up, s.Status));
        Assert.Equal(-1, stage.Controls[Name.AttackX].FingerId);

        // The ring is drawn from the press until the release and never again: the finger's own lift
        // 0.9 s later finds nothing to release.
        Assert.Equal([.. Enumerable.Repeat(true, release), .. Enumerable.Repeat(false, seen.Count - release)], stage.Probe.Rings);
        Assert.Empty(stage.Complaints);
    }

    [Fact]
    public void A_pad_key_holds_its_button_down_until_the_key_goes_up_and_an_attack_key_is_the_use_key_in_use_mode()
    {
        using var stage = new PlayerStage();
        // The pad is scripted for the first frame, so it is there before the opening runs and well
        // before a key goes down.
        stage.Input.Joysticks(1, Pad);
        stage.Open();
        stage.Probe.Statuses.Clear();
        // Twenty frames are far more than the six or so after which a touch would be released, so
        // a timed release would show up as an early UpFirst.
        stage.Input.Hold(KeyCode.JoystickButton0, PlayerStage.NextFrame, 20);

        // No timed release for a key: down first, down for 19 frames, up first at the key's release.
        stage.Host.Step(22);
        Assert.Equal([Status.DownFirst, .. Enumerable.Repeat(Status.Down, 19), Status.UpFirst, Status.Up], stage.Probe.Statuses.Select(s => s.Status));

        // Beside the lever the light attack key presses the use button instead.
        stage.Hero.Transform.Position = stage.Lever.Position + new Vector3(-1f, 0f, 0f);
        stage.Host.Step(2);
        Assert.True(stage.Component.InUseMode);
        // The probe logs one button at a time, so it has to be pointed at Use before the key goes
        // down. The log is then cleared of the AttackX entries.
        stage.Probe.Watched = Name.Use;
        stage.Probe.Statuses.Clear();
        // A key held for a single frame goes from DownFirst straight to UpFirst, with no Down
        // between them.
        stage.Input.Hold(KeyCode.JoystickButton0, PlayerStage.NextFrame, 1);
        stage.Host.Step(2);
        Assert.Equal([Status.DownFirst, Status.UpFirst], stage.Probe.Statuses.Select(s => s.Status));
        Assert.Equal(Status.Up, stage.Controls[Name.AttackX].Status);
    }

    /// <summary>
    /// Offsets are in stick radii. The expected grab force fits (distance - 0.2) / 0.8: 1.4 gives
    /// 1.2 / 0.8 = 1.5, 1.49 gives 1.6125 and 0.6 gives 0.5. The last two rows, at about 0.14 and
    /// 0.19 radii, lie inside the 0.2 dead zone and give 0. The moved force is the same value
    /// capped at 1.
    /// </summary>
    [Theory]
    [InlineData(1.4f, 0f, 1.5f, 1f)]
    [InlineData(1.49f, 0f, 1.6125f, 1f)]
    [InlineData(0.6f, 0f, 0.5f, 0.5f)]
    [InlineData(0f, -1f, 1f, 1f)]
    [InlineData(0.1f, 0.1f, 0f, 0f)]
    [InlineData(0f, 0.19f, 0f, 0f)]
    public void A_touch_within_one_and_a_half_radii_grabs_the_joystick_uncapped_and_the_next_move_caps_the_force_at_one(
        float dx, float dy, float grabForce, float movedForce)
    {
        using var stage = new PlayerStage();
        stage.OpenAndSettle();
        PlayerControls.JoystickControl stick = stage.Controls.Joystick;
        float radius = stick.Radius;
        Vector2 at = stick.Center + (new Vector2(dx, dy) * radius);
        // The stage's camera has yaw 0 here, so screen right is world +x and screen up is world
        // +z.
        Vector3 pointing = dx == 0f && dy == 0f ? Vector3.Zero : new Vector3(dx, 0f, dy).Normalized;
        bool dead = grabForce == 0f;
        int frame = PlayerStage.NextFrame;
        // No event is scripted for the third frame, so the finger rests there. The steps of one,
        // two and one frames below match the grab, the move with its rest, and the lift.
        stage.Input.At(frame, InputEvent.TouchBegan(3, at)).At(frame + 1, InputEvent.TouchMoved(3, at)).At(frame + 3, InputEvent.TouchEnded(3, at));

        Sprite ring = GuiObjectsDataNamespace.GuiButtonSelect.SpriteJoystick!;
        Sprite hat = GuiObjectsDataNamespace.GuiJoystickHat.Data.Sprite!;
        Vector2 home = Game.Instance!.JoystickHatPositon;
        Assert.True(ring.hidden);

        // The grab lights the ring and nudges the hat by the stick's force along the touch.
        stage.Host.Step();
        // A touch in the dead zone still takes the stick: the finger is recorded and the ring lit
        // even when force and direction are zero.
        Assert.Equal(3, stick.FingerID);
        Assert.Equal(grabForce, stick.Force, 4);
        AssertDirection(dead ? Vector3.Zero : pointing, stick.Direction);
        Assert.False(ring.hidden);
        // On the grab the hat shifts by the force itself, in pixels and not in radii: 1.5 pixels
        // to the right in the first row.
        AssertAt(home + (dead ? Vector2.Zero : new Vector2(pointing.X, pointing.Z) * grabForce), stage.Drawn(hat));

        // Moved and then resting in the same place: capped at the rim, nothing inside the dead zone;
        // the hat follows the finger, held inside the base's radius.
        stage.Host.Step(2);
        Assert.Equal(movedForce, stick.Force, 4);
        AssertDirection(dead ? Vector3.Zero : pointing, stick.Direction);
        Vector2 offset = at - stick.Center;
        // The dead zone does not apply to the hat. At (0.1, 0.1) it shifts by a tenth of the
        // radius on each axis although the force is 0, while at 1.4 radii it stops one radius from
        // home.
        AssertAt(home + (offset.Magnitude > radius ? offset.Normalized * radius : offset), stage.Drawn(hat));

        // The lift puts the ring out and the hat home.
        stage.Host.Step();
        Assert.Equal((-1, 0f), (stick.FingerID, stick.Force));
        Assert.Equal(Vector3.Zero, stick.Direction);
        Assert.True(ring.hidden);
        AssertAt(home, stage.Drawn(hat));
    }

    [Fact]
    public void A_touch_one_and_a_half_radii_away_misses_the_joystick_and_a_finger_sliding_onto_it_takes_it()
    {
        using var stage = new PlayerStage();
        stage.Open();
        PlayerControls.JoystickControl stick = stage.Controls.Joystick;
        // Exactly 1.5 radii is already a miss, whereas 1.49 still grabs, so the limit itself is
        // excluded.
        Vector2 outside = stick.Center + new Vector2(1.5f * stick.Radius, 0f);
        Vector2 inside = stick.Center + new Vector2(0f, stick.Radius);
        int frame = PlayerStage.NextFrame;
        stage.Input.At(frame, InputEvent.TouchBegan(1, outside)).At(frame + 2, InputEvent.TouchMoved(1, inside));

        // The second frame has no event, which shows that a finger resting outside does not take
        // the stick either.
        stage.Host.Step(2);
        Assert.Equal(-1, stick.FingerID);
        stage.Host.Step();
        Assert.Equal(1, stick.FingerID);
        Assert.Equal(1f, stick.Force, 4);
    }

    [Fact]
    public void With_a_pad_connected_touches_never_move_the_joystick_but_the_buttons_still_work()
    {
        using var stage = new PlayerStage();
        stage.Input.Joysticks(1, Pad);
        stage.OpenAndSettle();
        Assert.True(Gamepad.IsConnected);
        PlayerControls.JoystickControl stick = stage.Controls.Joystick;
        int frame = PlayerStage.NextFrame;
        stage.Input.Drag(0, stick.Center, stick.Center + new Vector2(stick.Radius, 0f), frame, 4);
        stage.Input.Tap(1, stage.Controls[Name.AttackO].Center, frame + 1);

        Sprite ring = GuiObjectsDataNamespace.GuiButtonSelect.SpriteJoystick!;
        Sprite hat = GuiObjectsDataNamespace.GuiJoystickHat.Data.Sprite!;
        // Read only after the controls have slid in; a position taken earlier would differ from
        // the later one because of the slide alone.
        Vector2 hatAt = stage.Drawn(hat);
        stage.Host.Step(2);
        Assert.Equal(Status.DownFirst, stage.Controls[Name.AttackO].Status);
        stage.Host.Step(4);
        Assert.Equal(-1, stick.FingerID);
        Assert.Equal(Vector3.Zero, stick.Direction);

        // Nothing of the stick is drawn: its ring stays out and the hat where the pad put it.
        Assert.True(ring.hidden);
        Assert.Equal(hatAt, stage.Drawn(hat));
    }

    /// <summary>
    /// With yaw a, the expected direction is x = h cos a + v sin a and z = v cos a - h sin a. For
    /// yaw -90 and (0.6, 0.8) that gives x = -0.8 and z = 0.6. The rows with touch set expect the
    /// same turning for a finger as for the pad axes.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f, 1f, 0f, 1f)]
    [InlineData(90f, false, 0f, 1f, 1f, 0f)]
    [InlineData(90f, false, 1f, 0f, 0f, -1f)]
    [InlineData(180f, false, 0f, 1f, 0f, -1f)]
    [InlineData(-90f, false, 0.6f, 0.8f, -0.8f, 0.6f)]
    [InlineData(90f, true, 0f, 1f, 1f, 0f)]
    [InlineData(180f, true, 1f, 0f, -1f, 0f)]
    public void The_camera_yaw_turns_the_stick_into_a_world_direction(float yaw, bool touch, float h, float v, float x, float z)
    {
        using var stage = new PlayerStage(cameraYaw: yaw);
        stage.Open();
        PlayerControls.JoystickControl stick = stage.Controls.Joystick;
        int frame = PlayerStage.NextFrame;
        if (touch)
        {
            stage.Input.At(frame, InputEvent.TouchBegan(0, stick.Center + (new Vector2(h, v) * stick.Radius)));
        }
        else
        {
            stage.Input.At(frame, InputEvent.Axis("Horizontal", h), InputEvent.Axis("Vertical", v));
        }

        // Long enough for the smoothed pad axes to reach their values.
        stage.Host.Step(30);

        AssertDirection(new Vector3(x, 0f, z), stick.Direction);
    }

    [Fact]
    public void Without_a_main_camera_the_stick_uses_yaw_0_and_takes_a_camera_that_comes_later()
    {
        using var stage = new PlayerStage(cameraYaw: null);
        stage.Open();
        stage.Input.At(PlayerStage.NextFrame, InputEvent.Axis("Vertical", 1f));
        stage.Host.Step(2);
        AssertDirection(Vector3.Forward, stage.Controls.Joystick.Direction);

        var camera = new GameObject("Late camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        // The camera is also pitched by 30 degrees, yet the expected direction stays level: only
        // the yaw of 90 turns forward into right.
        camera.Transform.EulerAngles = new Vector3(30f, 90f, 0f);
        stage.Host.Step();

        AssertDirection(Vector3.Right, stage.Controls.Joystick.Direction);
        Assert.Empty(stage.Complaints);
    }

    /// <summary>
    /// The rows fit a stick centred at (180, 180) with a reach of 150 pixels: (270, 120) gives 90 /
    /// 150 = 0.6 and 60 / 150 = 0.4. In the second row the 20 pixels sideways, about 0.13, count as
    /// 0 while the other axis keeps 100 / 150. The last two touches steer nothing: x = 500 is past
    /// the middle at 483, and y = 390 is past the 360 rows.
    /// </summary>
    [Theory]
    [InlineData(270f, 120f, 0.6f, 0.4f)]
    [InlineData(200f, 280f, 0f, -0.6666667f)]
    [InlineData(500f, 180f, 0f, 0f)]
    [InlineData(180f, 390f, 0f, 0f)]
    public void A_touch_on_the_left_half_of_a_secondary_surface_steers_like_a_stick(float px, float py, float h, float v)
    {
        using var stage = new PlayerStage();
        stage.Open();
        int frame = PlayerStage.NextFrame;
        // The surface is announced one frame before the touch, hence the two steps.
        stage.Input.At(frame, InputEvent.SecondarySurface(966, 360)).At(frame + 1, InputEvent.TouchBegan(0, new Vector2(px, py), secondary: true));

        stage.Host.Step(2);

        // The surface counts rows downwards: below its stick point is forward.
        PlayerControls.JoystickControl stick = stage.Controls.Joystick;
        Assert.Equal(new Vector2(h, v).Magnitude, stick.Force, 4);
        AssertDirection(new Vector3(h, 0f, v).Normalized, stick.Direction);
    }

    [Theory]
    [InlineData("combat", "AttackX AttackO Roll Shop InGameMenu Joystick")]
    [InlineData("use", "Use Shop InGameMenu Joystick")]
    [InlineData("shop", "ShopOk ShopCancel ShopHealth ShopSword ShopCombo1 ShopCombo2 ShopCombo3 ShopCombo4 ShopCombo5 ShopCombo6")]
    [InlineData("buy", "ShopInfoBuy ShopInfoBack")]
    [InlineData("buy refused", "ShopInfoBack")]
    [InlineData("disabled", "")]
    [InlineData("enabled", "AttackX AttackO Roll Shop InGameMenu Joystick")]
    public void Each_mode_makes_its_own_buttons_live(string mode, string live)
    {
        using var stage = new PlayerStage();
        stage.Open();
        PlayerControls controls = stage.Controls;
        switch (mode)
        {
            case "combat":
                // Going through shop mode first means the combat buttons must be switched back on,
                // not merely left as the opening set them.
                controls.SwitchToShopMode(true);
                controls.SwitchToCombatMode();
                break;
            case "use":
                controls.SwitchToUseMode();
                break;
            case "shop":
                controls.SwitchToShopMode(true);
                break;
            case "buy":
                controls.SwitchToShopBuyMode(true);
                break;
            case "buy refused":
                controls.SwitchToShopBuyMode(false);
                break;
            case "disabled":
                controls.DisableInput();
                break;
            case "enabled":
                controls.DisableInput();
                controls.EnableInput();
                break;
        }

        // Names come out in enum order, so the expected strings must list them that way; the
        // joystick is not in Buttons and is appended last.
        IEnumerable<string> on = Enumerable.Range(0, (int)Name.Max).Where(i => controls.Buttons[i].On).Select(i => ((Name)i).ToString());
        Assert.Equal(live, string.Join(" ", controls.Joystick.On ? on.Append("Joystick") : on));
    }

    /// <summary>
    /// Right adds five to the selection and left takes five away, so 0 to 4 and 5 to 9 form two
    /// columns. Up and down move within a column, jump over 2 and 3 or 7 and 8, and stop at the
    /// ends without wrapping. Survival starts at 1, and up from 1 or 6 stays put.
    /// </summary>
    [Theory]
    [InlineData(false, "D D", "1 4")]
    [InlineData(false, "D R D", "1 6 9")]
    [InlineData(false, "R U L", "5 5 0")]
    [InlineData(false, "R D D D D D", "5 6 9 9 9 9")]
    [InlineData(true, "U D", "1 4")]
    [InlineData(true, "R U L", "6 6 1")]
    public void The_pad_walks_the_shop_past_the_combos_the_sword_does_not_open_and_survival_never_reaches_health_or_sword(
        bool survival, string moves, string selections)
    {
        using var stage = new PlayerStage(survival: survival);
        // Starting survival already steps a frame while the stage is built, so the pad is
        // scheduled for the next frame and not for frame 1.
        stage.Input.Joysticks(PlayerStage.NextFrame, Pad);
        stage.Open();
        Assert.True(stage.Host.StepUntil(() => Gamepad.IsConnected, 3f));

        // The pad's shop key opens the shop at its first item (the first combo in survival).
        stage.Input.Hold(KeyCode.JoystickButton4, PlayerStage.NextFrame, 1);
        stage.Host.Step(2);
        Assert.Single(stage.GuiCalls("ShowShop"));
        Assert.Equal(survival ? 1 : 0, stage.Controls.ShopButtonSelection);
        Game.Instance!.GameState = E_GameState.Shop;

        var seen = new List<int>();
        // L, R and U are matched by letter; anything else, D included, counts as down.
        foreach (string move in moves.Split(' '))
        {
            (string axis, float value) = move switch
            {
                "L" => ("Horizontal", -1f),
                "R" => ("Horizontal", 1f),
                "U" => ("Vertical", 1f),
                _ => ("Vertical", -1f),
            };
            stage.Input.Axis(axis, value, PlayerStage.NextFrame, PlayerStage.NextFrame);
            // The axis is scripted for one frame only, and the second step gives it a frame
            // without that input before the next move.
            stage.Host.Step(2);
            seen.Add(stage.Controls.ShopButtonSelection);
        }

        Assert.Equal(selections, string.Join(" ", seen.Select(s => s.ToString(CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void In_survival_the_shop_items_take_no_touch()
    {
        using var stage = new PlayerStage(survival: true);
        stage.Open();
        stage.Controls.SwitchToShopMode(true);
        Game.Instance!.GameState = E_GameState.Shop;
        int frame = PlayerStage.NextFrame;
        stage.Input.Tap(0, new Vector2(stage.Controls[Name.ShopCombo1].Left + 5f, stage.Controls[Name.ShopCombo1].Bottom + 5f), frame);
        stage.Input.Tap(1, new Vector2(stage.Controls[Name.ShopCancel].Left + 5f, stage.Controls[Name.ShopCancel].Bottom + 5f), frame + 2);

        // The item's touch takes no button; the back button's, two frames later, takes its own.
        stage.Host.Step();
        Assert.Empty(Pressed(stage.Controls));
        stage.Host.Step(2);
        Assert.Equal([Name.ShopCancel], Pressed(stage.Controls));
        stage.Host.Step();
        // The back button's own status may have moved on by now, so only the absence of other
        // buttons is checked.
        Assert.DoesNotContain(Pressed(stage.Controls), n => n != Name.ShopCancel);
    }

    // The buttons a finger holds or whose status is not plain up.
    private static Name[] Pressed(PlayerControls controls)
        => Enumerable.Range(0, (int)Name.Max).Where(i => controls.Buttons[i].FingerId != -1 || controls.Buttons[i].Status != Status.Up)
            .Select(i => (Name)i).ToArray();

    /// <summary>
    /// Rounded to hundredths of a pixel, since the drawn positions come from float arithmetic and
    /// exact equality would be too strict.
    /// </summary>
    private static void AssertAt(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }

    private static void AssertDirection(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }
}
