using System.Collections.Generic;
using Engine;
using GuiObjectsDataNamespace;
using Xunit;
using Name = Talvane.PlayerControls.E_ButtonsName;

namespace Talvane.Tests.Combat.Player;

/// <summary>
/// The shop and the pause menu hold the player's controls from the press that opens them to their
/// close. The hero's place changes while one of them opens: it rolls into a lever's range, or a fight
/// ends (the zone switches its levers on) or starts (off) beside one. The use-range switch must
/// neither change the live buttons nor slide the drawn ones under the screen; its cancel closes it,
/// and play goes on in the mode the hero's place calls for.
/// </summary>
public sealed class ControlsUnderScreensTests
{
    private const string Pad = "Microsoft X-Box 360 pad";

    // The screen's key goes down 0 to 19 frames before the frame in which the hero's place changes;
    // the openings last 0.3 s (18 frames), after which time stands and nothing changes until the close.
    private const int Window = 20;

    // The frame, counted from the start, in which the zone switches its levers.
    private const int FightFrame = 30;

    // Frames from the roll's key to the frame in which the roll, undisturbed, enters the range.
    private static int s_rollCrossing = -1;

    public static TheoryData<string, string, int> Presses()
    {
        var rows = new TheoryData<string, string, int>();
        foreach (string screen in new[] { "shop", "pause" })
        {
            foreach (string change in new[] { "roll in", "fight ends", "fight starts" })
            {
                for (int before = 0; before < Window; before++)
                {
                    rows.Add(screen, change, before);
                }
            }
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_screen_opened_as_the_heros_place_changes_beside_a_lever_holds_the_controls_and_its_cancel_gives_the_mode_of_the_place(
        string screen, string change, int framesBefore)
    {
        int crossing = change == "roll in" ? RollCrossing() : FightFrame;
        using var stage = new PlayerStage();
        int start = Begin(stage, change);
        GamepadConfig.Config keys = GamepadConfig.ActiveConfig;
        bool shop = screen == "shop";
        int press = start + crossing - framesBefore;
        stage.Input.Hold(shop ? keys.Shop : keys.Pause, press, 1);
        GuiControls drawn = stage.Gui.GuiControls;
        Sprite use = GuiButtonUse.Data.Sprite!;

        // Up to the press and through the opening: while the screen holds the controls only its own
        // buttons are live (none for the pause's), and once the place has changed the use button
        // stays where it was drawn.
        bool wasInUseMode = stage.Component.UseMode;
        bool crossedUnderHold = false;
        Vector2? heldAt = null;
        while (!Opened(stage, shop))
        {
            Assert.True(Time.FrameCount < press + 60, "the " + screen + " did not open");
            Vector2 before = stage.Drawn(use);
            Step();
            if (!stage.Gui.HoldsPlayControls)
            {
                Assert.True(Time.FrameCount < press);
                continue;
            }

            AssertHeld(stage, shop);

            // The physics steps come before the press in its frame: a change seen then came first.
            if (Time.FrameCount == press)
            {
                wasInUseMode = stage.Component.UseMode;
            }
            else if (!crossedUnderHold && stage.Component.UseMode != wasInUseMode)
            {
                crossedUnderHold = true;
                heldAt = before;
            }

            if (heldAt is { } at)
            {
                Assert.Equal(at, stage.Drawn(use));
            }
        }

        // Open, time stands for a few frames.
        Step(5);
        Assert.Equal(0f, Time.TimeScale);
        AssertHeld(stage, shop);
        if (framesBefore is >= 1 and <= 15)
        {
            Assert.True(crossedUnderHold, "the place did not change while the " + screen + " opened");
        }

        if (change != "roll in" && framesBefore >= 18)
        {
            // Not yet seen: the switch comes in the first physics step after the close.
            Assert.Equal(wasInUseMode, stage.Component.UseMode);
        }

        // The screen's cancel closes it, and time runs again.
        stage.Input.Hold(keys.MenuCancel, PlayerStage.NextFrame, 1);
        Step(2);
        Assert.False(stage.Gui.HoldsPlayControls);
        Assert.Equal((E_GameState.Game, 1f), (Game.Instance!.GameState, Time.TimeScale));

        // The mode of the hero's place, live and drawn once the slides are over.
        Step(30);
        bool inRange = change != "fight starts";
        Assert.Equal(inRange, stage.Zone.IsInteractionObjectInRange(stage.Hero.Position, 2f));
        Assert.Equal(inRange, stage.Component.UseMode);
        Assert.Equal((inRange, !inRange, true, true, true), (stage.Controls[Name.Use].On, stage.Controls[Name.AttackX].On,
            stage.Controls[Name.Shop].On, stage.Controls[Name.InGameMenu].On, stage.Controls.Joystick.On));
        Assert.False(stage.Controls[Name.ShopCancel].On);
        Assert.Equal(inRange ? Game.Instance.ButtonOPositon : drawn.HidePosButtonUse, stage.Drawn(use));

        // Play goes on: the light attack key pulls the lever in the range, else it strikes.
        stage.Input.Hold(keys.LightAttack, PlayerStage.NextFrame, 1);
        stage.Host.Step();
        if (inRange)
        {
            Assert.Same(stage.Lever, stage.Hero.BlackBoard.InteractionObject);
        }
        else
        {
            Assert.Equal([E_AttackType.X], stage.Component.ComboProgress);
        }

        Assert.Empty(stage.Complaints);

        // Frames; the zone switches its levers in the frame of the fight's start or end.
        void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                if (Time.FrameCount + 1 == start + FightFrame && change != "roll in")
                {
                    stage.Zone.EnableAllActiveInteraction(change == "fight ends");
                }

                stage.Host.Step();
            }
        }
    }

    // Asks: "use" and "combat" switch the controls' mode, "stop" and "free" set and lift the hero's stop.
    [Theory]
    [InlineData("shop", "use", "use")]
    [InlineData("shop", "use stop", "none")]
    [InlineData("shop", "stop free", "combat")]
    [InlineData("shop", "stop use combat", "combat")]
    [InlineData("shop", "combat use", "use")]
    // The pause menu's resume asks for nothing of its own: the last ask under it comes back.
    [InlineData("pause", "stop use", "use")]
    [InlineData("pause", "use stop", "none")]
    public void Modes_asked_for_under_a_screen_wait_for_its_close_which_brings_the_last_one(string screen, string asks, string expected)
    {
        using var stage = new PlayerStage();
        stage.Input.Joysticks(1, Pad);
        stage.OpenAndSettle();
        bool shop = screen == "shop";
        Open(stage, shop);

        foreach (string ask in asks.Split(' '))
        {
            switch (ask)
            {
                case "use":
                    stage.Controls.SwitchToUseMode();
                    break;
                case "combat":
                    stage.Controls.SwitchToCombatMode();
                    break;
                default:
                    stage.Hero.BlackBoard.Stop = ask == "stop";
                    break;
            }

            // Nothing changes under the screen.
            AssertHeld(stage, shop);
            stage.Host.Step();
        }

        Close(stage, shop);

        PlayerControls controls = stage.Controls;
        string live = controls[Name.Use].On ? "use" : controls[Name.AttackX].On ? "combat" : "none";
        Assert.Equal(expected, live);
        Assert.Equal(expected != "none", controls[Name.Shop].On && controls[Name.InGameMenu].On && controls.Joystick.On);
        Assert.False(controls[Name.ShopOk].On);
        Assert.Empty(stage.Complaints);
    }

    [Fact]
    public void Leaving_the_level_from_the_pause_menu_keeps_the_hero_stopped_beside_a_lever_until_the_main_menu()
    {
        using var stage = new PlayerStage();
        stage.Input.Joysticks(1, Pad);
        stage.OpenAndSettle();
        Open(stage, shop: false);

        // Exit: the menu hides and time runs while the screen darkens; the hero is carried beside the lever meanwhile.
        stage.Gui.IngameMenu.Quit();
        stage.Host.Step();
        Assert.Equal(IngameMenu.E_ShowState.Off, stage.Gui.IngameMenu.IsOn);
        Vector3 at = stage.Hero.Position;
        stage.Hero.Transform.Position = new Vector3(stage.Lever.Position.X - 1.5f, at.Y, at.Z);
        stage.Host.StepSeconds(0.5f);

        // The lever is in range, and still nothing is live: the level is being left.
        Assert.True(stage.Component.UseMode);
        Assert.True(stage.Gui.HoldsPlayControls);
        Assert.All(stage.Controls.Buttons, b => Assert.False(b.On));
        Assert.True(stage.Host.StepUntil(() => Scenes.ActiveSceneName == "MainMenu", 2f));
    }

    [Fact]
    public void Screens_not_yet_started_hold_nothing()
    {
        // A new pause menu begins fading in until its start hides it; a HUD that never starts (switched
        // off in its scene) must not keep the player's mode switches waiting for good.
        var menu = new IngameMenu();
        Assert.Equal(IngameMenu.E_ShowState.FadingIn, menu.IsOn);
        Assert.False(menu.HoldsPlayControls);
        Assert.False(new GuiShop().IsOpeningOrOpen);
    }

    // While the shop holds the controls its buttons are the only live ones; the pause's leave none.
    private static void AssertHeld(PlayerStage stage, bool shop)
    {
        PlayerControls controls = stage.Controls;
        for (int i = 0; i < controls.Buttons.Length; i++)
        {
            var name = (Name)i;
            bool shopButton = name is >= Name.ShopOk and <= Name.ShopCombo6;
            Assert.True(controls.Buttons[i].On == (shop && shopButton), name + (controls.Buttons[i].On ? " is live" : " is off"));
        }

        Assert.False(controls.Joystick.On);
    }

    private static bool Opened(PlayerStage stage, bool shop)
        => shop ? Game.Instance!.GameState == E_GameState.Shop : stage.Gui.IngameMenu.IsOn == IngameMenu.E_ShowState.On;

    private static void Open(PlayerStage stage, bool shop)
    {
        GamepadConfig.Config keys = GamepadConfig.ActiveConfig;
        stage.Input.Hold(shop ? keys.Shop : keys.Pause, PlayerStage.NextFrame, 1);
        Assert.True(stage.Host.StepUntil(() => Opened(stage, shop), 1f));
    }

    private static void Close(PlayerStage stage, bool shop)
    {
        stage.Input.Hold(GamepadConfig.ActiveConfig.MenuCancel, PlayerStage.NextFrame, 1);
        stage.Host.Step(2);
        Assert.False(stage.Gui.HoldsPlayControls, "the " + (shop ? "shop" : "pause menu") + " did not close");
    }

    // The hero with a pad, settled with the controls drawn: facing +x 4.9 m before the lever for a roll (4 m long)
    // into its range (the roll key goes down at the returned frame), else 1.5 m from it, the lever
    // on for a fight to start, off for one to end.
    private static int Begin(PlayerStage stage, string change)
    {
        stage.Input.Joysticks(1, Pad);
        stage.OpenAndSettle();
        Vector3 at = stage.Hero.Position;
        stage.Hero.Transform.Position = new Vector3(stage.Lever.Position.X - (change == "roll in" ? 4.9f : 1.5f), at.Y, at.Z);
        stage.Hero.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        if (change == "fight ends")
        {
            stage.Zone.EnableAllActiveInteraction(false);
        }

        stage.Host.StepSeconds(0.5f);
        Assert.Equal(change == "fight starts", stage.Component.UseMode);
        int start = PlayerStage.NextFrame;
        if (change == "roll in")
        {
            stage.Input.Hold(GamepadConfig.ActiveConfig.Roll, start, 1);
        }

        return start;
    }

    private static int RollCrossing()
    {
        if (s_rollCrossing < 0)
        {
            using var stage = new PlayerStage();
            int start = Begin(stage, "roll in");
            Assert.True(stage.Host.StepUntil(() => stage.Component.UseMode, 2f));
            s_rollCrossing = Time.FrameCount - start;
        }

        return s_rollCrossing;
    }
}
