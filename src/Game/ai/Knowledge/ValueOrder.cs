namespace Talvane;

/// <summary>The kind of a pending order.</summary>
public sealed class ValueOrder : Value
{
    /// <summary>Holds <paramref name="value"/>.</summary>
    public ValueOrder(AgentOrder.E_OrderType value) => Order = value;

    /// <summary>The value.</summary>
    public AgentOrder.E_OrderType Order { get; internal set; }

    /// <summary>The enumerator's name.</summary>
    public override string ToString() => Order.ToString();
}
