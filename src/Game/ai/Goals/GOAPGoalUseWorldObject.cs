namespace Talvane;

/// <summary>Finish using the world object the character is at.</summary>
public sealed class GOAPGoalUseWorldObject : GOAPGoal
{
    /// <summary>Makes the goal for a character.</summary>
    public GOAPGoalUseWorldObject(Agent owner)
        : base(E_GOAPGoals.E_USE_WORLD_OBJECT, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitGoal()
    {
    }

    /// <inheritdoc/>
    public override float GetMaxRelevancy() => BB.GOAP_UseWorlObjectRelevancy;

    /// <inheritdoc/>
    public override void SetDisableTime() => NextEvaluationTime = Now + BB.GOAP_UseWorlObjectDelay;

    /// <summary>The maximum while the character is to use a world object.</summary>
    public override void CalculateGoalRelevancy() => GoalRelevancy = IsTrue(E_PropKey.E_USE_WORLD_OBJECT) ? GetMaxRelevancy() : 0f;

    /// <inheritdoc/>
    public override void SetWSSatisfactionForPlanning(WorldState worldState) => worldState.SetWSProperty(E_PropKey.E_USE_WORLD_OBJECT, false);

    /// <inheritdoc/>
    public override bool IsWSSatisfiedForPlanning(WorldState worldState) => !IsTrue(worldState, E_PropKey.E_USE_WORLD_OBJECT);

    /// <inheritdoc/>
    public override bool IsSatisfied() => IsPlanFinished();
}
