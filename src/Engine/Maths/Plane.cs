using System;
using System.Globalization;

namespace Engine;

/// <summary>
/// An infinite plane: the points p with <c>Dot(Normal, p) + Distance == 0</c>. The normal is a unit vector and points
/// to the positive side.
/// </summary>
[Serializable]
public struct Plane : IEquatable<Plane>
{
    /// <summary>Unit normal, pointing to the positive side.</summary>
    public Vector3 Normal;

    /// <summary>Signed distance from the plane to the origin, measured along <see cref="Normal"/>.</summary>
    public float Distance;

    /// <summary>The plane through <paramref name="inPoint"/> facing <paramref name="inNormal"/> (normalised).</summary>
    public Plane(Vector3 inNormal, Vector3 inPoint)
    {
        Normal = inNormal.Normalized;
        Distance = -Vector3.Dot(Normal, inPoint);
    }

    /// <summary>The plane facing <paramref name="inNormal"/> (normalised) with the given distance term.</summary>
    public Plane(Vector3 inNormal, float distance)
    {
        Normal = inNormal.Normalized;
        Distance = distance;
    }

    /// <summary>The plane through three points; the normal is Cross(b - a, c - a), so clockwise as seen from the positive side.</summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        Normal = Vector3.Cross(b - a, c - a).Normalized;
        Distance = -Vector3.Dot(Normal, a);
    }

    /// <summary>The same plane facing the other way.</summary>
    public readonly Plane Flipped => new(-Normal, -Distance);

    /// <summary>Signed distance from the plane to the point: positive on the side the normal points to.</summary>
    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(Normal, point) + Distance;

    /// <summary>True when the point is strictly on the positive side.</summary>
    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;

    /// <summary>True when both points are on the same side.</summary>
    public readonly bool SameSide(Vector3 a, Vector3 b) => GetSide(a) == GetSide(b);

    /// <summary>The foot of the perpendicular from the point to the plane.</summary>
    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - (Normal * GetDistanceToPoint(point));

    /// <summary>
    /// True when the ray crosses the plane ahead of its origin. <paramref name="enter"/> is the signed distance along
    /// the ray to the crossing (negative when it lies behind); 0 when the ray is parallel.
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        float along = Vector3.Dot(ray.Direction, Normal);
        float height = GetDistanceToPoint(ray.Origin);
        if (MathF.Abs(along) < 1e-7f)
        {
            enter = 0f;
            return false;
        }

        enter = -height / along;
        return enter > 0f;
    }

    /// <summary>Exact equality of normal and distance.</summary>
    public readonly bool Equals(Plane other) => Normal.Equals(other.Normal) && Distance.Equals(other.Distance);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Plane other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(Normal, Distance);

    /// <summary>Formats as "(normal:(x, y, z), distance:d)".</summary>
    public override readonly string ToString()
    {
        return "(normal:" + Normal.ToString() + ", distance:" + Distance.ToString("F2", CultureInfo.InvariantCulture) + ")";
    }
}
