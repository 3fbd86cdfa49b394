namespace Talvane;

/// <summary>Play the clip a script asked for.</summary>
public sealed class GOAPActionPlayAnim : GOAPAction
{
    /// <summary>The clip action posted last.</summary>
    public AgentActionPlayAnim? Action;

    /// <summary>Makes the action for a character.</summary>
    public GOAPActionPlayAnim(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitAction()
    {
        WorldEffects.SetWSProperty(E_PropKey.E_PLAY_ANIM, false);
        Cost = 1f;
        Interruptible = false;
    }

    /// <inheritdoc/>
    public override void Activate()
    {
        Action = Take<AgentActionPlayAnim>(AgentActionFactory.E_Type.E_PLAY_ANIM);
        if (Action is not null)
        {
            Action.AnimName = BB.DesiredAnimation;
        }

        Post(Action);
    }

    /// <inheritdoc/>
    public override void Deactivate() => OwnerWS.SetWSProperty(E_PropKey.E_PLAY_ANIM, false);

    /// <inheritdoc/>
    public override bool IsActionComplete() => IsNotActive(Action);

    /// <inheritdoc/>
    public override bool ValidateAction() => !HasFailed(Action);
}
