using Engine;

namespace Talvane;

/// <summary>Sheathe the weapon now and then once nothing has happened for a while.</summary>
public sealed class GOAPGoalCalm : GOAPGoal
{
    /// <summary>Makes the goal for a character.</summary>
    public GOAPGoalCalm(Agent owner)
        : base(E_GOAPGoals.E_CALM, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitGoal()
    {
    }

    /// <inheritdoc/>
    public override float GetMaxRelevancy() => BB.GOAP_CalmRelevancy;

    /// <inheritdoc/>
    public override void SetDisableTime() => NextEvaluationTime = Now + BB.GOAP_CalmDelay;

    /// <summary>
    /// With the weapon drawn, not alerted and idle for over 1.5 s: the maximum with a chance of 5 in
    /// 100. Each check then waits for the delay.
    /// </summary>
    public override void CalculateGoalRelevancy()
    {
        GoalRelevancy = IsTrue(E_PropKey.E_WEAPON_IN_HANDS) && IsFalse(E_PropKey.E_ALERTED) && BB.IdleTimer > 1.5f
            && Random.Range(0, 100) < 5
            ? GetMaxRelevancy()
            : 0f;
        SetDisableTime();
    }

    /// <inheritdoc/>
    public override void SetWSSatisfactionForPlanning(WorldState worldState) => worldState.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, false);

    /// <inheritdoc/>
    public override bool IsWSSatisfiedForPlanning(WorldState worldState) => !IsTrue(worldState, E_PropKey.E_WEAPON_IN_HANDS);

    /// <inheritdoc/>
    public override bool IsSatisfied() => !IsTrue(E_PropKey.E_WEAPON_IN_HANDS);

    /// <inheritdoc/>
    public override bool ReplanRequired() => false;
}
