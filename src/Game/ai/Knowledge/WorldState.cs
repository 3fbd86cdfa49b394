using System;
using System.Numerics;
using System.Text;
using Engine;
using Vector3 = Engine.Vector3;

namespace Talvane;

/// <summary>
/// The typed fact table the planner reasons over: one slot per <see cref="E_PropKey"/>, unset or
/// holding one pooled <see cref="WorldStateProp"/>. Reading an unset key gives none.
/// </summary>
/// <remarks>
/// PERF: the values themselves live in bit masks and small per-key arrays, so the planner copies
/// and compares states without touching the property pool. The typed setters still take a property
/// from the pool at once; a copy (<see cref="CopyWorldState"/> and the planner's bulk writes) only
/// keeps the value, and the slot's property is taken from the pool when someone first reads it.
/// </remarks>
public sealed class WorldState
{
    private const int KeyCount = (int)E_PropKey.E_COUNT;

    // Properties handed out for the set keys; none where only the value is held so far.
    private readonly WorldStateProp?[] m_PropState = new WorldStateProp?[KeyCount];

    // Bit k is set exactly when key k holds a value.
    private uint m_PropBitSet;

    // Bit k set: slot k holds a property object.
    private uint _propKeys;

    // Set keys holding a bool, and those of them that are true.
    private uint _boolKeys;
    private uint _trueKeys;

    // For the other set keys: the type (3 bits per key) and the value. Ints, events and orders are
    // kept as numbers, floats by their bits; vectors and characters in arrays made on first use.
    private ulong _typeCodes;
    private readonly int[] _scalars = new int[KeyCount];
    private Vector3[]? _vectors;
    private Agent?[]? _agents;

    // When each value was set: per key, except the keys of _stampKeys, all set at time _stamp (a
    // whole copy is one time, kept without a per-key write).
    private readonly float[] _times = new float[KeyCount];
    private uint _stampKeys;
    private float _stamp;

    /// <summary>Sets a key to a truth value, replacing what it held.</summary>
    public void SetWSProperty(E_PropKey key, bool value)
    {
        if (Release(key))
        {
            int k = (int)key;
            uint bit = 1u << k;
            _boolKeys |= bit;
            _trueKeys = value ? _trueKeys | bit : _trueKeys & ~bit;
            Store(k, WorldStatePropFactory.Create(key, value));
        }
    }

    /// <summary>Sets a key to an integer, replacing what it held.</summary>
    public void SetWSProperty(E_PropKey key, int value)
    {
        if (Release(key))
        {
            SetScalar((int)key, E_PropType.E_INT, value);
            Store((int)key, WorldStatePropFactory.Create(key, value));
        }
    }

    /// <summary>Sets a key to a number, replacing what it held.</summary>
    public void SetWSProperty(E_PropKey key, float value)
    {
        if (Release(key))
        {
            SetScalar((int)key, E_PropType.E_FLOAT, BitConverter.SingleToInt32Bits(value));
            Store((int)key, WorldStatePropFactory.Create(key, value));
        }
    }

    /// <summary>Sets a key to a vector, replacing what it held.</summary>
    public void SetWSProperty(E_PropKey key, Vector3 value)
    {
        if (Release(key))
        {
            SetScalar((int)key, E_PropType.E_VECTOR, 0);
            (_vectors ??= new Vector3[KeyCount])[(int)key] = value;
            Store((int)key, WorldStatePropFactory.Create(key, value));
        }
    }

    /// <summary>Sets a key to a character (or none), replacing what it held.</summary>
    public void SetWSProperty(E_PropKey key, Agent? value)
    {
        if (Release(key))
        {
            SetScalar((int)key, E_PropType.E_AGENT, 0);
            (_agents ??= new Agent?[KeyCount])[(int)key] = value;
            Store((int)key, WorldStatePropFactory.Create(key, value));
        }
    }

    /// <summary>Sets a key to an event, replacing what it held.</summary>
    public void SetWSProperty(E_PropKey key, E_EventTypes value)
    {
        if (Release(key))
        {
            SetScalar((int)key, E_PropType.E_EVENT, (int)value);
            Store((int)key, WorldStatePropFactory.Create(key, value));
        }
    }

    /// <summary>Sets a key to the kind of an order, replacing what it held.</summary>
    public void SetWSProperty(E_PropKey key, AgentOrder.E_OrderType value)
    {
        if (Release(key))
        {
            SetScalar((int)key, E_PropType.E_ORDER, (int)value);
            Store((int)key, WorldStatePropFactory.Create(key, value));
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
    public WorldStateProp? GetWSProperty(E_PropKey key)
    {
        if (!IsKey(key))
        {
            return null;
        }

        int k = (int)key;
        uint bit = 1u << k;
        if ((m_PropBitSet & bit) == 0)
        {
            return null;
        }

        return (_propKeys & bit) != 0 ? m_PropState[k] : Materialise(k);
    }

    /// <summary>True when the key holds a property.</summary>
    public bool IsWSPropertySet(E_PropKey key) => IsKey(key) && (m_PropBitSet & (1u << (int)key)) != 0;

    /// <summary>
    /// True when the key holds a property that is true, as its <see cref="WorldStateProp.GetBool"/>
    /// says; read from the bits, without handing out the property.
    /// </summary>
    internal bool IsTrue(E_PropKey key) => IsKey(key) && (m_PropBitSet & _boolKeys & _trueKeys & (1u << (int)key)) != 0;

    /// <summary>True when the key holds a property whose <see cref="WorldStateProp.GetBool"/> is false (so any value but a true bool).</summary>
    internal bool IsFalse(E_PropKey key)
    {
        if (!IsKey(key))
        {
            return false;
        }

        uint bit = 1u << (int)key;
        return (m_PropBitSet & bit) != 0 && (_boolKeys & _trueKeys & bit) == 0;
    }

    /// <summary>The order the key holds, as its property's <see cref="WorldStateProp.GetOrder"/> says; none when unset.</summary>
    internal AgentOrder.E_OrderType OrderOf(E_PropKey key)
    {
        if (!IsKey(key))
        {
            return AgentOrder.E_OrderType.E_NONE;
        }

        int k = (int)key;
        return (m_PropBitSet & (1u << k)) != 0 && TypeOf(k) == E_PropType.E_ORDER ? (AgentOrder.E_OrderType)_scalars[k] : AgentOrder.E_OrderType.E_NONE;
    }

    /// <summary>The event the key holds, as its property's <see cref="WorldStateProp.GetEvent"/> says; none when unset.</summary>
    internal E_EventTypes EventOf(E_PropKey key)
    {
        if (!IsKey(key))
        {
            return E_EventTypes.None;
        }

        int k = (int)key;
        return (m_PropBitSet & (1u << k)) != 0 && TypeOf(k) == E_PropType.E_EVENT ? (E_EventTypes)_scalars[k] : E_EventTypes.None;
    }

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
        // An empty state holds nothing to clear: no property, no character, no stamp of a set key.
        if (m_PropBitSet != 0)
        {
            ClearAll();
        }
    }

    /// <summary>Becomes a copy of <paramref name="other"/>, with properties of its own.</summary>
    public void CopyWorldState(WorldState other)
    {
        if (ReferenceEquals(other, this))
        {
            return;
        }

        CopyWorldState(other, Now);
    }

    /// <summary>Keys set in only one of the two states, plus keys set in both to unequal values.</summary>
    public int GetNumWorldStateDifferences(WorldState other)
        => BitOperations.PopCount(m_PropBitSet ^ other.m_PropBitSet) + BitOperations.PopCount(GetUnequalKeys(other));

    /// <summary>
    /// Over the keys set in this state: 1 for each that <paramref name="other"/> lacks, and 1 for
    /// each whose property the other does not equal, so a missing key counts 2. Callers test against 0.
    /// </summary>
    public int GetNumUnsatisfiedWorldStateProps(WorldState other)
        => (2 * BitOperations.PopCount(m_PropBitSet & ~other.m_PropBitSet)) + BitOperations.PopCount(GetUnequalKeys(other));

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
                text.Append(' ').Append(GetWSProperty((E_PropKey)k));
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// The keys set in both states whose values are unequal (by the rules of
    /// <see cref="WorldStateProp.Equals(object?)"/>), bit k for key k.
    /// </summary>
    internal uint GetUnequalKeys(WorldState other)
    {
        uint both = m_PropBitSet & other.m_PropBitSet;

        // A bool never equals a value of another type; two bools differ by truth.
        uint unequal = both & ((_boolKeys ^ other._boolKeys) | (_trueKeys ^ other._trueKeys));
        for (uint rest = both & ~(_boolKeys | other._boolKeys); rest != 0; rest &= rest - 1)
        {
            int k = BitOperations.TrailingZeroCount(rest);
            if (!SameValue(other, k))
            {
                unequal |= 1u << k;
            }
        }

        return unequal;
    }

    /// <summary><see cref="CopyWorldState(WorldState)"/> at a time the caller read once for many copies.</summary>
    internal void CopyWorldState(WorldState other, float now)
    {
        if (ReferenceEquals(other, this))
        {
            return;
        }

        Reset();
        CopyValues(other, other.m_PropBitSet, now);
    }

    /// <summary>
    /// Copies the values of <paramref name="keys"/> (those set in <paramref name="from"/>) over this
    /// state's, as copying each property would, without taking properties from the pool yet;
    /// <paramref name="now"/> is the time the copies are stamped with.
    /// </summary>
    internal void SetWSProperties(WorldState from, uint keys, float now)
    {
        keys &= from.m_PropBitSet;
        if (keys == 0 || ReferenceEquals(from, this))
        {
            return;
        }

        for (uint held = _propKeys & keys; held != 0; held &= held - 1)
        {
            ReleaseProp(BitOperations.TrailingZeroCount(held));
        }

        CopyValues(from, keys, now);
    }

    private void ClearAll()
    {
        // Slot and bit go together, so a read during the reset sees each key either set or unset.
        for (uint keys = _propKeys; keys != 0; keys &= keys - 1)
        {
            Clear(BitOperations.TrailingZeroCount(keys));
        }

        if (_agents is not null)
        {
            Array.Clear(_agents);
        }

        m_PropBitSet = 0;
        _boolKeys = 0;
        _trueKeys = 0;
        _stampKeys = 0;
    }

    /// <summary>The time properties are stamped with; plan searches without an engine use 0.</summary>
    internal static float Now => Runtime.HasCurrent ? Time.TimeSinceLevelLoad : 0f;

    private static bool IsKey(E_PropKey key) => key is >= 0 and < E_PropKey.E_COUNT;

    // The slots of the keys hold no property object (none held, or given back already).
    private void CopyValues(WorldState from, uint keys, float now)
    {
        m_PropBitSet |= keys;
        _boolKeys = (_boolKeys & ~keys) | (from._boolKeys & keys);
        _trueKeys = (_trueKeys & ~keys) | (from._trueKeys & keys);
        for (uint rest = keys & ~from._boolKeys; rest != 0; rest &= rest - 1)
        {
            int k = BitOperations.TrailingZeroCount(rest);
            E_PropType type = from.TypeOf(k);
            SetScalar(k, type, from._scalars[k]);
            if (type == E_PropType.E_VECTOR)
            {
                (_vectors ??= new Vector3[KeyCount])[k] = from._vectors![k];
            }
            else if (type == E_PropType.E_AGENT)
            {
                (_agents ??= new Agent?[KeyCount])[k] = from._agents![k];
            }
        }

        if (now == _stamp)
        {
            _stampKeys |= keys;
        }
        else
        {
            Restamp(keys, now);
        }
    }

    // Records that the keys were set at a time other than the stamp's.
    private void Restamp(uint keys, float now)
    {
        // Write the stamp of the keys that still carry it into their own slots first.
        for (uint rest = _stampKeys & ~keys; rest != 0; rest &= rest - 1)
        {
            _times[BitOperations.TrailingZeroCount(rest)] = _stamp;
        }

        _stamp = now;
        _stampKeys = keys;
    }

    private float TimeOf(int k) => (_stampKeys & (1u << k)) != 0 ? _stamp : _times[k];

    private E_PropType TypeOf(int k) => (_boolKeys & (1u << k)) != 0 ? E_PropType.E_BOOL : (E_PropType)((_typeCodes >> (3 * k)) & 7);

    private void SetScalar(int k, E_PropType type, int value)
    {
        int shift = 3 * k;
        _typeCodes = (_typeCodes & ~(7ul << shift)) | ((ulong)type << shift);
        _scalars[k] = value;
        _boolKeys &= ~(1u << k);
    }

    // Both states hold a value of a type other than bool under the key.
    private bool SameValue(WorldState other, int k)
    {
        E_PropType type = TypeOf(k);
        if (type != other.TypeOf(k))
        {
            return false;
        }

        return type switch
        {
            E_PropType.E_FLOAT => BitConverter.Int32BitsToSingle(_scalars[k]) == BitConverter.Int32BitsToSingle(other._scalars[k]),
            E_PropType.E_VECTOR => _vectors![k] == other._vectors![k],
            E_PropType.E_AGENT => ReferenceEquals(_agents![k], other._agents![k]),
            _ => _scalars[k] == other._scalars[k],
        };
    }

    // Takes a property from the pool for a key whose value was copied in, stamped with the copy's time.
    private WorldStateProp Materialise(int k)
    {
        WorldStateProp prop = WorldStatePropFactory.Rent((E_PropKey)k, TimeOf(k));
        switch (TypeOf(k))
        {
            case E_PropType.E_BOOL:
                prop.Set((_trueKeys & (1u << k)) != 0);
                break;
            case E_PropType.E_INT:
                prop.Set(_scalars[k]);
                break;
            case E_PropType.E_FLOAT:
                prop.Set(BitConverter.Int32BitsToSingle(_scalars[k]));
                break;
            case E_PropType.E_VECTOR:
                prop.Set(_vectors![k]);
                break;
            case E_PropType.E_AGENT:
                prop.Set(_agents![k]);
                break;
            case E_PropType.E_EVENT:
                prop.Set((E_EventTypes)_scalars[k]);
                break;
            default:
                prop.Set((AgentOrder.E_OrderType)_scalars[k]);
                break;
        }

        m_PropState[k] = prop;
        _propKeys |= 1u << k;
        return prop;
    }

    // Frees the key's slot for a new value; false (with one error line) for a value that is no key.
    private bool Release(E_PropKey key)
    {
        if (!IsKey(key))
        {
            if (Log.IsEnabled(LogType.Error))
            {
                Log.Error("WorldState: no such key " + key);
            }

            return false;
        }

        Clear((int)key);
        return true;
    }

    // A typed setter's property, made now: the value's bits are already written.
    private void Store(int k, WorldStateProp prop)
    {
        uint bit = 1u << k;
        m_PropState[k] = prop;
        m_PropBitSet |= bit;
        _propKeys |= bit;
        _stampKeys &= ~bit;
        _times[k] = prop.Time;
    }

    private void Clear(int k)
    {
        uint bit = 1u << k;
        m_PropBitSet &= ~bit;
        _boolKeys &= ~bit;
        _trueKeys &= ~bit;
        _stampKeys &= ~bit;
        if (_agents is not null)
        {
            // A cleared slot must not keep a character of an ended fight alive.
            _agents[k] = null;
        }

        if ((_propKeys & bit) != 0)
        {
            ReleaseProp(k);
        }
    }

    private void ReleaseProp(int k)
    {
        WorldStateProp? prop = m_PropState[k];
        m_PropState[k] = null;
        _propKeys &= ~(1u << k);
        WorldStatePropFactory.Return(prop);
    }
}
