using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// An input source that plays a timeline, for tests: events at frames (1 is the first frame that
/// reads the source) or at times (real seconds since the source was set; an event fires in the
/// first frame at or after its time). Events of one frame come in the order they were added, those
/// by frame before those by time. An entry added for a frame or time already gone fires in the next frame.
/// A script plays once.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    // Float frame times land a hair short of round seconds.
    private const double TimeTolerance = 1e-6;

    private readonly List<Entry> _byFrame = new();
    private readonly List<Entry> _byTime = new();
    private int _frameCursor;
    private int _timeCursor;
    private bool _framesDirty;
    private bool _timesDirty;
    private int _sequence;

    /// <summary>The last frame that has an event by frame (0 when none).</summary>
    public int LastFrame { get; private set; }

    /// <summary>Adds events at a frame (1 or more).</summary>
    public ScriptedInput At(int frame, params InputEvent[] events)
    {
        ArgumentNullException.ThrowIfNull(events);
        CheckFrame(frame, nameof(frame));
        foreach (InputEvent e in events)
        {
            _byFrame.Add(new Entry(frame, 0d, _sequence++, e));
        }

        LastFrame = Math.Max(LastFrame, frame);
        _framesDirty = true;
        return this;
    }

    /// <summary>Adds events at a time in real seconds since the source was set (0 or more).</summary>
    public ScriptedInput AtTime(double seconds, params InputEvent[] events)
    {
        ArgumentNullException.ThrowIfNull(events);
        if (!(seconds >= 0d))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A time is 0 or more.");
        }

        foreach (InputEvent e in events)
        {
            _byTime.Add(new Entry(0, seconds, _sequence++, e));
        }

        _timesDirty = true;
        return this;
    }

    /// <summary>A finger comes down at <paramref name="frame"/> and is lifted in the same place <paramref name="frames"/> frames later.</summary>
    public ScriptedInput Tap(int fingerId, Vector2 position, int frame, int frames = 1, bool secondary = false)
    {
        CheckFrame(frame, nameof(frame));
        CheckLength(frames, nameof(frames));
        At(frame, InputEvent.TouchBegan(fingerId, position, secondary));
        return At(frame + frames, InputEvent.TouchEnded(fingerId, position, secondary));
    }

    /// <summary>
    /// A finger comes down on <paramref name="from"/> at <paramref name="frame"/>, moves in equal steps in
    /// each of the next <paramref name="frames"/> frames to reach <paramref name="to"/>, and is lifted there the frame after.
    /// </summary>
    public ScriptedInput Drag(int fingerId, Vector2 from, Vector2 to, int frame, int frames, bool secondary = false)
    {
        CheckFrame(frame, nameof(frame));
        CheckLength(frames, nameof(frames));
        At(frame, InputEvent.TouchBegan(fingerId, from, secondary));
        for (int k = 1; k <= frames; k++)
        {
            Vector2 at = k == frames ? to : Vector2.LerpUnclamped(from, to, (float)k / frames);
            At(frame + k, InputEvent.TouchMoved(fingerId, at, secondary));
        }

        return At(frame + frames + 1, InputEvent.TouchEnded(fingerId, to, secondary));
    }

    /// <summary>A key goes down at <paramref name="frame"/> and up <paramref name="frames"/> frames later.</summary>
    public ScriptedInput Hold(KeyCode key, int frame, int frames)
    {
        CheckFrame(frame, nameof(frame));
        CheckLength(frames, nameof(frames));
        At(frame, InputEvent.KeyDown(key));
        return At(frame + frames, InputEvent.KeyUp(key));
    }

    /// <summary>An axis reads <paramref name="value"/> from <paramref name="fromFrame"/> to <paramref name="toFrame"/> (both included), then 0.</summary>
    public ScriptedInput Axis(string name, float value, int fromFrame, int toFrame)
    {
        ArgumentNullException.ThrowIfNull(name);
        CheckFrame(fromFrame, nameof(fromFrame));
        if (toFrame < fromFrame)
        {
            throw new ArgumentOutOfRangeException(nameof(toFrame), toFrame, "The last frame is not before the first.");
        }

        At(fromFrame, InputEvent.Axis(name, value));
        return At(toFrame + 1, InputEvent.Axis(name, 0f));
    }

    /// <summary>The connected joysticks become these names at <paramref name="frame"/>.</summary>
    public ScriptedInput Joysticks(int frame, params string[] names) => At(frame, InputEvent.Joysticks(names));

    /// <inheritdoc/>
    public void ReadFrame(in InputFrame frame, InputEventBuffer events)
    {
        ArgumentNullException.ThrowIfNull(events);
        if (_framesDirty)
        {
            Resort(_byFrame, ref _frameCursor, byTime: false);
            _framesDirty = false;
        }

        if (_timesDirty)
        {
            Resort(_byTime, ref _timeCursor, byTime: true);
            _timesDirty = false;
        }

        while (_frameCursor < _byFrame.Count && _byFrame[_frameCursor].Frame <= frame.Index)
        {
            events.Add(_byFrame[_frameCursor++].Event);
        }

        while (_timeCursor < _byTime.Count && _byTime[_timeCursor].Time <= frame.Time + TimeTolerance)
        {
            events.Add(_byTime[_timeCursor++].Event);
        }
    }

    private static void Resort(List<Entry> entries, ref int cursor, bool byTime)
    {
        // Entries already played go; the rest are ordered by when, then by the order they were added.
        entries.RemoveRange(0, cursor);
        cursor = 0;
        if (byTime)
        {
            entries.Sort(static (a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Sequence.CompareTo(b.Sequence));
        }
        else
        {
            entries.Sort(static (a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Sequence.CompareTo(b.Sequence));
        }
    }

    private static void CheckFrame(int frame, string name)
    {
        if (frame < 1)
        {
            throw new ArgumentOutOfRangeException(name, frame, "Frames count from 1.");
        }
    }

    private static void CheckLength(int frames, string name)
    {
        if (frames < 1)
        {
            throw new ArgumentOutOfRangeException(name, frames, "It lasts 1 frame or more.");
        }
    }

    private readonly record struct Entry(int Frame, double Time, int Sequence, InputEvent Event);
}
