namespace Talvane;

/// <summary>Draw the weapon once alerted.</summary>
public sealed class GOAPGoalAlert : GOAPGoal
{
    /// <summary>Makes the goal for a character.</summary>
    public GOAPGoalAlert(Agent owner)
        : base(E_GOAPGoals.E_ALERT, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitGoal()
    {
    }

    /// <inheritdoc/>
    public override float GetMaxRelevancy() => BB.GOAP_AlertRelevancy;

    /// <inheritdoc/>
    public override void SetDisableTime() => NextEvaluationTime = Now + BB.GOAP_AlertDelay;

    /// <summary>The maximum when alerted with the weapon away.</summary>
    public override void CalculateGoalRelevancy()
        => GoalRelevancy = IsFalse(E_PropKey.E_WEAPON_IN_HANDS) && IsTrue(E_PropKey.E_ALERTED) ? GetMaxRelevancy() : 0f;

    /// <inheritdoc/>
    public override void SetWSSatisfactionForPlanning(WorldState worldState) => worldState.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, true);

    /// <inheritdoc/>
    public override bool IsWSSatisfiedForPlanning(WorldState worldState) => IsTrue(worldState, E_PropKey.E_WEAPON_IN_HANDS);

    /// <inheritdoc/>
    public override bool IsSatisfied() => IsTrue(E_PropKey.E_WEAPON_IN_HANDS);
}
