using Engine;

namespace Talvane;

/// <summary>Two or three blows with two swords, alternating the two attack kinds.</summary>
public sealed class GOAPActionAttackMeleeTwoSwords : GOAPAction
{
    /// <summary>The attack posted last.</summary>
    public AgentActionAttack? Action;

    /// <summary>The kind of the next blow.</summary>
    public E_AttackType CurrentAttacktype;

    /// <summary>Blows still to strike.</summary>
    public int NumberOfAttacks;

    /// <summary>Makes the action for a character.</summary>
    public GOAPActionAttackMeleeTwoSwords(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitAction() => InitAttack(2f, 0, needsRange: true, needsFacing: true);

    /// <inheritdoc/>
    public override void Activate()
    {
        CurrentAttacktype = E_AttackType.X;
        NumberOfAttacks = Random.Range(2, 4);
        Strike();
    }

    /// <summary>Each further blow starts when the last reports its attack phase done.</summary>
    public override void Update()
    {
        if (Action is { AttackPhaseDone: true } && NumberOfAttacks > 0)
        {
            CurrentAttacktype = CurrentAttacktype == E_AttackType.X ? E_AttackType.O : E_AttackType.X;
            Owner.SoundPlayPrepareAttack();
            Strike();
        }
    }

    /// <summary>Over without an attack, or once the last blow ended.</summary>
    public override bool IsActionComplete() => Action is null || (NumberOfAttacks == 0 && !Action.IsActive());

    /// <inheritdoc/>
    public override bool ValidateAction() => !HasFailed(Action);

    private void Strike()
    {
        Action = Take<AgentActionAttack>(AgentActionFactory.E_Type.E_ATTACK);
        if (Action is not null)
        {
            Action.AttackType = CurrentAttacktype;
            if (BB.DesiredTarget is { } target)
            {
                BB.DesiredDirection = (target.Position - Owner.Position).Normalized;
                Action.AttackDir = BB.DesiredDirection;
            }
            else
            {
                Action.AttackDir = Owner.Forward;
            }
        }

        Post(Action);
        NumberOfAttacks--;
    }
}
