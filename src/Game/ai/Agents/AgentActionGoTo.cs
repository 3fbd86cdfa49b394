using Engine;

namespace Talvane;

/// <summary>Go to a position.</summary>
public sealed class AgentActionGoTo : AgentAction
{
    /// <summary>Where to end.</summary>
    public Vector3 FinalPosition;

    /// <summary>How to move.</summary>
    public E_MoveType MoveType;

    /// <summary>Walk, run or sprint.</summary>
    public E_MotionType Motion;

    /// <summary>Makes a go-to action.</summary>
    public AgentActionGoTo()
        : base(AgentActionFactory.E_Type.E_GOTO)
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
