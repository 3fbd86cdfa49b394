using Engine;

namespace Talvane;

/// <summary>
/// What the player asks of the player character: a short-lived message from the player component to
/// the blackboard, taken from <see cref="AgentOrderFactory"/> and given back by the blackboard. A
/// reused order keeps every field its creator does not write.
/// </summary>
public sealed class AgentOrder
{
    /// <summary>The kind.</summary>
    public E_OrderType Type;

    /// <summary>The world position the order is about (the entry point of a usable object).</summary>
    public Vector3 Position;

    /// <summary>The direction the player asks for.</summary>
    public Vector3 Direction;

    /// <summary>The object to use.</summary>
    public InteractionGameObject? InteractionObject;

    /// <summary>What to do with it.</summary>
    public E_InteractionType Interaction;

    /// <summary>Whom to attack, or none.</summary>
    public Agent? Target;

    /// <summary>Which attack.</summary>
    public E_AttackType AttackType = E_AttackType.X;

    /// <summary>Share of full speed for a go-to (the joystick's deflection).</summary>
    public float MoveSpeedModifier;

    /// <summary>The combo step an attack order asks for.</summary>
    public AnimAttackData? AnimAttackData;

    // Set while the order lies in its pool, so that a second return cannot queue it twice.
    internal bool InPool;

    /// <summary>Makes an order of no kind.</summary>
    public AgentOrder()
        : this(E_OrderType.E_NONE)
    {
    }

    /// <summary>Makes an order of a kind.</summary>
    public AgentOrder(E_OrderType type)
    {
        Type = type;
    }

    /// <summary>The kinds of order; also the values of the world-state key for a pending order.</summary>
    public enum E_OrderType
    {
        E_NONE = 0,
        E_GOTO = 1,
        E_ATTACK = 2,
        E_DODGE = 3,
        E_USE = 4,
        E_STOPMOVE = 5,
    }

    /// <summary>Declared for order progress; orders carry no status.</summary>
    public enum E_Status
    {
        E_INVALID = 0,
        E_WAITING = 1,
        E_EXECUTING = 2,
        E_DONE = 3,
        E_FAILED = 4,
    }

    /// <summary>
    /// Lets go of the scene objects it names once their scene has gone, while it lies in its pool; its
    /// values stay as last used. Creators write these fields for the kinds that read them.
    /// </summary>
    internal void ForgetScene()
    {
        InteractionObject = null;
        Target = null;
        AnimAttackData = null;
    }
}
