using Engine;

namespace Talvane;

// Orders: what a press or the stick asks of the player's blackboard, and the reserve of one attack.
public sealed partial class ComponentPlayer
{
    /// <summary>
    /// No order pending that waits for its action (attack, dodge, use), and no attack before its
    /// attack phase is done, roll, lever use or sprint running.
    /// </summary>
    public bool CouldAddnewOrder()
    {
        if (CurrentOrder() is AgentOrder.E_OrderType.E_ATTACK or AgentOrder.E_OrderType.E_DODGE or AgentOrder.E_OrderType.E_USE)
        {
            return false;
        }

        if (BB is not { } bb)
        {
            return false;
        }

        for (int i = 0; i < bb.ActionCount(); i++)
        {
            switch (bb.ActionGet(i))
            {
                case AgentActionAttack { AttackPhaseDone: false }:
                case AgentActionRoll:
                case AgentActionUseLever:
                case AgentActionGoTo { Motion: E_MotionType.Sprint }:
                    return false;
            }
        }

        return true;
    }

    /// <summary>The reserve is empty and an attack is running.</summary>
    public bool CouldBufferNewOrder() => BufferedOrders.IsEmpty && CurrentAttackAction is not null;

    /// <summary>Every reserved order goes back to its pool.</summary>
    public void ClearBufferedOrder()
    {
        while (BufferedOrders.Dequeue() is { } order)
        {
            AgentOrderFactory.Return(order);
        }
    }

    /// <summary>An attack press: the combo step, the best target, to the blackboard now or into the reserve; ignored when neither can take it.</summary>
    public void CreateOrderAttack(E_AttackType type)
    {
        if (BB is not { } bb || (!CouldBufferNewOrder() && !CouldAddnewOrder()))
        {
            return;
        }

        AgentOrder order = AgentOrderFactory.Create(AgentOrder.E_OrderType.E_ATTACK);
        Vector3 stick = Controls.Joystick.Direction;
        order.Direction = stick != Vector3.Zero ? stick : _transform.Forward;
        order.AnimAttackData = ProcessCombo(type);
        order.Target = GetBestTarget(false);
        LastAttacketTarget = order.Target;
        if (CouldAddnewOrder())
        {
            bb.OrderAdd(order);
        }
        else
        {
            BufferedOrders.Enqueue(order);
        }
    }

    /// <summary>A roll press: the stick's direction or ahead; the combo and the reserve end.</summary>
    public void CreateOrderDodge()
    {
        if (BB is not { } bb || !bb.IsOrderAddPossible(AgentOrder.E_OrderType.E_DODGE))
        {
            return;
        }

        Vector3 stick = Controls.Joystick.Direction;
        AgentOrder order = AgentOrderFactory.Create(AgentOrder.E_OrderType.E_DODGE);
        order.Direction = (stick != Vector3.Zero ? stick : Owner!.Forward).Normalized;
        bb.OrderAdd(order);
        ComboProgress.Clear();
        ClearBufferedOrder();
        GuiManager.Instance?.ShowComboProgress(ComboProgress);
    }

    /// <summary>A use press: pulls the nearest lever of the current zone within 2 m when it is off.</summary>
    public void CreateOrderUse()
    {
        if (BB is not { } bb || !bb.IsOrderAddPossible(AgentOrder.E_OrderType.E_USE))
        {
            return;
        }

        if (Game.Instance is { DelayInteractionHack: > 0f })
        {
            Log.Info("Skipping use, too early since unlock", this);
            return;
        }

        // No mission or no zone: nothing to use.
        InteractionGameObject? nearest = Mission.Instance?.CurrentGameZone?.GetNearestInteractionObject(Owner!.Position, UseRange);
        switch (nearest)
        {
            case null:
                return;
            case InteractionLever lever:
                if (lever.State != InteractionLever.E_State.E_OFF)
                {
                    return;
                }

                AgentOrder order = AgentOrderFactory.Create(AgentOrder.E_OrderType.E_USE);
                order.InteractionObject = lever;
                order.Position = lever.GetEntryTransform().Position;
                order.Interaction = E_InteractionType.On;
                bb.OrderAdd(order);
                return;
            default:
                ComboProgress.Clear();
                ClearBufferedOrder();
                GuiManager.Instance?.ShowComboProgress(ComboProgress);
                return;
        }
    }

    /// <summary>The stick pushed: a move in its direction at its force, when an order may be added.</summary>
    public void CreateOrderGoTo()
    {
        if (BB is not { } bb || !CouldAddnewOrder())
        {
            return;
        }

        AgentOrder order = AgentOrderFactory.Create(AgentOrder.E_OrderType.E_GOTO);
        order.Direction = Controls.Joystick.Direction;
        order.MoveSpeedModifier = Controls.Joystick.Force;
        bb.OrderAdd(order);
    }

    /// <summary>A stop, always posted.</summary>
    public void CreateOrderStop()
    {
        if (BB is not { } bb)
        {
            return;
        }

        bb.OrderAdd(AgentOrderFactory.Create(AgentOrder.E_OrderType.E_STOPMOVE));
    }
}
