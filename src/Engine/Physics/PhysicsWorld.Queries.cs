using System;
using System.Runtime.CompilerServices;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The nearest collider on a layer of <paramref name="layerMask"/> that the ray meets within
    /// <paramref name="maxDistance"/>; a ray that starts inside a collider does not meet that one.
    /// On equal distances the earlier-made collider wins.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers)
    {
        hit = default;
        Vector3 direction = ray.Direction.Normalized;
        if (direction.SqrMagnitude == 0f || !(maxDistance >= 0f))
        {
            return false;
        }

        var unit = new Ray(ray.Origin, direction);
        Collider? best = null;
        float bestDistance = maxDistance;
        Vector3 bestNormal = Vector3.Zero;
        ReadOnlySpan<Collider> colliders = _colliders.AsSpan();
        for (int i = 0; i < colliders.Length; i++)
        {
            Collider c = colliders[i];
            if (!IsQueryable(c, layerMask))
            {
                continue;
            }

            // PERF: the bounds turn most away before the solid is read.
            Bounds bounds = c.Bounds;
            if (!bounds.IntersectRay(unit, out float enter) || enter > bestDistance)
            {
                continue;
            }

            if (Geometry.Raycast(c.KeptShape, ray.Origin, direction, out float distance, out Vector3 normal)
                && distance <= maxDistance && (best is null || distance < bestDistance))
            {
                best = c;
                bestDistance = distance;
                bestNormal = normal;
            }
        }

        if (best is null)
        {
            return false;
        }

        hit = new RaycastHit(ray.Origin + (direction * bestDistance), bestNormal, bestDistance, best);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders the ray meets, nearest first (the nearest ones when
    /// the buffer is too small); returns how many it stored.
    /// </summary>
    public int RaycastAll(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        Vector3 direction = ray.Direction.Normalized;
        if (direction.SqrMagnitude == 0f || !(maxDistance >= 0f) || results.Length == 0)
        {
            return 0;
        }

        var unit = new Ray(ray.Origin, direction);
        int count = 0;
        ReadOnlySpan<Collider> colliders = _colliders.AsSpan();
        for (int i = 0; i < colliders.Length; i++)
        {
            Collider c = colliders[i];
            if (!IsQueryable(c, layerMask))
            {
                continue;
            }

            Bounds bounds = c.Bounds;
            if (!bounds.IntersectRay(unit, out float enter) || enter > maxDistance)
            {
                continue;
            }

            if (!Geometry.Raycast(c.KeptShape, ray.Origin, direction, out float distance, out Vector3 normal) || distance > maxDistance)
            {
                continue;
            }

            if (count == results.Length && distance >= results[count - 1].Distance)
            {
                continue;
            }

            // Insertion keeps the buffer sorted; equal distances stay in creation order.
            int at = count < results.Length ? count : count - 1;
            while (at > 0 && results[at - 1].Distance > distance)
            {
                results[at] = results[at - 1];
                at--;
            }

            results[at] = new RaycastHit(ray.Origin + (direction * distance), normal, distance, c);
            if (count < results.Length)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders that touch the sphere, in creation order; returns how many it stored.</summary>
    public int OverlapSphere(Vector3 position, float radius, Collider[] results, int layerMask = Physics.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        Shape sphere = Shape.Round(position, position, MathF.Max(0f, radius));
        Bounds area = sphere.Bounds;
        int count = 0;
        ReadOnlySpan<Collider> colliders = _colliders.AsSpan();
        for (int i = 0; i < colliders.Length && count < results.Length; i++)
        {
            Collider c = colliders[i];
            if (!IsQueryable(c, layerMask))
            {
                continue;
            }

            if (c.Bounds.Intersects(area) && Geometry.Overlaps(sphere, c.KeptShape))
            {
                results[count++] = c;
            }
        }

        return count;
    }

    /// <summary>True when any collider on a layer of the mask touches the sphere.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = Physics.DefaultRaycastLayers)
    {
        Shape sphere = Shape.Round(position, position, MathF.Max(0f, radius));
        Bounds area = sphere.Bounds;
        ReadOnlySpan<Collider> colliders = _colliders.AsSpan();
        for (int i = 0; i < colliders.Length; i++)
        {
            Collider c = colliders[i];
            if (!IsQueryable(c, layerMask))
            {
                continue;
            }

            if (c.Bounds.Intersects(area) && Geometry.Overlaps(sphere, c.KeptShape))
            {
                return true;
            }
        }

        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsQueryable(Collider c, int layerMask)
    {
        if ((layerMask & (1 << c.GameObject.Layer)) == 0)
        {
            return false;
        }

        if (c is CharacterController controller)
        {
            return controller.DetectCollisions;
        }

        return QueriesHitTriggers || !c.IsTrigger;
    }
}
