using System;
using Engine;

namespace Talvane;

/// <summary>
/// One sword blow of the player or of a sword-carrying enemy: a turn to the target and a dash to
/// weapon reach, then the attack clip with its lunge and one hit at the attack's hit time through
/// the current zone. A new attack arriving meanwhile replaces the running one at once (combos chain
/// this way). For the player it decides at the start whether the blow is critical and whether it
/// knocks down, and a critical blow or a finisher slows time and zooms the camera.
/// </summary>
public sealed class AnimStateAttackMelee : AnimState
{
    private const float TurnRate = 720f;
    private const float ApproachSpeed = 20f;

    // The dash waits until the turn is nearly done.
    private const float ApproachAngle = 20f;

    /// <summary>Where the blow is.</summary>
    public enum E_State
    {
        E_PREPARING = 0,
        E_ATTACKING = 1,
        E_FINISHED = 2,
    }

    /// <summary>The attack being executed.</summary>
    public AgentActionAttack? Action;

    /// <summary>The attack being played.</summary>
    public AnimAttackData? AnimAttackData;

    public Quaternion FinalRotation;
    public Quaternion StartRotation;

    /// <summary>Start of the dash, then of the lunge.</summary>
    public Vector3 StartPosition;

    /// <summary>End of the dash, then of the lunge.</summary>
    public Vector3 FinalPosition;

    /// <summary>Seconds of the turn so far.</summary>
    public float CurrentRotationTime;

    /// <summary>Seconds the turn takes.</summary>
    public float RotationTime;

    /// <summary>Seconds the dash, then the lunge, takes.</summary>
    public float MoveTime;

    /// <summary>Seconds of the dash, then of the lunge, so far (negative before the lunge starts).</summary>
    public float CurrentMoveTime;

    /// <summary>Level time at which the state ends.</summary>
    public float EndOfStateTime;

    /// <summary>Level time of the hit.</summary>
    public float HitTime;

    /// <summary>Level time from which a following attack may take over.</summary>
    public float AttackPhaseTime;

    public bool RotationOk;
    public bool PositionOK;

    /// <summary>The blow is critical (decided at the start, for the player only).</summary>
    public bool Critical;

    /// <summary>The blow knocks down (decided at the start).</summary>
    public bool Knockdown;

    public E_State State;

    // A lunge that was refused once stays where it stopped, even when the obstacle moves away.
    private bool _lungeStopped;

    /// <summary>Makes the melee attack state of a character's machine.</summary>
    public AnimStateAttackMelee(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }

    /// <inheritdoc/>
    public override void OnDeactivate()
    {
        Action?.SetSuccess();
        Action = null;
    }

    /// <summary>A new attack replaces the running one at once: the running one is done, its phase over.</summary>
    public override bool HandleNewAction(AgentAction action)
    {
        if (action is not AgentActionAttack)
        {
            return false;
        }

        if (Action is not null)
        {
            Action.AttackPhaseDone = true;
            Action.SetSuccess();
        }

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

        switch (State)
        {
            case E_State.E_PREPARING:
                UpdatePreparing();
                break;
            case E_State.E_ATTACKING:
                UpdateAttacking(Action, AnimAttackData);
                break;
            default:
                if (LevelTime >= EndOfStateTime)
                {
                    Action.AttackPhaseDone = true;
                    Release();
                }

                break;
        }
    }

    /// <summary>Starts the attack phase: the clip, the hit and end times, the lunge, and the slow motion of a critical blow or a finisher.</summary>
    public void PlayAnim()
    {
        if (Action is null || AnimAttackData is null)
        {
            return;
        }

        AnimAttackData data = AnimAttackData;
        CrossFade(data.AnimName, 0.2f);
        float length = ClipLength(data.AnimName);
        float now = LevelTime;
        HitTime = now + data.HitTime;
        StartPosition = Transform.Position;
        FinalPosition = StartPosition + (Transform.Forward * data.MoveDistance);
        MoveTime = data.AttackMoveEndTime - data.AttackMoveStartTime;
        CurrentMoveTime = -data.AttackMoveStartTime;
        EndOfStateTime = now + (0.9f * length);
        AttackPhaseTime = data.LastAttackInCombo ? now + (0.9f * length) : now + data.AttackEndTime;

        if (Action.Target is not { IsAlive: true } || CameraBehaviour.Instance is not { } camera)
        {
            return;
        }

        if (Critical)
        {
            SlowMotion(camera, 0.5f, 0.5f, 0.7f);
        }
        else if (Action.AttackType == E_AttackType.Fatality)
        {
            SlowMotion(camera, 0.7f, 0.65f, 0.8f);
        }
    }

    /// <inheritdoc/>
    protected override void Initialize(AgentAction? action)
    {
        Action = action as AgentActionAttack;
        State = E_State.E_PREPARING;
        Critical = false;
        Knockdown = false;
        _lungeStopped = false;
        BlackBoard bb = BlackBoard;
        bb.MotionType = E_MotionType.Attack;
        if (Action is null)
        {
            AnimAttackData = null;
            Release();
            return;
        }

        Action.AttackPhaseDone = false;
        Action.Hit = false;
        Action.Data ??= AnimSet?.GetFirstAttackAnim(bb.WeaponSelected, Action.AttackType);
        AnimAttackData = Action.Data;
        if (AnimAttackData is null)
        {
            Log.Error("AnimAttackData == null", Owner);

            // Ended as a success: a failure would make the planner post the same attack again at every update.
            Action.AttackPhaseDone = true;
            Action.SetSuccess();
            Action = null;
            Release();
            return;
        }

        StartRotation = Transform.Rotation;
        StartPosition = Transform.Position;
        Vector3 forward = Transform.Forward;
        float angle;
        bool fromBehind = false;
        Agent? target = Action.Target;
        if (target is not null)
        {
            Vector3 v = target.Position - StartPosition;
            float d = v.Magnitude;
            Vector3 u = forward;
            angle = 0f;
            if (d > 0.1f)
            {
                u = v.Normalized;
                angle = Vector3.Angle(forward, u);
                fromBehind = angle < 40f && Vector3.Angle(forward, target.Forward) < 80f;
            }

            FinalRotation = Quaternion.LookRotation(u);
            FinalPosition = d < bb.WeaponRange ? StartPosition : target.Position - (u * bb.WeaponRange);
            RotationTime = angle / TurnRate;
            MoveTime = (FinalPosition - StartPosition).Magnitude / ApproachSpeed;
        }
        else
        {
            // No direction given: straight ahead.
            Vector3 direction = Action.AttackDir == Vector3.Zero ? forward : Action.AttackDir.Normalized;
            FinalRotation = Quaternion.LookRotation(direction);
            FinalPosition = StartPosition;
            angle = Vector3.Angle(forward, direction);
            RotationTime = angle / TurnRate;
            MoveTime = 0f;
        }

        RotationOk = angle == 0f;
        PositionOK = MoveTime == 0f;
        CurrentRotationTime = 0f;
        CurrentMoveTime = 0f;
        Critical = DecideCritical(AnimAttackData, target, fromBehind);
        Knockdown = DecideKnockdown(AnimAttackData);
    }

    private void UpdatePreparing()
    {
        float dt = Time.DeltaTime;
        if (!RotationOk)
        {
            CurrentRotationTime = MathF.Min(RotationTime, CurrentRotationTime + dt);
            RotationOk = CurrentRotationTime >= RotationTime;
            float turn = RotationTime > 0f ? CurrentRotationTime / RotationTime : 1f;
            Transform.Rotation = Quaternion.Lerp(StartRotation, FinalRotation, turn);
            if (Quaternion.Angle(Transform.Rotation, FinalRotation) > ApproachAngle)
            {
                return;
            }
        }

        if (!PositionOK)
        {
            CurrentMoveTime = MathF.Min(MoveTime, CurrentMoveTime + dt);
            PositionOK = CurrentMoveTime >= MoveTime;
            if (CurrentMoveTime > 0f)
            {
                Vector3 to = Mathfx.Hermite(StartPosition, FinalPosition, CurrentMoveTime / MoveTime);
                if (!Move(to - Transform.Position, slide: true))
                {
                    PositionOK = true;
                }
            }
        }

        if (RotationOk && PositionOK)
        {
            State = E_State.E_ATTACKING;
            PlayAnim();
        }
    }

    private void UpdateAttacking(AgentActionAttack action, AnimAttackData data)
    {
        float now = LevelTime;
        CurrentMoveTime += Time.DeltaTime;
        if (AttackPhaseTime < now)
        {
            // The rest of this frame still runs: a hit due now is still dealt.
            action.AttackPhaseDone = true;
            State = E_State.E_FINISHED;
        }

        if (!_lungeStopped)
        {
            CurrentMoveTime = MathF.Min(CurrentMoveTime, MoveTime);
            if (CurrentMoveTime > 0f)
            {
                float progress = MoveTime > 0f ? MathF.Min(1f, CurrentMoveTime / MoveTime) : 1f;
                Vector3 to = Mathfx.Hermite(StartPosition, FinalPosition, progress);
                if (!Move(to - Transform.Position, slide: false))
                {
                    CurrentMoveTime = MoveTime;
                    _lungeStopped = true;
                }
            }
        }

        if (!action.Hit && now >= HitTime)
        {
            Hit(action, data);
        }
    }

    private void Hit(AgentActionAttack action, AnimAttackData data)
    {
        action.Hit = true;
        if (Owner.IsPlayer && data.FullCombo)
        {
            GuiManager.Instance?.ShowComboMessage(data.ComboIndex);
        }

        // Without a zone (a scene that is no level) the blow lands on nothing.
        if (Mission.Instance?.CurrentGameZone is { } zone)
        {
            zone.BreakBreakableObjects(Owner);
            if (action.AttackType == E_AttackType.Fatality)
            {
                zone.DoDamageFatality(Owner, action.Target, BlackBoard.WeaponSelected, data);
            }
            else
            {
                zone.DoMeleeDamage(Owner, action.Target, BlackBoard.WeaponSelected, data, Critical, Knockdown);
            }
        }

        if (data.LastAttackInCombo || data.ComboStep == 3)
        {
            CameraBehaviour.Instance?.ComboShake(data.ComboStep - 3);
        }

        // An attack without a trail (every enemy's) would end the routine at once.
        if (data.Trail is not null)
        {
            bool last = data.LastAttackInCombo;
            Owner.RunCoroutine(ShowTrail(data, last ? 1f : 2f, last ? 0.3f : 0.1f, Critical, 0f));
        }
    }

    // Only the player's blows are critical: always from behind (never on a knocked-down target),
    // else by chance. Never against a guard, an invulnerable target or with an attack that cannot be.
    private bool DecideCritical(AnimAttackData data, Agent? target, bool fromBehind)
    {
        if (!Owner.IsPlayer || data.HitCriticalType == E_CriticalHitType.None || target is null
            || !target.BlackBoard.CriticalAllowed || target.IsBlocking || target.IsInvulnerable)
        {
            return false;
        }

        if (fromBehind || target.IsKnockedDown)
        {
            return !target.IsKnockedDown;
        }

        int draw = Engine.Random.Range(0, 100);
        return Owner.GetCriticalChance() * data.CriticalModificator * target.BlackBoard.CriticalHitModifier > draw;
    }

    private bool DecideKnockdown(AnimAttackData data)
        => data.HitAreaKnockdown && Owner.GetCriticalChance() * 60 > Engine.Random.Range(0, 100);

    private static void SlowMotion(CameraBehaviour camera, float timeScaleTime, float fovTime, float backAfter)
    {
        camera.InterpolateTimeScale(0.25f, timeScaleTime);
        camera.InterpolateFov(25f, fovTime);
        camera.Invoke(nameof(CameraBehaviour.InterpolateScaleFovBack), backAfter);
    }
}
