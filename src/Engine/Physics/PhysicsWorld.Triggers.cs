using System;
using System.Collections.Generic;

namespace Engine;

public sealed partial class PhysicsWorld
{
    // PERF: room for a level's worth of overlaps up front: a set that grows at a fight's first
    // overlaps allocates in the middle of play.
    private const int PairRoom = 64;

    private List<TriggerPair> _pairs = new(PairRoom);
    private List<TriggerPair> _nextPairs = new(PairRoom);
    private HashSet<(long, long)> _pairKeys = new(PairRoom);
    private HashSet<(long, long)> _nextPairKeys = new(PairRoom);
    private readonly List<TriggerPair> _exits = new(PairRoom);
    private readonly List<TriggerPair> _enters = new(PairRoom);

    // Switched off, disabled or destroyed since the pairs were last pruned: their pairs go at the next
    // read, in one pass, so a scene's worth of them costs in proportion to the pairs, not a pass each.
    private readonly HashSet<Component> _dropped = new(PairRoom, ReferenceEqualityComparer.Instance);
    private Entry[] _entries = new Entry[64];
    private int _entryCount;

    // PERF: the entries that belong to a moving body, so each trigger is tested against those alone.
    private int[] _bodyEntries = new int[PairRoom];
    private int _bodyEntryCount;

    /// <summary>
    /// The trigger overlaps going on since the last physics step. Reading it first drops the overlaps of
    /// colliders switched off, disabled or destroyed since (as the next step would, without exit events),
    /// so it is not a free read: it may cost a pass over the overlaps.
    /// </summary>
    public int TriggerOverlapCount
    {
        get
        {
            PrunePairs();
            return _pairs.Count;
        }
    }

    // Finds this step's overlaps of triggers with moving bodies, then reports the ended ones and the new
    // ones (exits first), each in the order trigger creation, then body creation.
    private void UpdateTriggers()
    {
        PrunePairs();
        CollectEntries();
        _nextPairs.Clear();
        _nextPairKeys.Clear();
        for (int t = 0; t < _entryCount; t++)
        {
            ref Entry trigger = ref _entries[t];
            if (!trigger.IsTrigger)
            {
                continue;
            }

            int layers = _layerCollisions[trigger.Layer];
            Vector3 min = trigger.Min;
            Vector3 max = trigger.Max;
            for (int k = 0; k < _bodyEntryCount; k++)
            {
                int b = _bodyEntries[k];
                ref Entry body = ref _entries[b];
                if (body.Body is null || b == t || body.Body == trigger.Body
                    || (layers & (1 << body.Layer)) == 0
                    || !Touches(min, max, body.Min, body.Max) || !Geometry.Overlaps(trigger.Shape, body.Shape))
                {
                    continue;
                }

                // Two triggers that both move meet twice, once as each side: the first finding counts.
                (long, long) key = Key(trigger.Collider, body.Collider);
                if (body.IsTrigger && trigger.Body is not null && !_nextPairKeys.Add(key))
                {
                    continue;
                }

                _nextPairs.Add(new TriggerPair(trigger.Collider, body.Collider, trigger.Body, body.Body, key));
            }
        }

        Array.Clear(_entries, 0, _entryCount);

        // PERF: most steps find the same overlaps in the same order as the last: nothing starts or ends.
        if (SamePairs())
        {
            (_pairs, _nextPairs) = (_nextPairs, _pairs);
            _nextPairs.Clear();
            _nextPairKeys.Clear();
            return;
        }

        _nextPairKeys.Clear();
        for (int i = 0; i < _nextPairs.Count; i++)
        {
            _nextPairKeys.Add(_nextPairs[i].Key);
        }

        _exits.Clear();
        _enters.Clear();
        foreach (TriggerPair pair in _pairs)
        {
            if (!_nextPairKeys.Contains(pair.Key))
            {
                _exits.Add(pair);
            }
        }

        foreach (TriggerPair pair in _nextPairs)
        {
            if (!_pairKeys.Contains(pair.Key))
            {
                _enters.Add(pair);
            }
        }

        // The new set is in place before any callback runs, so a callback that switches something off
        // drops that object's pairs from it.
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        (_pairKeys, _nextPairKeys) = (_nextPairKeys, _pairKeys);
        _nextPairs.Clear();
        _nextPairKeys.Clear();

        for (int i = 0; i < _exits.Count; i++)
        {
            TriggerPair pair = _exits[i];
            if (pair.Trigger.InWorld && pair.Other.InWorld)
            {
                Send(pair.Trigger, pair.Other, enter: false);
                Send(pair.Other, pair.Trigger, enter: false);
            }
        }

        for (int i = 0; i < _enters.Count; i++)
        {
            TriggerPair pair = _enters[i];
            if (HasPair(pair.Key))
            {
                Send(pair.Trigger, pair.Other, enter: true);
            }

            if (HasPair(pair.Key))
            {
                Send(pair.Other, pair.Trigger, enter: true);
            }
        }

        _exits.Clear();
        _enters.Clear();
    }

    // This step's overlaps are last step's, one for one; the set of last step's keys then holds for both.
    private bool SamePairs()
    {
        if (_nextPairs.Count != _pairs.Count)
        {
            return false;
        }

        for (int i = 0; i < _pairs.Count; i++)
        {
            if (_nextPairs[i].Key != _pairs[i].Key)
            {
                return false;
            }
        }

        return true;
    }

    // Every trigger, and every collider of a moving body, with its solid for this step.
    private void CollectEntries()
    {
        _entryCount = 0;
        _bodyEntryCount = 0;
        GameObject? lastOwner = null;
        Component? lastBody = null;
        ReadOnlySpan<Collider> colliders = _colliders.AsSpan();
        for (int i = 0; i < colliders.Length; i++)
        {
            Collider c = colliders[i];

            // PERF: the body depends only on the object, and an object's colliders sit side by side,
            // so many colliders on one object look up its components once, not once each.
            Component? body;
            if (c is CharacterController)
            {
                body = BodyOf(c);
            }
            else if (c.GameObject == lastOwner)
            {
                body = lastBody;
            }
            else
            {
                lastOwner = c.GameObject;
                body = lastBody = BodyOf(c);
            }

            bool isTrigger = c.IsTrigger;
            if (body is null && !isTrigger)
            {
                continue;
            }

            if (_entryCount == _entries.Length)
            {
                Array.Resize(ref _entries, _entries.Length * 2);
            }

            if (body is not null)
            {
                if (_bodyEntryCount == _bodyEntries.Length)
                {
                    Array.Resize(ref _bodyEntries, _bodyEntries.Length * 2);
                }

                _bodyEntries[_bodyEntryCount++] = _entryCount;
            }

            ref Entry entry = ref _entries[_entryCount++];
            entry.Collider = c;
            entry.Body = body;
            entry.IsTrigger = isTrigger;
            entry.Layer = c.GameObject.Layer;
            c.GetShape(out entry.Shape, out Bounds bounds);
            entry.Min = bounds.Min;
            entry.Max = bounds.Max;
        }
    }

    // The moving body a collider belongs to: the controller itself, or the nearest object up the
    // hierarchy with an enabled rigid body or controller; none for a static collider.
    private static Component? BodyOf(Collider c)
    {
        if (c is CharacterController controller)
        {
            return controller.DetectCollisions ? controller : null;
        }

        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            GameObject go = t.GameObject;
            Rigidbody? body = go.GetComponent<Rigidbody>();
            if (body is not null && body.InWorld)
            {
                return body;
            }

            CharacterController? owner = go.GetComponent<CharacterController>();
            if (owner is not null && owner.InWorld)
            {
                return owner;
            }
        }

        return null;
    }

    // Switched off, disabled or destroyed: its overlaps are forgotten without exit events (even if it
    // is switched on again before the pairs are pruned).
    private void DropPairs(Component gone)
    {
        if (_pairs.Count == 0)
        {
            return;
        }

        _dropped.Add(gone);

        // The set holds no more than one pass over the pairs is worth.
        if (_dropped.Count >= Math.Max(PairRoom, _pairs.Count))
        {
            PrunePairs();
        }
    }

    private bool HasPair((long, long) key)
    {
        PrunePairs();
        return _pairKeys.Contains(key);
    }

    private void PrunePairs()
    {
        if (_dropped.Count == 0)
        {
            return;
        }

        int kept = 0;
        for (int i = 0; i < _pairs.Count; i++)
        {
            TriggerPair pair = _pairs[i];
            if (pair.InvolvesAny(_dropped))
            {
                _pairKeys.Remove(pair.Key);
                continue;
            }

            _pairs[kept++] = pair;
        }

        _pairs.RemoveRange(kept, _pairs.Count - kept);
        _dropped.Clear();
    }

    private static (long, long) Key(Collider a, Collider b) => a.Serial < b.Serial ? (a.Serial, b.Serial) : (b.Serial, a.Serial);

    // Every enabled behaviour of the receiver's object that listens hears about the other side.
    private static void Send(Collider receiver, Collider other, bool enter)
    {
        GameObject go = receiver.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy)
        {
            return;
        }

        IReadOnlyList<Component> components = go.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    (b as ITriggerEnter)?.OnTriggerEnter(other);
                }
                else
                {
                    (b as ITriggerExit)?.OnTriggerExit(other);
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, b);
            }
        }
    }

    private struct Entry
    {
        public Collider Collider;
        public Component? Body;
        public bool IsTrigger;
        public Shape Shape;

        // PERF: the layer and the bounds' corners, read once per step rather than once per pair.
        public int Layer;
        public Vector3 Min;
        public Vector3 Max;
    }

    private readonly struct TriggerPair
    {
        public TriggerPair(Collider trigger, Collider other, Component? triggerBody, Component? otherBody, (long, long) key)
        {
            Trigger = trigger;
            Other = other;
            TriggerBody = triggerBody;
            OtherBody = otherBody;
            Key = key;
        }

        public Collider Trigger { get; }

        public Collider Other { get; }

        public Component? TriggerBody { get; }

        public Component? OtherBody { get; }

        public (long, long) Key { get; }

        public bool InvolvesAny(HashSet<Component> set)
            => set.Contains(Trigger) || set.Contains(Other)
                || (TriggerBody is not null && set.Contains(TriggerBody)) || (OtherBody is not null && set.Contains(OtherBody));
    }
}
