namespace Talvane;

/// <summary>Move the way the blackboard's desired direction says.</summary>
public sealed class AgentActionMove : AgentAction
{
    /// <summary>How to move.</summary>
    public E_MoveType MoveType;

    /// <summary>Makes a move action.</summary>
    public AgentActionMove()
        : base(AgentActionFactory.E_Type.E_MOVE)
    {
    }

    /// <summary>Ways of moving.</summary>
    public enum E_MoveType
    {
        E_MT_FORWARD = 0,
        E_MT_BACKWARD = 1,
        E_STRAFE_LEFT = 2,
        E_STRAFE_RIGHT = 3,
    }
}
