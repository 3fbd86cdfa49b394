namespace Talvane;

/// <summary>
/// An archer: shoots from afar and walks, never runs. Its meters grow every physics step while it
/// has a target, fear only while the target is close; its blows spend its rage.
/// </summary>
public sealed class ComponentEnemyArcher : ComponentEnemy
{
    // Closer than this the target frightens the archer.
    private const float FearDistance = 3.5f;

    private static readonly E_GOAPAction[] s_Actions =
    [
        E_GOAPAction.gotoMeleeRange,
        E_GOAPAction.combatMoveRight,
        E_GOAPAction.combatMoveLeft,
        E_GOAPAction.combatMoveForward,
        E_GOAPAction.combatMoveBackward,
        E_GOAPAction.lookatTarget,
        E_GOAPAction.weaponShow,
        E_GOAPAction.attackBow,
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
        E_GOAPGoals.E_REACT_TO_DAMAGE,
    ];

    protected override E_GOAPAction[] PlannerActions => s_Actions;

    protected override E_GOAPGoals[] Goals => s_Goals;

    /// <summary>Per step, not scaled by time: the template's modifiers are per step.</summary>
    public override void FixedUpdate()
    {
        if (Owner is not { } agent || agent.BlackBoard.DesiredTarget is not { } target)
        {
            return;
        }

        BlackBoard bb = agent.BlackBoard;
        if ((target.Position - agent.Position).Magnitude < FearDistance)
        {
            bb.SetFear(bb.Fear + bb.FearModificator);
        }

        bb.SetRage(bb.Rage + bb.RageModificator);
    }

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
                bb.SetFear(bb.Fear + bb.FearInjuryModificator);
                break;
            case AgentActionAttack:
                bb.Rage = System.MathF.Min(bb.RageMin, bb.RageMax);
                bb.SetFear(bb.Fear + bb.FearAttackModificator);
                break;
        }
    }
}
