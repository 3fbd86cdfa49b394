/*
 * Checks how the goal manager picks among goals: by relevancy, by order of adding, by evaluation
 * time and by the critical flag. Most tests fill the foe's goal set by hand, set the blackboard
 * and world state that make goals relevant, and ask the manager directly. The takeover test uses
 * the hero with real actions, since there the goals must also get plans. The set starts without
 * the goals under test, so the order of the AddGOAPGoal calls is part of each case.
 */
using System;
using Xunit;

namespace Talvane.Tests.Ai.Planner;

public sealed class GoalSelectionTests : IDisposable
{
    private readonly PlannerStage _stage = new();
    private readonly Agent _foe;

    public GoalSelectionTests()
    {
        _foe = _stage.Foe;
    }

    public void Dispose() => _stage.Dispose();

    [Theory]
    [InlineData(E_GOAPGoals.E_PLAY_ANIM, E_GOAPGoals.E_TELEPORT)]
    [InlineData(E_GOAPGoals.E_TELEPORT, E_GOAPGoals.E_PLAY_ANIM)]
    public void Of_two_equally_relevant_goals_the_one_added_first_is_chosen(E_GOAPGoals first, E_GOAPGoals second)
    {
        // Both goals weigh 0.9, so only the order of adding can decide. The two rows swap that
        // order to rule out a preference for one kind.
        _foe.BlackBoard.GOAP_PlayAnimRelevancy = 0.9f;
        _foe.BlackBoard.GOAP_TeleportRelevancy = 0.9f;
        _foe.WorldState.SetWSProperty(E_PropKey.E_PLAY_ANIM, true);
        _foe.WorldState.SetWSProperty(E_PropKey.E_TELEPORT, true);
        _foe.AddGOAPGoal(first);
        _foe.AddGOAPGoal(second);

        Assert.Equal(first, _foe.GoalManager.GetMostImportantGoal(0f)!.GoalType);
    }

    [Theory]
    [InlineData(0.5f, false, false)]
    [InlineData(0.5f, true, false)] // earlier in the set does not settle a tie with the current goal
    [InlineData(0.51f, false, true)]
    [InlineData(0.51f, true, true)]
    public void At_an_interruptible_step_only_a_strictly_more_relevant_goal_takes_over(float challenger, bool challengerFirst, bool takesOver)
    {
        Agent hero = _stage.Hero;
        foreach (E_GOAPAction action in Characters.Actions("player"))
        {
            // The hero is put together by hand because the test needs control over the order of
            // the goals. Actions and goals are added before InitializeGOAP.
            hero.AddGOAPAction(action);
        }

        hero.AddGOAPGoal(challengerFirst ? E_GOAPGoals.E_PLAY_ANIM : E_GOAPGoals.E_GOTO);
        hero.AddGOAPGoal(challengerFirst ? E_GOAPGoals.E_GOTO : E_GOAPGoals.E_PLAY_ANIM);
        hero.InitializeGOAP();
        hero.BlackBoard.GOAP_GoToRelevancy = 0.5f;
        hero.BlackBoard.GOAP_PlayAnimRelevancy = challenger;
        hero.BlackBoard.DesiredAnimation = "idle";
        hero.WorldState.SetWSProperty(E_PropKey.E_AT_TARGET_POS, false);
        GOAPManager manager = hero.GoalManager;
        // E_PLAY_ANIM is not yet asked for in the world state, so the walk wins here even in the
        // rows where the other goal comes first or weighs more.
        manager.FindNewGoal();
        GOAPGoal goTo = manager.CurrentGoal!;
        Assert.Equal(E_GOAPGoals.E_GOTO, goTo.GoalType);
        // Were the step not interruptible, no ordinary goal could take over and the rows would
        // prove nothing about relevancy.
        Assert.True(goTo.IsPlanInterruptible());

        // A clip is asked for while the walk runs.
        hero.WorldState.SetWSProperty(E_PropKey.E_PLAY_ANIM, true);
        manager.FindMostImportantGoal();

        Assert.Equal(takesOver ? E_GOAPGoals.E_PLAY_ANIM : E_GOAPGoals.E_GOTO, manager.CurrentGoal!.GoalType);
        // A takeover must also deactivate the old goal: at 0.51 against 0.5 the walk ends, at 0.5
        // against 0.5 it stays active.
        Assert.Equal(!takesOver, goTo.Active);
        Assert.Empty(_stage.Host.Errors);
    }

    [Fact]
    public void A_goal_that_cannot_beat_the_best_so_far_is_not_even_weighed()
    {
        // Being alerted makes the alert goal relevant. It is added first, so it is already the
        // best so far when the calm goal's turn comes.
        _foe.WorldState.SetWSProperty(E_PropKey.E_ALERTED, true);
        _foe.AddGOAPGoal(E_GOAPGoals.E_ALERT);
        _foe.AddGOAPGoal(E_GOAPGoals.E_CALM);
        GOAPGoal calm = _foe.GoalManager.GetGoal(E_GOAPGoals.E_CALM)!;

        Assert.Equal(E_GOAPGoals.E_ALERT, _foe.GoalManager.GetMostImportantGoal(0f)!.GoalType);
        Assert.Equal(0f, calm.NextEvaluationTime); // a weighed calm goal would wait for its delay
    }

    [Fact]
    public void A_goal_is_the_same_kind_only_once_in_a_set()
    {
        Assert.NotNull(_foe.GoalManager.AddGoal(E_GOAPGoals.E_ALERT));
        Assert.Null(_foe.GoalManager.AddGoal(E_GOAPGoals.E_ALERT));
        // AddGoal answers null for a kind already in the set and for this kind too, and neither
        // call leaves an entry behind.
        Assert.Null(_foe.GoalManager.AddGoal(E_GOAPGoals.E_BOSS_ATTACK));
        Assert.Single(_foe.GoalManager.GoalSet);
    }

    [Fact]
    public void A_deactivated_goal_is_passed_over_until_its_evaluation_time()
    {
        _foe.WorldState.SetWSProperty(E_PropKey.E_ALERTED, true);
        _foe.BlackBoard.GOAP_AlertDelay = 1f;
        _foe.AddGOAPGoal(E_GOAPGoals.E_ALERT);
        GOAPGoal alert = _foe.GoalManager.GetGoal(E_GOAPGoals.E_ALERT)!;

        // Deactivating sets the next evaluation time from the delay of 1 s. Asked at once the goal
        // is passed over; after 1.1 s it is weighed again.
        alert.Deactivate();
        Assert.Null(_foe.GoalManager.GetMostImportantGoal(0f));

        _stage.Host.StepSeconds(1.1f);
        // The alert goal is met by drawing the weapon, so the weapon must not be in the hands when
        // the goal is weighed again.
        _foe.WorldState.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, false);
        Assert.Same(alert, _foe.GoalManager.GetMostImportantGoal(0f));
    }

    [Fact]
    public void Only_a_critical_goal_pre_empts_and_which_goals_are_critical_may_change_between_asks()
    {
        _foe.WorldState.SetWSProperty(E_PropKey.E_PLAY_ANIM, true);
        _foe.WorldState.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.Hit);
        _foe.BlackBoard.ReactOnHits = true;
        _foe.AddGOAPGoal(E_GOAPGoals.E_PLAY_ANIM);
        GOAPManager manager = _foe.GoalManager;
        // The goal in the set is wanted but not critical, so there is nothing that may pre-empt.
        Assert.Null(manager.GetCriticalGoal());

        _foe.AddGOAPGoal(E_GOAPGoals.E_REACT_TO_DAMAGE);
        GOAPGoal react = manager.GetGoal(E_GOAPGoals.E_REACT_TO_DAMAGE)!;
        Assert.Same(react, manager.GetCriticalGoal());

        GOAPGoal playAnim = manager.GetGoal(E_GOAPGoals.E_PLAY_ANIM)!;
        // The flags are swapped on goals already in the set, so the manager has to read them on
        // each ask; a list made when goals are added would give the old answer.
        react.Critical = false;
        playAnim.Critical = true;
        Assert.Same(playAnim, manager.GetCriticalGoal());
    }
}
