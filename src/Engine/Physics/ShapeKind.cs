namespace Engine;

/// <summary>The two solids every collider reduces to.</summary>
internal enum ShapeKind
{
    /// <summary>An oriented box.</summary>
    Box = 0,

    /// <summary>The points within a radius of a segment: a sphere when the segment is a point, else a capsule.</summary>
    Round = 1,
}
