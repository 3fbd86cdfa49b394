using System;
using Engine;

namespace Talvane;

/// <summary>
/// The double swordsman's whirl: spinning towards the player for most of its clip, speeding up to a
/// walk and hurting the player within weapon reach every 0.75 s, until a wall stops it.
/// </summary>
public sealed class AnimStateAttackWhirl : AnimState
{
    private const float HitInterval = 0.75f;

    /// <summary>The whirl being executed.</summary>
    public AgentActionAttackWhirl? Action;

    /// <summary>Top speed, metres per second.</summary>
    public float MaxSpeed;

    /// <summary>Level time at which the state ends.</summary>
    public float TimeToEndState;

    /// <summary>False once a move was refused: no more advance, no more damage.</summary>
    public bool MoveOk;

    /// <summary>The whirl effect held while it shows; none otherwise.</summary>
    public CombatEffectsManager.CacheData? Effect;

    /// <summary>Level times between which the effect shows.</summary>
    public float TimeToStartEffect;

    public float TimeToEndEffect;

    public Quaternion FinalRotation;
    public Quaternion StartRotation;

    /// <summary>Level time of the next damage test.</summary>
    public float NoHitTimer;

    /// <summary>Share of the turn done, 0 to 1.</summary>
    public float RotationProgress;

    // When the clip started, and how long it is: the advance waits for its first tenth.
    private float _startTime;
    private float _length;

    /// <summary>Makes the whirl state of a character's machine.</summary>
    public AnimStateAttackWhirl(Animation? animEngine, Agent owner)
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
        BlackBoard.Speed = 0f;
        if (Effect is not null)
        {
            CombatEffectsManager.Instance?.ReturnWhirlEffect(Effect);
            Effect = null;
        }
    }

    /// <inheritdoc/>
    public override void Update()
    {
        if (Action?.Data is not { } data)
        {
            return;
        }

        BlackBoard bb = BlackBoard;
        float dt = Time.DeltaTime;
        float now = LevelTime;
        Aim();
        RotationProgress = MathF.Min(1f, RotationProgress + (dt * bb.RotationSmoothInMove));
        Transform.Rotation = Quaternion.Slerp(StartRotation, FinalRotation, RotationProgress);

        if (MoveOk && now - _startTime > 0.1f * _length)
        {
            bb.Speed = Mathfx.Hermite(bb.Speed, MaxSpeed, bb.SpeedSmooth * dt);
            bb.MoveDir = Transform.Forward;
            MoveOk = Move(bb.MoveDir * (bb.Speed * dt), slide: true);
            if (NoHitTimer < now)
            {
                // Without a mission there is no zone to resolve the blow.
                Mission.Instance?.CurrentGameZone?.DoDamageToPlayer(Owner, data, bb.WeaponRange);
                NoHitTimer = now + HitInterval;
            }
        }

        if (Effect is not null)
        {
            if (now > TimeToEndEffect)
            {
                CombatEffectsManager.Instance?.ReturnWhirlEffect(Effect);
                Effect = null;
            }
        }
        else if (now > TimeToStartEffect && now < TimeToEndEffect)
        {
            Effect = CombatEffectsManager.Instance?.PlayWhirlEffect(Transform);
        }

        if (TimeToEndState < now)
        {
            Release();
        }
    }

    /// <inheritdoc/>
    protected override void Initialize(AgentAction? action)
    {
        Action = action as AgentActionAttackWhirl;
        if (Action is null)
        {
            Release();
            return;
        }

        Action.Data ??= AnimSet?.GetWhirlAttackAnim();
        if (Action.Data is not { } data)
        {
            Log.Error("AnimAttackData == null", Owner);
            Action.SetSuccess();
            Action = null;
            Release();
            return;
        }

        MoveOk = true;
        CrossFade(data.AnimName, 0.2f);
        float length = ClipLength(data.AnimName);
        float now = LevelTime;
        _startTime = now;
        _length = length;
        StartRotation = Transform.Rotation;
        FinalRotation = StartRotation;
        Aim();
        BlackBoard.MotionType = E_MotionType.Walk;
        RotationProgress = 0f;
        TimeToEndState = now + (0.9f * length);
        NoHitTimer = now + HitInterval;
        if (Owner.BerserkSound is { } berserk)
        {
            Owner.PlayLoopSound(berserk, 1f, length - 1f, 0.5f, 0.9f);
        }

        TimeToStartEffect = now + 1f;
        TimeToEndEffect = now + length - 1f;
        MaxSpeed = 2f;
    }

    // Turns towards the player while it lives; a missing or dead player is not aimed at.
    private void Aim()
    {
        StartRotation = Transform.Rotation;
        if (Player.Instance?.Owner is not { IsAlive: true } player)
        {
            FinalRotation = StartRotation;
            return;
        }

        Quaternion final = LookingAt(player.Position);
        FinalRotation = final;
        if (Quaternion.Angle(StartRotation, final) > 0f)
        {
            RotationProgress = 0f;
        }
    }
}
