namespace Talvane;

/// <summary>A step or run in a fight, relative to a target.</summary>
public sealed class AgentActioCombatMove : AgentAction
{
    /// <summary>Who the move is about; kept on reuse.</summary>
    public Agent? Target;

    /// <summary>Metres to move.</summary>
    public float DistanceToMove;

    /// <summary>Metres to stay away from the target.</summary>
    public float MinDistanceToTarget;

    /// <summary>Forward, backward or a strafe.</summary>
    public E_MoveType MoveType;

    /// <summary>Walk or run.</summary>
    public E_MotionType MotionType = E_MotionType.Walk;

    /// <summary>Makes a combat move.</summary>
    public AgentActioCombatMove()
        : base(AgentActionFactory.E_Type.E_COMBAT_MOVE)
    {
    }

    /// <inheritdoc/>
    public override void Reset()
    {
        DistanceToMove = 0f;
        MinDistanceToTarget = 0f;
        MoveType = E_MoveType.Forward;
        MotionType = E_MotionType.Walk;
    }

    /// <inheritdoc/>
    internal override void ForgetScene() => Target = null;
}
