using System;
using Engine;

namespace Talvane;

/// <summary>
/// The archer's shot: a quick turn to the target, then the bow clip while it keeps tracking the
/// target, and one arrow along its facing at the attack's hit time.
/// </summary>
public sealed class AnimStateAttackBow : AnimState
{
    private const float TurnRate = 180f;
    private const float TurnRateNoTarget = 1040f;
    private const float TrackRate = 100f;
    private const float ArrowHeight = 1.5f;
    private const float ArrowSpeed = 15f;

    /// <summary>The shot being executed.</summary>
    public AgentActionAttack? Action;

    /// <summary>The shot being played.</summary>
    public AnimAttackData? AnimAttackData;

    public Quaternion FinalRotation;
    public Quaternion StartRotation;
    public float CurrentRotationTime;
    public float RotationTime;

    /// <summary>Level time at which the state ends.</summary>
    public float EndOfStateTime;

    /// <summary>Level time at which the arrow leaves.</summary>
    public float FireTime;

    public bool RotationOk;

    // The first turn runs at its own rate; tracking the target starts once it is done.
    private bool _tracking;

    /// <summary>Makes the bow state of a character's machine.</summary>
    public AnimStateAttackBow(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }

    /// <summary>
    /// Ends the shot. Normal speed comes back only when time runs: a paused game (pause menu, shop)
    /// stays paused.
    /// </summary>
    public override void OnDeactivate()
    {
        if (Time.TimeScale > 0f)
        {
            Time.TimeScale = 1f;
        }

        Action?.SetSuccess();
        Action = null;
    }

    /// <summary>A new shot restarts the aim and the clip; the previous one is done.</summary>
    public override bool HandleNewAction(AgentAction action)
    {
        if (action is not AgentActionAttack)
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
        if (Action is null || AnimAttackData is null)
        {
            return;
        }

        if (_tracking && Present(Action.Target) is { } target)
        {
            FinalRotation = LookingAt(target.Position);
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
        _tracking |= RotationOk;

        float now = LevelTime;
        if (!Action.Hit && now >= FireTime)
        {
            Action.Hit = true;
            ProjectileManager.Instance?.SpawnArrow(Owner, Transform.Position + (Vector3.Up * ArrowHeight), Transform.Forward, ArrowSpeed, AnimAttackData.HitDamage);
            Owner.SoundPlayHit();
        }

        if (now >= EndOfStateTime)
        {
            Release();
        }
    }

    /// <inheritdoc/>
    protected override void Initialize(AgentAction? action)
    {
        Action = action as AgentActionAttack;
        AnimAttackData = null;
        if (Action is null)
        {
            Release();
            return;
        }

        BlackBoard bb = BlackBoard;
        Action.Data ??= AnimSet?.GetFirstAttackAnim(bb.WeaponSelected, Action.AttackType);
        AnimAttackData = Action.Data;
        Action.AttackPhaseDone = false;
        Action.Hit = false;
        if (AnimAttackData is null)
        {
            Log.Error("AnimAttackData == null", Owner);

            // Ended as a success: a failure would make the planner post the same shot again at every update.
            Action.SetSuccess();
            Action = null;
            Release();
            return;
        }

        StartRotation = Transform.Rotation;
        Vector3 forward = Transform.Forward;
        float angle;
        if (Present(Action.Target) is { } target)
        {
            angle = FacePoint(target.Position, out FinalRotation, out _);
            RotationTime = angle / TurnRate;
        }
        else
        {
            Vector3 direction = Action.AttackDir == Vector3.Zero ? forward : Action.AttackDir.Normalized;
            angle = Vector3.Angle(forward, direction);
            FinalRotation = Quaternion.LookRotation(direction);
            RotationTime = angle / TurnRateNoTarget;
        }

        RotationOk = RotationTime == 0f;
        _tracking = RotationOk;
        CurrentRotationTime = 0f;

        AnimAttackData data = AnimAttackData;
        CrossFade(data.AnimName, 0.1f);
        float now = LevelTime;
        EndOfStateTime = now + MathF.Max(ClipLength(data.AnimName), data.AttackEndTime);
        FireTime = now + data.HitTime;
        bb.MotionType = E_MotionType.Attack;
    }
}
