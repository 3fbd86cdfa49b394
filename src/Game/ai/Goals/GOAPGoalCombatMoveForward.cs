namespace Talvane;

/// <summary>Close in on the target to combat range.</summary>
public sealed class GOAPGoalCombatMoveForward : GOAPGoal
{
    /// <summary>Makes the goal for a character.</summary>
    public GOAPGoalCombatMoveForward(Agent owner)
        : base(E_GOAPGoals.E_COMBAT_MOVE_FORWARD, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitGoal()
    {
    }

    /// <inheritdoc/>
    public override float GetMaxRelevancy() => BB.GOAP_CombatMoveForwardRelevancy;

    /// <inheritdoc/>
    public override void SetDisableTime() => NextEvaluationTime = Now + BB.GOAP_CombatMoveForwardDelay;

    /// <summary>
    /// Alerted, out of combat range with no friend ahead: 0.2 per metre beyond combat range, up to
    /// the maximum. Without a target the last value stays.
    /// </summary>
    public override void CalculateGoalRelevancy()
    {
        if (BB.DesiredTarget is null)
        {
            return;
        }

        GoalRelevancy = 0f;
        // PERF: the look for a friend ahead walks the zone's enemies; the state's tests come first.
        if (!IsTrue(E_PropKey.E_ALERTED) || IsTrue(E_PropKey.E_IN_COMBAT_RANGE) || BB.DistanceToTarget <= BB.CombatRange
            || IsFriendAt(E_Direction.Forward))
        {
            return;
        }

        GoalRelevancy = System.MathF.Min(GetMaxRelevancy(), (BB.DistanceToTarget - BB.CombatRange) * 0.2f);
    }

    /// <inheritdoc/>
    public override void SetWSSatisfactionForPlanning(WorldState worldState)
    {
        worldState.SetWSProperty(E_PropKey.E_IN_COMBAT_RANGE, true);
        worldState.SetWSProperty(E_PropKey.E_AT_TARGET_POS, true);
    }

    /// <inheritdoc/>
    public override bool IsWSSatisfiedForPlanning(WorldState worldState)
        => IsTrue(worldState, E_PropKey.E_IN_COMBAT_RANGE) && IsTrue(worldState, E_PropKey.E_AT_TARGET_POS);

    /// <inheritdoc/>
    public override bool IsSatisfied() => IsPlanFinished();

    /// <summary>Too close to the target to go on moving in.</summary>
    public override bool IsPlanValid() => BB.DistanceToTarget >= 2f && base.IsPlanValid();
}
