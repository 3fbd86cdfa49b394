using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// A named clip: its length in clip seconds, its own wrap mode (<see cref="WrapMode.Default"/> lets
/// the animation component decide), its frame rate and its events in time order. Clips carry no
/// curves: game code moves the objects; a clip only keeps time, weight and events.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    private readonly List<AnimationEvent> _events = new();

    /// <summary>Makes a clip.</summary>
    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Default, float frameRate = DefaultFrameRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!float.IsFinite(length) || length < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length is 0 seconds or more.");
        }

        if (!float.IsFinite(frameRate) || frameRate <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, "A clip's frame rate is more than 0.");
        }

        Name = name;
        Length = length;
        WrapMode = wrapMode;
        FrameRate = frameRate;
    }

    /// <summary>The frame rate of a clip that names none.</summary>
    public const float DefaultFrameRate = 30f;

    /// <summary>Length in clip seconds (at speed 1).</summary>
    public float Length { get; }

    /// <summary>Frames per clip second (kept for game code; time is continuous here).</summary>
    public float FrameRate { get; }

    /// <summary>The clip's own wrap mode; <see cref="WrapMode.Default"/> when the animation component's applies.</summary>
    public WrapMode WrapMode { get; set; }

    /// <summary>The events in time order (equal times in the order they were added).</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal List<AnimationEvent> EventList => _events;

    /// <summary>Adds an event in its place by time.</summary>
    public void AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        int index = _events.Count;
        while (index > 0 && _events[index - 1].Time > animationEvent.Time)
        {
            index--;
        }

        _events.Insert(index, animationEvent);
    }
}
