using System;

namespace Engine;

/// <summary>Where a ray met a collider. An empty hit (from a cast that met nothing) has no collider to ask about.</summary>
public readonly struct RaycastHit
{
    private readonly Collider? _collider;

    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        _collider = collider;
    }

    /// <summary>The point of the surface the ray met, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The unit normal of the surface there, pointing out of the collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>How far along the ray the point is.</summary>
    public float Distance { get; }

    /// <summary>The collider that was hit.</summary>
    public Collider Collider => _collider ?? throw new InvalidOperationException("This ray cast hit nothing.");

    /// <summary>The transform of the collider's object.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The rigid body of the collider (on its object or a parent); none when it has none.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
