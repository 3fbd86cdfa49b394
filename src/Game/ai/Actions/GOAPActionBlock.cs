namespace Talvane;

/// <summary>Block the target's blows, answering each blow that lands on the guard.</summary>
public sealed class GOAPActionBlock : GOAPAction
{
    /// <summary>The block posted, or none.</summary>
    public AgentActionBlock? Action;

    /// <summary>The reaction to the last blow on the guard, until it ends.</summary>
    public AgentActionDamageBlocked? ActionInjuryBlocked;

    /// <summary>Makes the action for a character.</summary>
    public GOAPActionBlock(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitAction()
    {
        WorldEffects.SetWSProperty(E_PropKey.E_IN_BLOCK, true);
        Cost = 2f;
        Precedence = 100;
    }

    /// <summary>Blocks for 3 s against the target; without one the guard is only marked.</summary>
    public override void Activate()
    {
        OwnerWS.SetWSProperty(E_PropKey.E_IN_BLOCK, true);
        if (BB.DesiredTarget is not { } target)
        {
            return;
        }

        Action = Take<AgentActionBlock>(AgentActionFactory.E_Type.E_BLOCK);
        if (Action is not null)
        {
            Action.Attacker = target;
            Action.Time = 3f;
        }

        Post(Action);
    }

    /// <summary>Answers a blow on the guard.</summary>
    public override void Update()
    {
        if (OwnerWS.GetWSProperty(E_PropKey.E_EVENT) is { } happened && happened.GetEvent() == E_EventTypes.HitBlocked)
        {
            ActionInjuryBlocked = Take<AgentActionDamageBlocked>(AgentActionFactory.E_Type.E_DAMAGE_BLOCKED);
            if (ActionInjuryBlocked is not null)
            {
                ActionInjuryBlocked.Attacker = BB.Attacker;
                ActionInjuryBlocked.AttackerWeapon = BB.AttackerWeapon;
                ActionInjuryBlocked.BreakBlock = BB.DamageType == E_DamageType.BreakBlock;
            }

            Post(ActionInjuryBlocked);
            OwnerWS.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.None);
        }

        if (ActionInjuryBlocked is not null && !ActionInjuryBlocked.IsActive())
        {
            ActionInjuryBlocked = null;
        }
    }

    /// <inheritdoc/>
    public override void Deactivate()
    {
        OwnerWS.SetWSProperty(E_PropKey.E_IN_BLOCK, false);
        Action = null;
    }

    /// <inheritdoc/>
    public override bool IsActionComplete() => IsFinished(Action);

    /// <summary>Gives up when the block failed or the target is farther than 4 m.</summary>
    public override bool ValidateAction() => !HasFailed(Action) && BB.DistanceToTarget <= 4f;
}
