namespace Talvane;

/// <summary>The shared part of the steps and runs of a fight: one combat move relative to the target.</summary>
public abstract class GOAPActionCombatMove : GOAPAction
{
    /// <summary>The combat move posted last.</summary>
    public AgentActioCombatMove? Action;

    /// <summary>Makes the action for a character.</summary>
    protected GOAPActionCombatMove(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override bool IsActionComplete() => IsFinished(Action);

    /// <inheritdoc/>
    public override bool ValidateAction() => !HasFailed(Action);

    /// <summary>Posts a combat move towards or around the target.</summary>
    protected void PostMove(E_MoveType moveType, E_MotionType motion, float distanceToMove, float minDistanceToTarget)
    {
        Action = Take<AgentActioCombatMove>(AgentActionFactory.E_Type.E_COMBAT_MOVE);
        if (Action is not null)
        {
            Action.MoveType = moveType;
            Action.MotionType = motion;
            Action.Target = BB.DesiredTarget;
            Action.DistanceToMove = distanceToMove;
            Action.MinDistanceToTarget = minDistanceToTarget;
        }

        Post(Action);
    }

    /// <summary>The preconditions and effects of a move in or out of combat range.</summary>
    protected void InitRangeMove(bool inCombatRange, float cost)
    {
        WorldPreconditions.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, true);
        WorldEffects.SetWSProperty(E_PropKey.E_IN_COMBAT_RANGE, inCombatRange);
        WorldEffects.SetWSProperty(E_PropKey.E_AT_TARGET_POS, true);
        Cost = cost;
    }

    /// <summary>True while a target stands nearer than <paramref name="distance"/>.</summary>
    protected bool IsTargetNearer(float distance) => BB.DesiredTarget is not null && BB.DistanceToTarget < distance;
}
