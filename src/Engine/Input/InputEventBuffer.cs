using System;

namespace Engine;

/// <summary>A reusable, growing list of raw input events (one frame's worth).</summary>
public sealed class InputEventBuffer
{
    private InputEvent[] _items = new InputEvent[16];

    /// <summary>Events held.</summary>
    public int Count { get; private set; }

    /// <summary>The event at <paramref name="index"/>.</summary>
    public ref readonly InputEvent this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, "No event at that index.");
            }

            return ref _items[index];
        }
    }

    /// <summary>The events held, in order.</summary>
    public ReadOnlySpan<InputEvent> AsSpan() => new(_items, 0, Count);

    /// <summary>Adds an event at the end.</summary>
    public void Add(in InputEvent item)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[Count++] = item;
    }

    /// <summary>Forgets every event (the storage is kept).</summary>
    public void Clear()
    {
        // Drop the references to names so that old strings can go.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }
}
