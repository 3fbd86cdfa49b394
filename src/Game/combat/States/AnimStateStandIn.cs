using Engine;

namespace Talvane;

/// <summary>
/// Stand-in base of the states that come later: it counts what it is asked, keeps the action, releases
/// itself at once and ends the action as a success when the machine leaves it, so nothing waits for ever.
/// </summary>
public abstract class AnimStateStandIn : AnimState
{
    /// <summary>Makes a stand-in state of a character's machine.</summary>
    protected AnimStateStandIn(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }

    /// <summary>How often the state was activated.</summary>
    public int Activations { get; private set; }

    /// <summary>The kind of the action of the last activation; none for an activation without one.</summary>
    public AgentActionFactory.E_Type? LastAsked { get; private set; }

    /// <summary>The action being held.</summary>
    protected AgentAction? Action { get; private set; }

    /// <inheritdoc/>
    public override void OnDeactivate()
    {
        Action?.SetSuccess();
        Action = null;
    }

    /// <inheritdoc/>
    protected override void Initialize(AgentAction? action)
    {
        Activations++;
        LastAsked = action?.Type;
        Action = action;
        Release();
    }

    /// <summary>Forgets the action without ending it.</summary>
    protected void DropAction() => Action = null;
}
