/*
 * Drives the player component on a PlayerStage, a stage with hero, controls, GUI, lever and
 * simulated input, and checks what presses, hits, death, healing, levers and the shop do to it.
 * Each test makes and opens its own stage, sets the state it needs, then either calls the
 * component directly or holds a key and steps frames. Results are read from the component, the
 * hero's blackboard, the world state's order, the controls and the calls the GUI recorded. Game
 * and Mission are reached through static instances, so they are read only after the stage is open.
 * Frames advance only when the test steps the host, which makes the timings repeatable.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Engine;
using Xunit;
using Name = Talvane.PlayerControls.E_ButtonsName;

namespace Talvane.Tests.Combat.Player;

public sealed class ComponentPlayerTests
{
    /// <summary>
    /// Joystick name the tests plug in before they open the stage, wherever they press
    /// JoystickButton keys or walk with the pad.
    /// </summary>
    private const string Pad = "Microsoft X-Box 360 pad";

    // Per press: attack data index / combo / step, then F first, L last, C full; "-" for no data.
    [Theory]
    [InlineData(1, "1 1 1 1 1 1", "XXXX", "0/0/1 1/0/2 2/0/3L 0/0/0F")]
    [InlineData(3, "1 1 1 1 1 1", "XO", "0/0/1 10/3/2")]
    [InlineData(1, "3 1 1 1 1 1", "XXXXOX", "0/0/1 1/0/2 2/0/3 3/0/4 4/0/5LC 0/0/0F")]
    [InlineData(1, "1 3 1 1 1 1", "OOOXX", "5/1/1 6/1/2 7/1/3 8/1/4 9/1/5LC")]
    [InlineData(1, "1 1 3 1 1 1", "OOX", "5/1/1 6/1/2 0/0/0F")]
    [InlineData(2, "1 1 1 1 1 1", "OOX", "5/1/1 6/1/2 17/2/3L")]
    [InlineData(1, "1 1 1 1 1 1", "XXO", "0/0/1 1/0/2 5/1/0F")]
    [InlineData(5, "1 1 1 1 1 3", "OXOOO", "5/1/1 20/5/2 21/5/3 22/5/4 23/5/5LC")]
    [InlineData(4, "1 1 1 1 2 1", "XXOX", "0/0/1 1/0/2 14/4/3 15/4/4L")]
    [InlineData(1, "1 1 1 1 1 1", "XNX", "0/0/1 - 1/0/2")]
    public void Presses_follow_the_first_combo_the_sword_and_combo_levels_open_and_a_press_that_opens_none_starts_over(
        int sword, string comboLevels, string presses, string expected)
    {
        using var stage = new PlayerStage();
        stage.Open();
        Game game = Game.Instance!;
        // The sword level gates whole combos: O O X opens combo 2 at its third press with sword 2
        // (17/2/3L), but with sword 1 the same X starts over as 0/0/0F, even with that combo at
        // level 3.
        game.SwordLevel = (E_SwordLevel)sword;
        // The number at place i is the level of combo i and sets its length: in the rows level 1
        // ends a combo at step 3, level 2 at step 4 and level 3 at step 5, the only one flagged C.
        game.ComboLevel = comboLevels.Split(' ').Select(l => (E_ComboLevel)int.Parse(l, CultureInfo.InvariantCulture)).ToArray();
        // The hero's own table, so that an index in the expected text names one attack whichever
        // combo it was reached through.
        AnimAttackData?[] table = stage.Hero.GetComponent<AnimSetPlayer>()!.AttackData;

        var seen = new List<string>();
        foreach (char press in presses)
        {
            // N stands for a press without an attack type. It yields no data and leaves the combo
            // where it was: X N X gives steps 1 and 2 around the "-".
            E_AttackType type = press switch
            {
                'X' => E_AttackType.X,
                'O' => E_AttackType.O,
                _ => E_AttackType.None,
            };

            // Read at once: the first steps' data are shared by several combos and rewritten by the next press.
            AnimAttackData? data = stage.Component.ProcessCombo(type);
            // Data that is not in the table would show as index -1, which no row expects. A press
            // that starts over reads as step 0 with F, while a combo's normal first press reads as
            // step 1 without it.
            seen.Add(data is null ? "-" : Array.IndexOf(table, data).ToString(CultureInfo.InvariantCulture) + "/" + data.ComboIndex.ToString(CultureInfo.InvariantCulture)
                + "/" + data.ComboStep.ToString(CultureInfo.InvariantCulture) + (data.FirstAttackInCombo ? "F" : string.Empty)
                + (data.LastAttackInCombo ? "L" : string.Empty) + (data.FullCombo ? "C" : string.Empty));
        }

        Assert.Equal(expected, string.Join(" ", seen));
        // The GUI must have been told of the last change too, including a start over.
        Assert.Equal(stage.Component.ComboProgress, stage.Gui.ShownComboProgress);
    }

    // Enemies "name@x,z" around the player (at the origin facing +z), flags: d dead, i invulnerable, l the last target.
    [Theory]
    [InlineData("A@0,5", "-", "A")]
    [InlineData("A@0,5.01", "-", "none")]
    [InlineData("A@0,-5", "-", "none")]
    [InlineData("A@-1,2 B@1,2", "-", "A")]
    [InlineData("A@1,2 B@-1,2l", "-", "B")]
    [InlineData("A@0,3 B@0,2", "-", "B")]
    [InlineData("A@3,0 B@-3,0", "-", "A")]
    [InlineData("A@3,0 B@-3,0", "-1,0", "B")]
    [InlineData("A@0,-1 B@0,4.9", "0,-1", "A")]
    [InlineData("A@0,4.9 B@4.9,0", "-", "A")]
    [InlineData("A@0,1d B@0,4", "-", "B")]
    [InlineData("A@0,1i B@0,4", "-", "B")]
    [InlineData("", "-", "none")]
    public void The_target_is_the_best_scored_live_enemy_within_5_metres_the_earlier_one_on_a_tie_and_never_a_zero_score(
        string enemies, string stick, string expected)
    {
        using var stage = new PlayerStage();
        stage.Open();
        var names = new Dictionary<Agent, string>();
        // The row without enemies gives no entries at all; an empty entry would have no "@" and
        // the slice below would throw.
        foreach (string entry in enemies.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int at = entry.IndexOf('@', StringComparison.Ordinal);
            string name = entry[..at];
            string rest = entry[(at + 1)..];
            // The flags trail the coordinates, so trimming them leaves the numbers and the length
            // left over tells where they start: "0,1d" splits into "0,1" and "d".
            string coordinates = rest.TrimEnd('d', 'i', 'l');
            string flags = rest[coordinates.Length..];
            string[] place = coordinates.Split(',');
            // Enemies are made in the order they are listed, which is what decides a tie: at 3,0
            // and -3,0 with no stick the first one, A, wins.
            Agent enemy = stage.Enemy(name, new Vector3(Number(place[0]), 0f, Number(place[1])));
            enemy.BlackBoard.Health = flags.Contains('d', StringComparison.Ordinal) ? 0f : 100f;
            enemy.BlackBoard.Invulnerable = flags.Contains('i', StringComparison.Ordinal);
            if (flags.Contains('l', StringComparison.Ordinal))
            {
                // Being the last target tips an even score: B at -1,2 then beats A at 1,2,
                // although A comes first.
                stage.Component.LastAttacketTarget = enemy;
            }

            names[enemy] = name;
        }

        // For "-" this gives a single part, but the second one is read only when the stick has a
        // direction, so the missing part does no harm.
        string[] direction = stick.Split(',');
        stage.Controls.Joystick.Direction = stick == "-" ? Vector3.Zero : new Vector3(Number(direction[0]), 0f, Number(direction[1]));

        // The stick outweighs both order and distance in the rows: pushed to -1,0 it turns the tie
        // at 3 m to B, and pushed back it picks A behind the hero over B in front.
        Agent? best = stage.Component.GetBestTarget(false);

        Assert.Equal(expected, best is null ? "none" : names[best]);
    }

    [Fact]
    public void A_press_while_an_attack_runs_waits_in_the_reserve_a_second_one_is_ignored_and_the_reserve_goes_out_when_the_attack_phase_is_done()
    {
        using var stage = new PlayerStage();
        stage.Input.Joysticks(1, Pad);
        stage.Open();
        // With an attack active, a press has to go to the reserve instead of straight to the
        // blackboard.
        AgentActionAttack running = RunAttack(stage);

        Press(stage, KeyCode.JoystickButton0);
        Assert.Equal(1u, stage.Component.BufferedOrders.Count);
        // The combo step is taken when the press is accepted, not when its order goes out, so the
        // progress already shows X while the order is still none.
        Assert.Equal([E_AttackType.X], stage.Component.ComboProgress);
        Assert.Equal(AgentOrder.E_OrderType.E_NONE, Order(stage));

        // The second press of the same attack finds the reserve full: no order, no combo step.
        Press(stage, KeyCode.JoystickButton1);
        Assert.Equal(1u, stage.Component.BufferedOrders.Count);
        Assert.Equal([E_AttackType.X], stage.Component.ComboProgress);

        // Past the attack phase the reserved order reaches the blackboard at the next frame.
        running.AttackPhaseDone = true;
        // The attack is still active here; the end of its attack phase alone is enough to release
        // the reserve.
        stage.Host.Step();
        Assert.True(stage.Component.BufferedOrders.IsEmpty);
        Assert.Equal(AgentOrder.E_OrderType.E_ATTACK, Order(stage));

        // The attack ends with the next one ordered: the combo goes on.
        running.SetSuccess();
        stage.Host.Step();
        Assert.Equal([E_AttackType.X], stage.Component.ComboProgress);
        Assert.Empty(stage.Complaints);
    }

    [Fact]
    public void An_attack_that_ends_with_nothing_ordered_ends_the_combo()
    {
        using var stage = new PlayerStage();
        stage.Open();
        // Only the combo advances: calling this directly gives no order, so nothing is waiting
        // when the attack ends.
        stage.Component.ProcessCombo(E_AttackType.X);
        AgentActionAttack running = RunAttack(stage);
        // A frame with the attack still running must leave the combo alone, which shows that the
        // end below is what clears it.
        stage.Host.Step();
        Assert.Equal([E_AttackType.X], stage.Component.ComboProgress);

        running.SetSuccess();
        stage.Host.Step();

        Assert.Empty(stage.Component.ComboProgress);
        Assert.Empty(stage.Gui.ShownComboProgress);
        Assert.Null(stage.Component.CurrentAttackAction);
    }

    [Fact]
    public void Healing_from_40_waits_1_5_seconds_then_adds_33_a_second_and_ends_at_exactly_the_maximum()
    {
        using var stage = new PlayerStage();
        stage.Open();
        stage.Hero.BlackBoard.Health = 40f;
        // Taken before the request, so that the recorded times count from it.
        float asked = Time.TimeSinceLevelLoad;

        stage.Component.HealToFullHealth();
        var health = new List<(float Time, float Health)>();
        // 240 frames are 4 s at 60 a second, enough for the 1.5 s wait and about 1.85 s of
        // healing, with some left over for the clamp to show.
        for (int i = 0; i < 240; i++)
        {
            stage.Host.Step();
            health.Add((Time.TimeSinceLevelLoad - asked, stage.Hero.BlackBoard.Health));
        }

        // Nothing during the wait; then 33 a second until the 61 points (one past the maximum) are in.
        Assert.All(health.Where(h => h.Time < 1.5f - 0.001f), h => Assert.Equal(40f, h.Health));
        // The wait guarantees frames before this one, so first - 1 below is a valid index: the
        // last frame still at 40.
        int first = health.FindIndex(h => h.Health > 40f);
        // The health passes the maximum before it is clamped, so the peak is 101 and not 100.
        float peak = health.Max(h => h.Health);
        int last = health.FindIndex(h => h.Health == peak);
        // The last step is left out because it adds only what remains of the 61 points, less than
        // a full frame's share.
        for (int i = first + 1; i < last; i++)
        {
            // At 60 frames a second each step is about 0.55 points, compared to three decimals.
            Assert.Equal(33f * (health[i].Time - health[i - 1].Time), health[i].Health - health[i - 1].Health, 3);
        }

        Assert.Equal(61f, peak - 40f, 3);
        // 61 points at 33 a second take 1.848 s, which whole frames round up to 111 frames or 1.85
        // s; the range leaves about one frame either way.
        Assert.InRange(health[last].Time - health[first - 1].Time, 1.83f, 1.87f);

        // The clamp ends it at exactly the maximum, and the health bar shows it.
        Assert.Equal(100f, health[^1].Health);
        Assert.Equal(new Vector2(100f, 100f), stage.Gui.ShownHealth);
        Assert.False(stage.Gui.GuiHud.SpriteHealth!.hidden);
        Assert.Equal(stage.Gui.GuiHud.SpriteHealthBar!.width, stage.Gui.GuiHud.SpriteHealth.width);
    }

    [Fact]
    public void Death_drops_the_combo_and_the_reserve_counts_the_death_and_ends_the_mission_which_brings_the_player_back_in_combat_mode()
    {
        using var stage = new PlayerStage();
        stage.Input.Joysticks(1, Pad);
        stage.Open();
        Game game = Game.Instance!;
        // Compared as a difference, so the count the game starts with does not matter.
        int deaths = game.NumberOfDeath;
        // The running attack keeps the press below in the reserve, so that the death has something
        // to drop.
        RunAttack(stage);
        Press(stage, KeyCode.JoystickButton0);
        Assert.Equal(1u, stage.Component.BufferedOrders.Count);
        Agent foe = stage.Enemy("Foe", new Vector3(0f, 0f, 1f));
        // Any count but zero, so that the reset can be seen.
        game.Hits = 7;

        stage.Hero.ReceiveDamage(foe, E_WeaponType.Katana, 500f, new AnimAttackData("attackX", null, 1f, 0.3f, 0.6f, 500f, 40f, 2f, E_CriticalHitType.None, false));
        stage.Host.Step();

        Assert.Equal(deaths + 1, game.NumberOfDeath);
        Assert.Equal(0, game.Hits);
        Assert.Empty(stage.Component.ComboProgress);
        Assert.True(stage.Component.BufferedOrders.IsEmpty);
        Assert.Equal(GuiManager.E_HudMessageType.E_DEATH, HudProbe.Message(stage.Gui));

        // The checkpoint reload in place: 3 s, the fade, 1 s, out of sight, 0.1 s, then "Activate" at the marker.
        Assert.True(stage.Host.StepUntil(() => stage.Hero.IsAlive, 6f));
        Assert.Equal(100f, stage.Hero.BlackBoard.Health);
        Assert.True(stage.Controls[Name.AttackX].On);
        Assert.Equal(AgentOrder.E_OrderType.E_NONE, Order(stage));
    }

    [Fact]
    public void An_injury_resets_the_hit_counter_counts_the_injury_and_drops_the_combo()
    {
        using var stage = new PlayerStage();
        stage.Open();
        Game game = Game.Instance!;
        int injuries = game.NumberOfInjuries;
        stage.Component.ProcessCombo(E_AttackType.X);
        game.Hits = 3;

        var injury = (AgentActionInjury)AgentActionFactory.Create(AgentActionFactory.E_Type.E_INJURY)!;
        // The player hears of the action within this call, so the results are checked without
        // stepping a frame.
        stage.Hero.BlackBoard.ActionAdd(injury);

        Assert.Equal((0, injuries + 1), (game.Hits, game.NumberOfInjuries));
        Assert.Empty(stage.Component.ComboProgress);
    }

    [Theory]
    [InlineData("off", true, false)]
    [InlineData("going on", false, false)]
    [InlineData("too early", false, true)]
    [InlineData("no zone", false, false)]
    [InlineData("no mission", false, false)]
    public void The_use_press_pulls_the_nearest_lever_only_when_it_is_off_and_only_with_a_current_zone(string situation, bool used, bool logged)
    {
        using var stage = new PlayerStage();
        stage.Open();
        // 1.5 m is within the use range, and the steps that follow let a physics step notice it.
        stage.Hero.Transform.Position = stage.Lever.Position + new Vector3(-1.5f, 0f, 0f);
        stage.Host.Step(3);
        Assert.True(stage.Component.InUseMode);
        // The obstacles are set only once use mode is on, so that the order itself has to refuse
        // and not the mode. "off" needs no change: the lever is already off.
        switch (situation)
        {
            case "going on":
                stage.Lever.State = InteractionLever.E_State.E_GOING_ON;
                break;
            case "too early":
                Game.Instance!.DelayInteractionHack = 1f;
                break;
            case "no zone":
                Mission.Instance!.CurrentGameZone = null;
                break;
            case "no mission":
                Mission.Instance = null;
                break;
        }

        // Called directly, since a stepped frame could run physics first and leave use mode in the
        // cases without a zone.
        stage.Component.CreateOrderUse();

        BlackBoard bb = stage.Hero.BlackBoard;
        // A refused press must not leave the lever on the blackboard either, hence the check in
        // both directions.
        Assert.Equal(used, ReferenceEquals(bb.InteractionObject, stage.Lever));
        Assert.Equal(used ? AgentOrder.E_OrderType.E_USE : AgentOrder.E_OrderType.E_NONE, Order(stage));
        if (used)
        {
            Assert.Equal((stage.Lever.Position, E_InteractionType.On), (bb.DesiredPosition, bb.Interaction));
        }

        // Of the refusals only the early one is logged; the others are silent.
        Assert.Equal(logged, stage.Host.Logs.Any(l => l.Message == "Skipping use, too early since unlock"));

        // Without a zone nothing is in use range: the next physics step goes back to combat mode.
        stage.Host.Step(2);
        Assert.Equal(situation is "no zone" or "no mission", !stage.Component.InUseMode);
        Assert.Empty(stage.Host.Errors);
    }

    [Theory]
    [InlineData(-1.5f, true)]
    [InlineData(-5f, false)]
    public void Activate_puts_the_controls_in_combat_mode_and_the_next_physics_step_measures_the_use_range_again(float fromLever, bool useMode)
    {
        using var stage = new PlayerStage();
        stage.Open();
        stage.Hero.Transform.Position = stage.Lever.Position + new Vector3(-1.5f, 0f, 0f);
        stage.Host.Step(3);
        // Use mode has to be live first, or the switch to combat mode below would prove nothing.
        Assert.True(stage.Controls[Name.Use].On);
        var spawn = new GameObject("Respawn");
        spawn.Transform.Position = stage.Lever.Position + new Vector3(fromLever, 0f, 0f);
        stage.Gui.ControlCalls.Clear();

        // The message is handled within the call, so combat mode is checked before any frame runs,
        // even when the spawn point is beside the lever.
        stage.Hero.GameObject.SendMessage("Activate", spawn.Transform);
        Assert.True(stage.Controls[Name.AttackX].On);
        Assert.False(stage.Controls[Name.Use].On);

        // The controls agree again after one physics step, and the drawn buttons once their slides are over.
        stage.Host.Step(2);
        Assert.Equal(useMode, stage.Component.InUseMode);
        Assert.Equal(useMode, stage.Controls[Name.Use].On);
        Assert.Equal(!useMode, stage.Controls[Name.AttackX].On);
        stage.Host.StepSeconds(0.4f);
        GuiControls drawn = stage.Gui.GuiControls;
        // The two buttons trade places: the one in use sits at its position from the game, the
        // other at its hidden one.
        Assert.Equal(useMode ? Game.Instance!.ButtonOPositon : drawn.HidePosButtonUse, stage.Drawn(GuiObjectsDataNamespace.GuiButtonUse.Data.Sprite));
        Assert.Equal(useMode ? drawn.HidePosButtonX : Game.Instance!.ButtonXPositon, stage.Drawn(GuiObjectsDataNamespace.GuiButtonX.Data.Sprite));
    }

    [Theory]
    [InlineData(2, "PlayButtonSound", "shop")]
    [InlineData(1, "PlayButtonSound ShowShopInfo:2:True", "buy")]
    [InlineData(0, "PlayButtonSound ShowShopInfo:0:True", "buy")]
    [InlineData(5, "PlayButtonSound ShowShopInfo:1:True", "buy")]
    [InlineData(9, "PlayButtonSound HideShop:0:True", "combat")]
    [InlineData(4, "PlayButtonSound HideShop:0:False", "combat")]
    public void The_pad_confirms_the_selected_shop_item_and_a_combo_above_the_sword_level_only_sounds(int selection, string calls, string mode)
    {
        using var stage = new PlayerStage();
        stage.Input.Joysticks(1, Pad);
        stage.Open();
        // The shop is entered by setting the controls' mode and the game state together, without
        // its opening animation.
        stage.Controls.SwitchToShopMode(true);
        Game.Instance!.GameState = E_GameState.Shop;
        stage.Controls.ShopButtonSelection = selection;
        // Drops the calls made while setting up, so that only those of the press are compared.
        stage.Gui.ControlCalls.Clear();

        Press(stage, KeyCode.JoystickButton0);

        // Other GUI calls are ignored, and the rest keep their order: selection 1 must sound first
        // and then show the info with index 2.
        IEnumerable<string> seen = stage.Gui.ControlCalls
            .Where(c => c.Name is "PlayButtonSound" or "ShowShopInfo" or "HideShop")
            .Select(c => c.Name == "PlayButtonSound" ? c.Name : c.Name + ":" + c.Index.ToString(CultureInfo.InvariantCulture) + ":" + c.Flag);
        Assert.Equal(calls, string.Join(" ", seen));
        // The mode is told from one button that is live in it, tried in this order; a combo that
        // is refused must still leave the shop's own buttons live.
        string live = stage.Controls[Name.ShopOk].On ? "shop" : stage.Controls[Name.ShopInfoBack].On ? "buy" : stage.Controls[Name.AttackX].On ? "combat" : "none";
        Assert.Equal(mode, live);
    }

    [Fact]
    public void A_stop_disables_the_controls_and_sends_stop_orders_until_it_is_lifted()
    {
        using var stage = new PlayerStage();
        stage.Open();
        // Gives the stop a combo to drop.
        stage.Component.ProcessCombo(E_AttackType.X);

        stage.Hero.BlackBoard.Stop = true;
        // The stick is held for 30 frames and only 20 are run, so it is still pushed when the
        // order is read and the stop order has to win over the walk.
        stage.Input.Axis("Vertical", 1f, PlayerStage.NextFrame, PlayerStage.NextFrame + 30);
        stage.Host.Step(20);

        Assert.Empty(stage.Component.ComboProgress);
        Assert.All(stage.Controls.Buttons, b => Assert.False(b.On));
        Assert.Equal(AgentOrder.E_OrderType.E_STOPMOVE, Order(stage));

        stage.Hero.BlackBoard.Stop = false;
        // No frame runs in between: lifting the stop switches the controls back at once.
        Assert.True(stage.Controls[Name.AttackX].On);
    }

    [Fact]
    public void A_kill_adds_its_experience_to_the_money()
    {
        using var stage = new PlayerStage();
        stage.Open();
        int money = Game.Instance!.Money;

        stage.Component.AddExperience(40, 3f);

        Assert.Equal(money + 40, Game.Instance.Money);
    }

    [Fact]
    public void A_player_standing_or_walking_with_the_pad_allocates_nothing_per_frame()
    {
        using var stage = new PlayerStage();
        stage.Input.Joysticks(1, Pad);
        stage.Open();
        // Two seconds to settle, so that allocations made once at the start fall before the
        // measurement.
        stage.Host.Step(120);
        long standing = Allocated(stage);

        // 1000 frames outlast the 120 to get going and the 60 measured, so the stick is not
        // released in the middle.
        stage.Input.Axis("Vertical", 1f, PlayerStage.NextFrame, PlayerStage.NextFrame + 1000);
        stage.Host.Step(120);
        long walking = Allocated(stage);

        Assert.Equal((0L, 0L), (standing, walking));
        // Shows that the hero really walked; otherwise the second zero would only repeat the
        // standing case.
        Assert.True(stage.Hero.Position.Z > 2f);
    }

    private static long Allocated(PlayerStage stage)
    {
        // The counter covers this thread only and collections do not lower it, so work on other
        // threads stays out and the difference is all that the 60 frames allocated.
        long before = GC.GetAllocatedBytesForCurrentThread();
        stage.Host.Step(60);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // An attack action that runs until the test ends it, watched by the player as a posted one would be.
    private static AgentActionAttack RunAttack(PlayerStage stage)
    {
        var attack = (AgentActionAttack)AgentActionFactory.Create(AgentActionFactory.E_Type.E_ATTACK)!;
        // Listing the action makes it active on the blackboard, and handing it to the component
        // makes the player follow it. It then stays until the test calls SetSuccess.
        stage.Hero.BlackBoard.m_ActiveActions.Add(attack);
        stage.Component.HandleAction(attack);
        return attack;
    }

    // A pad key down for one frame; the frame it goes down is done.
    private static void Press(PlayerStage stage, KeyCode key)
    {
        // The key has to be set before the step, since it is down only in the very frame that the
        // step runs.
        stage.Input.Hold(key, PlayerStage.NextFrame, 1);
        stage.Host.Step();
    }

    /// <summary>
    /// Reads the order the player last put into the world state; E_NONE means that none is waiting
    /// there.
    /// </summary>
    private static AgentOrder.E_OrderType Order(PlayerStage stage)
        => stage.Hero.WorldState.GetWSProperty(E_PropKey.E_ORDER)!.GetOrder();

    /// <summary>
    /// The invariant culture keeps the point in "5.01" a decimal point whatever the machine's
    /// settings.
    /// </summary>
    private static float Number(string text) => float.Parse(text, CultureInfo.InvariantCulture);
}
