using System;
using System.Collections;
using System.Collections.Generic;

namespace Engine;

/// <summary>An item of an <see cref="AddOrderList{T}"/>: where it sits in the list, -1 when it is not in it.</summary>
internal interface IAddOrderSlot
{
    int AddOrderSlot { get; set; }
}

/// <summary>
/// Items in the order they were added, as a list with add-if-absent and remove would keep them (an
/// item removed and added again goes to the end). Each item knows its slot, so adding and removing
/// cost the same however long the list is; a remove leaves a hole, and the holes close in one pass
/// at the next read. Walked with foreach, an add or remove during the walk throws
/// <see cref="InvalidOperationException"/> at the next step, as <see cref="List{T}"/> does, rather than
/// skip an item the closing holes moved.
/// </summary>
internal sealed class AddOrderList<T> : IReadOnlyList<T>
    where T : class, IAddOrderSlot
{
    private T?[] _items;
    private int _count;
    private int _holes;

    // Changes at every add and remove, so an enumerator sees that the list changed under it.
    private int _version;

    public AddOrderList(int capacity) => _items = new T?[Math.Max(4, capacity)];

    public int Count
    {
        get
        {
            CloseHoles();
            return _count;
        }
    }

    public T this[int index]
    {
        get
        {
            CloseHoles();
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_count, nameof(index));
            return _items[index]!;
        }
    }

    /// <summary>Adds the item at the end; false when it is in the list already (it keeps its place).</summary>
    public bool Add(T item)
    {
        if (Holds(item))
        {
            return false;
        }

        if (_count == _items.Length)
        {
            CloseHoles();
            if (_count == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
            }
        }

        _items[_count] = item;
        item.AddOrderSlot = _count++;
        _version++;
        return true;
    }

    public void Remove(T item)
    {
        if (!Holds(item))
        {
            return;
        }

        _items[item.AddOrderSlot] = null;
        item.AddOrderSlot = -1;
        _holes++;
        _version++;
    }

    /// <summary>The items in order, for a loop that neither reads this list again nor adds or removes.</summary>
    public ReadOnlySpan<T> AsSpan()
    {
        CloseHoles();
        return new ReadOnlySpan<T>(_items!, 0, _count);
    }

    /// <summary>Walks the items in order; throws when the list is changed during the walk.</summary>
    public Enumerator GetEnumerator()
    {
        CloseHoles();
        return new Enumerator(this);
    }

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private bool Holds(T item)
    {
        int slot = item.AddOrderSlot;
        return slot >= 0 && slot < _count && _items[slot] == item;
    }

    private void CloseHoles()
    {
        if (_holes == 0)
        {
            return;
        }

        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            T? item = _items[i];
            if (item is not null)
            {
                item.AddOrderSlot = kept;
                _items[kept++] = item;
            }
        }

        Array.Clear(_items, kept, _count - kept);
        _count = kept;
        _holes = 0;
    }

    /// <summary>The items in order; an add or remove since the walk began throws at the next step.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly AddOrderList<T> _list;
        private readonly int _version;
        private int _index;
        private T? _current;

        internal Enumerator(AddOrderList<T> list)
        {
            _list = list;
            _version = list._version;
            _index = 0;
            _current = null;
        }

        public readonly T Current => _current!;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            // No add or remove since the start, so no hole opened: the slots are as they were.
            if (_version != _list._version)
            {
                throw new InvalidOperationException("The list was changed while it was walked; walk a copy to change it.");
            }

            if (_index < _list._count)
            {
                _current = _list._items[_index++];
                return true;
            }

            _current = null;
            return false;
        }

        public void Reset()
        {
            if (_version != _list._version)
            {
                throw new InvalidOperationException("The list was changed while it was walked; walk a copy to change it.");
            }

            _index = 0;
            _current = null;
        }

        public readonly void Dispose()
        {
        }
    }
}
