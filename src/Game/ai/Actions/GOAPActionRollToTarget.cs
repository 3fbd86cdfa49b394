using Engine;

namespace Talvane;

/// <summary>Roll towards a target 5 m away or more.</summary>
public sealed class GOAPActionRollToTarget : GOAPAction
{
    /// <summary>The roll posted last.</summary>
    public AgentActionRoll? Action;

    /// <summary>Makes the action for a character.</summary>
    public GOAPActionRollToTarget(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitAction()
    {
        WorldEffects.SetWSProperty(E_PropKey.E_IN_WEAPONS_RANGE, true);
        Cost = 2f;
        Precedence = 80;
    }

    /// <summary>Only with a target 5 m away or more.</summary>
    public override bool ValidateContextPreconditions(Agent ai)
        => ai.BlackBoard.DesiredTarget is { } target && (target.Position - ai.Position).SqrMagnitude >= 25f;

    /// <inheritdoc/>
    public override void Activate()
    {
        Action = Take<AgentActionRoll>(AgentActionFactory.E_Type.E_ROLL);
        if (Action is not null && BB.DesiredTarget is { } target)
        {
            Action.Direction = (target.Position - Owner.Position).Normalized;
            Action.ToTarget = target;
        }

        Post(Action);
    }

    /// <summary>In weapon range when the roll ended close enough.</summary>
    public override void Deactivate()
    {
        if (BB.DesiredTarget is { } target && (target.Position - Owner.Position).SqrMagnitude < BB.sqrWeaponRange)
        {
            OwnerWS.SetWSProperty(E_PropKey.E_IN_WEAPONS_RANGE, true);
        }
    }

    /// <inheritdoc/>
    public override bool IsActionComplete() => IsFinished(Action);

    /// <inheritdoc/>
    public override bool ValidateAction() => !HasFailed(Action);
}
