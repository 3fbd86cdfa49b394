using Engine;

namespace Talvane;

/// <summary>
/// Walks, runs or sprints to a point, turning towards it (or towards the target it tracks), slowing
/// to a walk near the end and stopping 0.3 m short of it or where it is blocked.
/// </summary>
public sealed class AnimStateGoTo : AnimState
{
    /// <summary>The go-to being executed.</summary>
    public AgentActionGoTo? Action;

    /// <summary>The speed the character eases towards, in metres per second.</summary>
    public float MaxSpeed;

    /// <summary>The move clip playing.</summary>
    public string? AnimName;

    public Quaternion FinalRotation;
    public Quaternion StartRotation;

    /// <summary>Progress of the turn, 0 to 1.</summary>
    public float RotationProgress;

    /// <summary>Makes the go-to state of a character's machine.</summary>
    public AnimStateGoTo(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }

    /// <inheritdoc/>
    public override void OnActivate(AgentAction? action)
    {
        base.OnActivate(action);
        AnimName = null;
        if (Action is not null)
        {
            PlayMoveAnim(Action.Motion);
        }
    }

    /// <inheritdoc/>
    public override void OnDeactivate()
    {
        if (AnimName is not null && AnimEngine?[AnimName] is { } clip)
        {
            clip.Speed = 1f;
        }

        Action?.SetSuccess();
        Action = null;
        BlackBoard.Speed = 0f;
    }

    /// <summary>Takes a new go-to over (the previous one is done) and a weapon show or hide (done at once).</summary>
    public override bool HandleNewAction(AgentAction action)
    {
        switch (action)
        {
            case AgentActionGoTo:
                Action?.SetSuccess();
                Restart(action);
                return true;
            case AgentActionWeaponShow:
                action.SetSuccess();
                PlayMoveAnim(BlackBoard.MotionType);
                return true;
            default:
                return false;
        }
    }

    /// <inheritdoc/>
    public override void Update()
    {
        if (Action is null)
        {
            Release();
            return;
        }

        BlackBoard bb = BlackBoard;
        float dt = Time.DeltaTime;
        Vector3 goal = Action.FinalPosition;
        bool sprinting = Action.Motion == E_MotionType.Sprint;
        if ((goal - Transform.Position).SqrMagnitude < (sprinting ? 0.25f : 2.25f))
        {
            MaxSpeed = bb.MaxWalkSpeed;
        }

        if (TrackedTarget() is { } target)
        {
            Vector3 look = Flat(target.Position - Transform.Position);
            if (look != Vector3.Zero)
            {
                FinalRotation = Quaternion.LookRotation(look);
            }
        }

        RotationProgress = System.MathF.Min(1f, RotationProgress + (dt * bb.RotationSmooth));
        Transform.Rotation = Quaternion.Slerp(StartRotation, FinalRotation, RotationProgress);
        bb.Speed = Mathfx.Lerp(bb.Speed, MaxSpeed, bb.SpeedSmooth * dt);
        bb.MoveDir = Flat(goal - Transform.Position);
        bool moved = Move(bb.MoveDir * (bb.Speed * dt));
        if (!moved || (goal - Transform.Position).SqrMagnitude < 0.09f)
        {
            Release();
            return;
        }

        E_MotionType motion = MotionTypeFromSpeed();
        if (motion != bb.MotionType)
        {
            PlayMoveAnim(motion);
        }
    }

    /// <inheritdoc/>
    protected override void Initialize(AgentAction? action)
    {
        Action = action as AgentActionGoTo;
        if (Action is null)
        {
            Release();
            return;
        }

        BlackBoard bb = BlackBoard;
        Vector3 look = TrackedTarget()?.Position ?? Action.FinalPosition;
        Vector3 direction = Flat(look - Transform.Position);
        StartRotation = FinalRotation = Transform.Rotation;
        if (direction != Vector3.Zero)
        {
            FinalRotation = Quaternion.LookRotation(direction);
        }

        bb.MotionType = MotionTypeFromSpeed();

        // The asked motion sets the pace: from rest the speed alone would always say walk.
        MaxSpeed = Action.Motion switch
        {
            E_MotionType.Sprint => bb.MaxSprintSpeed,
            E_MotionType.Run => bb.MaxRunSpeed,
            _ => bb.MaxWalkSpeed,
        };
        RotationProgress = 0f;
    }

    private Agent? TrackedTarget()
        => BlackBoard.LookType == E_LookType.TrackTarget ? BlackBoard.DesiredTarget : null;

    private void PlayMoveAnim(E_MotionType motion)
    {
        BlackBoard bb = BlackBoard;
        bb.MotionType = motion;
        AnimName = AnimSet?.GetMoveAnim(motion, E_MoveType.Forward, bb.WeaponSelected, bb.WeaponState);
        CrossFade(AnimName, 0.2f);
    }
}
