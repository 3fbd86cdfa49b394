using Engine;

namespace Talvane;

/// <summary>
/// Knocked down: thrown back by the blow's impulse while turning to the attacker, lying for the
/// knockdown's time without collisions, then getting up; a death while down plays the death on the
/// ground and the character stays there.
/// </summary>
public sealed class AnimStateKnockdown : AnimState
{
    private const float TurnRate = 500f;
    private const float TrackRate = 100f;

    /// <summary>Where the knockdown is.</summary>
    public enum E_State
    {
        Start = 0,
        Loop = 1,

        /// <summary>Never entered.</summary>
        Fatality = 2,
        Death = 3,
        End = 4,
    }

    /// <summary>The knockdown being played.</summary>
    public AgentActionKnockdown? Action;

    /// <summary>The death that came while down, ended at once.</summary>
    public AgentActionDeath? ActionDeath;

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

    /// <summary>Level time at which the character gets up.</summary>
    public float KnockdownEndTime;

    public bool RotationOk;
    public bool PositionOK;
    public E_State State;

    // Collisions switched off by this state while lying, to be switched on again if it is left then.
    private bool _collisionsOff;

    /// <summary>Makes the knockdown state of a character's machine.</summary>
    public AnimStateKnockdown(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }

    /// <inheritdoc/>
    public override void OnActivate(AgentAction? action)
    {
        base.OnActivate(action);
        BlackBoard bb = BlackBoard;
        bb.MotionType = E_MotionType.Knockdown;
        bb.MoveDir = Vector3.Zero;
        bb.Speed = 0f;
    }

    /// <inheritdoc/>
    public override void OnDeactivate()
    {
        ActionDeath?.SetSuccess();
        ActionDeath = null;
        Action?.SetSuccess();
        Action = null;
        BlackBoard.MotionType = E_MotionType.None;

        // Left while lying (not dead): a standing character without collisions would walk through everything.
        if (_collisionsOff && State != E_State.Death)
        {
            Owner.EnableCollisions();
        }

        _collisionsOff = false;
    }

    /// <summary>A death while down is played on the ground; a second knockdown is refused.</summary>
    public override bool HandleNewAction(AgentAction action)
    {
        switch (action)
        {
            case AgentActionDeath death:
                string? clip = AnimSet?.GetKnockdowAnim(E_KnockdownState.Fatality, BlackBoard.WeaponSelected);
                CrossFade(clip, 0.1f);
                EndOfStateTime = LevelTime + (0.9f * ClipLength(clip));

                // Ended at once and forgotten: its pool may hand it out again.
                death.SetSuccess();
                ActionDeath = null;
                State = E_State.Death;
                BlackBoard.MotionType = E_MotionType.Death;
                return true;
            case AgentActionKnockdown:
                action.SetFailed();
                return true;
            default:
                return false;
        }
    }

    /// <inheritdoc/>
    public override void Update()
    {
        if (State == E_State.Death || Action is null)
        {
            return;
        }

        TurnStep(StartRotation, FinalRotation, ref CurrentRotationTime, RotationTime, ref RotationOk);
        SlideStep(StartPosition, FinalPosition, ref CurrentMoveTime, MoveTime, ref PositionOK);
        if (LevelTime < EndOfStateTime)
        {
            return;
        }

        switch (State)
        {
            case E_State.Start:
                CrossFade(AnimSet?.GetKnockdowAnim(E_KnockdownState.Loop, BlackBoard.WeaponSelected), 0.05f);
                State = E_State.Loop;
                EndOfStateTime = KnockdownEndTime;
                Owner.DisableCollisions();
                _collisionsOff = true;
                break;
            case E_State.Loop:
                string? up = AnimSet?.GetKnockdowAnim(E_KnockdownState.Up, BlackBoard.WeaponSelected);
                CrossFade(up, 0.05f);
                State = E_State.End;
                EndOfStateTime = LevelTime + (0.9f * ClipLength(up));
                Owner.EnableCollisions();
                _collisionsOff = false;
                break;
            default:
                Release();
                break;
        }
    }

    /// <summary>Re-aims at the attacker at the tracking rate. Nothing calls it.</summary>
    public void UpdateFinalRotation()
    {
        if (Action?.Attacker is not { } attacker)
        {
            return;
        }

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

    /// <inheritdoc/>
    protected override void Initialize(AgentAction? action)
    {
        Action = action as AgentActionKnockdown;
        ActionDeath = null;
        _collisionsOff = false;
        State = E_State.Start;
        if (Action is null)
        {
            Release();
            return;
        }

        string? clip = AnimSet?.GetKnockdowAnim(E_KnockdownState.Down, BlackBoard.WeaponSelected);
        float length = ClipLength(clip);
        StartRotation = Transform.Rotation;
        StartPosition = Transform.Position;
        float angle = 0f;
        FinalRotation = StartRotation;
        if (Action.Attacker is { } attacker)
        {
            angle = FacePoint(attacker.Position, out FinalRotation, out _);
        }

        RotationTime = angle / TurnRate;
        FinalPosition = StartPosition + Action.Impuls;
        MoveTime = 0.4f * length;
        RotationOk = RotationTime == 0f;
        PositionOK = MoveTime == 0f;
        CurrentRotationTime = 0f;
        CurrentMoveTime = 0f;
        CrossFade(clip, 0.05f);
        EndOfStateTime = LevelTime + (0.9f * length);
        KnockdownEndTime = EndOfStateTime + Action.Time;
    }
}
