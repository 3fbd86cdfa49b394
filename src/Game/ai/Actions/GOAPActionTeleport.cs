namespace Talvane;

/// <summary>Go through the teleport a script asked for, standing still meanwhile.</summary>
public sealed class GOAPActionTeleport : GOAPAction
{
    /// <summary>The teleport posted last.</summary>
    public AgentActionTeleport? Action;

    /// <summary>Makes the action for a character.</summary>
    public GOAPActionTeleport(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitAction()
    {
        WorldEffects.SetWSProperty(E_PropKey.E_TELEPORT, false);
        Cost = 1f;
        Precedence = 90;
        Interruptible = false;
    }

    /// <inheritdoc/>
    public override void Activate()
    {
        Action = Take<AgentActionTeleport>(AgentActionFactory.E_Type.Teleport);
        if (Action is not null)
        {
            Action.Teleport = BB.TeleportDestination;
            Action.FadeGui = true;
        }

        Post(Action);
        BB.Stop = true;
    }

    /// <inheritdoc/>
    public override void Deactivate()
    {
        OwnerWS.SetWSProperty(E_PropKey.E_TELEPORT, false);
        OwnerWS.SetWSProperty(E_PropKey.E_AT_TARGET_POS, true);
        BB.Stop = false;
    }

    /// <inheritdoc/>
    public override bool IsActionComplete() => IsNotActive(Action);

    /// <inheritdoc/>
    public override bool ValidateAction() => !HasFailed(Action);
}
