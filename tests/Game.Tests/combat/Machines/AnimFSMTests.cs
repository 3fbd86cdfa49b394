/*
 * Pins down how a character's animation state machine picks, switches and ends its states. Each
 * test builds a StateStage for one machine type, hands actions to its character and reads which
 * state is current and whether the actions are active, succeeded or failed. The large theory is
 * driven by the Routes text: RoutesOf turns a column into pairs of action kind and state index,
 * and Post builds an action of that kind with the fields its state needs to keep running. The
 * facts after it each fix one rule, such as takeover, refusal, a pending weapon action, parking or
 * reactivation.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Engine;
using Xunit;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.Combat;

public sealed class AnimFSMTests
{
    /// <summary>
    /// State class names without their "AnimState" prefix, in the order of the machine's list. The
    /// order matters because Routes refers to states by position: index 4 here is Roll, which is
    /// where the Player column sends E_ROLL.
    /// </summary>
    private const string PlayerStates = "Idle GoTo Move AttackMelee Roll UseLever Teleport Injury Death";
    /// <summary>
    /// Shared by three boss types. BossOrochi differs only at index 6, with InjuryPhased for
    /// Injury, so all four can use the one Boss column.
    /// </summary>
    private const string BossStates = "Idle GoTo CombatMove Rotate AttackMelee PlayAnim Injury Blocking Death";

    // Which state index runs each action kind, per machine column; "-" = the machine has no state for it.
    private const string Routes = """
        kind               Player Archer Swordsman Peasant MiniBoss Double Boss
        E_GOTO             1      1      1         1       1        1      1
        E_MOVE             2      -      -         -       -        -      -
        E_COMBAT_MOVE      -      2      2         2       2        2      2
        Rotate             -      3      3         3       3        3      3
        E_ATTACK           3      4      4         4       4        4      4
        E_ATTACK_ROLL      -      -      -         -       5        -      -
        E_ATTACK_WHIRL     -      -      -         -       -        9      -
        E_ROLL             4      -      -         -       -        -      -
        E_WEAPON_SHOW      0      0      0         0       0        0      0
        E_USE_LEVER        5      -      -         -       -        -      -
        Teleport           6      -      -         -       -        -      -
        E_PLAY_ANIM        -      5      5         5       6        5      5
        E_PLAY_IDLE_ANIM   -      5      5         5       6        5      5
        E_INJURY           7      6      6         6       7        6      6
        E_KNOCKDOWN        -      7      7         7       -        8      -
        E_BLOCK            -      -      9         -       8        -      7
        E_DEATH            8      8      8         8       9        7      8
        E_IDLE             -      -      -         -       -        -      -
        E_DAMAGE_BLOCKED   -      -      -         -       -        -      -
        E_INCOMMING_ATTACK -      -      -         -       -        -      -
        """;

    /// <summary>
    /// The last two rows are enum values that get no machine; their null states send the test
    /// through ExpectInert instead of the route check.
    /// </summary>
    [Theory]
    [InlineData(E_AnimFSMTypes.Player, "Player", PlayerStates)]
    [InlineData(E_AnimFSMTypes.Archer, "Archer", "Idle GoTo CombatMove Rotate AttackBow PlayAnim Injury Knockdown Death")]
    [InlineData(E_AnimFSMTypes.Swordsman, "Swordsman", "Idle GoTo CombatMove Rotate AttackMelee PlayAnim Injury Knockdown Death Blocking")]
    [InlineData(E_AnimFSMTypes.Peasant, "Peasant", "Idle GoTo CombatMove Rotate AttackMelee PlayAnim Injury Knockdown Death")]
    [InlineData(E_AnimFSMTypes.MiniBoss01, "MiniBoss", "Idle GoTo CombatMove Rotate AttackMelee AttackRoll PlayAnim Injury Blocking Death")]
    [InlineData(E_AnimFSMTypes.MiniBoss02, "MiniBoss", "Idle GoTo CombatMove Rotate AttackMelee AttackRoll PlayAnim Injury Blocking Death")]
    [InlineData(E_AnimFSMTypes.DoubleSwordsman, "Double", "Idle GoTo CombatMove Rotate AttackMelee PlayAnim Injury Death Knockdown AttackWhirl")]
    [InlineData(E_AnimFSMTypes.Musketeer, "Double", "Idle GoTo CombatMove Rotate AttackMelee PlayAnim Injury Death Knockdown AttackWhirl")]
    [InlineData(E_AnimFSMTypes.Boss01, "Boss", BossStates)]
    [InlineData(E_AnimFSMTypes.Boss02, "Boss", BossStates)]
    [InlineData(E_AnimFSMTypes.Boss03, "Boss", BossStates)]
    [InlineData(E_AnimFSMTypes.BossOrochi, "Boss", "Idle GoTo CombatMove Rotate AttackMelee PlayAnim InjuryPhased Blocking Death")]
    [InlineData((E_AnimFSMTypes)12, null, null)]
    [InlineData((E_AnimFSMTypes)(-1), null, null)]
    public void Each_kind_runs_the_machine_whose_table_routes_every_action_kind(E_AnimFSMTypes type, string? column, string? states)
    {
        // Routing mismatches are gathered over all action kinds and asserted once at the end, so
        // one failing run lists every wrong route of the machine.
        var wrong = new List<string>();
        foreach ((E_Type kind, int index) in RoutesOf(column))
        {
            // A fresh stage for each kind, so that the state left by one action cannot influence
            // where the next one goes.
            using var stage = new StateStage(type);
            if (states is null)
            {
                ExpectInert(stage, kind, wrong);
                continue;
            }

            string[] expected = states.Split(' ');
            string actual = string.Join(' ', stage.FSM.AnimStates.Select(s => s.GetType().Name["AnimState".Length..]));
            Assert.Equal(states, actual);

            AgentAction action = Post(stage, kind);
            string runs = stage.Current.GetType().Name;
            // A kind without a state must leave the machine in Idle. Otherwise the index picks the
            // name: E_KNOCKDOWN in the Double column is 8, the ninth entry of that list, so
            // AnimStateKnockdown is wanted.
            string wanted = "AnimState" + (index < 0 ? "Idle" : expected[index]);
            // The right state is not enough: an action that has already ended counts as wrong too,
            // because the state would have dropped it at once. The one exception is a taunt that
            // failed because the character's set has no clip for it.
            if (runs != wanted || !(action.IsActive() || RefusedTaunt(stage, action)))
            {
                wrong.Add(kind + ": " + runs + (action.IsActive() ? string.Empty : " (action ended)") + ", expected " + wanted);
            }

            // The archer's set has no taunt of its own and says so when asked.
            Assert.DoesNotContain(stage.Host.Errors, e => !(type == E_AnimFSMTypes.Archer && kind == E_Type.E_PLAY_IDLE_ANIM && e.Message == "unssupported !!"));
        }

        Assert.True(wrong.Count == 0, type + ": " + string.Join("; ", wrong));
    }

    [Fact]
    public void An_action_the_running_state_does_not_take_over_ends_that_state_and_its_action()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Player);
        // The attack has to be running before the go-to is posted, since the rule under test is
        // what happens to the state being replaced.
        AgentActionAttack attack = stage.Post<AgentActionAttack>(E_Type.E_ATTACK);
        Assert.IsType<AnimStateAttackMelee>(stage.Current);

        AgentActionGoTo goTo = stage.Post<AgentActionGoTo>(E_Type.E_GOTO, a => a.FinalPosition = new Vector3(0f, 0f, 10f));

        // The action that was cut off ends as a success, not as a failure, and it has ended by the
        // time the new state is current.
        Assert.True(attack.IsSuccess());
        Assert.True(goTo.IsActive());
        Assert.IsType<AnimStateGoTo>(stage.Current);
    }

    [Fact]
    public void A_kind_without_a_state_is_neither_executed_nor_ended()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Player);
        AgentActionKnockdown knockdown = stage.Post<AgentActionKnockdown>(E_Type.E_KNOCKDOWN);
        // A second of frames shows that no later update ends the action either; it stays active
        // until something outside the machine deals with it.
        stage.Host.StepSeconds(1f);

        Assert.True(knockdown.IsActive());
        Assert.IsType<AnimStateIdle>(stage.Current);
    }

    [Fact]
    public void An_action_the_running_state_refused_is_not_routed_again()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman);
        var refusing = new RefusingState(stage.Anim.Animation, stage.Hero);
        // The state is put in place by hand and not through a routed action, so the test also has
        // to activate it itself.
        refusing.OnActivate(null);
        stage.FSM.CurrentAnimState = refusing;

        AgentActionGoTo goTo = stage.Post<AgentActionGoTo>(E_Type.E_GOTO, a => a.FinalPosition = new Vector3(0f, 0f, 10f));

        // The refusing state returns false, which alone would mean "not taken, route it on". The
        // failed action must stop that: the refusing state stays current and the go-to state,
        // still finished, was never started.
        Assert.True(goTo.IsFailed());
        Assert.Same(refusing, stage.Current);
        Assert.True(stage.State<AnimStateGoTo>().IsFinished());
    }

    [Fact]
    public void A_failed_action_is_dropped_by_the_component()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman);
        var goTo = (AgentActionGoTo)AgentActionFactory.Create(E_Type.E_GOTO)!;
        goTo.SetFailed();

        // Handed straight to the component, because the action has to be failed before the machine
        // first sees it. A healthy go-to would have switched to AnimStateGoTo.
        stage.Anim.HandleAction(goTo);

        Assert.IsType<AnimStateIdle>(stage.Current);
    }

    [Fact]
    public void No_action_handed_to_the_component_is_one_error_line_and_the_running_state_goes_on()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman);
        AgentActionGoTo goTo = stage.Post<AgentActionGoTo>(E_Type.E_GOTO, a => a.FinalPosition = new Vector3(0f, 0f, 10f));

        stage.Anim.HandleAction(null);
        // The frames after the null call prove that the go-to state is still being updated without
        // trouble and that the error is not logged again in each frame.
        stage.Host.Step(3);

        // The go-to still walks its action; the fault is the log's, nothing was raised.
        Assert.Same(stage.State<AnimStateGoTo>(), stage.Current);
        Assert.True(goTo.IsActive());
        Assert.Equal("Hero AnimComponent: HandleAction without an action", Assert.Single(stage.Host.Errors).Message);
        Assert.DoesNotContain(stage.Host.Logs, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void A_released_state_gives_way_to_idle_at_the_next_update_and_idle_updates_in_that_same_call()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman);
        AnimStateIdle idle = stage.State<AnimStateIdle>();

        // A weapon show left pending in idle shows whether idle's update ran: its clip is 0.8 s, so it is due at 0.64 s.
        AgentActionWeaponShow show = stage.Post<AgentActionWeaponShow>(E_Type.E_WEAPON_SHOW, a => a.Show = true);
        AgentActionGoTo goTo = stage.Post<AgentActionGoTo>(E_Type.E_GOTO, a => a.FinalPosition = new Vector3(0f, 0f, 20f));
        // 0.7 s is past the 0.64 s at which the show is due, yet it is still active: idle is not
        // updated while the go-to state is current.
        stage.Host.StepSeconds(0.7f);
        Assert.True(show.IsActive());

        stage.Current.Release();
        // Called directly with no frame in between, so this single call must both switch to idle
        // and update it. If idle had to wait for the next call, the overdue show would still be
        // active below.
        stage.FSM.UpdateAnimStates();

        Assert.Same(idle, stage.Current);
        Assert.True(goTo.IsSuccess());
        Assert.True(show.IsSuccess());
        Assert.Null(idle.WeaponAction);
    }

    [Fact]
    public void A_weapon_show_during_a_move_is_done_at_once_and_during_a_turn_idle_plays_it_for_0_8_of_its_clip()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman, blackboard: ", \"RotationSmooth\": 0.1");
        stage.Post<AgentActionGoTo>(E_Type.E_GOTO, a => a.FinalPosition = new Vector3(0f, 0f, 20f));
        AgentActionWeaponShow during = stage.Post<AgentActionWeaponShow>(E_Type.E_WEAPON_SHOW, a => a.Show = true);
        // The go-to state takes the weapon show itself and completes it on the spot, so the walk
        // is not interrupted.
        Assert.True(during.IsSuccess());
        Assert.IsType<AnimStateGoTo>(stage.Current);

        stage.Post<AgentActionRotate>(E_Type.Rotate, a => a.Direction = Vector3.Right);
        Assert.IsType<AnimStateRotate>(stage.Current);
        float start = Time.TimeSinceLevelLoad;
        AgentActionWeaponShow show = stage.Post<AgentActionWeaponShow>(E_Type.E_WEAPON_SHOW, a => a.Show = true);
        // The rotate state does not take the weapon show over, so the machine leaves the turn and
        // idle, the state routed for that kind, plays the clip.
        Assert.IsType<AnimStateIdle>(stage.Current);
        Assert.True(stage.Anim.Animation!.IsPlaying("showSword"));

        // The 2 s limit only keeps a show that never ends from stepping forever; it then fails
        // here.
        Assert.True(stage.Host.StepUntil(() => !show.IsActive(), 2f));

        // "showSword" is 0.8 s long: done in the first update past 0.64 s.
        Assert.InRange(Time.TimeSinceLevelLoad - start, 0.64f, 0.64f + (1f / 60f) + 1e-3f);
        Assert.True(show.IsSuccess());
    }

    [Fact]
    public void A_second_weapon_action_while_one_is_pending_ends_the_pending_one_and_a_reset_ends_the_last()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman);
        AgentActionWeaponShow show = stage.Post<AgentActionWeaponShow>(E_Type.E_WEAPON_SHOW, a => a.Show = true);
        AgentActionWeaponShow hide = stage.Post<AgentActionWeaponShow>(E_Type.E_WEAPON_SHOW, a => a.Show = false);
        // Idle holds a single weapon action, so the newer one replaces the older, which is ended
        // as a success rather than left active with nobody to finish it.
        Assert.True(show.IsSuccess());
        Assert.True(hide.IsActive());
        Assert.True(stage.Anim.Animation!.IsPlaying("hideSword"));

        // Pending across a switch, then the character is parked: nothing it held stays active.
        stage.Post<AgentActionGoTo>(E_Type.E_GOTO, a => a.FinalPosition = new Vector3(0f, 0f, 20f));
        Assert.True(hide.IsActive());
        // The go-to state is current at this point, so the reset has to reach idle's pending
        // action as well as the state that is running.
        stage.Hero.GameObject.SendMessage("Deactivate");

        Assert.True(hide.IsSuccess());
        Assert.Null(stage.State<AnimStateIdle>().WeaponAction);
    }

    [Fact]
    public void A_deactivated_state_never_touches_its_action_again_once_the_action_is_back_in_the_pool()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman);
        AgentActionGoTo goTo = stage.Post<AgentActionGoTo>(E_Type.E_GOTO, a => a.FinalPosition = new Vector3(0f, 0f, 20f));
        stage.Host.Step();

        stage.Hero.GameObject.SendMessage("Deactivate");
        Assert.True(goTo.IsSuccess());
        Assert.True(stage.State<AnimStateGoTo>().IsFinished());

        // The blackboard pools the ended action, and another character's planner takes it again.
        AgentActionFactory.Return(goTo);
        var reused = (AgentActionGoTo)AgentActionFactory.Create(E_Type.E_GOTO)!;
        // The test depends on getting the same object back. With a different one, a state still
        // holding the old reference could do no visible harm and the last check would prove
        // nothing.
        Assert.Same(goTo, reused);

        // The go-to state is still current and finished: the next update deactivates it a second time.
        stage.Host.Step();

        // A go-to state that had kept its reference would end this action during its second
        // deactivation, although the action now belongs to someone else.
        Assert.True(reused.IsActive());
        Assert.IsType<AnimStateIdle>(stage.Current);
    }

    [Fact]
    public void Activate_stops_and_rewinds_every_clip_and_starts_idle_afresh_with_the_same_states()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Player);
        Transform spawn = new GameObject("Spawn").Transform;
        stage.Post<AgentActionGoTo>(E_Type.E_GOTO, a => a.FinalPosition = new Vector3(0f, 0f, 20f));
        stage.Host.StepSeconds(0.5f);
        // A copy, because comparing the live list with itself would hide states added or rebuilt
        // by the activations below.
        List<AnimState> states = stage.FSM.AnimStates.ToList();

        // Several rounds, so that anything piling up with each activation, such as a second set of
        // states, would show.
        for (int i = 0; i < 3; i++)
        {
            stage.Hero.GameObject.SendMessage("Deactivate");
            stage.Hero.GameObject.SendMessage("Activate", spawn);
        }

        Assert.Equal(states, stage.FSM.AnimStates);
        Assert.IsType<AnimStateIdle>(stage.Current);
        Assert.False(stage.Current.IsFinished());
        Animation animation = stage.Anim.Animation!;
        Assert.False(animation.IsPlaying("run"));
        // The run clip had played for half a second of walking, so a time of 0 shows that it was
        // rewound and not merely stopped.
        Assert.Equal(0f, animation["run"]!.Time);

        // Idle's clip fades in afresh.
        Assert.True(animation.IsPlaying("idle"));
    }

    private static IEnumerable<(E_Type Kind, int Index)> RoutesOf(string? column)
    {
        string[] lines = Routes.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string[] header = lines[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // The header's first cell is "kind", so a column's position in the header is also its
        // position in each row: Archer is 2, and cell 2 of the E_ATTACK row is 4, AttackBow.
        // Without a column the Player one is read, as an inert machine needs only the kinds. A
        // misspelt name gives -1 and throws at the first row.
        int at = column is null ? 1 : Array.IndexOf(header, column);
        foreach (string line in lines.Skip(1))
        {
            string[] cells = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // "-" becomes -1, which the caller reads as "stays in Idle".
            int index = cells[at] == "-" ? -1 : int.Parse(cells[at], CultureInfo.InvariantCulture);
            yield return (Enum.Parse<E_Type>(cells[0]), index);
        }
    }

    // Fields that keep a state running rather than ending at once, so the test sees where it went.
    private static AgentAction Post(StateStage stage, E_Type kind)
    {
        stage.BB.DesiredDirection = Vector3.Forward;
        return kind switch
        {
            E_Type.E_GOTO => stage.Post<AgentActionGoTo>(kind, a => a.FinalPosition = new Vector3(0f, 0f, 10f)),
            E_Type.E_COMBAT_MOVE => stage.Post<AgentActioCombatMove>(kind, a => a.DistanceToMove = 5f),
            E_Type.Rotate => stage.Post<AgentActionRotate>(kind, a => a.Direction = Vector3.Right),
            E_Type.E_ROLL => stage.Post<AgentActionRoll>(kind, a => a.Direction = Vector3.Forward),
            E_Type.E_WEAPON_SHOW => stage.Post<AgentActionWeaponShow>(kind, a => a.Show = true),
            E_Type.E_PLAY_ANIM => stage.Post<AgentActionPlayAnim>(kind, a => a.AnimName = stage.Hero.AnimSet!.GetIdleAnim(E_WeaponType.Katana, E_WeaponState.NotInHands)),
            E_Type.E_USE_LEVER => stage.Post<AgentActionUseLever>(kind, a => (a.InterObj, a.Interaction) = (new GameObject("Lever").AddComponent<InteractionLever>(), E_InteractionType.On)),
            E_Type.Teleport => stage.Post<AgentActionTeleport>(kind, a =>
            {
                // The destination gives the action somewhere to go, and the delay of a second
                // keeps it active when the test looks at it right after posting.
                a.Teleport = new GameObject("Gate").AddComponent<Teleport>();
                a.Teleport.Destination = new GameObject("There").Transform;
                a.Teleport.TeleportDelay = 1f;
            }),

            // A light attack; the player's set hands none out by kind (its component picks combos), so its first one.
            E_Type.E_ATTACK => stage.Post<AgentActionAttack>(kind, a =>
            {
                a.AttackType = E_AttackType.X;
                // For the enemy sets the cast gives null and the action carries no data of its
                // own; only the player's set supplies its first entry.
                a.Data = (stage.Hero.AnimSet as AnimSetPlayer)?.AttackData[0];
            }),
            _ => stage.Post<AgentAction>(kind),
        };
    }

    // A kind whose set has no taunt clip refuses the taunt in the state that runs it.
    private static bool RefusedTaunt(StateStage stage, AgentAction action)
        => action is AgentActionPlayIdleAnim && action.IsFailed() && stage.Hero.AnimSet!.GetIdleActionAnim(stage.BB.WeaponSelected, stage.BB.WeaponState) is null or "";

    // No machine: one error line when the component is made, and nothing else whatever it is sent.
    private static void ExpectInert(StateStage stage, E_Type kind, List<string> wrong)
    {
        Assert.Null(stage.Anim.FSM);
        // Not being registered, the component gets nothing from a posted action, so the action is
        // also handed to it directly below.
        Assert.DoesNotContain(stage.Anim, stage.BB.m_ActionHandlers);
        AgentAction action = Post(stage, kind);
        stage.Anim.HandleAction(action);
        stage.Hero.GameObject.SendMessage("Deactivate");
        stage.Hero.GameObject.SendMessage("Activate", stage.Hero.Transform);
        stage.Host.Step(3);
        // Nobody else on this stage is expected to end the action, so an ended one means that the
        // component acted without a machine.
        if (!action.IsActive())
        {
            wrong.Add(kind + " was ended by an inert component");
        }

        // Exactly one line after the action, the parking, the reactivation and three frames: the
        // error belongs to the component's creation and is not repeated by later calls.
        Assert.Equal("Hero unkown type of FSM", Assert.Single(stage.Host.Errors).Message);
    }

    // A state that gives every new action up without saying it took it.
    private sealed class RefusingState(Animation? animation, Agent owner) : AnimState(animation, owner)
    {
        /// <summary>
        /// Fails the action yet returns false, the combination that a machine looking only at the
        /// return value would route a second time.
        /// </summary>
        public override bool HandleNewAction(AgentAction action)
        {
            action.SetFailed();
            return false;
        }
    }
}
