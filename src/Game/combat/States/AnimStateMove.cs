using Engine;

namespace Talvane;

/// <summary>
/// The player's free movement along the blackboard's desired direction: it turns on the spot until it
/// faces within 40 degrees of it, then runs at the share of full speed the stick gives.
/// </summary>
public sealed class AnimStateMove : AnimState
{
    private const float TurnBeforeMoving = 40f;

    /// <summary>The move being executed.</summary>
    public AgentActionMove? Action;

    /// <summary>The speed the character eases towards, in metres per second.</summary>
    public float MaxSpeed;

    public Quaternion FinalRotation;
    public Quaternion StartRotation;

    /// <summary>Progress of the turn, 0 to 1.</summary>
    public float RotationProgress;

    /// <summary>Makes the move state of a character's machine.</summary>
    public AnimStateMove(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }

    /// <inheritdoc/>
    public override void OnActivate(AgentAction? action)
    {
        base.OnActivate(action);
        if (Action is not null)
        {
            PlayMoveAnim(BlackBoard.MotionType);
        }
    }

    /// <inheritdoc/>
    public override void OnDeactivate()
    {
        Action?.SetSuccess();
        Action = null;
        BlackBoard.Speed = 0f;
    }

    /// <summary>
    /// Takes a new move over (the previous one is done) and a weapon show or hide (done at once). A stop
    /// (an idle action) is ended and ends the movement, but is not taken over.
    /// </summary>
    public override bool HandleNewAction(AgentAction action)
    {
        switch (action)
        {
            case AgentActionMove:
                Action?.SetSuccess();
                Restart(action);
                return true;
            case AgentActionWeaponShow:
                action.SetSuccess();
                PlayMoveAnim(BlackBoard.MotionType);
                return true;
            case AgentActionIdle:
                action.SetSuccess();
                Release();
                return false;
            default:
                return false;
        }
    }

    /// <inheritdoc/>
    public override void Update()
    {
        if (Action is null || !Action.IsActive())
        {
            Release();
            return;
        }

        BlackBoard bb = BlackBoard;
        float dt = Time.DeltaTime;
        RotationProgress = System.MathF.Min(1f, RotationProgress + (dt * bb.RotationSmooth));
        Transform.Rotation = Quaternion.Slerp(StartRotation, FinalRotation, RotationProgress);
        if (Quaternion.Angle(Transform.Rotation, FinalRotation) > TurnBeforeMoving)
        {
            return;
        }

        MaxSpeed = System.MathF.Max(bb.MaxWalkSpeed, bb.MaxRunSpeed * bb.MoveSpeedModifier);
        bb.Speed = Mathfx.Lerp(bb.Speed, MaxSpeed, bb.SpeedSmooth * dt);
        bb.MoveDir = bb.DesiredDirection;
        if (!Move(bb.MoveDir * (bb.Speed * dt)))
        {
            Release();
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
        Action = action as AgentActionMove;
        if (Action is null)
        {
            Release();
            return;
        }

        StartRotation = Transform.Rotation;
        FinalRotation = BlackBoard.DesiredDirection != Vector3.Zero ? Quaternion.LookRotation(BlackBoard.DesiredDirection) : StartRotation;
        BlackBoard.MotionType = MotionTypeFromSpeed();
        RotationProgress = 0f;
    }

    private void PlayMoveAnim(E_MotionType motion)
    {
        BlackBoard bb = BlackBoard;
        bb.MotionType = motion;
        CrossFade(AnimSet?.GetMoveAnim(motion, E_MoveType.Forward, bb.WeaponSelected, bb.WeaponState), 0.2f);
    }
}
