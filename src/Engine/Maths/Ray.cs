using System;

namespace Engine;

/// <summary>A half-line from <see cref="Origin"/> along <see cref="Direction"/>.</summary>
[Serializable]
public struct Ray : IEquatable<Ray>
{
    /// <summary>Where the ray starts.</summary>
    public Vector3 Origin;

    /// <summary>Unit direction. The constructor normalises it; assign only unit vectors directly.</summary>
    public Vector3 Direction;

    /// <summary>Creates a ray; <paramref name="direction"/> is normalised (a zero direction stays zero).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.Normalized;
    }

    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => Origin + (Direction * distance);

    /// <summary>Exact equality of origin and direction.</summary>
    public readonly bool Equals(Ray other) => Origin.Equals(other.Origin) && Direction.Equals(other.Direction);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Ray other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(Origin, Direction);

    /// <summary>Formats as "Origin: (x, y, z), Dir: (x, y, z)".</summary>
    public override readonly string ToString() => "Origin: " + Origin.ToString() + ", Dir: " + Direction.ToString();
}
