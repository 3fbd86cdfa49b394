using System;

namespace Engine;

/// <summary>
/// Advances the enabled and active <see cref="Animation"/> components in the loop's animation
/// phase, in object creation order and component order, by the frame's scaled time.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly Runtime _runtime;

    // In creation order; only a walk reads it. Each entry carries its order, so placing many costs no
    // visits to the components themselves.
    private Entry[] _active = new Entry[64];
    private int _activeCount;

    // Room for merging the joining ones into the list; swapped with it after each merge.
    private Entry[] _merged = new Entry[64];

    // PERF: what switches on waits here, in any order, and joins the list in one pass (sorted among
    // itself, then merged) before the next walk, so switching many on in any order costs in proportion
    // to their number (and the log of it). While the list is walked it is left alone: a frame advances
    // exactly the components that were on as it began and are still on at their turn. What switches
    // off stays in the list (skipped) until the end of the next walk or scene unload, so a scene's
    // worth of them goes in one pass.
    private Entry[] _joining = new Entry[8];
    private int _joiningCount;
    private bool _walking;
    private bool _hasLeft;
    private int _registeredCount;

    internal AnimationSystem(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The number of components that advance each frame.</summary>
    public int ActiveCount => _registeredCount;

    /// <inheritdoc/>
    public void Animate()
    {
        if (_walking)
        {
            return;
        }

        Settle();
        float deltaTime = _runtime.Clock.DeltaTime;
        int count = _activeCount;
        if (count == 0)
        {
            return;
        }

        _walking = true;
        try
        {
            Entry[] active = _active;
            for (int i = 0; i < count; i++)
            {
                Animation animation = active[i].Animation;
                if (animation.Registered)
                {
                    animation.Animate(deltaTime);
                }
            }
        }
        finally
        {
            _walking = false;
            Settle();
        }
    }

    internal void Register(Animation animation)
    {
        if (animation.Registered)
        {
            return;
        }

        animation.Registered = true;
        _registeredCount++;
        if (animation.Listed)
        {
            // Switched off and on again before its place was dropped: it keeps it (the list is in
            // creation order, so that is where it would go again).
            return;
        }

        animation.Listed = true;
        if (_joiningCount == _joining.Length)
        {
            Array.Resize(ref _joining, _joining.Length * 2);
        }

        _joining[_joiningCount++] = new Entry(animation);
    }

    internal void Unregister(Animation animation)
    {
        if (!animation.Registered)
        {
            return;
        }

        animation.Registered = false;
        _registeredCount--;
        _hasLeft = true;
    }

    /// <summary>Lets go of the components of the unloaded scene.</summary>
    void IEngineSystem.SceneUnloaded()
    {
        if (!_walking)
        {
            Settle();
        }
    }

    // Outside a walk: drop what switched off, then place what switched on.
    private void Settle()
    {
        if (_hasLeft)
        {
            _hasLeft = false;
            _activeCount = KeepRegistered(_active, _activeCount);
        }

        if (_joiningCount == 0)
        {
            return;
        }

        int joining = KeepRegistered(_joining, _joiningCount);
        _joiningCount = 0;
        if (joining == 0)
        {
            return;
        }

        Span<Entry> added = _joining.AsSpan(0, joining);
        added.Sort();
        int total = _activeCount + joining;
        if (_activeCount == 0 || _active[_activeCount - 1].CompareTo(added[0]) < 0)
        {
            // PERF: the usual case, new objects after every older one.
            EnsureRoom(ref _active, total);
            added.CopyTo(_active.AsSpan(_activeCount));
        }
        else
        {
            EnsureRoom(ref _merged, total);
            Merge(_active.AsSpan(0, _activeCount), added, _merged);
            Array.Clear(_active, 0, _activeCount);
            (_active, _merged) = (_merged, _active);
        }

        _activeCount = total;
        added.Clear();
    }

    // Keeps the entries of components still on, in order; lets the others go.
    private static int KeepRegistered(Entry[] entries, int count)
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            Animation animation = entries[i].Animation;
            if (animation.Registered)
            {
                entries[kept++] = entries[i];
            }
            else
            {
                animation.Listed = false;
            }
        }

        Array.Clear(entries, kept, count - kept);
        return kept;
    }

    private static void Merge(ReadOnlySpan<Entry> a, ReadOnlySpan<Entry> b, Entry[] into)
    {
        int i = 0;
        int j = 0;
        int k = 0;
        while (i < a.Length && j < b.Length)
        {
            into[k++] = a[i].CompareTo(b[j]) < 0 ? a[i++] : b[j++];
        }

        a[i..].CopyTo(into.AsSpan(k));
        b[j..].CopyTo(into.AsSpan(k + a.Length - i));
    }

    private static void EnsureRoom(ref Entry[] entries, int count)
    {
        if (entries.Length < count)
        {
            Array.Resize(ref entries, Math.Max(count, entries.Length * 2));
        }
    }

    // A component with its place: object creation order, then component order (no two the same).
    private readonly struct Entry : IComparable<Entry>
    {
        public readonly long ObjectSerial;
        public readonly long Serial;
        public readonly Animation Animation;

        public Entry(Animation animation)
        {
            ObjectSerial = animation.GameObject.Serial;
            Serial = animation.Serial;
            Animation = animation;
        }

        public int CompareTo(Entry other)
        {
            int byObject = ObjectSerial.CompareTo(other.ObjectSerial);
            return byObject != 0 ? byObject : Serial.CompareTo(other.Serial);
        }
    }
}
