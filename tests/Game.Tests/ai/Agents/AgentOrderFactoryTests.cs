/*
 * Checks the pool behind AgentOrderFactory, which has one queue for all kinds of order, so an
 * order returned as one kind can come back as another. Create sets the kind and leaves the other
 * fields of a reused order as they were, so a caller must fill in what it needs. The factory is
 * static, and its in-use list follows each Create and Return.
 */
using System;
using System.Linq;
using System.Reflection;
using Engine;
using Xunit;
using E_OrderType = Talvane.AgentOrder.E_OrderType;

namespace Talvane.Tests.Ai;

public sealed class AgentOrderFactoryTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_new_order_has_its_kind_and_attacks_with_X_by_default()
    {
        AgentOrder order = AgentOrderFactory.Create(E_OrderType.E_DODGE);

        Assert.Equal(E_OrderType.E_DODGE, order.Type);
        Assert.Equal(E_AttackType.X, order.AttackType);
        Assert.True(order.Position.Equals(Vector3.Zero));
        Assert.Null(order.Target);
        // An order built without the factory has no kind until one is set.
        Assert.Equal(E_OrderType.E_NONE, new AgentOrder().Type);
    }

    [Fact]
    public void A_reused_order_takes_its_new_kind_and_keeps_every_other_field()
    {
        var fields = new PoolFields();
        AgentOrder order = AgentOrderFactory.Create(E_OrderType.E_ATTACK);
        object?[] written = fields.Dirty(order);
        AgentOrderFactory.Return(order);

        // Asks for a different kind from the one returned, which shows both the shared queue and
        // the change of Type.
        AgentOrder again = AgentOrderFactory.Create(E_OrderType.E_GOTO);

        Assert.Same(order, again);
        FieldInfo[] all = PoolFields.Of(again);
        for (int i = 0; i < all.Length; i++)
        {
            // Type is the one field expected to change; the rest are compared with what Dirty
            // wrote at the same index.
            object? expected = all[i].Name == nameof(AgentOrder.Type) ? E_OrderType.E_GOTO : written[i];
            Assert.True(Equals(expected, all[i].GetValue(again)), all[i].Name);
        }
    }

    [Fact]
    public void Orders_come_back_first_in_first_out_and_leave_the_in_use_list_when_returned()
    {
        AgentOrder a = AgentOrderFactory.Create(E_OrderType.E_ATTACK);
        AgentOrder b = AgentOrderFactory.Create(E_OrderType.E_ATTACK);
        AgentOrder c = AgentOrderFactory.Create(E_OrderType.E_USE);
        AgentOrderFactory.Return(b);
        AgentOrderFactory.Return(a);

        Assert.Equal([c], AgentOrderFactory.InAction);
        Assert.Same(b, AgentOrderFactory.Create(E_OrderType.E_STOPMOVE));
        Assert.Same(a, AgentOrderFactory.Create(E_OrderType.E_STOPMOVE));
        // The queue held two orders, so the third Create has to build one.
        Assert.DoesNotContain(AgentOrderFactory.Create(E_OrderType.E_STOPMOVE), new[] { a, b, c });
        // Reused orders join the list at its end; the new fourth one is left out by Take(3) but
        // counted in the report.
        Assert.Equal([c, b, a], AgentOrderFactory.InAction.Take(3));

        AgentOrderFactory.Report();
        Assert.Equal("Order Factory in action 4", _game.Host.Logs.Single().Message);
    }
}
