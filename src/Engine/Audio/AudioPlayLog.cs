using System;
using System.Collections;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// The last plays of a runtime, oldest first. It keeps at most <see cref="Capacity"/> entries (the
/// oldest go first) and counts every play in <see cref="Total"/>, so a long run stays bounded.
/// </summary>
public sealed class AudioPlayLog : IReadOnlyList<AudioPlay>
{
    /// <summary>Entries kept unless another capacity is asked for.</summary>
    public const int DefaultCapacity = 1024;

    private readonly AudioPlay[] _entries;
    private int _start;
    private int _count;

    /// <summary>Makes an empty log that keeps up to <paramref name="capacity"/> entries.</summary>
    public AudioPlayLog(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _entries = new AudioPlay[capacity];
    }

    /// <summary>Most entries kept.</summary>
    public int Capacity => _entries.Length;

    /// <summary>Entries kept now.</summary>
    public int Count => _count;

    /// <summary>Plays recorded since the start or the last <see cref="Clear"/>, including those no longer kept.</summary>
    public long Total { get; private set; }

    /// <summary>The entry at <paramref name="index"/>, 0 being the oldest kept.</summary>
    public AudioPlay this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, "No play is kept at that index.");
            }

            return _entries[(_start + index) % _entries.Length];
        }
    }

    /// <summary>The newest entry; none when the log is empty.</summary>
    public AudioPlay? Last => _count == 0 ? null : this[_count - 1];

    /// <summary>Forgets every entry and resets <see cref="Total"/>.</summary>
    public void Clear()
    {
        Array.Clear(_entries);
        _start = 0;
        _count = 0;
        Total = 0;
    }

    /// <summary>Number of kept plays of the clip with that name.</summary>
    public int CountOf(string clipName)
    {
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            if (string.Equals(this[i].Clip, clipName, StringComparison.Ordinal))
            {
                n++;
            }
        }

        return n;
    }

    internal void Add(in AudioPlay play)
    {
        Total++;
        if (_count < _entries.Length)
        {
            _entries[(_start + _count) % _entries.Length] = play;
            _count++;
            return;
        }

        _entries[_start] = play;
        _start = (_start + 1) % _entries.Length;
    }

    /// <inheritdoc/>
    public IEnumerator<AudioPlay> GetEnumerator()
    {
        for (int i = 0; i < _count; i++)
        {
            yield return this[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
