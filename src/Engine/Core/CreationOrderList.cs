using System;
using System.Collections;
using System.Collections.Generic;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Components kept in creation order (their serial), for systems that walk them in that order.
/// Adds and removes wait and are applied together, in one pass, at the next read: switching off or
/// destroying an object with many components costs in proportion to the list, not to its square.
/// A component removed and added again before that read keeps its place.
/// </summary>
internal sealed class CreationOrderList<T> : IReadOnlyList<T>
    where T : Component
{
    private static readonly Comparison<T> s_bySerial = static (x, y) => x.Serial.CompareTo(y.Serial);

    private readonly HashSet<T> _adding;
    private readonly HashSet<T> _removing;
    private readonly List<T> _pendingAdds;
    private readonly Predicate<T> _isRemoved;
    private List<T> _items;
    private List<T> _merged;

    public CreationOrderList(int capacity)
    {
        // PERF: the pending sets get their room now: the first character switched off in a fight
        // must not make it.
        int pending = Math.Max(16, capacity / 4);
        _adding = new HashSet<T>(pending, ReferenceEqualityComparer.Instance);
        _removing = new HashSet<T>(pending, ReferenceEqualityComparer.Instance);
        _pendingAdds = new List<T>(pending);
        _items = new List<T>(capacity);
        _merged = new List<T>(capacity);
        _isRemoved = _removing.Contains;
    }

    public int Count
    {
        get
        {
            Apply();
            return _items.Count;
        }
    }

    public T this[int index]
    {
        get
        {
            Apply();
            return _items[index];
        }
    }

    public void Add(T item)
    {
        if (!_removing.Remove(item) && _adding.Add(item))
        {
            _pendingAdds.Add(item);
        }
    }

    public void Remove(T item)
    {
        if (!_adding.Remove(item))
        {
            _removing.Add(item);
        }
    }

    /// <summary>
    /// The items with pending changes applied, for a loop that neither reads this list again nor
    /// runs code that might (the indexer applies changes at every read, which adds up in hot loops).
    /// </summary>
    public ReadOnlySpan<T> AsSpan()
    {
        Apply();
        return CollectionsMarshal.AsSpan(_items);
    }

    public Enumerator GetEnumerator()
    {
        Apply();
        return new Enumerator(_items);
    }

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void Apply()
    {
        if (_removing.Count > 0)
        {
            _items.RemoveAll(_isRemoved);
            _removing.Clear();
        }

        if (_pendingAdds.Count == 0)
        {
            return;
        }

        // Adds cancelled by a later remove (or made twice around one) are dropped here; the rest go in by serial.
        int kept = 0;
        for (int i = 0; i < _pendingAdds.Count; i++)
        {
            if (_adding.Remove(_pendingAdds[i]))
            {
                _pendingAdds[kept++] = _pendingAdds[i];
            }
        }

        _pendingAdds.RemoveRange(kept, _pendingAdds.Count - kept);
        _pendingAdds.Sort(s_bySerial);
        if (_items.Count == 0 || (_pendingAdds.Count > 0 && _items[^1].Serial < _pendingAdds[0].Serial))
        {
            // PERF: the usual case, new components after every older one.
            _items.AddRange(_pendingAdds);
        }
        else
        {
            MergeAdds();
        }

        _pendingAdds.Clear();
    }

    private void MergeAdds()
    {
        _merged.Clear();
        int a = 0;
        int b = 0;
        while (a < _items.Count && b < _pendingAdds.Count)
        {
            _merged.Add(_items[a].Serial < _pendingAdds[b].Serial ? _items[a++] : _pendingAdds[b++]);
        }

        for (; a < _items.Count; a++)
        {
            _merged.Add(_items[a]);
        }

        for (; b < _pendingAdds.Count; b++)
        {
            _merged.Add(_pendingAdds[b]);
        }

        (_items, _merged) = (_merged, _items);
        _merged.Clear();
    }

    public struct Enumerator : IEnumerator<T>
    {
        private readonly List<T> _list;
        private int _index;

        internal Enumerator(List<T> list)
        {
            _list = list;
            _index = -1;
        }

        public readonly T Current => _list[_index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < _list.Count;

        public void Reset() => _index = -1;

        public readonly void Dispose()
        {
        }
    }

}
