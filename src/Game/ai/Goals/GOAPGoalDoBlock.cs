namespace Talvane;

/// <summary>Raise the guard against the target in front.</summary>
public sealed class GOAPGoalDoBlock : GOAPGoal
{
    /// <summary>Makes the goal for a character.</summary>
    public GOAPGoalDoBlock(Agent owner)
        : base(E_GOAPGoals.E_DO_BLOCK, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitGoal()
    {
    }

    /// <inheritdoc/>
    public override float GetMaxRelevancy() => BB.GOAP_BlockRelevancy;

    /// <inheritdoc/>
    public override void SetDisableTime() => NextEvaluationTime = Now + BB.GOAP_BlockDelay;

    /// <summary>
    /// The maximum times dodge (in percent) when close to a target it faces, in combat range and
    /// ahead of it, not yet blocking, with at least a quarter of the dodge meter.
    /// </summary>
    public override void CalculateGoalRelevancy()
    {
        GoalRelevancy = 0f;
        if (BB.DesiredTarget is null || BB.Dodge < 0.25f * BB.DodgeMax || BB.DistanceToTarget > 3.5f
            || !IsFalse(E_PropKey.E_IN_BLOCK) || !IsTrue(E_PropKey.E_LOOKING_AT_TARGET)
            || !IsTrue(E_PropKey.E_IN_COMBAT_RANGE) || !IsTrue(E_PropKey.E_AHEAD_OF_ENEMY))
        {
            return;
        }

        GoalRelevancy = GetMaxRelevancy() * BB.Dodge * 0.01f;
    }

    /// <inheritdoc/>
    public override void SetWSSatisfactionForPlanning(WorldState worldState) => worldState.SetWSProperty(E_PropKey.E_IN_BLOCK, true);

    /// <inheritdoc/>
    public override bool IsWSSatisfiedForPlanning(WorldState worldState) => IsTrue(worldState, E_PropKey.E_IN_BLOCK);

    /// <inheritdoc/>
    public override bool IsSatisfied() => IsPlanFinished();

    /// <summary>Blocks against the target at the full relevancy.</summary>
    public override bool Activate(GOAPPlan plan)
    {
        BB.DesiredAttacker = BB.DesiredTarget;
        GoalRelevancy = GetMaxRelevancy();
        return base.Activate(plan);
    }
}
