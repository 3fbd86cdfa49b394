namespace Talvane;

/// <summary>Dodge out of the way. No character takes this goal.</summary>
public sealed class GOAPGoalDodge : GOAPGoal
{
    /// <summary>Makes the goal for a character.</summary>
    public GOAPGoalDodge(Agent owner)
        : base(E_GOAPGoals.E_DODGE, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitGoal()
    {
    }

    /// <inheritdoc/>
    public override float GetMaxRelevancy() => BB.GOAP_DodgeRelevancy;

    /// <inheritdoc/>
    public override void SetDisableTime() => NextEvaluationTime = Now + BB.GOAP_DodgeDelay;

    /// <summary>The maximum while not dodging; 0 while the goal is current.</summary>
    public override void CalculateGoalRelevancy()
        => GoalRelevancy = Owner.CurrentGOAPGoal != this && IsFalse(E_PropKey.E_IN_DODGE) ? GetMaxRelevancy() : 0f;

    /// <inheritdoc/>
    public override void SetWSSatisfactionForPlanning(WorldState worldState) => worldState.SetWSProperty(E_PropKey.E_IN_DODGE, true);

    /// <inheritdoc/>
    public override bool IsWSSatisfiedForPlanning(WorldState worldState) => IsTrue(worldState, E_PropKey.E_IN_DODGE);

    /// <inheritdoc/>
    public override bool IsSatisfied() => IsPlanFinished();
}
