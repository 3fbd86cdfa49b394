using System;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>An axis-aligned box given by its centre and half-size (<see cref="Extents"/>).</summary>
[Serializable]
public struct Bounds : IEquatable<Bounds>
{
    /// <summary>The middle of the box.</summary>
    public Vector3 Center;

    /// <summary>Half the size on each axis.</summary>
    public Vector3 Extents;

    /// <summary>Creates a box from its centre and full size.</summary>
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    /// <summary>The full size on each axis.</summary>
    public Vector3 Size
    {
        readonly get => Extents * 2f;
        set => Extents = value * 0.5f;
    }

    /// <summary>The lowest corner; setting it keeps <see cref="Max"/>.</summary>
    public Vector3 Min
    {
        readonly get => Center - Extents;
        set => SetMinMax(value, Max);
    }

    /// <summary>The highest corner; setting it keeps <see cref="Min"/>.</summary>
    public Vector3 Max
    {
        readonly get => Center + Extents;
        set => SetMinMax(Min, value);
    }

    /// <summary>Makes the box span from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        Extents = (max - min) * 0.5f;
        Center = min + Extents;
    }

    /// <summary>True when the point is inside or on the surface.</summary>
    public readonly bool Contains(Vector3 point)
    {
        Vector3 min = Min;
        Vector3 max = Max;
        return point.X >= min.X && point.X <= max.X
            && point.Y >= min.Y && point.Y <= max.Y
            && point.Z >= min.Z && point.Z <= max.Z;
    }

    /// <summary>Grows the box just enough to contain the point.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>Grows the box just enough to contain the other box.</summary>
    public void Encapsulate(Bounds bounds)
    {
        Encapsulate(bounds.Center - bounds.Extents);
        Encapsulate(bounds.Center + bounds.Extents);
    }

    /// <summary>Grows the size by <paramref name="amount"/> on every axis (half of it on each side).</summary>
    public void Expand(float amount)
    {
        float half = amount * 0.5f;
        Extents += new Vector3(half, half, half);
    }

    /// <summary>Grows the size by <paramref name="amount"/> per axis (half of it on each side).</summary>
    public void Expand(Vector3 amount) => Extents += amount * 0.5f;

    /// <summary>True when the boxes overlap or touch.</summary>
    public readonly bool Intersects(Bounds bounds)
    {
        Vector3 min = Min;
        Vector3 max = Max;
        Vector3 otherMin = bounds.Min;
        Vector3 otherMax = bounds.Max;
        return min.X <= otherMax.X && max.X >= otherMin.X
            && min.Y <= otherMax.Y && max.Y >= otherMin.Y
            && min.Z <= otherMax.Z && max.Z >= otherMin.Z;
    }

    /// <summary>True when the ray enters or starts inside the box.</summary>
    public readonly bool IntersectRay(Ray ray) => IntersectRay(ray, out _);

    /// <summary>
    /// True when the ray enters or starts inside the box; <paramref name="distance"/> is how far along the ray it
    /// enters (0 when it starts inside, 0 on a miss). Boxes wholly behind the origin are missed.
    /// </summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        Vector3 min = Min;
        Vector3 max = Max;
        float near = float.NegativeInfinity;
        float far = float.PositiveInfinity;

        // PERF: the three axes spelt out, in order, rather than indexed in a loop.
        if (!Slab(ray.Origin.X, ray.Direction.X, min.X, max.X, ref near, ref far)
            || !Slab(ray.Origin.Y, ray.Direction.Y, min.Y, max.Y, ref near, ref far)
            || !Slab(ray.Origin.Z, ray.Direction.Z, min.Z, max.Z, ref near, ref far))
        {
            distance = 0f;
            return false;
        }

        if (far < 0f)
        {
            distance = 0f;
            return false;
        }

        distance = MathF.Max(near, 0f);
        return true;
    }

    // Narrows the ray's stretch inside the box by one pair of faces; false when nothing is left.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(float origin, float direction, float min, float max, ref float near, ref float far)
    {
        if (MathF.Abs(direction) < 1e-12f)
        {
            // Parallel to this pair of faces: the ray is either between them for ever or never.
            return !(origin < min || origin > max);
        }

        float inverse = 1f / direction;
        float t1 = (min - origin) * inverse;
        float t2 = (max - origin) * inverse;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        near = MathF.Max(near, t1);
        far = MathF.Min(far, t2);
        return !(near > far);
    }

    /// <summary>The point of the box nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Min(Vector3.Max(point, Min), Max);

    /// <summary>Squared distance from the point to the box; 0 inside.</summary>
    public readonly float SqrDistance(Vector3 point) => (ClosestPoint(point) - point).SqrMagnitude;

    /// <summary>Exact equality of centre and extents (unlike <c>==</c>, which is approximate).</summary>
    public readonly bool Equals(Bounds other) => Center.Equals(other.Center) && Extents.Equals(other.Extents);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);

    /// <summary>Formats as "Center: (x, y, z), Extents: (x, y, z)".</summary>
    public override readonly string ToString() => "Center: " + Center.ToString() + ", Extents: " + Extents.ToString();

    /// <summary>Approximate: centre and extents compared with the approximate <see cref="Vector3"/> <c>==</c>.</summary>
    public static bool operator ==(Bounds a, Bounds b) => a.Center == b.Center && a.Extents == b.Extents;

    /// <summary>Approximate: the negation of <c>==</c>.</summary>
    public static bool operator !=(Bounds a, Bounds b) => !(a == b);
}
