namespace Talvane;

/// <summary>Back off from the target out of combat range, when afraid.</summary>
public sealed class GOAPGoalCombatMoveBackward : GOAPGoal
{
    /// <summary>Makes the goal for a character.</summary>
    public GOAPGoalCombatMoveBackward(Agent owner)
        : base(E_GOAPGoals.E_COMBAT_MOVE_BACKWARD, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitGoal()
    {
    }

    /// <inheritdoc/>
    public override float GetMaxRelevancy() => BB.GOAP_CombatMoveBackwardRelevancy;

    /// <inheritdoc/>
    public override void SetDisableTime() => NextEvaluationTime = Now + BB.GOAP_CombatMoveBackwardDelay;

    /// <summary>
    /// Alerted, in combat range, afraid enough, with ground 2 m behind and no friend there: the
    /// maximum times fear (in percent), more when very close, less without room or when not ahead of
    /// the target, never above the maximum.
    /// </summary>
    public override void CalculateGoalRelevancy()
    {
        GoalRelevancy = 0f;
        // PERF: the look for a friend behind walks the zone's enemies; the state's tests come first.
        if (BB.DesiredTarget is null || BB.Fear < 0.25f * BB.FearMax
            || !IsTrue(E_PropKey.E_ALERTED) || !IsTrue(E_PropKey.E_IN_COMBAT_RANGE) || IsFriendAt(E_Direction.Backward)
            || !isGroundThere(Owner.Position - (2f * Owner.Forward)))
        {
            return;
        }

        float r = GetMaxRelevancy() * BB.Fear * 0.01f;
        if (BB.DistanceToTarget < 2f)
        {
            r += 0.2f;
        }

        if (!isGroundThere(Owner.Position - (4f * Owner.Forward)))
        {
            r *= 0.5f;
        }

        if (!IsTrue(E_PropKey.E_AHEAD_OF_ENEMY))
        {
            r *= 0.5f;
        }

        GoalRelevancy = System.MathF.Min(r, GetMaxRelevancy());
    }

    /// <inheritdoc/>
    public override void SetWSSatisfactionForPlanning(WorldState worldState)
    {
        worldState.SetWSProperty(E_PropKey.E_IN_COMBAT_RANGE, false);
        worldState.SetWSProperty(E_PropKey.E_AT_TARGET_POS, true);
    }

    /// <inheritdoc/>
    public override bool IsWSSatisfiedForPlanning(WorldState worldState)
        => IsFalse(worldState, E_PropKey.E_IN_COMBAT_RANGE) && IsTrue(worldState, E_PropKey.E_AT_TARGET_POS);

    /// <inheritdoc/>
    public override bool IsSatisfied() => IsFalse(E_PropKey.E_IN_COMBAT_RANGE) && IsTrue(E_PropKey.E_AT_TARGET_POS);
}
