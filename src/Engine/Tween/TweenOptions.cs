using System;

namespace Engine;

/// <summary>The optional settings of a tween; the default is a linear move in world space with no delay and no completion.</summary>
public readonly record struct TweenOptions
{
    /// <summary>How progress runs over the duration.</summary>
    public TweenEase Ease { get; init; }

    /// <summary>Seconds to wait before moving.</summary>
    public float Delay { get; init; }

    /// <summary>Turns the transform to face along the path as it moves.</summary>
    public bool OrientToPath { get; init; }

    /// <summary>The points (and the start) are local positions, relative to the parent.</summary>
    public bool IsLocal { get; init; }

    /// <summary>Runs on real time instead of scaled time.</summary>
    public bool IgnoreTimeScale { get; init; }

    /// <summary>The path starts at the first point (the transform jumps there) instead of at the transform's position.</summary>
    public bool StartAtFirstPoint { get; init; }

    /// <summary>Called once when the move is complete (not when it is stopped or its target is destroyed).</summary>
    public Action? OnComplete { get; init; }

    /// <summary>A method called by name, like a message, when the move is complete.</summary>
    public string? OnCompleteMessage { get; init; }

    /// <summary>The object that receives <see cref="OnCompleteMessage"/>; the moved object when none.</summary>
    public GameObject? OnCompleteTarget { get; init; }

    /// <summary>The argument of <see cref="OnCompleteMessage"/>, if any.</summary>
    public object? OnCompleteArgument { get; init; }
}
