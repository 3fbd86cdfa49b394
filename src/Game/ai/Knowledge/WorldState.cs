using System.Text;
using Engine;

namespace Talvane;

/// <summary>
/// The typed fact table the planner reasons over: one slot per <see cref="E_PropKey"/>, unset or
/// holding one pooled <see cref="WorldStateProp"/>. Reading an unset key gives none.
/// </summary>
public sealed class WorldState
{
    private const int KeyCount = (int)E_PropKey.E_COUNT;

    private readonly WorldStateProp?[] m_PropState = new WorldStateProp?[KeyCount];

    // Bit k is set exactly when slot k holds a property.
    private uint m_PropBitSet;

    /// <summary>Sets a key to a truth value, replacing what it held.</summary>
    public void SetWSProperty(E_PropKey key, bool value)
    {
        if (Release(key))
        {
            Store(key, WorldStatePropFactory.Create(key, value));
        }
    }

    /// <summary>Sets a key to an integer, replacing what it held.</summary>
    public void SetWSProperty(E_PropKey key, int value)
    {
        if (Release(key))
        {
            Store(key, WorldStatePropFactory.Create(key, value));
        }
    }

    /// <summary>Sets a key to a number, replacing what it held.</summary>
    public void SetWSProperty(E_PropKey key, float value)
    {
        if (Release(key))
        {
            Store(key, WorldStatePropFactory.Create(key, value));
        }
    }

    /// <summary>Sets a key to a vector, replacing what it held.</summary>
    public void SetWSProperty(E_PropKey key, Vector3 value)
    {
        if (Release(key))
        {
            Store(key, WorldStatePropFactory.Create(key, value));
        }
    }

    /// <summary>Sets a key to a character (or none), replacing what it held.</summary>
    public void SetWSProperty(E_PropKey key, Agent? value)
    {
        if (Release(key))
        {
            Store(key, WorldStatePropFactory.Create(key, value));
        }
    }

    /// <summary>Sets a key to an event, replacing what it held.</summary>
    public void SetWSProperty(E_PropKey key, E_EventTypes value)
    {
        if (Release(key))
        {
            Store(key, WorldStatePropFactory.Create(key, value));
        }
    }

    /// <summary>Sets a key to the kind of an order, replacing what it held.</summary>
    public void SetWSProperty(E_PropKey key, AgentOrder.E_OrderType value)
    {
        if (Release(key))
        {
            Store(key, WorldStatePropFactory.Create(key, value));
        }
    }

    /// <summary>Copies another state's property under its key, with its own type and value; none does nothing.</summary>
    public void SetWSProperty(WorldStateProp? prop)
    {
        if (prop is null)
        {
            return;
        }

        // The value is read before the slot lets go of its property, so copying a property onto its own slot is safe.
        switch (prop.PropType)
        {
            case E_PropType.E_BOOL:
                SetWSProperty(prop.PropKey, prop.GetBool());
                break;
            case E_PropType.E_INT:
                SetWSProperty(prop.PropKey, prop.GetInt());
                break;
            case E_PropType.E_FLOAT:
                SetWSProperty(prop.PropKey, prop.GetFloat());
                break;
            case E_PropType.E_VECTOR:
                SetWSProperty(prop.PropKey, prop.GetVector());
                break;
            case E_PropType.E_AGENT:
                SetWSProperty(prop.PropKey, prop.GetAgent());
                break;
            case E_PropType.E_EVENT:
                SetWSProperty(prop.PropKey, prop.GetEvent());
                break;
            case E_PropType.E_ORDER:
                SetWSProperty(prop.PropKey, prop.GetOrder());
                break;
        }
    }

    /// <summary>The key's property, or none when the key is unset (or no key).</summary>
    public WorldStateProp? GetWSProperty(E_PropKey key) => IsKey(key) ? m_PropState[(int)key] : null;

    /// <summary>True when the key holds a property.</summary>
    public bool IsWSPropertySet(E_PropKey key) => IsKey(key) && (m_PropBitSet & (1u << (int)key)) != 0;

    /// <summary>Unsets one key, giving its property back to the pool.</summary>
    public void ResetWSProperty(E_PropKey key)
    {
        if (IsKey(key))
        {
            Clear((int)key);
        }
    }

    /// <summary>Unsets every key, giving every property back to the pool.</summary>
    public void Reset()
    {
        // Slot and bit go together, so a read during the reset sees each key either set or unset.
        for (int k = 0; k < KeyCount; k++)
        {
            Clear(k);
        }

        m_PropBitSet = 0;
    }

    /// <summary>Becomes a copy of <paramref name="other"/>.</summary>
    public void CopyWorldState(WorldState other)
    {
        if (ReferenceEquals(other, this))
        {
            return;
        }

        Reset();
        for (int k = 0; k < KeyCount; k++)
        {
            if ((other.m_PropBitSet & (1u << k)) != 0)
            {
                SetWSProperty(other.m_PropState[k]);
            }
        }
    }

    /// <summary>Keys set in only one of the two states, plus keys set in both to unequal values.</summary>
    public int GetNumWorldStateDifferences(WorldState other)
    {
        int count = 0;
        for (int k = 0; k < KeyCount; k++)
        {
            bool mine = (m_PropBitSet & (1u << k)) != 0;
            bool theirs = (other.m_PropBitSet & (1u << k)) != 0;
            if (mine != theirs)
            {
                count++;
            }
            else if (mine && m_PropState[k] != other.m_PropState[k])
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Over the keys set in this state: 1 for each that <paramref name="other"/> lacks, and 1 for
    /// each whose property the other does not equal, so a missing key counts 2. Callers test against 0.
    /// </summary>
    public int GetNumUnsatisfiedWorldStateProps(WorldState other)
    {
        int count = 0;
        for (int k = 0; k < KeyCount; k++)
        {
            if ((m_PropBitSet & (1u << k)) == 0)
            {
                continue;
            }

            WorldStateProp? theirs = (other.m_PropBitSet & (1u << k)) != 0 ? other.m_PropState[k] : null;
            if (theirs is null)
            {
                count++;
            }

            if (m_PropState[k] != theirs)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The set keys, bit k for key k.</summary>
    public uint GetPropBitSet() => m_PropBitSet;

    /// <summary>Always <see cref="E_PropType.E_BOOL"/>.</summary>
    public E_PropType GetWSPropertyType(E_PropKey key) => E_PropType.E_BOOL;

    /// <summary>"World state : " and the set keys from <see cref="E_PropKey.E_ORDER"/> on; for debugging.</summary>
    public override string ToString()
    {
        var text = new StringBuilder("World state : ");
        for (int k = (int)E_PropKey.E_ORDER; k <= (int)E_PropKey.E_TELEPORT; k++)
        {
            if ((m_PropBitSet & (1u << k)) != 0)
            {
                text.Append(' ').Append(m_PropState[k]);
            }
        }

        return text.ToString();
    }

    private static bool IsKey(E_PropKey key) => key is >= 0 and < E_PropKey.E_COUNT;

    // Frees the key's slot for a new property; false (with one error line) for a value that is no key.
    private bool Release(E_PropKey key)
    {
        if (!IsKey(key))
        {
            Log.Error("WorldState: no such key " + key);
            return false;
        }

        Clear((int)key);
        return true;
    }

    private void Store(E_PropKey key, WorldStateProp prop)
    {
        m_PropState[(int)key] = prop;
        m_PropBitSet |= 1u << (int)key;
    }

    private void Clear(int k)
    {
        WorldStateProp? prop = m_PropState[k];
        m_PropState[k] = null;
        m_PropBitSet &= ~(1u << k);
        WorldStatePropFactory.Return(prop);
    }
}
