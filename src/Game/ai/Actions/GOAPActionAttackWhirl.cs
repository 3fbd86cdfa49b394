namespace Talvane;

/// <summary>The whirling special attack, invulnerable while it lasts.</summary>
public sealed class GOAPActionAttackWhirl : GOAPAction
{
    /// <summary>The whirl posted last.</summary>
    public AgentActionAttackWhirl? Action;

    /// <summary>Makes the action for a character.</summary>
    public GOAPActionAttackWhirl(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitAction() => InitAttack(2f, 80, needsRange: false, needsFacing: true);

    /// <inheritdoc/>
    public override bool ValidateContextPreconditions(Agent ai) => IsSpecial(ai);

    /// <inheritdoc/>
    public override void Activate()
    {
        BB.Invulnerable = true;
        Action = Take<AgentActionAttackWhirl>(AgentActionFactory.E_Type.E_ATTACK_WHIRL);
        if (Action is not null)
        {
            Action.Data = Owner.AnimSet?.GetWhirlAttackAnim();
        }

        Post(Action);
    }

    /// <inheritdoc/>
    public override void Deactivate() => BB.Invulnerable = false;

    /// <inheritdoc/>
    public override bool IsActionComplete() => IsNotActive(Action);

    /// <inheritdoc/>
    public override bool ValidateAction() => !HasFailed(Action);
}
