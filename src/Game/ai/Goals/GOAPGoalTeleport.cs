namespace Talvane;

/// <summary>Go through the teleport a script asked for.</summary>
public sealed class GOAPGoalTeleport : GOAPGoal
{
    /// <summary>Makes the goal for a character.</summary>
    public GOAPGoalTeleport(Agent owner)
        : base(E_GOAPGoals.E_TELEPORT, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitGoal()
    {
    }

    /// <inheritdoc/>
    public override float GetMaxRelevancy() => BB.GOAP_TeleportRelevancy;

    /// <inheritdoc/>
    public override void SetDisableTime() => NextEvaluationTime = Now + BB.GOAP_TeleportDelay;

    /// <summary>The maximum while a teleport is asked for.</summary>
    public override void CalculateGoalRelevancy() => GoalRelevancy = IsTrue(E_PropKey.E_TELEPORT) ? GetMaxRelevancy() : 0f;

    /// <inheritdoc/>
    public override void SetWSSatisfactionForPlanning(WorldState worldState) => worldState.SetWSProperty(E_PropKey.E_TELEPORT, false);

    /// <inheritdoc/>
    public override bool IsWSSatisfiedForPlanning(WorldState worldState) => !IsTrue(worldState, E_PropKey.E_TELEPORT);

    /// <inheritdoc/>
    public override bool IsSatisfied() => IsPlanFinished();
}
