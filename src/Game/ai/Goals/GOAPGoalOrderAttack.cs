namespace Talvane;

/// <summary>Carry out the player's attack order.</summary>
public sealed class GOAPGoalOrderAttack : GOAPGoal
{
    /// <summary>Makes the goal for a character.</summary>
    public GOAPGoalOrderAttack(Agent owner)
        : base(E_GOAPGoals.E_ORDER_ATTACK, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitGoal()
    {
    }

    /// <inheritdoc/>
    public override float GetMaxRelevancy() => BB.GOAP_KillTargetRelevancy;

    /// <inheritdoc/>
    public override void SetDisableTime() => NextEvaluationTime = Now + BB.GOAP_KillTargetDelay;

    /// <summary>The maximum while an attack order is pending.</summary>
    public override void CalculateGoalRelevancy()
        => GoalRelevancy = IsOrderPending(AgentOrder.E_OrderType.E_ATTACK) ? GetMaxRelevancy() : 0f;

    /// <inheritdoc/>
    public override void SetWSSatisfactionForPlanning(WorldState worldState) => worldState.SetWSProperty(E_PropKey.E_ATTACK_TARGET, true);

    /// <inheritdoc/>
    public override bool IsWSSatisfiedForPlanning(WorldState worldState) => IsTrue(worldState, E_PropKey.E_ATTACK_TARGET);

    /// <inheritdoc/>
    public override bool IsSatisfied() => IsPlanFinished();

    /// <summary>A further attack order arrived while the goal is current: plan it again.</summary>
    public override bool ReplanRequired() => IsPlanFinished() && IsOrderPending(AgentOrder.E_OrderType.E_ATTACK);

    /// <summary>Drops the attack order still pending.</summary>
    public override void Deactivate()
    {
        ClearOrder(AgentOrder.E_OrderType.E_ATTACK);
        base.Deactivate();
    }
}
