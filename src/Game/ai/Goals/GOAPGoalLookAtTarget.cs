using Engine;

namespace Talvane;

/// <summary>Turn to the target, or towards an enemy lost from sight.</summary>
public sealed class GOAPGoalLookAtTarget : GOAPGoal
{
    private Fact _query = null!;

    /// <summary>Makes the goal for a character.</summary>
    public GOAPGoalLookAtTarget(Agent owner)
        : base(E_GOAPGoals.E_LOOK_AT_TARGET, owner)
    {
    }

    /// <summary>Makes the query for a lost enemy.</summary>
    public override void InitGoal() => _query = Fact.LostEnemyQuery;

    /// <inheritdoc/>
    public override float GetMaxRelevancy() => BB.GOAP_LookAtTargetRelevancy;

    /// <inheritdoc/>
    public override void SetDisableTime() => NextEvaluationTime = Now + BB.GOAP_LookAtTargetDelay;

    /// <summary>
    /// Nothing while already facing the target. Standing at its position with a target: 0.01 per
    /// degree off, up to the maximum. Else the maximum while a lost enemy is still believed in.
    /// </summary>
    public override void CalculateGoalRelevancy()
    {
        GoalRelevancy = 0f;
        if (IsTrue(E_PropKey.E_LOOKING_AT_TARGET))
        {
            return;
        }

        if (BB.DesiredTarget is { } target && IsTrue(E_PropKey.E_AT_TARGET_POS))
        {
            float angle = Vector3.Angle(Owner.Forward, target.Position - Owner.Position);
            GoalRelevancy = System.MathF.Min(GetMaxRelevancy(), angle * 0.01f);
        }
        else if (Owner.Memory.GetFact(_query) is { Belief: > 0.2f })
        {
            GoalRelevancy = GetMaxRelevancy();
        }
    }

    /// <inheritdoc/>
    public override void SetWSSatisfactionForPlanning(WorldState worldState) => worldState.SetWSProperty(E_PropKey.E_LOOKING_AT_TARGET, true);

    /// <inheritdoc/>
    public override bool IsWSSatisfiedForPlanning(WorldState worldState) => IsTrue(worldState, E_PropKey.E_LOOKING_AT_TARGET);

    /// <inheritdoc/>
    public override bool IsSatisfied() => IsPlanFinished();

    /// <inheritdoc/>
    public override bool ReplanRequired() => false;

    /// <summary>Over as soon as the character faces the target.</summary>
    public override bool IsPlanValid() => !IsTrue(E_PropKey.E_LOOKING_AT_TARGET) && base.IsPlanValid();

    /// <summary>The character is no longer facing the target until the turn ends.</summary>
    public override bool Activate(GOAPPlan plan)
    {
        WS.SetWSProperty(E_PropKey.E_LOOKING_AT_TARGET, false);
        return base.Activate(plan);
    }
}
