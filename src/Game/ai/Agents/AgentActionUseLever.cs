namespace Talvane;

/// <summary>Walk to a usable object and use it.</summary>
public sealed class AgentActionUseLever : AgentAction
{
    /// <summary>The object to use.</summary>
    public InteractionGameObject? InterObj;

    /// <summary>What to do with it.</summary>
    public E_InteractionType Interaction;

    /// <summary>Makes a use action.</summary>
    public AgentActionUseLever()
        : base(AgentActionFactory.E_Type.E_USE_LEVER)
    {
    }

    /// <inheritdoc/>
    internal override void ForgetScene() => InterObj = null;
}
