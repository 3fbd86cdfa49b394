namespace Talvane;

/// <summary>Taunt with the weapon drawn.</summary>
public sealed class GOAPActionIdleActionTount : GOAPAction
{
    /// <summary>The taunt posted last.</summary>
    public AgentActionPlayIdleAnim? Action;

    /// <summary>Makes the action for a character.</summary>
    public GOAPActionIdleActionTount(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitAction()
    {
        WorldEffects.SetWSProperty(E_PropKey.E_IDLING, false);
        Cost = 1f;
        Interruptible = false;
    }

    /// <inheritdoc/>
    public override void Activate()
    {
        BB.WeaponState = E_WeaponState.Ready;
        Action = Take<AgentActionPlayIdleAnim>(AgentActionFactory.E_Type.E_PLAY_IDLE_ANIM);
        Post(Action);
    }

    /// <inheritdoc/>
    public override void Deactivate() => OwnerWS.SetWSProperty(E_PropKey.E_IDLING, true);

    /// <inheritdoc/>
    public override bool IsActionComplete() => IsNotActive(Action);

    /// <inheritdoc/>
    public override bool ValidateAction() => !HasFailed(Action);
}
