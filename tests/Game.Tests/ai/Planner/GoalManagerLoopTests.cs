/*
 * Runs agents through the goal loop one host step at a time and checks which goal is current,
 * which agent actions were posted and whether the boss can react to hits. Each test sets up the
 * stage's hero or foe, attaches an ActionRecorder before the first step, then steps the host. No
 * animation ends an action here: the tests do it themselves by setting AttackPhaseDone or calling
 * SetSuccess and SetFailed on the recorded action. The loop notices such a change only on a later
 * step, so each change is followed by Step before anything is asserted.
 */
using System;
using Xunit;

namespace Talvane.Tests.Ai.Planner;

public sealed class GoalManagerLoopTests : IDisposable
{
    private readonly PlannerStage _stage = new();
    private readonly AnimAttackData _blow = new("attackX", null, 1f, 0.3f, 0.6f, 10f, 40f, 2f, E_CriticalHitType.None, false);

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void A_hit_pre_empts_an_attack_that_cannot_be_interrupted()
    {
        Agent foe = ReadyToAttack("swordsman", "weapon, attack, in range, looking, combat range, target 1.5");
        var recorder = ActionRecorder.On(foe);
        Assert.True(_stage.Host.StepUntil(() => foe.CurrentGOAPGoal is not null));
        GOAPGoal kill = foe.CurrentGOAPGoal!;
        Assert.Equal(E_GOAPGoals.E_KILL_TARGET, kill.GoalType);
        // This is the premise of the test: at this step an ordinary goal could not take over, so
        // the change below has to come from the hit being critical.
        Assert.False(kill.IsPlanInterruptible());

        foe.ReceiveDamage(_stage.Hero, E_WeaponType.Katana, 10f, _blow);
        _stage.Host.Step();

        GOAPGoal react = foe.CurrentGOAPGoal!;
        Assert.Equal(E_GOAPGoals.E_REACT_TO_DAMAGE, react.GoalType);
        Assert.False(kill.Active);
        Assert.Equal(1, recorder.Count<AgentActionInjury>());

        // Once current, the critical goal is not chosen again.
        int uid = react.UID;
        // Goal objects are reused, so Assert.Same alone would miss a second activation. The
        // unchanged UID shows that the goal was not planned anew either.
        _stage.Host.Step(3);
        Assert.Same(react, foe.CurrentGOAPGoal);
        Assert.Equal(uid, react.UID);
    }

    [Fact]
    public void A_new_attack_order_replans_the_order_goal_at_the_end_of_the_attack_phase()
    {
        Agent hero = _stage.Hero;
        Characters.SetUp(hero, "player");
        // With the weapon already in hand the plan needs no weaponShow step, so a single host step
        // is enough to post the attack action.
        hero.WorldState.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, true);
        var recorder = ActionRecorder.On(hero);
        var first = new AnimAttackData("attackX", null, 1f, 0.3f, 0.6f, 10f, 40f, 2f, E_CriticalHitType.None, false);
        // A separate instance, so that Assert.Same can tell which of the two orders an attack
        // action carries.
        var second = new AnimAttackData("attackXX", null, 1f, 0.3f, 0.6f, 10f, 40f, 2f, E_CriticalHitType.None, false)
        {
            FirstAttackInCombo = false,
        };

        Order(hero, first);
        _stage.Host.Step();
        GOAPGoal goal = hero.CurrentGOAPGoal!;
        Assert.Equal(E_GOAPGoals.E_ORDER_ATTACK, goal.GoalType);
        AgentActionAttack attack = recorder.Last<AgentActionAttack>();
        Assert.Same(first, attack.Data);
        // The order has been taken out of the world state although its attack still plays. That
        // lets the second order be told from the first.
        Assert.Equal(AgentOrder.E_OrderType.E_NONE, hero.WorldState.GetWSProperty(E_PropKey.E_ORDER)!.GetOrder());
        int uid = goal.UID;

        // The combo's next press arrives while the first blow still plays; its attack phase ends.
        Order(hero, second);
        _stage.Host.Step();
        // The second order is already queued, but while the attack phase runs no new attack is
        // posted for it.
        Assert.Same(attack, recorder.Last<AgentActionAttack>());
        attack.AttackPhaseDone = true;
        _stage.Host.Step();

        Assert.Same(goal, hero.CurrentGOAPGoal);
        // The goal stays the same object while its UID grows, which is how a replan shows from
        // outside.
        Assert.True(goal.UID > uid);
        Assert.Equal(2, recorder.Count<AgentActionAttack>());
        Assert.Same(second, recorder.Last<AgentActionAttack>().Data);
        // The first action was never ended, so the replan hangs on AttackPhaseDone and not on the
        // action's success.
        Assert.True(attack.IsActive());
    }

    [Fact]
    public void The_order_goal_ends_with_its_attack_when_no_further_order_came()
    {
        Agent hero = _stage.Hero;
        Characters.SetUp(hero, "player");
        hero.WorldState.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, true);
        var recorder = ActionRecorder.On(hero);
        Order(hero, _blow);
        _stage.Host.Step();

        // The action ends with no order waiting, so the goal has nothing to replan for and is
        // dropped on the next step.
        recorder.Last<AgentActionAttack>().SetSuccess();
        _stage.Host.Step();

        Assert.Null(hero.CurrentGOAPGoal);
        Assert.Equal(1, recorder.Count<AgentActionAttack>());
    }

    [Theory]
    [InlineData("parked")]
    [InlineData("killed during the taunt")]
    [InlineData("blow cut short")]
    [InlineData("blow's attack phase done")]
    public void The_boss_special_attack_never_leaves_the_boss_deaf_to_hits(string ending)
    {
        // The "special" fact sets berserk to 80 of 100, which makes the planner choose attackBoss
        // over the ordinary melee attack.
        Agent boss = ReadyToAttack("last boss", "weapon, attack, in range, looking, combat range, special, target 1.5");
        var recorder = ActionRecorder.On(boss);
        Assert.True(_stage.Host.StepUntil(() => boss.CurrentGOAPGoal is not null));
        Assert.Equal(E_GOAPAction.attackBoss, boss.CurrentGOAPGoal!.Plan!.CurrentAction!.Type);
        // The special attack switches hit reactions off as it starts. Every ending below has to
        // bring them back on, or the boss would ignore hits from then on.
        Assert.False(boss.BlackBoard.ReactOnHits);
        AgentActionPlayIdleAnim taunt = recorder.Last<AgentActionPlayIdleAnim>();

        switch (ending)
        {
            case "parked":
                boss.GameObject.SendMessage("Deactivate");
                break;
            case "killed during the taunt":
                // The damage of 500 is meant to kill during the taunt, before any blow is posted.
                // The death action counted below proves that it did.
                boss.ReceiveDamage(_stage.Hero, E_WeaponType.Katana, 500f, _blow);
                _stage.Host.Step();
                Assert.Equal(1, recorder.Count<AgentActionDeath>());
                break;
            case "blow cut short":
                taunt.SetSuccess();
                _stage.Host.Step(2);
                // The attack fails with AttackPhaseDone still false, so the flag cannot be what
                // restores the reactions on this path.
                recorder.Last<AgentActionAttack>().SetFailed(); // before its attack phase was done
                _stage.Host.Step(2);
                break;
            default:
                taunt.SetSuccess();
                _stage.Host.Step(2);
                // The end of the taunt alone does not restore the reactions; the blow still runs
                // without them.
                Assert.False(boss.BlackBoard.ReactOnHits);
                recorder.Last<AgentActionAttack>().AttackPhaseDone = true;
                _stage.Host.Step(2);
                break;
        }

        Assert.True(boss.BlackBoard.ReactOnHits);
    }

    [Fact]
    public void A_hit_on_the_boss_during_its_special_attack_is_answered_once_the_blow_is_done()
    {
        Agent boss = ReadyToAttack("last boss", "weapon, attack, in range, looking, combat range, special, target 1.5");
        var recorder = ActionRecorder.On(boss);
        Assert.True(_stage.Host.StepUntil(() => boss.CurrentGOAPGoal is not null));

        boss.ReceiveDamage(_stage.Hero, E_WeaponType.Katana, 10f, _blow);
        _stage.Host.Step(2);
        // The hit does not pre-empt here, unlike with the swordsman in the first test, because
        // ReactOnHits is off during the special attack.
        Assert.Equal(E_GOAPGoals.E_KILL_TARGET, boss.CurrentGOAPGoal!.GoalType);

        recorder.Last<AgentActionPlayIdleAnim>().SetSuccess();
        _stage.Host.Step(2);
        recorder.Last<AgentActionAttack>().AttackPhaseDone = true;
        _stage.Host.Step(2);

        // The hit was kept and not lost: once the attack phase is done it makes the reaction goal
        // current, with one injury action.
        Assert.Equal(E_GOAPGoals.E_REACT_TO_DAMAGE, boss.CurrentGOAPGoal!.GoalType);
        Assert.Equal(1, recorder.Count<AgentActionInjury>());
    }

    /// <summary>
    /// Queues an attack order on the hero's blackboard, as a press of the attack button would.
    /// Nothing happens until the next host step, and the data instance given here is the one the
    /// resulting attack action carries.
    /// </summary>
    private static void Order(Agent hero, AnimAttackData data)
    {
        AgentOrder order = AgentOrderFactory.Create(AgentOrder.E_OrderType.E_ATTACK);
        order.AttackType = E_AttackType.X;
        order.Direction = hero.Forward;
        order.AnimAttackData = data;
        hero.BlackBoard.OrderAdd(order);
    }

    // An enemy of the kind, angry, with the player as its target in the situation given.
    private Agent ReadyToAttack(string kind, string situation)
    {
        Agent foe = _stage.Foe;
        Characters.SetUp(foe, kind);
        GoldenPlanTests.Apply(foe, _stage.Hero, situation);
        // Full rage, 100 of 100, so that the kill goal gets picked by the loop itself. The tests
        // wait for it with StepUntil and do not name the goal by hand.
        foe.BlackBoard.RageMax = 100f;
        foe.BlackBoard.Rage = 100f;
        return foe;
    }
}
