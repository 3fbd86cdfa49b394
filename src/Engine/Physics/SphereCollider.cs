using System;

namespace Engine;

/// <summary>A sphere collider around <see cref="Center"/>; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField]
    private Vector3 _center;

    [SerializeField]
    private float _radius = 0.5f;

    /// <summary>The middle of the sphere in the object's own space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The radius before scaling.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    private protected override void ComputeShape(out Shape shape)
    {
        Transform t = Transform;
        Vector3 scale = t.LossyScale;
        Vector3 center = t.TransformPoint(_center);
        shape = Shape.Round(center, center, MathF.Abs(_radius) * MaxAbs(scale.X, scale.Y, scale.Z));
    }
}
