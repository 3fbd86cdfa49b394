using Engine;

namespace Talvane;

/// <summary>The last boss's injury in up to three steps: each further blow plays the next clip, a fourth is refused.</summary>
public sealed class AnimStateInjuryPhased : AnimState
{
    /// <summary>The injury being played.</summary>
    public AgentActionInjury? Action;

    /// <summary>The step playing, 0 to 2.</summary>
    public int CurrentPhase;

    /// <summary>Steps per activation.</summary>
    public const int MaxPhases = 3;

    /// <summary>Level time at which the state ends.</summary>
    public float EndOfStateTime;

    /// <summary>Makes the phased injury state of a character's machine.</summary>
    public AnimStateInjuryPhased(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }

    /// <inheritdoc/>
    public override void OnActivate(AgentAction? action)
    {
        base.OnActivate(action);
        BlackBoard bb = BlackBoard;
        bb.MotionType = E_MotionType.Injury;
        bb.MoveDir = Vector3.Zero;
        bb.Speed = 0f;
    }

    /// <inheritdoc/>
    public override void OnDeactivate()
    {
        Action?.SetSuccess();
        Action = null;
        BlackBoard.MotionType = E_MotionType.None;
    }

    /// <summary>A further injury plays the next step; after the last one it is refused.</summary>
    public override bool HandleNewAction(AgentAction action)
    {
        if (action is not AgentActionInjury injury)
        {
            return false;
        }

        if (CurrentPhase >= MaxPhases - 1)
        {
            injury.SetFailed();
            return true;
        }

        Action?.SetSuccess();
        Action = injury;
        SetFinished(false);
        CurrentPhase++;
        PlayPhase();
        return true;
    }

    /// <inheritdoc/>
    public override void Update()
    {
        if (LevelTime >= EndOfStateTime)
        {
            Release();
        }
    }

    /// <inheritdoc/>
    protected override void Initialize(AgentAction? action)
    {
        Action = action as AgentActionInjury;
        CurrentPhase = 0;
        PlayPhase();
    }

    private void PlayPhase()
    {
        string? clip = AnimSet?.GetInjuryPhaseAnim(CurrentPhase);
        CrossFade(clip, 0.1f);
        EndOfStateTime = LevelTime + ClipLength(clip);
        BlackBoard.MotionType = E_MotionType.None;
    }
}
