using System;
using Engine;

namespace Talvane;

/// <summary>
/// The hit reaction: one injury clip, a turn to the attacker (never for the player) and a push-back
/// that starts at ten times the blow's impulse and slows to rest over half the clip.
/// </summary>
public sealed class AnimStateInjury : AnimState
{
    private const float ImpulsScale = 10f;

    public Quaternion FinalRotation;
    public Quaternion StartRotation;

    /// <summary>Share of the turn done, 0 to 1.</summary>
    public float RotationProgress;

    public float MoveTime;
    public float CurrentMoveTime;
    public bool PositionOK;
    public bool RotationOk;

    /// <summary>Speed of the push-back at its start, metres per second.</summary>
    public Vector3 Impuls;

    /// <summary>The injury being played.</summary>
    public AgentActionInjury? Action;

    /// <summary>Level time at which the state ends.</summary>
    public float EndOfStateTime;

    /// <summary>Makes the injury state of a character's machine.</summary>
    public AnimStateInjury(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }

    /// <inheritdoc/>
    public override void OnActivate(AgentAction? action)
    {
        base.OnActivate(action);
        Settle();
    }

    /// <inheritdoc/>
    public override void OnDeactivate()
    {
        Action?.SetSuccess();
        Action = null;
        BlackBoard.MotionType = E_MotionType.None;
    }

    /// <summary>
    /// A new injury restarts the state; the previous one is done. Only the activation settles the
    /// motion: a chained injury keeps the injury motion its start set.
    /// </summary>
    public override bool HandleNewAction(AgentAction action)
    {
        if (action is not AgentActionInjury)
        {
            return false;
        }

        Action?.SetSuccess();
        Restart(action);
        return true;
    }

    /// <inheritdoc/>
    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (!RotationOk)
        {
            RotationProgress = MathF.Min(1f, RotationProgress + (dt * BlackBoard.RotationSmooth));
            RotationOk = RotationProgress >= 1f;
            Transform.Rotation = Quaternion.Lerp(StartRotation, FinalRotation, RotationProgress);
        }

        if (!PositionOK)
        {
            CurrentMoveTime = MathF.Min(MoveTime, CurrentMoveTime + dt);
            PositionOK = CurrentMoveTime >= MoveTime;
            Vector3 velocity = Vector3.Lerp(Impuls, Vector3.Zero, CurrentMoveTime / MoveTime);
            if (!MoveEx(velocity * dt))
            {
                PositionOK = true;
            }
        }

        if (LevelTime >= EndOfStateTime)
        {
            Release();
        }
    }

    /// <inheritdoc/>
    protected override void Initialize(AgentAction? action)
    {
        Action = action as AgentActionInjury;
        if (Action is null)
        {
            Release();
            return;
        }

        string? clip = AnimSet?.GetInjuryAnim(Action.FromWeapon, Action.DamageType);
        CrossFade(clip, 0.1f);
        float length = ClipLength(clip);
        EndOfStateTime = LevelTime + length;
        MoveTime = 0.5f * length;
        CurrentMoveTime = 0f;

        // The player is never turned by a blow: its stick decides where it faces.
        if (Action.Attacker is { } attacker && !Owner.IsPlayer)
        {
            Vector3 v = attacker.Position - Transform.Position;
            StartRotation = Transform.Rotation;
            FinalRotation = v.SqrMagnitude > 0f ? Quaternion.LookRotation(v) : StartRotation;
            RotationProgress = 0f;
            RotationOk = false;
        }
        else
        {
            RotationOk = true;
        }

        Impuls = Action.Impuls * ImpulsScale;
        PositionOK = Impuls == Vector3.Zero || MoveTime <= 0f;
        BlackBoard.MotionType = E_MotionType.Injury;
    }

    private void Settle()
    {
        BlackBoard bb = BlackBoard;
        bb.MotionType = E_MotionType.None;
        bb.MoveDir = Vector3.Zero;
        bb.Speed = 0f;
    }
}
