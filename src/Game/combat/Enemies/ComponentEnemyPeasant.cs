/*
 * Supplies a peasant's planner tables and its own reaction to posted actions. The inherited Start
 * hands the tables to the agent and registers the component on the blackboard, which is how
 * HandleAction comes to be called. Growth per physics step stays with the base FixedUpdate, so the
 * meters have two sources of change.
 */
namespace Talvane;

/// <summary>
/// A peasant: single blows, no block. Its meters move by its own rules: an injury frightens and
/// angers it, a blow spends its rage and frightens it, a step back calms its fear.
/// </summary>
public sealed class ComponentEnemyPeasant : ComponentEnemy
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
        E_GOAPAction.injury,
        E_GOAPAction.knockdown,
        E_GOAPAction.death,
    ];

    private static readonly E_GOAPGoals[] s_Goals =
    [
        E_GOAPGoals.E_COMBAT_MOVE_RIGHT,
        E_GOAPGoals.E_COMBAT_MOVE_LEFT,
        E_GOAPGoals.E_COMBAT_MOVE_FORWARD,
        E_GOAPGoals.E_COMBAT_MOVE_BACKWARD,
        E_GOAPGoals.E_LOOK_AT_TARGET,
        E_GOAPGoals.E_KILL_TARGET,
        E_GOAPGoals.E_ALERT,
        E_GOAPGoals.E_CALM,
        E_GOAPGoals.E_REACT_TO_DAMAGE,
    ];

    protected override E_GOAPAction[] PlannerActions => s_Actions;

    protected override E_GOAPGoals[] Goals => s_Goals;

    /// <summary>
    /// Replaces the base method without calling it, so UpdateCombatSetting(action) does not run for
    /// a peasant; an action that matches no case leaves both meters alone.
    /// </summary>
    public override void HandleAction(AgentAction action)
    {
        if (Owner is not { } agent)
        {
            return;
        }

        BlackBoard bb = agent.BlackBoard;
        switch (action)
        {
            case AgentActionInjury:
                // Adds to the current value: fear 20 with a modifier of 5 passes 25 to SetFear.
                bb.SetFear(bb.Fear + bb.FearInjuryModificator);
                bb.SetRage(bb.Rage + bb.RageInjuryModificator);
                break;
            case AgentActionAttack:
                // Sets rage outright, whatever had built up, while the fear below is added to.
                bb.SetRage(bb.RageMin);
                bb.SetFear(bb.Fear + bb.FearAttackModificator);
                break;
            // Other move types do not match the pattern and leave fear as it is.
            case AgentActioCombatMove { MoveType: E_MoveType.Backward }:
                bb.SetFear(bb.FearMin);
                break;
        }
    }
}
