namespace Talvane;

/// <summary>Taunt after standing idle with the weapon drawn for a while.</summary>
public sealed class GOAPGoalIdleAction : GOAPGoal
{
    /// <summary>Makes the goal for a character.</summary>
    public GOAPGoalIdleAction(Agent owner)
        : base(E_GOAPGoals.E_IDLE_ANIM, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitGoal()
    {
    }

    /// <inheritdoc/>
    public override float GetMaxRelevancy() => BB.GOAP_IdleActionRelevancy;

    /// <inheritdoc/>
    public override void SetDisableTime() => NextEvaluationTime = Now + BB.GOAP_IdleActionDelay;

    /// <summary>The maximum when idling with the weapon drawn for over 5 s.</summary>
    public override void CalculateGoalRelevancy()
        => GoalRelevancy = IsTrue(E_PropKey.E_IDLING) && IsTrue(E_PropKey.E_WEAPON_IN_HANDS) && BB.IdleTimer > 5f ? GetMaxRelevancy() : 0f;

    /// <inheritdoc/>
    public override void SetWSSatisfactionForPlanning(WorldState worldState) => worldState.SetWSProperty(E_PropKey.E_IDLING, false);

    /// <inheritdoc/>
    public override bool IsWSSatisfiedForPlanning(WorldState worldState) => !IsTrue(worldState, E_PropKey.E_IDLING);

    /// <inheritdoc/>
    public override bool IsSatisfied() => IsPlanFinished();
}
