using Engine;

namespace Talvane;

/// <summary>
/// An enemy playing a named clip or its taunt, at once and alone, turning meanwhile towards its
/// desired target; released after nine tenths of the clip.
/// </summary>
public sealed class AnimStatePlayAnim : AnimState
{
    /// <summary>The clip or taunt being played: an <see cref="AgentActionPlayAnim"/> or an <see cref="AgentActionPlayIdleAnim"/>.</summary>
    public AgentAction? Action;

    /// <summary>Level time at which the state ends.</summary>
    public float EndOfStateTime;

    /// <summary>True while the taunt plays; nothing reads it.</summary>
    public bool LookAtTarget;

    public Quaternion FinalRotation;
    public Quaternion StartRotation;
    public float CurrentRotationTime;
    public float RotationTime;
    public bool RotationOk;

    /// <summary>Makes the state of a character's machine.</summary>
    public AnimStatePlayAnim(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }

    /// <inheritdoc/>
    public override void OnActivate(AgentAction? action)
    {
        base.OnActivate(action);
        BlackBoard.MotionType = E_MotionType.AnimationDrive;
        BlackBoard.MoveDir = Vector3.Zero;
        BlackBoard.Speed = 0f;
    }

    /// <inheritdoc/>
    public override void OnDeactivate()
    {
        LookAtTarget = false;
        Action?.SetSuccess();
        Action = null;
    }

    /// <summary>A second clip while one plays is refused; the running clip goes on.</summary>
    public override bool HandleNewAction(AgentAction action)
    {
        if (action is AgentActionPlayAnim && Action is not null)
        {
            action.SetFailed();
            return true;
        }

        return false;
    }

    /// <inheritdoc/>
    public override void Update()
    {
        if (BlackBoard.DesiredTarget is { } target)
        {
            FinalRotation = LookingAt(target.Position);
            StartRotation = Transform.Rotation;
            float angle = Quaternion.Angle(StartRotation, FinalRotation);
            if (angle > 0f)
            {
                RotationOk = false;
                CurrentRotationTime = 0f;
                RotationTime = angle / 100f;
            }
        }

        TurnStep(StartRotation, FinalRotation, ref CurrentRotationTime, RotationTime, ref RotationOk);
        if (LevelTime >= EndOfStateTime)
        {
            Release();
        }
    }

    /// <inheritdoc/>
    protected override void Initialize(AgentAction? action)
    {
        Action = action;
        string? anim = action switch
        {
            AgentActionPlayAnim play => play.AnimName,
            AgentActionPlayIdleAnim => AnimSet?.GetIdleActionAnim(BlackBoard.WeaponSelected, BlackBoard.WeaponState),
            _ => null,
        };
        LookAtTarget = action is AgentActionPlayIdleAnim;

        // Another kind, or a clip that would play nothing, ends the action at once as failed.
        if (action is not (AgentActionPlayAnim or AgentActionPlayIdleAnim) || FindClip(anim) is not { } clip)
        {
            action?.SetFailed();
            Action = null;
            Release();
            return;
        }

        RotationOk = true;
        AnimEngine!.Play(anim!, PlayMode.StopAll);
        EndOfStateTime = LevelTime + (0.9f * clip.Length);
    }
}
