namespace Talvane;

/// <summary>Walk to the position the player points at.</summary>
public sealed class GOAPGoalGoTo : GOAPGoal
{
    /// <summary>Makes the goal for a character.</summary>
    public GOAPGoalGoTo(Agent owner)
        : base(E_GOAPGoals.E_GOTO, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitGoal()
    {
    }

    /// <inheritdoc/>
    public override float GetMaxRelevancy() => BB.GOAP_GoToRelevancy;

    /// <inheritdoc/>
    public override void SetDisableTime() => NextEvaluationTime = Now + BB.GOAP_GoToDelay;

    /// <summary>The maximum while away from the target position, unless a motion is running.</summary>
    public override void CalculateGoalRelevancy()
        => GoalRelevancy = BB.MotionType == E_MotionType.None && IsFalse(E_PropKey.E_AT_TARGET_POS) ? GetMaxRelevancy() : 0f;

    /// <inheritdoc/>
    public override void SetWSSatisfactionForPlanning(WorldState worldState) => worldState.SetWSProperty(E_PropKey.E_AT_TARGET_POS, true);

    /// <inheritdoc/>
    public override bool IsWSSatisfiedForPlanning(WorldState worldState) => IsTrue(worldState, E_PropKey.E_AT_TARGET_POS);

    /// <inheritdoc/>
    public override bool IsSatisfied() => IsTrue(E_PropKey.E_AT_TARGET_POS);
}
