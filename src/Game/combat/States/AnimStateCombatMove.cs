using Engine;

namespace Talvane;

/// <summary>
/// An enemy's steps forward, back or sideways while it keeps facing its target; it stops after its
/// distance, when it comes too close to the target or when it is blocked.
/// </summary>
public sealed class AnimStateCombatMove : AnimState
{
    private const float TurnBeforeMoving = 40f;

    /// <summary>The combat move being executed.</summary>
    public AgentActioCombatMove? Action;

    /// <summary>The speed the character eases towards, in metres per second.</summary>
    public float MaxSpeed;

    /// <summary>Metres covered so far.</summary>
    public float MovedDistance;

    public Quaternion FinalRotation;
    public Quaternion StartRotation;

    /// <summary>Progress of the turn, 0 to 1.</summary>
    public float RotationProgress;

    /// <summary>Makes the combat-move state of a character's machine.</summary>
    public AnimStateCombatMove(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }

    /// <inheritdoc/>
    public override void OnDeactivate()
    {
        Action?.SetSuccess();
        Action = null;
        BlackBoard.Speed = 0f;
    }

    /// <summary>
    /// Takes a new combat move over (the previous one is done) and a weapon show or hide (done at once).
    /// A stop (an idle action) is ended and ends the movement, but is not taken over.
    /// </summary>
    public override bool HandleNewAction(AgentAction action)
    {
        switch (action)
        {
            case AgentActioCombatMove:
                Action?.SetSuccess();
                Restart(action);
                return true;
            case AgentActionWeaponShow:
                action.SetSuccess();
                RefreshMoveType();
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
        if (Action is null)
        {
            Release();
            return;
        }

        BlackBoard bb = BlackBoard;
        float dt = Time.DeltaTime;
        FaceTarget();
        RotationProgress = System.MathF.Min(1f, RotationProgress + (dt * bb.RotationSmoothInMove));
        Transform.Rotation = Quaternion.Slerp(StartRotation, FinalRotation, RotationProgress);
        if (Quaternion.Angle(Transform.Rotation, FinalRotation) > TurnBeforeMoving)
        {
            return;
        }

        bb.Speed = Mathfx.Lerp(bb.Speed, MaxSpeed, bb.SpeedSmooth * dt);
        switch (bb.MoveType)
        {
            case E_MoveType.Forward:
                bb.MoveDir = Transform.Forward;
                break;
            case E_MoveType.Backward:
                bb.MoveDir = -Transform.Forward;
                break;
            case E_MoveType.StrafeLeft:
                bb.MoveDir = -Transform.Right;
                break;
            case E_MoveType.StrafeRight:
                bb.MoveDir = Transform.Right;
                break;
        }

        if (!Move(bb.MoveDir * (bb.Speed * dt)))
        {
            Release();
        }

        MovedDistance += bb.Speed * dt;
        if (MovedDistance > Action.DistanceToMove || Action.MinDistanceToTarget > bb.DistanceToTarget)
        {
            Release();
        }
    }

    /// <inheritdoc/>
    protected override void Initialize(AgentAction? action)
    {
        Action = action as AgentActioCombatMove;
        if (Action is null)
        {
            Release();
            return;
        }

        // Without a target the character keeps its heading.
        StartRotation = FinalRotation = Transform.Rotation;
        FaceTarget();
        BlackBoard.MotionType = E_MotionType.Walk;
        RotationProgress = 0f;
        MovedDistance = 0f;
        BlackBoard.MoveType = E_MoveType.None;
        RefreshMoveType();
    }

    private void FaceTarget()
    {
        if (Present(Action?.Target) is not { } target)
        {
            return;
        }

        FinalRotation = Quaternion.LookRotation(target.Position - Transform.Position);
        StartRotation = Transform.Rotation;
        if (FinalRotation != StartRotation)
        {
            RotationProgress = 0f;
        }
    }

    private void RefreshMoveType()
    {
        if (Action is null)
        {
            return;
        }

        BlackBoard bb = BlackBoard;
        bb.MoveType = Action.MoveType;
        CrossFade(AnimSet?.GetMoveAnim(Action.MotionType, bb.MoveType, bb.WeaponSelected, bb.WeaponState), 0.2f);
        MaxSpeed = Action.MotionType == E_MotionType.Run ? bb.MaxRunSpeed : bb.MaxCombatMoveSpeed;
    }
}
