namespace Talvane;

/// <summary>React to a hit, a knockdown or death. The one critical goal: it pre-empts any step.</summary>
public sealed class GOAPGoalReactToDamage : GOAPGoal
{
    /// <summary>Makes the goal for a character.</summary>
    public GOAPGoalReactToDamage(Agent owner)
        : base(E_GOAPGoals.E_REACT_TO_DAMAGE, owner)
    {
    }

    /// <summary>Marks the goal critical.</summary>
    public override void InitGoal() => Critical = true;

    /// <inheritdoc/>
    public override float GetMaxRelevancy() => BB.GOAP_ReactToDamageRelevancy;

    /// <summary>Never disabled.</summary>
    public override void SetDisableTime() => NextEvaluationTime = 0f;

    /// <summary>The maximum on death, and on a hit or a knockdown while the character reacts to hits.</summary>
    public override void CalculateGoalRelevancy()
    {
        GoalRelevancy = 0f;

        // Unset reads as no event.
        E_EventTypes happened = WS.EventOf(E_PropKey.E_EVENT);
        if (happened == E_EventTypes.Died
            || (BB.ReactOnHits && happened is E_EventTypes.Hit or E_EventTypes.Knockdown))
        {
            GoalRelevancy = GetMaxRelevancy();
        }
    }

    /// <inheritdoc/>
    public override void SetWSSatisfactionForPlanning(WorldState worldState) => worldState.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.None);

    /// <inheritdoc/>
    public override bool IsWSSatisfiedForPlanning(WorldState worldState)
        => worldState.GetWSProperty(E_PropKey.E_EVENT) is { } prop && prop.GetEvent() == E_EventTypes.None;

    /// <inheritdoc/>
    public override bool IsSatisfied() => IsPlanFinished();
}
