namespace Talvane;

/// <summary>Step to the right, out of a friend's way, while fighting.</summary>
public sealed class GOAPGoalCombatMoveToRight : GOAPGoal
{
    /// <summary>Makes the goal for a character.</summary>
    public GOAPGoalCombatMoveToRight(Agent owner)
        : base(E_GOAPGoals.E_COMBAT_MOVE_RIGHT, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitGoal()
    {
    }

    /// <inheritdoc/>
    public override float GetMaxRelevancy() => BB.GOAP_CombatMoveRightRelevancy;

    /// <inheritdoc/>
    public override void SetDisableTime() => NextEvaluationTime = Now + BB.GOAP_CombatMoveRightDelay;

    /// <summary>The maximum when, alerted and facing a target, a friend stands to the left and there is ground 2 m to the right.</summary>
    public override void CalculateGoalRelevancy()
    {
        GoalRelevancy = 0f;
        if (BB.DesiredTarget is null || !IsTrue(E_PropKey.E_ALERTED) || !IsTrue(E_PropKey.E_LOOKING_AT_TARGET))
        {
            return;
        }

        if (IsFriendAt(E_Direction.Left) && isGroundThere(Owner.Position + (2f * Owner.Right)))
        {
            GoalRelevancy = GetMaxRelevancy();
        }
    }

    /// <inheritdoc/>
    public override void SetWSSatisfactionForPlanning(WorldState worldState) => worldState.SetWSProperty(E_PropKey.MoveToRight, true);

    /// <inheritdoc/>
    public override bool IsWSSatisfiedForPlanning(WorldState worldState) => IsTrue(worldState, E_PropKey.MoveToRight);

    /// <inheritdoc/>
    public override bool IsSatisfied() => IsPlanFinished();
}
