using Engine;

namespace Talvane;

/// <summary>Go down under a knockdown blow; a blow that kills while down ends it in death.</summary>
public sealed class GOAPActionKnockdown : GOAPActionReaction
{
    /// <summary>The knockdown posted last.</summary>
    public AgentActionKnockdown? Action;

    /// <summary>The death of a killing blow while down, or none.</summary>
    public AgentActionDeath? ActionKill;

    /// <summary>Makes the action for a character.</summary>
    public GOAPActionKnockdown(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <summary>A knockdown of a living character.</summary>
    public override bool ValidateContextPreconditions(Agent ai) => IsEvent(ai, E_EventTypes.Knockdown) && ai.IsAlive;

    /// <summary>Down for 0.7 to 1 of the longest knockdown.</summary>
    public override void Activate()
    {
        Action = null;
        if (CurrentEvent != E_EventTypes.Knockdown)
        {
            return;
        }

        Action = Take<AgentActionKnockdown>(AgentActionFactory.E_Type.E_KNOCKDOWN);
        if (Action is not null)
        {
            Action.FromWeapon = BB.AttackerWeapon;
            Action.Attacker = BB.Attacker;
            Action.Impuls = BB.Impuls;
            Action.Time = BB.MaxKnockdownTime * Random.Range(0.7f, 1f);
        }

        Post(Action);
        OwnerWS.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.Knockdown);
    }

    /// <summary>A death while down: the death is posted and the character's AI stops.</summary>
    public override void Update()
    {
        // A hit that does not kill (a knockdown that is not deadly) leaves the character lying: a death
        // posted for a living character would freeze it, and it would never go back to its pool.
        if (CurrentEvent != E_EventTypes.Died)
        {
            return;
        }

        ActionKill = Take<AgentActionDeath>(AgentActionFactory.E_Type.E_DEATH);
        if (ActionKill is not null)
        {
            ActionKill.FromWeapon = BB.AttackerWeapon;
            ActionKill.Attacker = BB.Attacker;
        }

        Post(ActionKill);
        OwnerWS.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.None);
        BB.DontUpdate = true;
    }

    /// <inheritdoc/>
    public override void Deactivate()
    {
        Action = null;
        OwnerWS.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.None);
    }

    /// <inheritdoc/>
    public override bool IsActionComplete() => IsFinished(Action);

    /// <inheritdoc/>
    public override bool ValidateAction() => !HasFailed(Action);
}
