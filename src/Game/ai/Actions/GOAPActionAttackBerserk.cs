namespace Talvane;

/// <summary>The berserk special blow, invulnerable while it lasts. No character takes this action.</summary>
public sealed class GOAPActionAttackBerserk : GOAPAction
{
    /// <summary>The attack posted last.</summary>
    public AgentActionAttack? Action;

    /// <summary>Makes the action for a character.</summary>
    public GOAPActionAttackBerserk(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitAction() => InitAttack(1f, 80, needsRange: false, needsFacing: false);

    /// <inheritdoc/>
    public override bool ValidateContextPreconditions(Agent ai) => IsSpecial(ai);

    /// <inheritdoc/>
    public override void Activate()
    {
        BB.Invulnerable = true;
        Action = Take<AgentActionAttack>(AgentActionFactory.E_Type.E_ATTACK);
        if (Action is not null)
        {
            Action.Data = Owner.AnimSet?.GetFirstAttackAnim(BB.WeaponSelected, E_AttackType.Berserk);
            Action.AttackDir = Owner.Forward;
        }

        Post(Action);
    }

    /// <summary>Vulnerable again, with the berserk meter spent.</summary>
    public override void Deactivate()
    {
        BB.Invulnerable = false;
        BB.Berserk = BB.BerserkMin;
    }

    /// <inheritdoc/>
    public override bool IsActionComplete() => IsNotActive(Action);

    /// <inheritdoc/>
    public override bool ValidateAction() => !HasFailed(Action);
}
