using Engine;

namespace Talvane;

/// <summary>
/// Holding a block towards the attacker for the block's time, with a short step back on a blocked
/// hit and a long one, no longer blocking, when the block is broken.
/// </summary>
public sealed class AnimStateBlocking : AnimState
{
    private const float TurnRate = 500f;

    // While the block holds it keeps turning to the attacker at about this rate (degrees per second).
    private const float TrackRate = 100f;

    private const float HitStepBack = 0.75f;
    private const float HitStepTime = 0.1f;
    private const float BrokenStepBack = 2f;

    /// <summary>Where the block is.</summary>
    public enum E_State
    {
        E_START = 0,
        E_BLOCK = 1,
        E_BLOCK_HIT = 2,
        E_END = 3,
    }

    /// <summary>The block being held.</summary>
    public AgentActionBlock? ActionBlock;

    /// <summary>The blocked hit or broken block being answered; none between hits.</summary>
    public AgentActionDamageBlocked? ActionDamageBlocked;

    /// <summary>Never used.</summary>
    public AnimAttackData? AnimAttackData;

    public Quaternion FinalRotation;
    public Quaternion StartRotation;
    public Vector3 StartPosition;
    public Vector3 FinalPosition;
    public float CurrentRotationTime;
    public float RotationTime;
    public float CurrentMoveTime;
    public float MoveTime;

    /// <summary>Level time at which the current phase ends.</summary>
    public float EndOfStateTime;

    /// <summary>Level time at which the block's time is over.</summary>
    public float BlockEndTime;

    public bool RotationOk;
    public bool PositionOK;
    public E_State State;

    /// <summary>Makes the blocking state of a character's machine.</summary>
    public AnimStateBlocking(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }

    /// <inheritdoc/>
    public override void OnActivate(AgentAction? action)
    {
        base.OnActivate(action);
        BlackBoard bb = BlackBoard;
        bb.MotionType = E_MotionType.Block;
        bb.MoveDir = Vector3.Zero;
        bb.Speed = 0f;
    }

    /// <inheritdoc/>
    public override void OnDeactivate()
    {
        ActionDamageBlocked?.SetSuccess();
        ActionDamageBlocked = null;
        ActionBlock?.SetSuccess();
        ActionBlock = null;
        BlackBoard.MotionType = E_MotionType.None;
    }

    /// <summary>Answers a blocked hit or a broken block; a second block is refused.</summary>
    public override bool HandleNewAction(AgentAction action)
    {
        switch (action)
        {
            case AgentActionDamageBlocked blocked:
                // A hit still being answered is replaced and ended: left running it would stay on the
                // blackboard until the next reset, and the pool would build a new one for every such blow.
                ActionDamageBlocked?.SetSuccess();
                ActionDamageBlocked = blocked;
                if (blocked.BreakBlock)
                {
                    BlockBroken();
                }
                else
                {
                    BlockHit();
                }

                return true;
            case AgentActionBlock:
                Log.Error("obsolete AgentActionBlock arrived", Owner);
                action.SetFailed();
                return true;
            default:
                return false;
        }
    }

    /// <inheritdoc/>
    public override void Update()
    {
        if (ActionBlock is null)
        {
            return;
        }

        if (ActionBlock.Attacker is { } attacker)
        {
            FacePoint(attacker.Position, out FinalRotation, out _);
            StartRotation = Transform.Rotation;
            float angle = Quaternion.Angle(StartRotation, FinalRotation);
            if (angle > 0f)
            {
                RotationOk = false;
                CurrentRotationTime = 0f;
                RotationTime = angle / TrackRate;
            }
        }

        TurnStep(StartRotation, FinalRotation, ref CurrentRotationTime, RotationTime, ref RotationOk);
        SlideStep(StartPosition, FinalPosition, ref CurrentMoveTime, MoveTime, ref PositionOK);

        float now = LevelTime;
        if (now < EndOfStateTime)
        {
            return;
        }

        switch (State)
        {
            case E_State.E_START:
                Loop();
                break;
            case E_State.E_BLOCK:
                End();
                break;
            case E_State.E_BLOCK_HIT:
                if (now < BlockEndTime)
                {
                    Loop();
                }
                else
                {
                    End();
                }

                ActionDamageBlocked?.SetSuccess();
                ActionDamageBlocked = null;
                break;
            default:
                Release();
                break;
        }
    }

    /// <inheritdoc/>
    protected override void Initialize(AgentAction? action)
    {
        ActionBlock = action as AgentActionBlock;
        ActionDamageBlocked = null;
        if (ActionBlock is null)
        {
            Release();
            return;
        }

        string? clip = AnimSet?.GetBlockAnim(E_BlockState.Start, BlackBoard.WeaponSelected);
        StartRotation = Transform.Rotation;
        StartPosition = Transform.Position;
        FinalPosition = StartPosition;
        float angle = FaceAttacker(out _);
        RotationTime = angle / TurnRate;
        RotationOk = angle == 0f;
        CurrentRotationTime = 0f;
        PositionOK = true;
        MoveTime = 0f;
        CurrentMoveTime = 0f;
        CrossFade(clip, 0.05f);
        float now = LevelTime;
        EndOfStateTime = now + (0.9f * ClipLength(clip));
        State = E_State.E_START;
        BlockEndTime = now + ActionBlock.Time;
    }

    private void BlockHit()
    {
        string? clip = AnimSet?.GetBlockAnim(E_BlockState.HitBlocked, BlackBoard.WeaponSelected);
        StepBack(HitStepBack, HitStepTime);
        CrossFade(clip, 0.05f);
        EndOfStateTime = LevelTime + (0.9f * ClipLength(clip));
        State = E_State.E_BLOCK_HIT;
        BlackBoard.MotionType = E_MotionType.BlockingAttack;
    }

    private void BlockBroken()
    {
        string? clip = AnimSet?.GetBlockAnim(E_BlockState.Failed, BlackBoard.WeaponSelected);
        float length = ClipLength(clip);
        StepBack(BrokenStepBack, 0.8f * length);
        CrossFade(clip, 0.05f);
        EndOfStateTime = LevelTime + (0.9f * length);
        State = E_State.E_END;
        BlackBoard.MotionType = E_MotionType.Injury;
    }

    // Faces the attacker and slides back away from it.
    private void StepBack(float distance, float time)
    {
        StartRotation = Transform.Rotation;
        float angle = FaceAttacker(out Vector3 u);
        RotationTime = angle / TurnRate;
        RotationOk = angle == 0f;
        CurrentRotationTime = 0f;
        StartPosition = Transform.Position;
        FinalPosition = StartPosition - (u * distance);
        MoveTime = time;
        CurrentMoveTime = 0f;
        PositionOK = time <= 0f;
    }

    private float FaceAttacker(out Vector3 direction)
    {
        if (ActionBlock?.Attacker is { } attacker)
        {
            return FacePoint(attacker.Position, out FinalRotation, out direction);
        }

        direction = Transform.Forward;
        FinalRotation = Transform.Rotation;
        return 0f;
    }

    private void Loop()
    {
        CrossFade(AnimSet?.GetBlockAnim(E_BlockState.Loop, BlackBoard.WeaponSelected), 0.05f);
        State = E_State.E_BLOCK;
        EndOfStateTime = BlockEndTime;
        BlackBoard.MotionType = E_MotionType.Block;
    }

    private void End()
    {
        string? clip = AnimSet?.GetBlockAnim(E_BlockState.End, BlackBoard.WeaponSelected);
        CrossFade(clip, 0.05f);
        EndOfStateTime = LevelTime + (0.9f * ClipLength(clip));
        BlackBoard.MotionType = E_MotionType.None;
        State = E_State.E_END;
    }
}
