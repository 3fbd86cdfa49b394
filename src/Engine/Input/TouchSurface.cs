using System;

namespace Engine;

/// <summary>
/// The touches of one surface. Each finger changes phase at most once a frame: an event that would
/// change it twice (a touch that begins and ends in one frame) is refused, and the caller hands it
/// back next frame, so no phase is ever lost.
/// </summary>
internal sealed class TouchSurface
{
    // A touch that begins this soon after and this near the end of the last one counts as another tap.
    private const double TapInterval = 0.5;
    private const float TapSlop = 50f;

    private Slot[] _slots = new Slot[8];
    private int _count;
    private Touch[] _published = new Touch[8];
    private int _publishedCount;
    private double _lastEndTime = double.NegativeInfinity;
    private Vector2 _lastEndPosition;
    private int _lastTapCount;

    /// <summary>When false, a finger that touches while another is down is ignored for its whole life.</summary>
    public bool MultiTouch { get; set; } = true;

    /// <summary>Size in pixels (0 by 0: no such surface).</summary>
    public int Width { get; set; }

    /// <summary>Size in pixels (0 by 0: no such surface).</summary>
    public int Height { get; set; }

    public int Count => _publishedCount;

    public ReadOnlySpan<Touch> Touches => new(_published, 0, _publishedCount);

    public Touch Get(int index)
    {
        if ((uint)index >= (uint)_publishedCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "There are " + _publishedCount + " touches.");
        }

        return _published[index];
    }

    /// <summary>Forgets the touches that ended last frame; the others are stationary until an event says otherwise.</summary>
    public void BeginFrame()
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            ref Slot slot = ref _slots[i];
            if (slot.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                continue;
            }

            slot.Phase = TouchPhase.Stationary;
            slot.Delta = Vector2.Zero;
            _slots[kept++] = slot;
        }

        _count = kept;
    }

    /// <summary>Applies a touch event; false when it must wait for the next frame.</summary>
    public bool Apply(in InputEvent e, double now)
    {
        int i = Find(e.FingerId);
        switch (e.Type)
        {
            case InputEventType.TouchBegan:
                if (i < 0)
                {
                    Begin(e.FingerId, e.Position, now);
                    return true;
                }

                // A finger that begins again while down just moves there.
                return Move(ref _slots[i], e.Position, now);

            case InputEventType.TouchMoved:
                if (i < 0)
                {
                    // A finger first seen moving (down before the source was set) begins here.
                    Begin(e.FingerId, e.Position, now);
                    return true;
                }

                return Move(ref _slots[i], e.Position, now);

            default:
                if (i < 0)
                {
                    return true;
                }

                ref Slot slot = ref _slots[i];
                if (slot.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                {
                    return true;
                }

                if (slot.Phase == TouchPhase.Began)
                {
                    return false;
                }

                slot.Delta += e.Position - slot.Position;
                slot.DeltaTime = (float)(now - slot.LastChange);
                slot.Position = e.Position;
                slot.Phase = e.Type == InputEventType.TouchEnded ? TouchPhase.Ended : TouchPhase.Canceled;
                if (!slot.Ignored)
                {
                    if (slot.Phase == TouchPhase.Ended)
                    {
                        _lastEndTime = now;
                        _lastEndPosition = slot.Position;
                        _lastTapCount = slot.TapCount;
                    }
                    else
                    {
                        _lastEndTime = double.NegativeInfinity;
                    }
                }

                return true;
        }
    }

    /// <summary>Cancels every touch still down (the source went away).</summary>
    public void CancelAll()
    {
        for (int i = 0; i < _count; i++)
        {
            ref Slot slot = ref _slots[i];
            if (slot.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            {
                slot.Phase = TouchPhase.Canceled;
            }
        }

        _lastEndTime = double.NegativeInfinity;
    }

    /// <summary>Makes this frame's list of touches (none when <paramref name="reported"/> is false).</summary>
    public void Publish(double now, bool reported)
    {
        _publishedCount = 0;
        if (!reported)
        {
            return;
        }

        if (_published.Length < _count)
        {
            Array.Resize(ref _published, Math.Max(_count, _published.Length * 2));
        }

        for (int i = 0; i < _count; i++)
        {
            ref Slot slot = ref _slots[i];
            if (slot.Ignored)
            {
                continue;
            }

            float deltaTime = slot.Phase == TouchPhase.Stationary ? (float)(now - slot.LastChange) : slot.DeltaTime;
            _published[_publishedCount++] = new Touch(slot.FingerId, slot.Position, slot.Delta, deltaTime, slot.TapCount, slot.Phase);
        }
    }

    private int Find(int fingerId)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_slots[i].FingerId == fingerId)
            {
                return i;
            }
        }

        return -1;
    }

    private void Begin(int fingerId, Vector2 position, double now)
    {
        bool ignored = false;
        if (!MultiTouch)
        {
            for (int i = 0; i < _count; i++)
            {
                if (!_slots[i].Ignored && _slots[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                {
                    ignored = true;
                    break;
                }
            }
        }

        int taps = 1;
        if (!ignored && now - _lastEndTime <= TapInterval && Vector2.Distance(position, _lastEndPosition) <= TapSlop)
        {
            taps = _lastTapCount + 1;
        }

        if (_count == _slots.Length)
        {
            Array.Resize(ref _slots, _slots.Length * 2);
        }

        _slots[_count++] = new Slot
        {
            FingerId = fingerId,
            Position = position,
            Delta = Vector2.Zero,
            LastChange = now,
            DeltaTime = 0f,
            TapCount = taps,
            Phase = TouchPhase.Began,
            Ignored = ignored,
        };
    }

    private static bool Move(ref Slot slot, Vector2 position, double now)
    {
        switch (slot.Phase)
        {
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                return false;
            case TouchPhase.Began:
                // Still the frame it began in: it simply began further on.
                slot.Position = position;
                return true;
        }

        slot.Delta += position - slot.Position;
        slot.DeltaTime = (float)(now - slot.LastChange);
        slot.LastChange = now;
        slot.Position = position;
        slot.Phase = TouchPhase.Moved;
        return true;
    }

    private struct Slot
    {
        public int FingerId;
        public Vector2 Position;
        public Vector2 Delta;
        public double LastChange;
        public float DeltaTime;
        public int TapCount;
        public TouchPhase Phase;
        public bool Ignored;
    }
}
