/*
 * Describes a swordsman purely as data: which actions its planner may use and which goals it
 * weighs. The inherited Start reads both tables once and adds their entries to the agent. Meters,
 * waking state and action handling are the base's, so it wakes with its weapon not in hand and has
 * weaponShow among its actions.
 */
namespace Talvane;

/// <summary>A swordsman: steps around the player, strikes single blows and counters, blocks, taunts.</summary>
public sealed class ComponentEnemySwordsman : ComponentEnemy
{
    private static readonly E_GOAPAction[] s_Actions =
    [
        E_GOAPAction.gotoMeleeRange,
        E_GOAPAction.combatMoveRight,
        E_GOAPAction.combatMoveLeft,
        E_GOAPAction.combatMoveForward,
        E_GOAPAction.combatMoveBackward,
        E_GOAPAction.combatRunForward,
        E_GOAPAction.combatRunBackward,
        E_GOAPAction.lookatTarget,
        E_GOAPAction.weaponShow,
        E_GOAPAction.weaponHide,
        E_GOAPAction.attackMeleeOnce,
        E_GOAPAction.attackCounter,
        E_GOAPAction.block,
        E_GOAPAction.playAnim,
        E_GOAPAction.tount,
        E_GOAPAction.injury,
        E_GOAPAction.knockdown,
        E_GOAPAction.death
    ];

    /// <summary>
    /// Order matters here: goals are added from top to bottom, so moving an entry changes when it
    /// is evaluated.
    /// </summary>
    private static readonly E_GOAPGoals[] s_Goals =
    [
        E_GOAPGoals.E_COMBAT_MOVE_RIGHT,
        E_GOAPGoals.E_COMBAT_MOVE_LEFT,
        E_GOAPGoals.E_COMBAT_MOVE_FORWARD,
        E_GOAPGoals.E_COMBAT_MOVE_BACKWARD,
        E_GOAPGoals.E_LOOK_AT_TARGET,
        E_GOAPGoals.E_KILL_TARGET,
        E_GOAPGoals.E_DO_BLOCK,
        E_GOAPGoals.E_ALERT,
        E_GOAPGoals.E_CALM,
        E_GOAPGoals.E_USE_WORLD_OBJECT,
        E_GOAPGoals.E_PLAY_ANIM,
        E_GOAPGoals.E_IDLE_ANIM,
        E_GOAPGoals.E_REACT_TO_DAMAGE
    ];

    /// <summary>
    /// Hands out the array shared by all swordsmen; Start only reads it, and a caller must not
    /// alter it.
    /// </summary>
    protected override E_GOAPAction[] PlannerActions => s_Actions;

    protected override E_GOAPGoals[] Goals => s_Goals;
}
