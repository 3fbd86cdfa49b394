using Engine;

namespace Talvane;

/// <summary>
/// The pool of world-state properties shared by every world state, first in, first out. It keeps
/// no list of handed-out properties.
/// </summary>
public static class WorldStatePropFactory
{
    private static readonly Queue<WorldStateProp> m_UnusedProps = new();

    /// <summary>Number of properties ready for reuse.</summary>
    internal static uint UnusedCount => m_UnusedProps.Count;

    /// <summary>A property holding a truth value.</summary>
    public static WorldStateProp Create(E_PropKey key, bool value)
    {
        WorldStateProp? prop = m_UnusedProps.Dequeue();
        prop?.Set(value);
        return HandOut(prop ?? new WorldStateProp(value), key);
    }

    /// <summary>A property holding an integer.</summary>
    public static WorldStateProp Create(E_PropKey key, int value)
    {
        WorldStateProp? prop = m_UnusedProps.Dequeue();
        prop?.Set(value);
        return HandOut(prop ?? new WorldStateProp(value), key);
    }

    /// <summary>A property holding a number.</summary>
    public static WorldStateProp Create(E_PropKey key, float value)
    {
        WorldStateProp? prop = m_UnusedProps.Dequeue();
        prop?.Set(value);
        return HandOut(prop ?? new WorldStateProp(value), key);
    }

    /// <summary>A property holding a vector.</summary>
    public static WorldStateProp Create(E_PropKey key, Vector3 value)
    {
        WorldStateProp? prop = m_UnusedProps.Dequeue();
        prop?.Set(value);
        return HandOut(prop ?? new WorldStateProp(value), key);
    }

    /// <summary>A property holding a character, or none.</summary>
    public static WorldStateProp Create(E_PropKey key, Agent? value)
    {
        WorldStateProp? prop = m_UnusedProps.Dequeue();
        prop?.Set(value);
        return HandOut(prop ?? new WorldStateProp(value), key);
    }

    /// <summary>A property holding an event.</summary>
    public static WorldStateProp Create(E_PropKey key, E_EventTypes value)
    {
        WorldStateProp? prop = m_UnusedProps.Dequeue();
        prop?.Set(value);
        return HandOut(prop ?? new WorldStateProp(value), key);
    }

    /// <summary>A property holding the kind of an order.</summary>
    public static WorldStateProp Create(E_PropKey key, AgentOrder.E_OrderType value)
    {
        WorldStateProp? prop = m_UnusedProps.Dequeue();
        prop?.Set(value);
        return HandOut(prop ?? new WorldStateProp(value), key);
    }

    /// <summary>
    /// A property for the key with the time given, its value still to be set by the caller; for a
    /// world state that makes the property of a value it already holds.
    /// </summary>
    internal static WorldStateProp Rent(E_PropKey key, float time)
    {
        WorldStateProp prop = m_UnusedProps.Dequeue() ?? new WorldStateProp(false);
        prop.InPool = false;
        prop.PropKey = key;
        prop.Time = time;
        return prop;
    }

    /// <summary>Gives a property back to the tail of the pool; its key becomes <see cref="E_PropKey.E_INVALID"/>.</summary>
    public static void Return(WorldStateProp? prop)
    {
        if (prop is null)
        {
            return;
        }

        // A second return would hand the same property to two slots.
        if (prop.InPool)
        {
            Log.Warning("WorldStatePropFactory: property returned twice; kept once");
            return;
        }

        prop.PropKey = E_PropKey.E_INVALID;
        prop.ReleaseReferences();
        prop.InPool = true;
        m_UnusedProps.Enqueue(prop);
    }

    /// <summary>Empties the pool, for a new run.</summary>
    internal static void ResetStatics() => m_UnusedProps.Clear();

    private static WorldStateProp HandOut(WorldStateProp prop, E_PropKey key)
    {
        prop.InPool = false;
        prop.PropKey = key;

        // Plan searches also run without an engine (tools, data tests): their properties carry time 0.
        prop.Time = Runtime.HasCurrent ? Time.TimeSinceLevelLoad : 0f;
        return prop;
    }
}
