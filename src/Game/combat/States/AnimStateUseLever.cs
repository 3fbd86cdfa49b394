using System;
using Engine;

namespace Talvane;

/// <summary>
/// The player stepping onto a lever's or trigger's entry point, turning to face along it, then using
/// it: the character is parented to the entry point (it moves with the object) for the longer of its
/// use clip and the object's own duration. Leaving the state detaches it.
/// </summary>
public sealed class AnimStateUseLever : AnimState
{
    private const float WalkInTime = 0.1f;

    /// <summary>The use being executed.</summary>
    public AgentActionUseLever? Action;

    /// <summary>Never set or read; the action names the object.</summary>
    public InteractionGameObject? InterObj;

    public Quaternion FinalRotation;
    public Quaternion StartRotation;
    public Vector3 StartPosition;
    public Vector3 FinalPosition;
    public float RotationProgress;
    public float MoveTime;
    public float CurrentMoveTime;

    /// <summary>Level time at which the use ends.</summary>
    public float EndOfStateTime;

    public bool RotationOk;
    public bool PositionOK;
    public E_State State;

    // The entry point the character is parented to while using.
    private Transform? _entry;

    /// <summary>Makes the state of a character's machine.</summary>
    public AnimStateUseLever(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }

    public enum E_State
    {
        E_PREPARING_FOR_USE = 0,
        E_USING = 1,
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
        // A machine reset deactivates without a release: the character must not stay on the object.
        Detach();
        Action?.SetSuccess();
        Action = null;
    }

    /// <inheritdoc/>
    public override void Release()
    {
        Detach();
        base.Release();
    }

    /// <summary>A second use while one runs is refused; the running use goes on.</summary>
    public override bool HandleNewAction(AgentAction action)
    {
        if (action is AgentActionUseLever && Action is not null)
        {
            action.SetFailed();
            return true;
        }

        return false;
    }

    /// <inheritdoc/>
    public override void Update()
    {
        if (State == E_State.E_USING)
        {
            if (LevelTime >= EndOfStateTime)
            {
                Release();
            }

            return;
        }

        if (!RotationOk)
        {
            RotationProgress = MathF.Min(1f, RotationProgress + (Time.DeltaTime * BlackBoard.RotationSmooth));
            RotationOk = RotationProgress >= 1f;
            Transform.Rotation = Quaternion.Lerp(StartRotation, FinalRotation, RotationProgress);
        }

        SlideStep(StartPosition, FinalPosition, ref CurrentMoveTime, MoveTime, ref PositionOK);
        if (RotationOk && PositionOK)
        {
            State = E_State.E_USING;
            StartUse();
        }
    }

    /// <inheritdoc/>
    protected override void Initialize(AgentAction? action)
    {
        Action = action as AgentActionUseLever;
        if (Action?.InterObj is not { } target)
        {
            Log.Warning(nameof(AnimStateUseLever) + " on " + Owner.Name + ": nothing to use", Owner);
            Action?.SetFailed();
            Action = null;
            Release();
            return;
        }

        Transform entry = target.GetEntryTransform();
        StartRotation = Transform.Rotation;
        StartPosition = Transform.Position;
        FinalRotation = Quaternion.LookRotation(entry.Forward);
        FinalPosition = entry.Position;
        CurrentMoveTime = 0f;
        RotationOk = false;
        PositionOK = false;
        RotationProgress = 0f;
        MoveTime = WalkInTime;
        State = E_State.E_PREPARING_FOR_USE;
    }

    private void StartUse()
    {
        InteractionGameObject target = Action!.InterObj!;
        string? anim = AnimSet?.GetUseAnim(target.InteractionType, Action.Interaction);
        CrossFade(anim, 0.1f);
        float duration = target.DoInteraction(Action.Interaction);
        EndOfStateTime = LevelTime + MathF.Max(ClipLength(anim), duration);
        BlackBoard.MotionType = E_MotionType.None;
        _entry = target.GetEntryTransform();
        Transform.SetParent(_entry);
    }

    private void Detach()
    {
        if (_entry is not null)
        {
            _entry = null;
            Transform.SetParent(null);
        }
    }
}
