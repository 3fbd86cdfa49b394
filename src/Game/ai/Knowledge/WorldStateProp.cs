using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Engine;

namespace Talvane;

/// <summary>
/// One key of a world state with a typed value. Pooled by <see cref="WorldStatePropFactory"/>;
/// compared by type and value, hashed by identity.
/// </summary>
public sealed class WorldStateProp
{
    // PERF: one value object per type, made with the property and written again on every reuse, so
    // that only a new property allocates; PropValue points at the one of the current type.
    private readonly ValueBool _bool = new(false);
    private readonly ValueInt _int = new(0);
    private readonly ValueFloat _float = new(0f);
    private readonly ValueVector _vector = new(Vector3.Zero);
    private readonly ValueAgent _agent = new(null);
    private readonly ValueEvent _event = new(E_EventTypes.None);
    private readonly ValueOrder _order = new(AgentOrder.E_OrderType.E_NONE);

    /// <summary>Holds a truth value.</summary>
    public WorldStateProp(bool value) => Set(value);

    /// <summary>Holds an integer.</summary>
    public WorldStateProp(int value) => Set(value);

    /// <summary>Holds a number.</summary>
    public WorldStateProp(float value) => Set(value);

    /// <summary>Holds a vector.</summary>
    public WorldStateProp(Vector3 value) => Set(value);

    /// <summary>Holds a character, or none.</summary>
    public WorldStateProp(Agent? value) => Set(value);

    /// <summary>Holds an event.</summary>
    public WorldStateProp(E_EventTypes value) => Set(value);

    /// <summary>Holds the kind of an order.</summary>
    public WorldStateProp(AgentOrder.E_OrderType value) => Set(value);

    /// <summary>The key; <see cref="E_PropKey.E_INVALID"/> while pooled.</summary>
    public E_PropKey PropKey { get; internal set; } = E_PropKey.E_INVALID;

    /// <summary>The value object.</summary>
    public Value PropValue { get; private set; }

    /// <summary>The value's type.</summary>
    public E_PropType PropType { get; private set; }

    /// <summary>Time since level load when the property was made.</summary>
    public float Time { get; internal set; }

    /// <summary>The key's name.</summary>
    public string PropName => PropKey.ToString();

    // Set while pooled, so that a second return cannot queue it twice.
    internal bool InPool { get; set; }

    /// <summary>True when both are absent, or both present and equal.</summary>
    public static bool operator ==(WorldStateProp? left, WorldStateProp? right)
        => left is null ? right is null : left.Equals(right);

    /// <summary>Not <see cref="operator ==(WorldStateProp?, WorldStateProp?)"/>.</summary>
    public static bool operator !=(WorldStateProp? left, WorldStateProp? right) => !(left == right);

    /// <summary>The truth value, or false for another type.</summary>
    public bool GetBool() => PropValue is ValueBool value && value.Bool;

    /// <summary>The integer, or 0 for another type.</summary>
    public int GetInt() => PropValue is ValueInt value ? value.Int : 0;

    /// <summary>The number, or 0 for another type.</summary>
    public float GetFloat() => PropValue is ValueFloat value ? value.Float : 0f;

    /// <summary>The vector, or zero for another type.</summary>
    public Vector3 GetVector() => PropValue is ValueVector value ? value.Vector : Vector3.Zero;

    /// <summary>The character, or none for another type.</summary>
    public Agent? GetAgent() => PropValue is ValueAgent value ? value.Agent : null;

    /// <summary>The event (of any property holding one), or <see cref="E_EventTypes.None"/>.</summary>
    public E_EventTypes GetEvent() => PropValue is ValueEvent value ? value.Event : E_EventTypes.None;

    /// <summary>The order kind (of any property holding one), or <see cref="AgentOrder.E_OrderType.E_NONE"/>.</summary>
    public AgentOrder.E_OrderType GetOrder() => PropValue is ValueOrder value ? value.Order : AgentOrder.E_OrderType.E_NONE;

    /// <summary>
    /// Same type and value: bools by truth, ints, events and orders by number, floats exactly,
    /// vectors approximately, agents by identity.
    /// </summary>
    public override bool Equals(object? obj)
    {
        if (obj is not WorldStateProp other || other.PropType != PropType)
        {
            return false;
        }

        return PropType switch
        {
            E_PropType.E_BOOL => GetBool() == other.GetBool(),
            E_PropType.E_INT => GetInt() == other.GetInt(),
            E_PropType.E_FLOAT => GetFloat() == other.GetFloat(),
            E_PropType.E_VECTOR => GetVector() == other.GetVector(),
            E_PropType.E_AGENT => ReferenceEquals(GetAgent(), other.GetAgent()),
            E_PropType.E_EVENT => GetEvent() == other.GetEvent(),
            E_PropType.E_ORDER => GetOrder() == other.GetOrder(),
            _ => ReferenceEquals(this, other),
        };
    }

    /// <summary>The identity hash: equality is approximate for vectors, so values cannot hash.</summary>
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    /// <summary>The key's name, ": " and the value's text.</summary>
    public override string ToString() => PropName + ": " + PropValue;

    [MemberNotNull(nameof(PropValue))]
    internal void Set(bool value)
    {
        _bool.Bool = value;
        Use(_bool, E_PropType.E_BOOL);
    }

    [MemberNotNull(nameof(PropValue))]
    internal void Set(int value)
    {
        _int.Int = value;
        Use(_int, E_PropType.E_INT);
    }

    [MemberNotNull(nameof(PropValue))]
    internal void Set(float value)
    {
        _float.Float = value;
        Use(_float, E_PropType.E_FLOAT);
    }

    [MemberNotNull(nameof(PropValue))]
    internal void Set(Vector3 value)
    {
        _vector.Vector = value;
        Use(_vector, E_PropType.E_VECTOR);
    }

    [MemberNotNull(nameof(PropValue))]
    internal void Set(Agent? value)
    {
        _agent.Agent = value;
        Use(_agent, E_PropType.E_AGENT);
    }

    [MemberNotNull(nameof(PropValue))]
    internal void Set(E_EventTypes value)
    {
        _event.Event = value;
        Use(_event, E_PropType.E_EVENT);
    }

    [MemberNotNull(nameof(PropValue))]
    internal void Set(AgentOrder.E_OrderType value)
    {
        _order.Order = value;
        Use(_order, E_PropType.E_ORDER);
    }

    // A pooled property must not keep a character of an ended fight alive.
    internal void ReleaseReferences() => _agent.Agent = null;

    [MemberNotNull(nameof(PropValue))]
    private void Use(Value value, E_PropType type)
    {
        PropValue = value;
        PropType = type;
    }
}
