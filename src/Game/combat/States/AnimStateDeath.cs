using System;
using Engine;

namespace Talvane;

/// <summary>
/// Death: the death clip with a slide along the killer's facing and a turn towards it, collisions
/// off, and blood on the ground once the clip has played. The dead stay dead: the state never
/// finishes by itself and its action is never ended; only the machine's reset leaves it.
/// </summary>
public sealed class AnimStateDeath : AnimState
{
    public Vector3 StartPosition;
    public Vector3 FinalPosition;
    public Quaternion FinalRotation;
    public Quaternion StartRotation;

    /// <summary>Share of the turn done, 0 to 1.</summary>
    public float RotationProgress;

    public float MoveTime;
    public float CurrentMoveTime;
    public bool PositionOK;
    public bool RotationOk;

    /// <summary>The death being played.</summary>
    public AgentActionDeath? Action;

    /// <summary>Makes the death state of a character's machine.</summary>
    public AnimStateDeath(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }

    /// <inheritdoc/>
    public override void OnActivate(AgentAction? action)
    {
        base.OnActivate(action);
        BlackBoard bb = BlackBoard;
        bb.MotionType = E_MotionType.None;
        bb.MoveDir = Vector3.Zero;
        bb.Speed = 0f;
    }

    /// <summary>Forgets the death without ending it.</summary>
    public override void OnDeactivate() => Action = null;

    /// <summary>Does nothing: the dead stay dead until the machine is reset.</summary>
    public override void Release()
    {
    }

    /// <summary>A further death is refused.</summary>
    public override bool HandleNewAction(AgentAction action)
    {
        if (action is not AgentActionDeath)
        {
            return false;
        }

        action.SetFailed();
        return true;
    }

    /// <inheritdoc/>
    public override void Update()
    {
        if (!RotationOk)
        {
            RotationProgress = MathF.Min(1f, RotationProgress + (Time.DeltaTime * BlackBoard.RotationSmooth));
            RotationOk = RotationProgress >= 1f;
            Transform.Rotation = Quaternion.Lerp(StartRotation, FinalRotation, RotationProgress);
        }

        SlideStep(StartPosition, FinalPosition, ref CurrentMoveTime, MoveTime, ref PositionOK);
    }

    /// <inheritdoc/>
    protected override void Initialize(AgentAction? action)
    {
        Action = action as AgentActionDeath;
        StartPosition = Transform.Position;
        FinalPosition = StartPosition;
        RotationOk = true;
        PositionOK = true;
        if (Action is null)
        {
            return;
        }

        string? clip = AnimSet?.GetDeathAnim(Action.FromWeapon, Action.DamageType);
        CrossFade(clip, 0.1f);
        float length = ClipLength(clip);
        if (Action.Attacker is { } attacker)
        {
            // Thrown a metre along the killer's facing, turned to face it.
            Vector3 forward = attacker.Forward;
            FinalPosition = StartPosition + forward;
            StartRotation = Transform.Rotation;
            FinalRotation = forward == Vector3.Zero ? StartRotation : Quaternion.LookRotation(-forward);
            RotationOk = false;
            RotationProgress = 0f;
        }
        else
        {
            FinalPosition = StartPosition + Action.Impuls;
        }

        PositionOK = false;
        CurrentMoveTime = 0f;
        MoveTime = 0.6f * length;
        Owner.Invoke(nameof(Agent.SpawnBlood), length);
        BlackBoard.MotionType = E_MotionType.Death;
        Owner.DisableCollisions();
    }
}
