namespace Talvane;

/// <summary>Strike back out of a block when the berserk meter is high, invulnerable while it lasts.</summary>
public sealed class GOAPActionAttackCounter : GOAPAction
{
    /// <summary>The attack posted last.</summary>
    public AgentActionAttack? Action;

    /// <summary>Makes the action for a character.</summary>
    public GOAPActionAttackCounter(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitAction() => InitAttack(2f, 80, needsRange: false, needsFacing: false, needsWeapon: false);

    /// <summary>Only while blocking, with the berserk meter high.</summary>
    public override bool ValidateContextPreconditions(Agent ai) => ai.IsBlocking && IsSpecial(ai);

    /// <inheritdoc/>
    public override void Activate()
    {
        BB.Invulnerable = true;
        Owner.SoundPlayBerserk();
        Action = Take<AgentActionAttack>(AgentActionFactory.E_Type.E_ATTACK);
        if (Action is not null)
        {
            Action.Target = LivingTarget;
            Action.AttackType = E_AttackType.Counter;
            Action.AttackDir = BB.DesiredDirection;
        }

        Post(Action);
    }

    /// <summary>The berserk meter spent, and vulnerable again.</summary>
    public override void Deactivate()
    {
        BB.Berserk = BB.BerserkMin;
        BB.Invulnerable = false;
    }

    /// <inheritdoc/>
    public override bool IsActionComplete() => IsNotActive(Action);

    /// <inheritdoc/>
    public override bool ValidateAction() => !HasFailed(Action);
}
