using Engine;

namespace Talvane;

/// <summary>Sprint to weapon range of the target, raising dust where the character has it.</summary>
public sealed class GOAPActionGoToMeleeRange : GOAPAction
{
    /// <summary>The sprint posted last.</summary>
    public AgentActionGoTo? Action;

    /// <summary>Where the last sprint leads.</summary>
    public Vector3 FinalPos;

    /// <summary>The dust of the sprint: the particle system of the character's child "sust", or none.</summary>
    public ParticleSystem? Effect;

    /// <summary>Makes the action for a character and finds its dust.</summary>
    public GOAPActionGoToMeleeRange(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
        Effect = owner.Transform.Find("sust")?.GetComponent<ParticleSystem>();

        // PERF: the dust's particles get their room with the character, not at its first puff in a fight.
        Effect?.ReserveParticles();
    }

    /// <inheritdoc/>
    public override void InitAction()
    {
        WorldEffects.SetWSProperty(E_PropKey.E_IN_WEAPONS_RANGE, true);
        Cost = 3f;
        Precedence = 70;
    }

    /// <summary>Sprints to weapon range short of the target; without one, nothing.</summary>
    public override void Activate()
    {
        // A sprint of an earlier plan must not end this one.
        Action = null;
        if (BB.DesiredTarget is not { } target)
        {
            return;
        }

        Vector3 toTarget = (target.Position - Owner.Position).Normalized;
        FinalPos = target.Position - (toTarget * BB.WeaponRange);
        Action = Take<AgentActionGoTo>(AgentActionFactory.E_Type.E_GOTO);
        if (Action is not null)
        {
            Action.FinalPosition = FinalPos;
            Action.MoveType = AgentActionGoTo.E_MoveType.E_MT_FORWARD;
            Action.Motion = E_MotionType.Sprint;
        }

        Post(Action);
        if (CombatEffectsManager.Instance is { } effects && Effect is not null && (FinalPos - Owner.Position).Magnitude > 0.5f)
        {
            Owner.RunCoroutine(effects.PlayAndStop(Effect, 0.1f));
        }
    }

    /// <inheritdoc/>
    public override void Deactivate()
    {
        if (BB.DesiredTarget is not null && BB.DistanceToTarget < BB.WeaponRange)
        {
            OwnerWS.SetWSProperty(E_PropKey.E_IN_WEAPONS_RANGE, true);
        }
    }

    /// <summary>Over when the sprint ended or, while it runs, at half the weapon range.</summary>
    public override bool IsActionComplete()
    {
        if (Action is null)
        {
            return false;
        }

        return !Action.IsActive() || BB.DistanceToTarget < 0.5f * BB.WeaponRange;
    }

    /// <summary>Needs a living target.</summary>
    public override bool ValidateAction() => BB.DesiredTarget is { IsAlive: true } && !HasFailed(Action);
}
