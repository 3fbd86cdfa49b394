namespace Talvane;

/// <summary>One melee blow at the target.</summary>
public sealed class GOAPActionAttackMeleeOnce : GOAPAction
{
    /// <summary>The attack posted last.</summary>
    public AgentActionAttack? Action;

    /// <summary>Makes the action for a character.</summary>
    public GOAPActionAttackMeleeOnce(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitAction() => InitAttack(2f, 0, needsRange: true, needsFacing: true);

    /// <summary>Strikes towards the living target, else straight ahead.</summary>
    public override void Activate()
    {
        BB.DesiredDirection = LivingTarget is { } target ? (target.Position - Owner.Position).Normalized : Owner.Forward;
        Action = Take<AgentActionAttack>(AgentActionFactory.E_Type.E_ATTACK);
        if (Action is not null)
        {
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
