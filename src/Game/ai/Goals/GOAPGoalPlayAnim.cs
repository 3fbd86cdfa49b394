namespace Talvane;

/// <summary>Play the clip a script asked for.</summary>
public sealed class GOAPGoalPlayAnim : GOAPGoal
{
    /// <summary>Makes the goal for a character.</summary>
    public GOAPGoalPlayAnim(Agent owner)
        : base(E_GOAPGoals.E_PLAY_ANIM, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitGoal()
    {
    }

    /// <inheritdoc/>
    public override float GetMaxRelevancy() => BB.GOAP_PlayAnimRelevancy;

    /// <inheritdoc/>
    public override void SetDisableTime() => NextEvaluationTime = Now + BB.GOAP_PlayAnimDelay;

    /// <summary>The maximum while a clip is asked for.</summary>
    public override void CalculateGoalRelevancy() => GoalRelevancy = IsTrue(E_PropKey.E_PLAY_ANIM) ? GetMaxRelevancy() : 0f;

    /// <inheritdoc/>
    public override void SetWSSatisfactionForPlanning(WorldState worldState) => worldState.SetWSProperty(E_PropKey.E_PLAY_ANIM, false);

    /// <inheritdoc/>
    public override bool IsWSSatisfiedForPlanning(WorldState worldState) => IsFalse(worldState, E_PropKey.E_PLAY_ANIM);

    /// <inheritdoc/>
    public override bool IsSatisfied() => IsPlanFinished();
}
