using Engine;

namespace Talvane;

/// <summary>
/// The pool of world-state properties shared by every world state, first in, first out. It keeps
/// no list of handed-out properties.
/// </summary>
public static class WorldStatePropFactory
{
    private static readonly Queue<WorldStateProp> m_UnusedProps = new();
    private static int m_Made;

    /// <summary>Number of properties ready for reuse.</summary>
    internal static uint UnusedCount => m_UnusedProps.Count;

    /// <summary>Number of properties made in this run, pooled or handed out.</summary>
    internal static int MadeCount => m_Made;

    /// <summary>
    /// Makes properties, pooled, until the run holds at least <paramref name="count"/>, so that world
    /// states and plan searches at their peak take from the pool.
    /// </summary>
    public static void Reserve(int count)
    {
        while (m_Made < count)
        {
            m_Made++;
            m_UnusedProps.Enqueue(new WorldStateProp(false) { InPool = true });
        }
    }

    /// <summary>A property holding a truth value.</summary>
    public static WorldStateProp Create(E_PropKey key, bool value)
    {
        WorldStateProp? prop = m_UnusedProps.Dequeue();
        prop?.Set(value);
        return HandOut(prop ?? Made(new WorldStateProp(value)), key);
    }

    /// <summary>A property holding an integer.</summary>
    public static WorldStateProp Create(E_PropKey key, int value)
    {
        WorldStateProp? prop = m_UnusedProps.Dequeue();
        prop?.Set(value);
        return HandOut(prop ?? Made(new WorldStateProp(value)), key);
    }

    /// <summary>A property holding a number.</summary>
    public static WorldStateProp Create(E_PropKey key, float value)
    {
        WorldStateProp? prop = m_UnusedProps.Dequeue();
        prop?.Set(value);
        return HandOut(prop ?? Made(new WorldStateProp(value)), key);
    }

    /// <summary>A property holding a vector.</summary>
    public static WorldStateProp Create(E_PropKey key, Vector3 value)
    {
        WorldStateProp? prop = m_UnusedProps.Dequeue();
        prop?.Set(value);
        return HandOut(prop ?? Made(new WorldStateProp(value)), key);
    }

    /// <summary>A property holding a character, or none.</summary>
    public static WorldStateProp Create(E_PropKey key, Agent? value)
    {
        WorldStateProp? prop = m_UnusedProps.Dequeue();
        prop?.Set(value);
        return HandOut(prop ?? Made(new WorldStateProp(value)), key);
    }

    /// <summary>A property holding an event.</summary>
    public static WorldStateProp Create(E_PropKey key, E_EventTypes value)
    {
        WorldStateProp? prop = m_UnusedProps.Dequeue();
        prop?.Set(value);
        return HandOut(prop ?? Made(new WorldStateProp(value)), key);
    }

    /// <summary>A property holding the kind of an order.</summary>
    public static WorldStateProp Create(E_PropKey key, AgentOrder.E_OrderType value)
    {
        WorldStateProp? prop = m_UnusedProps.Dequeue();
        prop?.Set(value);
        return HandOut(prop ?? Made(new WorldStateProp(value)), key);
    }

    /// <summary>
    /// A property for the key with the time given, its value still to be set by the caller; for a
    /// world state that makes the property of a value it already holds.
    /// </summary>
    internal static WorldStateProp Rent(E_PropKey key, float time)
    {
        WorldStateProp prop = m_UnusedProps.Dequeue() ?? Made(new WorldStateProp(false));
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
    internal static void ResetStatics()
    {
        m_UnusedProps.Reset();
        m_Made = 0;
    }

    private static WorldStateProp Made(WorldStateProp prop)
    {
        m_Made++;
        return prop;
    }

    private static WorldStateProp HandOut(WorldStateProp prop, E_PropKey key)
    {
        prop.InPool = false;
        prop.PropKey = key;

        // Plan searches also run without an engine (tools, data tests): their properties carry time 0.
        prop.Time = Runtime.HasCurrent ? Time.TimeSinceLevelLoad : 0f;
        return prop;
    }
}
