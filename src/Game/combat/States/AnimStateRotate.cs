using System;
using Engine;

namespace Talvane;

/// <summary>
/// An enemy turning on the spot towards a direction or a target (leading a moving target by half a
/// second), eased in and out, for a whole number of turn clips.
/// </summary>
public sealed class AnimStateRotate : AnimState
{
    /// <summary>The rotate being executed.</summary>
    public AgentActionRotate? Action;

    public Quaternion FinalRotation;
    public Quaternion StartRotation;

    /// <summary>Seconds of the turn so far.</summary>
    public float CurrentRotationTime;

    /// <summary>Seconds the turn takes.</summary>
    public float RotationTime;

    /// <summary>Level time at which the state ends.</summary>
    public float EndOfStateTime;

    /// <summary>The turn clip playing.</summary>
    public string? AnimName;

    /// <summary>Never read.</summary>
    public Vector3 tmp;

    /// <summary>Makes the rotate state of a character's machine.</summary>
    public AnimStateRotate(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }

    /// <inheritdoc/>
    public override void OnActivate(AgentAction? action)
    {
        base.OnActivate(action);
        BlackBoard.MotionType = E_MotionType.None;
        BlackBoard.MoveDir = Vector3.Zero;
        BlackBoard.Speed = 0f;
    }

    /// <inheritdoc/>
    public override void OnDeactivate()
    {
        Action?.SetSuccess();
        Action = null;
    }

    /// <summary>Takes a new rotate over; the previous one is done.</summary>
    public override bool HandleNewAction(AgentAction action)
    {
        if (action is AgentActionRotate)
        {
            Action?.SetSuccess();
            Restart(action);
            return true;
        }

        return false;
    }

    /// <inheritdoc/>
    public override void Update()
    {
        float modifier = Action?.RotationModifier ?? 1f;
        CurrentRotationTime = MathF.Min(RotationTime, CurrentRotationTime + (Time.DeltaTime * modifier));
        float progress = RotationTime > 0f ? CurrentRotationTime / RotationTime : 1f;
        Transform.Rotation = Quaternion.Lerp(StartRotation, FinalRotation, Mathfx.Hermite(0f, 1f, progress));
        if (LevelTime >= EndOfStateTime)
        {
            Release();
        }
    }

    /// <summary>Re-aims at the target; nothing calls it.</summary>
    public void UpdateFinalRotation()
    {
        if (Present(Action?.Target) is not { } target)
        {
            return;
        }

        Vector3 direction = (target.Position - Transform.Position).Normalized;
        StartRotation = Transform.Rotation;
        FinalRotation = Quaternion.LookRotation(direction);
        RotationTime = Vector3.Angle(Transform.Forward, direction) / 360f;
        CurrentRotationTime = 0f;
    }

    /// <inheritdoc/>
    protected override void Initialize(AgentAction? action)
    {
        Action = action as AgentActionRotate;
        CurrentRotationTime = 0f;
        StartRotation = Transform.Rotation;
        Vector3 direction = Direction();
        bool right = Vector3.Dot(direction, Transform.Right) > 0f;
        AnimName = AnimSet?.GetRotateAnim(BlackBoard.MotionType, right ? E_RotationType.Right : E_RotationType.Left);
        CrossFade(AnimName, 0.01f);
        FinalRotation = Quaternion.LookRotation(direction);
        float degreesPerSecond = BlackBoard.RotationSmooth * 360f;
        RotationTime = degreesPerSecond > 0f ? Vector3.Angle(Transform.Forward, direction) / degreesPerSecond : 0f;
        if (RotationTime == 0f)
        {
            Release();
        }

        // Whole turn clips; without a clip (length 0) the turn itself sets the end.
        float length = ClipLength(AnimName);
        EndOfStateTime = LevelTime + (length > 0f ? length * MathF.Ceiling(RotationTime / length) : RotationTime);
    }

    private Vector3 Direction()
    {
        if (Present(Action?.Target) is { } target)
        {
            BlackBoard theirs = target.BlackBoard;
            return (target.Position + (theirs.MoveDir * (theirs.Speed * 0.5f)) - Transform.Position).Normalized;
        }

        if (Action is not null && Action.Direction != Vector3.Zero)
        {
            return Action.Direction.Normalized;
        }

        return Transform.Forward;
    }
}
