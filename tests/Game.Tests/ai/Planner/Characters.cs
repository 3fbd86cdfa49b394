/*
 * Holds fixed tables of planner actions and goals, looked up by a character's kind, and puts them
 * on an agent. SetUp reads both tables with the same string, adds the actions, then the goals, and
 * initializes the planner last. Move sets that several kinds have in common are spread into their
 * lists from two shared properties.
 */
namespace Talvane.Tests.Ai.Planner;

/// <summary>The planner actions and goals each character component registers, in its order.</summary>
internal static class Characters
{
    /// <summary>
    /// The kind must match exactly, spaces and lower case included. An unknown one gives an empty
    /// list and no error, so a misspelt kind leaves the agent with nothing to plan with. The order
    /// within a list is the order of registration.
    /// </summary>
    public static E_GOAPAction[] Actions(string kind) => kind switch
    {
        "player" =>
        [
            E_GOAPAction.gotoPos, E_GOAPAction.move, E_GOAPAction.gotoMeleeRange, E_GOAPAction.weaponShow, E_GOAPAction.weaponHide,
            E_GOAPAction.orderAttack, E_GOAPAction.orderDodge, E_GOAPAction.rollToTarget, E_GOAPAction.useLever, E_GOAPAction.playAnim,
            E_GOAPAction.teleport, E_GOAPAction.injury, E_GOAPAction.death,
        ],
        "swordsman" =>
        [
            .. Moves, E_GOAPAction.lookatTarget, E_GOAPAction.weaponShow, E_GOAPAction.weaponHide, E_GOAPAction.attackMeleeOnce,
            E_GOAPAction.attackCounter, E_GOAPAction.block, E_GOAPAction.playAnim, E_GOAPAction.tount, E_GOAPAction.injury,
            E_GOAPAction.knockdown, E_GOAPAction.death,
        ],
        "peasant" =>
        [
            .. Moves, E_GOAPAction.lookatTarget, E_GOAPAction.weaponShow, E_GOAPAction.weaponHide, E_GOAPAction.attackMeleeOnce,
            E_GOAPAction.injury, E_GOAPAction.knockdown, E_GOAPAction.death,
        ],
        "double swordsman" =>
        [
            .. Moves, E_GOAPAction.lookatTarget, E_GOAPAction.weaponShow, E_GOAPAction.weaponHide, E_GOAPAction.attackMeleeTwoSwords,
            E_GOAPAction.attackWhirl, E_GOAPAction.playAnim, E_GOAPAction.tount, E_GOAPAction.injury, E_GOAPAction.knockdown,
            E_GOAPAction.death,
        ],
        "archer" =>
        [
            E_GOAPAction.gotoMeleeRange, E_GOAPAction.combatMoveRight, E_GOAPAction.combatMoveLeft, E_GOAPAction.combatMoveForward,
            E_GOAPAction.combatMoveBackward, E_GOAPAction.lookatTarget, E_GOAPAction.weaponShow, E_GOAPAction.attackBow,
            E_GOAPAction.injury, E_GOAPAction.knockdown, E_GOAPAction.death,
        ],
        "mini boss" =>
        [
            E_GOAPAction.gotoMeleeRange, E_GOAPAction.combatMoveForward, E_GOAPAction.lookatTarget, E_GOAPAction.attackMeleeOnce,
            E_GOAPAction.attackRoll, E_GOAPAction.playAnim, E_GOAPAction.injury, E_GOAPAction.death,
        ],
        "last boss" =>
        [
            E_GOAPAction.gotoMeleeRange, E_GOAPAction.combatMoveForward, E_GOAPAction.lookatTarget, E_GOAPAction.attackBoss,
            E_GOAPAction.attackMeleeOnce, E_GOAPAction.playAnim, E_GOAPAction.injuryOrochi, E_GOAPAction.death,
        ],
        _ => [],
    };

    /// <summary>
    /// Uses the same strings as Actions, so a new kind needs an entry in both. The tables run in
    /// parallel: kinds with E_ALERT also list weaponShow, and those with E_CALM also list
    /// weaponHide. The archer, for example, has neither E_CALM nor weaponHide, and the bosses have
    /// none of the four.
    /// </summary>
    public static E_GOAPGoals[] Goals(string kind) => kind switch
    {
        "player" =>
        [
            E_GOAPGoals.E_GOTO, E_GOAPGoals.E_ORDER_ATTACK, E_GOAPGoals.E_ORDER_DODGE, E_GOAPGoals.E_ORDER_USE, E_GOAPGoals.E_ALERT,
            E_GOAPGoals.E_CALM, E_GOAPGoals.E_USE_WORLD_OBJECT, E_GOAPGoals.E_PLAY_ANIM, E_GOAPGoals.E_TELEPORT,
            E_GOAPGoals.E_REACT_TO_DAMAGE,
        ],
        "swordsman" =>
        [
            .. CombatMoves, E_GOAPGoals.E_LOOK_AT_TARGET, E_GOAPGoals.E_KILL_TARGET, E_GOAPGoals.E_DO_BLOCK, E_GOAPGoals.E_ALERT,
            E_GOAPGoals.E_CALM, E_GOAPGoals.E_USE_WORLD_OBJECT, E_GOAPGoals.E_PLAY_ANIM, E_GOAPGoals.E_IDLE_ANIM,
            E_GOAPGoals.E_REACT_TO_DAMAGE,
        ],
        "peasant" =>
        [
            .. CombatMoves, E_GOAPGoals.E_LOOK_AT_TARGET, E_GOAPGoals.E_KILL_TARGET, E_GOAPGoals.E_ALERT, E_GOAPGoals.E_CALM,
            E_GOAPGoals.E_REACT_TO_DAMAGE,
        ],
        "double swordsman" =>
        [
            .. CombatMoves, E_GOAPGoals.E_LOOK_AT_TARGET, E_GOAPGoals.E_KILL_TARGET, E_GOAPGoals.E_ALERT, E_GOAPGoals.E_CALM,
            E_GOAPGoals.E_USE_WORLD_OBJECT, E_GOAPGoals.E_PLAY_ANIM, E_GOAPGoals.E_IDLE_ANIM, E_GOAPGoals.E_REACT_TO_DAMAGE,
        ],
        "archer" =>
        [
            .. CombatMoves, E_GOAPGoals.E_LOOK_AT_TARGET, E_GOAPGoals.E_KILL_TARGET, E_GOAPGoals.E_ALERT, E_GOAPGoals.E_REACT_TO_DAMAGE,
        ],
        "mini boss" =>
        [
            E_GOAPGoals.E_COMBAT_MOVE_FORWARD, E_GOAPGoals.E_LOOK_AT_TARGET, E_GOAPGoals.E_KILL_TARGET, E_GOAPGoals.E_PLAY_ANIM,
            E_GOAPGoals.E_REACT_TO_DAMAGE,
        ],
        "last boss" =>
        [
            E_GOAPGoals.E_COMBAT_MOVE_FORWARD, E_GOAPGoals.E_LOOK_AT_TARGET, E_GOAPGoals.E_KILL_TARGET, E_GOAPGoals.E_REACT_TO_DAMAGE,
        ],
        _ => [],
    };

    /// <summary>
    /// Shared by the swordsman, the peasant and the double swordsman, so a change here reaches all
    /// three. The archer spells out its own moves because it lacks the two runs, and the bosses
    /// only move forward. Each read builds a new array.
    /// </summary>
    private static E_GOAPAction[] Moves =>
    [
        E_GOAPAction.gotoMeleeRange, E_GOAPAction.combatMoveRight, E_GOAPAction.combatMoveLeft, E_GOAPAction.combatMoveForward,
        E_GOAPAction.combatMoveBackward, E_GOAPAction.combatRunForward, E_GOAPAction.combatRunBackward,
    ];

    /// <summary>
    /// Used by the same three kinds and also by the archer, whose actions cover these four
    /// directions. They come first in each of those lists, ahead of looking at the target and
    /// killing it.
    /// </summary>
    private static E_GOAPGoals[] CombatMoves =>
    [
        E_GOAPGoals.E_COMBAT_MOVE_RIGHT, E_GOAPGoals.E_COMBAT_MOVE_LEFT, E_GOAPGoals.E_COMBAT_MOVE_FORWARD,
        E_GOAPGoals.E_COMBAT_MOVE_BACKWARD,
    ];

    /// <summary>Registers a character's actions and goals on an agent, as its component does when it starts.</summary>
    public static void SetUp(Agent agent, string kind)
    {
        // For "swordsman" this adds the 7 shared moves and then 11 of its own, 18 in all.
        foreach (E_GOAPAction action in Actions(kind))
        {
            agent.AddGOAPAction(action);
        }

        // For "swordsman" these are 4 shared goals and 9 of its own, 13 in all.
        foreach (E_GOAPGoals goal in Goals(kind))
        {
            agent.AddGOAPGoal(goal);
        }

        // Comes after both loops so that the planner is set up with the complete lists. Call SetUp
        // once per agent, since it adds to whatever is there and clears nothing first.
        agent.InitializeGOAP();
    }
}
