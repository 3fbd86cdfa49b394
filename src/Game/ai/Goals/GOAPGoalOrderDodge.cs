namespace Talvane;

/// <summary>Carry out the player's dodge order.</summary>
public sealed class GOAPGoalOrderDodge : GOAPGoal
{
    private const float Relevancy = 0.9f;

    /// <summary>Makes the goal for a character.</summary>
    public GOAPGoalOrderDodge(Agent owner)
        : base(E_GOAPGoals.E_ORDER_DODGE, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitGoal()
    {
    }

    /// <inheritdoc/>
    public override float GetMaxRelevancy() => BB.GOAP_DodgeRelevancy;

    /// <inheritdoc/>
    public override void SetDisableTime() => NextEvaluationTime = Now + 0.5f;

    /// <summary>0.9 while a dodge order is pending, whatever the tuning says; 0 while the goal is current.</summary>
    public override void CalculateGoalRelevancy()
    {
        if (Owner.CurrentGOAPGoal == this)
        {
            GoalRelevancy = 0f;
            return;
        }

        GoalRelevancy = IsOrderPending(AgentOrder.E_OrderType.E_DODGE) ? Relevancy : 0f;
    }

    /// <inheritdoc/>
    public override void SetWSSatisfactionForPlanning(WorldState worldState) => worldState.SetWSProperty(E_PropKey.E_IN_DODGE, true);

    /// <inheritdoc/>
    public override bool IsWSSatisfiedForPlanning(WorldState worldState) => IsTrue(worldState, E_PropKey.E_IN_DODGE);

    /// <inheritdoc/>
    public override bool IsSatisfied() => IsPlanFinished();

    /// <summary>Drops the dodge order still pending.</summary>
    public override void Deactivate()
    {
        ClearOrder(AgentOrder.E_OrderType.E_DODGE);
        base.Deactivate();
    }
}
