/*
 * Runs the charge as three phases that Update steps through on level time. Initialize settles the
 * attack data, starts the wind-up clip and sets its deadline. Prepare re-aims on each update, Roll
 * moves along the facing Prepare left behind, and End waits out the stand-up clip before calling
 * Release. Prepare and End share EndOfStateTime as their deadline, while Roll lasts until Move is
 * refused. OnDeactivate reports the action as succeeded and hands back an effect still held, which
 * covers a charge cut short in mid-roll.
 */
using Engine;

namespace Talvane;

/// <summary>
/// The mini boss's rolling charge: wind up while turning to the target, roll straight ahead at speed
/// shoving the other enemies aside and hurting the player near it, until something stops the roll;
/// then stand up.
/// </summary>
public sealed class AnimStateAttackRoll : AnimState
{
    private const string StartClip = "attackRollStart";
    private const string LoopClip = "attackRollLoop";
    private const string EndClip = "attackRollEnd";
    /// <summary>
    /// Degrees per second: a target 50 degrees off gives a turn of 0.5 s.
    /// </summary>
    private const float TurnRate = 100f;
    private const float RollSpeed = 15f;
    private const float HitDistance = 1.5f;
    /// <summary>
    /// Seconds between damage tests. At RollSpeed the roll covers 3 m in that time, twice
    /// HitDistance.
    /// </summary>
    private const float HitInterval = 0.2f;

    /// <summary>Where the charge is.</summary>
    public enum E_State
    {
        Prepare = 0,
        Roll = 1,
        End = 2,
    }

    public Quaternion FinalRotation;
    public Quaternion StartRotation;
    public float CurrentRotationTime;
    public float RotationTime;

    /// <summary>Level time at which the current phase ends.</summary>
    public float EndOfStateTime;

    /// <summary>Level time of the next damage test.</summary>
    public float NoHitTimer;

    /// <summary>The roll effect held while rolling; none otherwise.</summary>
    public CombatEffectsManager.CacheData? Effect;

    /// <summary>The charge being executed.</summary>
    public AgentActionAttackRoll? Action;

    /// <summary>
    /// True when no turn is pending; Aim clears it whenever the target is off the current facing.
    /// </summary>
    public bool RotationOk;
    public E_State State;

    /// <summary>Makes the roll attack state of a character's machine.</summary>
    public AnimStateAttackRoll(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }

    /// <inheritdoc/>
    public override void OnActivate(AgentAction? action)
    {
        Effect = null;
        base.OnActivate(action);
    }

    /// <inheritdoc/>
    public override void OnDeactivate()
    {
        Action?.SetSuccess();
        Action = null;
        ReturnEffect();
    }

    /// <summary>A second charge is refused.</summary>
    public override bool HandleNewAction(AgentAction action)
    {
        if (action is not AgentActionAttackRoll)
        {
            return false;
        }

        // Failing the newcomer yet returning true marks it as dealt with, and the running charge
        // keeps its own Action and phase.
        action.SetFailed();
        return true;
    }

    /// <inheritdoc/>
    public override void Update()
    {
        if (Action?.Data is not { } data)
        {
            return;
        }

        float now = LevelTime;
        switch (State)
        {
            case E_State.Prepare:
                Aim();
                TurnStep(StartRotation, FinalRotation, ref CurrentRotationTime, RotationTime, ref RotationOk);
                if (EndOfStateTime < now)
                {
                    State = E_State.Roll;
                    CrossFade(LoopClip, 0.1f);
                    BlackBoard.MotionType = E_MotionType.Roll;
                    Effect = CombatEffectsManager.Instance?.PlayRollEffect(Transform);
                }

                break;
            case E_State.Roll:
                Rolling(data, now);
                break;
            default:
                if (EndOfStateTime < now)
                {
                    Release();
                }

                break;
        }
    }

    /// <inheritdoc/>
    protected override void Initialize(AgentAction? action)
    {
        Action = action as AgentActionAttackRoll;
        if (Action is null)
        {
            Release();
            return;
        }

        Action.Data ??= AnimSet?.GetRollAttackAnim();
        if (Action.Data is null)
        {
            Log.Error("AnimAttackData == null", Owner);
            // Reported as a success because, as in the bow and melee states, a failure would make
            // the planner post the same attack again at every update.
            Action.SetSuccess();
            Action = null;
            Release();
            return;
        }

        State = E_State.Prepare;
        CrossFade(StartClip, 0.4f);
        BlackBoard.MotionType = E_MotionType.None;
        // Zero lets the first unblocked rolling update test for damage without waiting out
        // HitInterval.
        NoHitTimer = 0f;
        EndOfStateTime = LevelTime + (0.95f * ClipLength(StartClip));
        // These defaults must precede Aim, which returns early without a target and would
        // otherwise leave the turn of an earlier charge in place.
        RotationOk = true;
        RotationTime = 0f;
        CurrentRotationTime = 0f;
        StartRotation = Transform.Rotation;
        FinalRotation = StartRotation;
        Aim();
        Owner.SoundPlay(SoundAt(Owner.RollSounds, 0));
    }

    private void Rolling(AnimAttackData data, float now)
    {
        GameZoneBaze? zone = Mission.Instance?.CurrentGameZone;
        zone?.EnemiesRecvImpuls(Owner, 45f, 2.5f, 2f);
        // Without sliding, a blocked step ends the roll instead of gliding along the obstacle. A
        // 0.02 s frame asks for 0.3 m.
        if (!Move(Transform.Forward * (RollSpeed * Time.DeltaTime), slide: false))
        {
            // Stopped by a wall, the player or an edge: one last blow, then stand up.
            zone?.DoDamageToPlayer(Owner, data, HitDistance);
            State = E_State.End;
            CrossFade(EndClip, 0.1f);
            BlackBoard.MotionType = E_MotionType.Roll;
            EndOfStateTime = now + (0.95f * ClipLength(EndClip));
            ReturnEffect();
            Owner.SoundPlay(SoundAt(Owner.RollSounds, 2));
        }
        else if (NoHitTimer < now)
        {
            zone?.DoDamageToPlayer(Owner, data, HitDistance);
            NoHitTimer = now + HitInterval;
        }
    }

    /// <summary>
    /// Restarts the turn from the current rotation, so the time left always matches the remaining
    /// angle as the target moves. If the target is gone, the fields stay as they are and the turn
    /// heads for the last aimed rotation.
    /// </summary>
    private void Aim()
    {
        if (Present(Action?.Target) is not { } target)
        {
            return;
        }

        StartRotation = Transform.Rotation;
        FinalRotation = LookingAt(target.Position);
        float angle = Quaternion.Angle(StartRotation, FinalRotation);
        if (angle > 0f)
        {
            RotationOk = false;
            CurrentRotationTime = 0f;
            RotationTime = angle / TurnRate;
        }
        else
        {
            RotationOk = true;
            RotationTime = 0f;
        }
    }

    private void ReturnEffect()
    {
        if (Effect is not null)
        {
            CombatEffectsManager.Instance?.ReturnRolllEffect(Effect);
            // Cleared so that OnDeactivate, coming after the roll has already stopped, does not
            // return the same effect twice.
            Effect = null;
        }
    }
}
