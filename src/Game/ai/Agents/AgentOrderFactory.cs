using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Talvane;

/// <summary>The pool of player orders, first in, first out; it grows by one order whenever it is empty.</summary>
public static class AgentOrderFactory
{
    private static readonly Queue<AgentOrder> m_UnusedOrders = new();
    private static readonly List<AgentOrder> m_InAction = new();

    /// <summary>The orders handed out and not returned, oldest first.</summary>
    internal static IReadOnlyList<AgentOrder> InAction => m_InAction;

    /// <summary>An order of the kind: the oldest pooled one with its other fields as last used, else a new one.</summary>
    public static AgentOrder Create(AgentOrder.E_OrderType kind)
    {
        AgentOrder order = m_UnusedOrders.Dequeue() ?? new AgentOrder();
        order.InPool = false;
        order.Type = kind;
        m_InAction.Add(order);
        return order;
    }

    /// <summary>Gives an order back to the tail of the pool.</summary>
    public static void Return(AgentOrder? order)
    {
        if (order is null)
        {
            return;
        }

        // A second return would hand the same object out twice.
        if (order.InPool)
        {
            Log.Warning("AgentOrderFactory: order returned twice; kept once");
            return;
        }

        order.InPool = true;
        m_UnusedOrders.Enqueue(order);
        PoolList.RemoveByReference(m_InAction, order);
    }

    /// <summary>
    /// After a scene has gone: the pooled orders let go of its characters, attack data and usable
    /// objects, which would otherwise keep that scene in memory. Order and values stay for the next use.
    /// </summary>
    public static void ForgetScene()
    {
        // Once round the queue: each order comes back to where it was.
        for (uint i = m_UnusedOrders.Count; i > 0; i--)
        {
            AgentOrder order = m_UnusedOrders.Dequeue()!;
            order.ForgetScene();
            m_UnusedOrders.Enqueue(order);
        }
    }

    /// <summary>Logs the number of handed-out orders.</summary>
    public static void Report() => Log.Info("Order Factory in action " + m_InAction.Count.ToString(CultureInfo.InvariantCulture));

    /// <summary>Empties the pool and forgets the handed-out orders, for a new run.</summary>
    internal static void ResetStatics()
    {
        m_UnusedOrders.Reset();
        m_InAction.Clear();
    }
}
