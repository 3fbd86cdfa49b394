namespace Talvane;

/// <summary>Die: the death is posted and the character's AI stops.</summary>
public sealed class GOAPActionDeath : GOAPActionReaction
{
    /// <summary>The death posted last.</summary>
    public AgentActionDeath? Action;

    /// <summary>Makes the action for a character.</summary>
    public GOAPActionDeath(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override bool ValidateContextPreconditions(Agent ai) => IsEvent(ai, E_EventTypes.Died);

    /// <inheritdoc/>
    public override void Activate()
    {
        Action = Take<AgentActionDeath>(AgentActionFactory.E_Type.E_DEATH);
        if (Action is not null)
        {
            Action.DamageType = BB.DamageType;
            Action.FromWeapon = BB.AttackerWeapon;
            Action.Attacker = BB.Attacker;
            Action.Impuls = BB.Impuls;
        }

        Post(Action);
        OwnerWS.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.None);
        BB.DontUpdate = true;
    }

    /// <inheritdoc/>
    public override void Deactivate() => Action = null;

    /// <inheritdoc/>
    public override bool IsActionComplete() => IsFinished(Action);

    /// <inheritdoc/>
    public override bool ValidateAction() => !HasFailed(Action);
}
