using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// The behaviours that take one callback of the loop, kept in loop order (object creation order,
/// then component order). Adds wait until the next <see cref="Merge"/> so that a phase never sees
/// its list change under it; removals only mark and are compacted by <see cref="Compact"/>.
/// Both cost one pass over the list however many behaviours come or go at once.
/// </summary>
internal sealed class PhaseList<T>
    where T : class
{
    private static readonly Comparison<Entry> s_byLoopOrder = static (a, b) => Compare(a.Behaviour, b.Behaviour);

    private List<Entry> _entries = new(256);
    private List<Entry> _merged = new(256);
    private readonly List<Entry> _pending = new(64);
    private bool _hasRemovals;

    public int Count => _entries.Count;

    public Behaviour BehaviourAt(int index) => _entries[index].Behaviour;

    public T CallbackAt(int index) => _entries[index].Callback;

    public void Add(Behaviour behaviour, T callback) => _pending.Add(new Entry(behaviour, callback));

    /// <summary>Notes that a listed behaviour is being destroyed: it is skipped at the next merge and dropped at the next compaction.</summary>
    public void NoteRemoval() => _hasRemovals = true;

    public void Merge()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        // Pending entries of behaviours destroyed before their first phase never go in.
        _pending.RemoveAll(static e => e.Behaviour.IsDestroyed);
        _pending.Sort(s_byLoopOrder);
        if (_pending.Count == 0)
        {
            return;
        }

        if (_entries.Count == 0 || Compare(_entries[^1].Behaviour, _pending[0].Behaviour) < 0)
        {
            // PERF: the usual case, behaviours of objects made after every listed one.
            _entries.AddRange(_pending);
        }
        else
        {
            // One merge pass, so many components added to an old object cost a linear step.
            _merged.Clear();
            int a = 0;
            int b = 0;
            while (a < _entries.Count && b < _pending.Count)
            {
                _merged.Add(Compare(_entries[a].Behaviour, _pending[b].Behaviour) < 0 ? _entries[a++] : _pending[b++]);
            }

            for (; a < _entries.Count; a++)
            {
                _merged.Add(_entries[a]);
            }

            for (; b < _pending.Count; b++)
            {
                _merged.Add(_pending[b]);
            }

            (_entries, _merged) = (_merged, _entries);
            _merged.Clear();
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
