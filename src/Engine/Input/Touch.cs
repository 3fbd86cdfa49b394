using System;

namespace Engine;

/// <summary>One finger on a touch surface as seen in the current frame.</summary>
public readonly struct Touch : IEquatable<Touch>
{
    /// <summary>Makes a touch record.</summary>
    public Touch(int fingerId, Vector2 position, Vector2 deltaPosition, float deltaTime, int tapCount, TouchPhase phase)
    {
        FingerId = fingerId;
        Position = position;
        DeltaPosition = deltaPosition;
        DeltaTime = deltaTime;
        TapCount = tapCount;
        Phase = phase;
    }

    /// <summary>The finger's id, the same for the whole life of the touch.</summary>
    public int FingerId { get; }

    /// <summary>Where the finger is, in pixels from the lower left corner of its surface.</summary>
    public Vector2 Position { get; }

    /// <summary>How far it moved since the last frame (zero in the frame it began).</summary>
    public Vector2 DeltaPosition { get; }

    /// <summary>Real seconds since the touch last moved or began (0 in the frame it began).</summary>
    public float DeltaTime { get; }

    /// <summary>1 for a single touch; one more for each quick tap in the same place before it.</summary>
    public int TapCount { get; }

    /// <summary>What the finger did in this frame.</summary>
    public TouchPhase Phase { get; }

    /// <inheritdoc/>
    public bool Equals(Touch other)
        => FingerId == other.FingerId && Position.Equals(other.Position) && DeltaPosition.Equals(other.DeltaPosition)
            && DeltaTime.Equals(other.DeltaTime) && TapCount == other.TapCount && Phase == other.Phase;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is Touch other && Equals(other);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(FingerId, Position, DeltaPosition, DeltaTime, TapCount, Phase);

    /// <inheritdoc/>
    public override string ToString() => "finger " + FingerId + " " + Phase + " at " + Position + " moved " + DeltaPosition;

    /// <summary>True when every value is the same.</summary>
    public static bool operator ==(Touch left, Touch right) => left.Equals(right);

    /// <summary>True when any value differs.</summary>
    public static bool operator !=(Touch left, Touch right) => !left.Equals(right);
}
