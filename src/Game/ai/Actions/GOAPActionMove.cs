namespace Talvane;

/// <summary>Walk on in the direction the player steers, re-sent every update.</summary>
public sealed class GOAPActionMove : GOAPAction
{
    /// <summary>The move posted last.</summary>
    public AgentActionMove? Action;

    /// <summary>Makes the action for a character.</summary>
    public GOAPActionMove(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitAction()
    {
        WorldEffects.SetWSProperty(E_PropKey.E_AT_TARGET_POS, true);
        Cost = 5f;
        Precedence = 30;
    }

    /// <inheritdoc/>
    public override void Activate() => SendMove();

    /// <summary>A fresh forward move every update.</summary>
    public override void Update() => SendMove();

    /// <summary>At the target position, and standing.</summary>
    public override void Deactivate()
    {
        OwnerWS.SetWSProperty(E_PropKey.E_AT_TARGET_POS, true);
        Post(Take<AgentActionIdle>(AgentActionFactory.E_Type.E_IDLE));
    }

    /// <inheritdoc/>
    public override bool IsActionComplete() => IsFinished(Action);

    /// <inheritdoc/>
    public override bool ValidateAction() => !HasFailed(Action);

    private void SendMove()
    {
        Action = Take<AgentActionMove>(AgentActionFactory.E_Type.E_MOVE);
        if (Action is not null)
        {
            Action.MoveType = AgentActionMove.E_MoveType.E_MT_FORWARD;
        }

        Post(Action);
    }
}
