namespace Talvane;

/// <summary>Carry out the player's dodge order: roll, and roll again for a dodge ordered meanwhile.</summary>
public sealed class GOAPActioOrderDodge : GOAPAction
{
    /// <summary>The roll posted last.</summary>
    public AgentActionRoll? Action;

    /// <summary>Makes the action for a character.</summary>
    public GOAPActioOrderDodge(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitAction()
    {
        WorldEffects.SetWSProperty(E_PropKey.E_IN_DODGE, true);
        Cost = 2f;
    }

    /// <inheritdoc/>
    public override void Activate()
    {
        OwnerWS.SetWSProperty(E_PropKey.E_IN_DODGE, true);
        Roll();
    }

    /// <summary>Once the roll is over, a dodge ordered meanwhile rolls again.</summary>
    public override void Update()
    {
        if (IsNotActive(Action)
            && (OwnerWS.GetWSProperty(E_PropKey.E_ORDER) is not { } order || order.GetOrder() == AgentOrder.E_OrderType.E_DODGE))
        {
            Roll();
        }
    }

    /// <inheritdoc/>
    public override void Deactivate()
    {
        Action = null;
        OwnerWS.SetWSProperty(E_PropKey.E_IN_DODGE, false);
    }

    /// <inheritdoc/>
    public override bool IsActionComplete() => IsFinished(Action);

    /// <inheritdoc/>
    public override bool ValidateAction() => !HasFailed(Action);

    private void Roll()
    {
        Action = Take<AgentActionRoll>(AgentActionFactory.E_Type.E_ROLL);
        if (Action is not null)
        {
            Action.Direction = BB.DesiredDirection;
        }

        Post(Action);
        Owner.SoundPlayRoll();
        if (OwnerWS.GetWSProperty(E_PropKey.E_ORDER) is { } order && order.GetOrder() == AgentOrder.E_OrderType.E_DODGE)
        {
            OwnerWS.SetWSProperty(E_PropKey.E_ORDER, AgentOrder.E_OrderType.E_NONE);
        }
    }
}
