namespace Talvane;

/// <summary>
/// A command from a character's AI to its animation side. Taken from <see cref="AgentActionFactory"/>,
/// posted on the blackboard, ended by the animation state that runs it and given back to its pool.
/// Handlers tell the kinds apart by their class.
/// </summary>
public abstract class AgentAction
{
    /// <summary>Makes an action of one kind; only the kinds' constructors call it.</summary>
    protected AgentAction(AgentActionFactory.E_Type type)
    {
        Type = type;
    }

    /// <summary>Where an action is in its life.</summary>
    public enum E_State
    {
        E_ACTIVE = 0,
        E_SUCCESS = 1,
        E_FAILED = 2,
        E_UNUSED = 3,
    }

    /// <summary>The kind, fixed by the class.</summary>
    public AgentActionFactory.E_Type Type { get; }

    /// <summary>Running, ended, or lying in its pool.</summary>
    public E_State Status { get; private set; }

    /// <summary>Puts back what a reused action must not carry over; fields it leaves alone keep their last values.</summary>
    public virtual void Reset()
    {
    }

    /// <summary>
    /// Lets go of the scene objects it names (characters, attack data, levers, teleports) once their
    /// scene has gone, while it lies in its pool; its values stay as last used. Every poster writes
    /// these fields before posting, so a new scene never reads what is dropped here.
    /// </summary>
    internal virtual void ForgetScene()
    {
    }

    /// <summary>True while posted and running.</summary>
    public bool IsActive() => Status == E_State.E_ACTIVE;

    /// <summary>True once ended with success.</summary>
    public bool IsSuccess() => Status == E_State.E_SUCCESS;

    /// <summary>True once given up by its executor.</summary>
    public bool IsFailed() => Status == E_State.E_FAILED;

    /// <summary>True while in its pool.</summary>
    public bool IsUnused() => Status == E_State.E_UNUSED;

    /// <summary>Ends the action as done.</summary>
    public void SetSuccess() => Status = E_State.E_SUCCESS;

    /// <summary>Ends the action as refused or given up.</summary>
    public void SetFailed() => Status = E_State.E_FAILED;

    /// <summary>Marks the action as pooled.</summary>
    public void SetUnused() => Status = E_State.E_UNUSED;

    /// <summary>Marks the action as running.</summary>
    public void SetActive() => Status = E_State.E_ACTIVE;
}
