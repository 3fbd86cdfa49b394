namespace Talvane;

/// <summary>Shoot an arrow at the target.</summary>
public sealed class GOAPActionAttackBow : GOAPAction
{
    /// <summary>The attack posted last.</summary>
    public AgentActionAttack? Action;

    /// <summary>Makes the action for a character.</summary>
    public GOAPActionAttackBow(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitAction() => InitAttack(2f, 0, needsRange: true, needsFacing: true);

    /// <inheritdoc/>
    public override void Activate()
    {
        Action = Take<AgentActionAttack>(AgentActionFactory.E_Type.E_ATTACK);
        if (Action is not null)
        {
            Action.Target = LivingTarget;
            Action.AttackType = E_AttackType.X;
            Action.AttackDir = BB.DesiredDirection;
        }

        Post(Action);
    }

    /// <inheritdoc/>
    public override bool IsActionComplete() => IsNotActive(Action);

    /// <inheritdoc/>
    public override bool ValidateAction() => !HasFailed(Action);
}
