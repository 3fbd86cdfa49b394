using System.Collections.Generic;

namespace Engine;

/// <summary>
/// The behaviours that take one callback of the loop, kept in loop order (object creation order,
/// then component order). Adds wait until the next <see cref="Merge"/> so that a phase never sees
/// its list change under it; removals only mark and are compacted by <see cref="Compact"/>.
/// </summary>
internal sealed class PhaseList<T>
    where T : class
{
    private readonly List<Entry> _entries = new(256);
    private readonly List<Entry> _pending = new(64);
    private bool _hasRemovals;

    public int Count => _entries.Count;

    public Behaviour BehaviourAt(int index) => _entries[index].Behaviour;

    public T CallbackAt(int index) => _entries[index].Callback;

    public void Add(Behaviour behaviour, T callback) => _pending.Add(new Entry(behaviour, callback));

    public void Remove(Behaviour behaviour)
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Behaviour == behaviour)
            {
                _pending.RemoveAt(i);
                return;
            }
        }

        _hasRemovals = true;
    }

    public void Merge()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        foreach (Entry entry in _pending)
        {
            int index = _entries.Count;
            // Usually appended at the end: walk back only past later-ordered entries.
            while (index > 0 && Compare(_entries[index - 1].Behaviour, entry.Behaviour) > 0)
            {
                index--;
            }

            _entries.Insert(index, entry);
        }

        _pending.Clear();
    }

    public void Compact()
    {
        if (!_hasRemovals)
        {
            return;
        }

        _entries.RemoveAll(static e => e.Behaviour.IsDestroyed);
        _hasRemovals = false;
    }

    private static int Compare(Behaviour a, Behaviour b)
    {
        int byObject = a.GameObject.Serial.CompareTo(b.GameObject.Serial);
        return byObject != 0 ? byObject : a.Serial.CompareTo(b.Serial);
    }

    private readonly record struct Entry(Behaviour Behaviour, T Callback);
}
