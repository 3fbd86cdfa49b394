namespace Talvane;

/// <summary>The rolling special attack at the target, invulnerable while it lasts.</summary>
public sealed class GOAPActionAttackRoll : GOAPAction
{
    /// <summary>The rolling attack posted last.</summary>
    public AgentActionAttackRoll? Action;

    /// <summary>Makes the action for a character.</summary>
    public GOAPActionAttackRoll(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitAction() => InitAttack(1f, 80, needsRange: false, needsFacing: true);

    /// <inheritdoc/>
    public override bool ValidateContextPreconditions(Agent ai) => IsSpecial(ai);

    /// <inheritdoc/>
    public override void Activate()
    {
        BB.Invulnerable = true;
        Action = Take<AgentActionAttackRoll>(AgentActionFactory.E_Type.E_ATTACK_ROLL);
        if (Action is not null)
        {
            Action.Data = Owner.AnimSet?.GetRollAttackAnim();
            Action.Target = BB.DesiredTarget;
        }

        Post(Action);
    }

    /// <inheritdoc/>
    public override void Deactivate() => BB.Invulnerable = false;

    /// <inheritdoc/>
    public override bool IsActionComplete() => IsFinished(Action);

    /// <inheritdoc/>
    public override bool ValidateAction() => !HasFailed(Action);
}
