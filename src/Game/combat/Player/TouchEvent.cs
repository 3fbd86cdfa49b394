using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>One finger's touch from its start to its end, as the touch dispatcher follows it; pooled.</summary>
public sealed class TouchEvent
{
    /// <summary>Events free for the next touch.</summary>
    public static readonly Queue<TouchEvent> UnusedEvents = new();

    /// <summary>The finger; -1 while pooled.</summary>
    public int Id = -1;

    /// <summary>Every position the finger reported, first to last.</summary>
    public readonly List<Vector2> Positions = new(32);

    /// <summary>The phase last seen; cancelled while pooled.</summary>
    public TouchPhase CurrentPhase = TouchPhase.Canceled;

    /// <summary>Level time of the touch's start.</summary>
    public float StartTime;

    public Vector2 GetStartPos() => Positions.Count > 0 ? Positions[0] : Vector2.Zero;

    public Vector2 GetEndPos() => Positions.Count > 0 ? Positions[^1] : Vector2.Zero;

    public Vector2 GetPos(int index) => Positions[index];

    /// <summary>Seconds of level time since the touch started.</summary>
    public float GetTouchTime() => Time.TimeSinceLevelLoad - StartTime;

    public int CountOfPositions() => Positions.Count;

    /// <summary>Takes an event from the pool (a new one when it is empty) for a finger that just came down.</summary>
    internal static TouchEvent Open(int fingerId, Vector2 position)
    {
        TouchEvent touchEvent = UnusedEvents.Dequeue() ?? new TouchEvent();
        touchEvent.Id = fingerId;
        touchEvent.StartTime = Time.TimeSinceLevelLoad;
        touchEvent.CurrentPhase = TouchPhase.Began;
        touchEvent.Positions.Clear();
        touchEvent.Positions.Add(position);
        return touchEvent;
    }

    /// <summary>Gives the event back to the pool.</summary>
    internal void Close()
    {
        Id = -1;
        CurrentPhase = TouchPhase.Canceled;
        Positions.Clear();
        UnusedEvents.Enqueue(this);
    }

    // Fresh statics for a fresh engine (tests run many engines in one process).
    internal static void ResetStatics() => UnusedEvents.Reset();
}
