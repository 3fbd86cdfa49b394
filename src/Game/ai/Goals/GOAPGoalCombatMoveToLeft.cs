namespace Talvane;

/// <summary>Step to the left, out of a friend's way, while fighting.</summary>
public sealed class GOAPGoalCombatMoveToLeft : GOAPGoal
{
    /// <summary>Makes the goal for a character.</summary>
    public GOAPGoalCombatMoveToLeft(Agent owner)
        : base(E_GOAPGoals.E_COMBAT_MOVE_LEFT, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitGoal()
    {
    }

    /// <inheritdoc/>
    public override float GetMaxRelevancy() => BB.GOAP_CombatMoveLeftRelevancy;

    /// <inheritdoc/>
    public override void SetDisableTime() => NextEvaluationTime = Now + BB.GOAP_CombatMoveLeftDelay;

    /// <summary>The maximum when, alerted and facing a target, a friend stands to the right and there is ground 2 m to the left.</summary>
    public override void CalculateGoalRelevancy()
    {
        GoalRelevancy = 0f;
        if (BB.DesiredTarget is null || !IsTrue(E_PropKey.E_ALERTED) || !IsTrue(E_PropKey.E_LOOKING_AT_TARGET))
        {
            return;
        }

        if (IsFriendAt(E_Direction.Right) && isGroundThere(Owner.Position - (2f * Owner.Right)))
        {
            GoalRelevancy = GetMaxRelevancy();
        }
    }

    /// <inheritdoc/>
    public override void SetWSSatisfactionForPlanning(WorldState worldState) => worldState.SetWSProperty(E_PropKey.MoveToLeft, true);

    /// <inheritdoc/>
    public override bool IsWSSatisfiedForPlanning(WorldState worldState) => IsTrue(worldState, E_PropKey.MoveToLeft);

    /// <inheritdoc/>
    public override bool IsSatisfied() => IsPlanFinished();
}
