using System;

namespace Engine;

/// <summary>A box collider: <see cref="Size"/> around <see cref="Center"/> in the object's own space, turned and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField]
    private Vector3 _center;

    [SerializeField]
    private Vector3 _size = Vector3.One;

    /// <summary>The middle of the box in the object's own space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The full size of the box in the object's own space (a negative size counts as positive).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    private protected override void ComputeShape(out Shape shape)
    {
        Transform t = Transform;
        Vector3 size = Vector3.Scale(_size, t.LossyScale);
        var half = new Vector3(MathF.Abs(size.X) * 0.5f, MathF.Abs(size.Y) * 0.5f, MathF.Abs(size.Z) * 0.5f);
        shape = Shape.Box(t.TransformPoint(_center), t.Rotation, half);
    }
}
