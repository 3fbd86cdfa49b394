/*
 * Maps a goal kind to a new goal object bound to one character. Create gets the instance from
 * Make, then runs its InitGoal before returning it. No state is kept between calls, so asking
 * twice for one kind gives two separate goals.
 */
namespace Talvane;

/// <summary>Makes goals by kind and sets them up.</summary>
public static class GOAPGoalFactory
{
    /// <summary>The goal of the kind for the character, set up; none for a kind without a goal.</summary>
    public static GOAPGoal? Create(E_GOAPGoals kind, Agent owner)
    {
        GOAPGoal? goal = Make(kind, owner);
        // Has to run before the goal is evaluated: GOAPGoalLookAtTarget, for one, has a null
        // _query until InitGoal fills it, and its CalculateGoalRelevancy passes that field to the
        // memory lookup.
        goal?.InitGoal();
        return goal;
    }

    /// <summary>
    /// A kind with no arm yields null instead of throwing, so a newly added kind silently gets no
    /// goal until it is listed here.
    /// </summary>
    private static GOAPGoal? Make(E_GOAPGoals kind, Agent owner) => kind switch
    {
        E_GOAPGoals.E_ORDER_ATTACK => new GOAPGoalOrderAttack(owner),
        E_GOAPGoals.E_ORDER_DODGE => new GOAPGoalOrderDodge(owner),
        E_GOAPGoals.E_ORDER_USE => new GOAPGoalOrderUseWorldObject(owner),
        E_GOAPGoals.E_GOTO => new GOAPGoalGoTo(owner),
        E_GOAPGoals.E_COMBAT_MOVE_LEFT => new GOAPGoalCombatMoveToLeft(owner),
        E_GOAPGoals.E_COMBAT_MOVE_RIGHT => new GOAPGoalCombatMoveToRight(owner),
        E_GOAPGoals.E_COMBAT_MOVE_FORWARD => new GOAPGoalCombatMoveForward(owner),
        E_GOAPGoals.E_COMBAT_MOVE_BACKWARD => new GOAPGoalCombatMoveBackward(owner),
        E_GOAPGoals.E_LOOK_AT_TARGET => new GOAPGoalLookAtTarget(owner),
        E_GOAPGoals.E_KILL_TARGET => new GOAPGoalKillTarget(owner),
        E_GOAPGoals.E_DODGE => new GOAPGoalDodge(owner),
        E_GOAPGoals.E_DO_BLOCK => new GOAPGoalDoBlock(owner),
        E_GOAPGoals.E_ALERT => new GOAPGoalAlert(owner),
        E_GOAPGoals.E_CALM => new GOAPGoalCalm(owner),
        E_GOAPGoals.E_USE_WORLD_OBJECT => new GOAPGoalUseWorldObject(owner),
        E_GOAPGoals.E_PLAY_ANIM => new GOAPGoalPlayAnim(owner),
        E_GOAPGoals.E_IDLE_ANIM => new GOAPGoalIdleAction(owner),
        E_GOAPGoals.E_REACT_TO_DAMAGE => new GOAPGoalReactToDamage(owner),
        E_GOAPGoals.E_TELEPORT => new GOAPGoalTeleport(owner),
        _ => null,
    };
}
