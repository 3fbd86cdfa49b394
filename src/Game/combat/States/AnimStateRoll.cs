using System;
using Engine;

namespace Talvane;

/// <summary>
/// The player's evasive roll: a quick turn into the roll's direction and a slide along the ground,
/// either its roll distance that way or up to weapon reach in front of a target.
/// </summary>
public sealed class AnimStateRoll : AnimState
{
    private const float TurnRate = 1000f;

    /// <summary>The roll being executed.</summary>
    public AgentActionRoll? Action;

    public Quaternion FinalRotation;
    public Quaternion StartRotation;
    public Vector3 StartPosition;
    public Vector3 FinalPosition;

    /// <summary>Seconds of the turn so far.</summary>
    public float CurrentRotationTime;

    /// <summary>Seconds the turn takes.</summary>
    public float RotationTime;

    /// <summary>Seconds of the slide so far.</summary>
    public float CurrentMoveTime;

    /// <summary>Seconds the slide takes.</summary>
    public float MoveTime;

    /// <summary>Level time at which the state ends.</summary>
    public float EndOfStateTime;

    /// <summary>Never read.</summary>
    public float BlockEndTime;

    public bool RotationOk;
    public bool PositionOK;

    /// <summary>The dust of the roll: the character's child "sust", or none.</summary>
    public ParticleSystem? Effect;

    /// <summary>Makes the roll state of a character's machine.</summary>
    public AnimStateRoll(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
        Effect = owner.Transform.Find("sust")?.GetComponent<ParticleSystem>();

        // PERF: the dust's particles get their room with the character, not at its first puff in a fight.
        Effect?.ReserveParticles();
    }

    /// <inheritdoc/>
    public override void OnDeactivate()
    {
        Action?.SetSuccess();
        Action = null;
    }

    /// <summary>Takes a new roll over; the previous one is done.</summary>
    public override bool HandleNewAction(AgentAction action)
    {
        if (action is AgentActionRoll)
        {
            Action?.SetSuccess();
            Restart(action);
            return true;
        }

        return false;
    }

    /// <inheritdoc/>
    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (!RotationOk)
        {
            CurrentRotationTime = MathF.Min(RotationTime, CurrentRotationTime + dt);
            RotationOk = CurrentRotationTime >= RotationTime;
            float turn = RotationTime > 0f ? CurrentRotationTime / RotationTime : 1f;
            Transform.Rotation = Quaternion.Lerp(StartRotation, FinalRotation, turn);
        }

        if (!PositionOK)
        {
            CurrentMoveTime = MathF.Min(MoveTime, CurrentMoveTime + dt);
            PositionOK = CurrentMoveTime >= MoveTime;
            Vector3 target = Mathfx.Hermite(StartPosition, FinalPosition, CurrentMoveTime / MoveTime);
            if (!Move(target - Transform.Position))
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
        Action = action as AgentActionRoll;
        BlackBoard bb = BlackBoard;
        CurrentMoveTime = 0f;
        CurrentRotationTime = 0f;
        StartRotation = Transform.Rotation;
        StartPosition = Transform.Position;

        Vector3 direction;
        if (Action?.ToTarget is { } target)
        {
            direction = (target.Position - StartPosition).Normalized;
            FinalPosition = target.Position - (direction * bb.WeaponRange);
        }
        else
        {
            // Along the ground at the start's height: the move keeps to the ground below anyway.
            direction = Flat(Action?.Direction ?? Vector3.Zero);
            FinalPosition = StartPosition + (direction * bb.RollDistance);
        }

        if (direction == Vector3.Zero)
        {
            direction = Transform.Forward;
        }

        string? clip = AnimSet?.GetRollAnim(bb.WeaponSelected, bb.WeaponState);
        CrossFade(clip, 0.1f);
        float length = ClipLength(clip);
        FinalRotation = Quaternion.LookRotation(direction);
        RotationTime = Vector3.Angle(Transform.Forward, direction) / TurnRate;
        MoveTime = 0.85f * length;
        EndOfStateTime = LevelTime + (0.9f * length);

        // Without a clip there is no time to slide in: the roll counts as in place.
        PositionOK = MoveTime <= 0f;
        RotationOk = RotationTime == 0f;
        bb.MotionType = E_MotionType.Roll;
        if (CombatEffectsManager.Instance is { } effects && Effect is not null)
        {
            Owner.RunCoroutine(effects.PlayAndStop(Effect, 0.1f));
        }
    }
}
