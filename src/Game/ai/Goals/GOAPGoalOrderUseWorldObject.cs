namespace Talvane;

/// <summary>Carry out the player's order to use a world object.</summary>
public sealed class GOAPGoalOrderUseWorldObject : GOAPGoal
{
    /// <summary>Makes the goal for a character.</summary>
    public GOAPGoalOrderUseWorldObject(Agent owner)
        : base(E_GOAPGoals.E_ORDER_USE, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitGoal()
    {
    }

    /// <inheritdoc/>
    public override float GetMaxRelevancy() => BB.GOAP_UseWorlObjectRelevancy;

    /// <inheritdoc/>
    public override void SetDisableTime() => NextEvaluationTime = Now + BB.GOAP_UseWorlObjectDelay;

    /// <summary>The maximum while a use order is pending.</summary>
    public override void CalculateGoalRelevancy()
        => GoalRelevancy = IsOrderPending(AgentOrder.E_OrderType.E_USE) ? GetMaxRelevancy() : 0f;

    /// <inheritdoc/>
    public override void SetWSSatisfactionForPlanning(WorldState worldState) => worldState.SetWSProperty(E_PropKey.E_USE_WORLD_OBJECT, false);

    /// <inheritdoc/>
    public override bool IsWSSatisfiedForPlanning(WorldState worldState) => !IsTrue(worldState, E_PropKey.E_USE_WORLD_OBJECT);

    /// <inheritdoc/>
    public override bool IsSatisfied() => IsPlanFinished();

    /// <summary>Drops the use order still pending, after the base.</summary>
    public override void Deactivate()
    {
        base.Deactivate();
        ClearOrder(AgentOrder.E_OrderType.E_USE);
    }
}
