using Engine;

namespace Talvane;

/// <summary>Run to the position of the world object to use.</summary>
public sealed class GOAPActionGoTo : GOAPAction
{
    /// <summary>The go-to posted last.</summary>
    public AgentActionGoTo? Action;

    /// <summary>Where the last go-to leads.</summary>
    public Vector3 FinalPos;

    /// <summary>Makes the action for a character.</summary>
    public GOAPActionGoTo(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitAction()
    {
        WorldEffects.SetWSProperty(E_PropKey.E_AT_TARGET_POS, true);
        Cost = 5f;
        Precedence = 70;
    }

    /// <summary>Only while a world object is to be used.</summary>
    public override bool ValidateContextPreconditions(Agent ai)
        => ai.WorldState.IsTrue(E_PropKey.E_USE_WORLD_OBJECT);

    /// <inheritdoc/>
    public override void Activate() => GoTo(BB.DesiredPosition);

    /// <summary>Follows a desired position that moved.</summary>
    public override void Update()
    {
        if (BB.DesiredPosition != FinalPos)
        {
            GoTo(BB.DesiredPosition);
        }
    }

    /// <inheritdoc/>
    public override void Deactivate() => OwnerWS.SetWSProperty(E_PropKey.E_AT_TARGET_POS, true);

    /// <inheritdoc/>
    public override bool IsActionComplete() => IsFinished(Action);

    /// <inheritdoc/>
    public override bool ValidateAction() => !HasFailed(Action);

    private void GoTo(Vector3 position)
    {
        FinalPos = position;
        Action = Take<AgentActionGoTo>(AgentActionFactory.E_Type.E_GOTO);
        if (Action is not null)
        {
            Action.FinalPosition = FinalPos;
            Action.MoveType = AgentActionGoTo.E_MoveType.E_MT_FORWARD;
            Action.Motion = E_MotionType.Run;
        }

        Post(Action);
    }
}
