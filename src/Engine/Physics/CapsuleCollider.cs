using System;

namespace Engine;

/// <summary>
/// A capsule collider: <see cref="Height"/> from end to end along the <see cref="Direction"/> axis of the object,
/// <see cref="Radius"/> around it. The height follows the scale of that axis, the radius the larger of the
/// other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField]
    private Vector3 _center;

    [SerializeField]
    private float _radius = 0.5f;

    [SerializeField]
    private float _height = 2f;

    [SerializeField]
    private int _direction = 1;

    /// <summary>The middle of the capsule in the object's own space.</summary>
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

    /// <summary>The full height, ends included, before scaling; never less than twice the radius in effect.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>The object axis the capsule lies along: 0 X, 1 Y (the default), 2 Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's direction is 0 (X), 1 (Y) or 2 (Z).");
            }

            _direction = value;
            ShapeChanged();
        }
    }

    private protected override void ComputeShape(out Shape shape)
    {
        Transform t = Transform;
        Vector3 scale = t.LossyScale;
        Vector3 axis = _direction switch
        {
            0 => Vector3.Right,
            2 => Vector3.Forward,
            _ => Vector3.Up,
        };
        float along = MathF.Abs(scale[_direction]);
        float across = _direction switch
        {
            0 => MaxAbs(0f, scale.Y, scale.Z),
            2 => MaxAbs(scale.X, scale.Y, 0f),
            _ => MaxAbs(scale.X, 0f, scale.Z),
        };
        float radius = MathF.Abs(_radius) * across;
        float half = MathF.Max(0f, (MathF.Abs(_height) * along * 0.5f) - radius);
        Vector3 center = t.TransformPoint(_center);
        Vector3 offset = t.Rotation * (axis * half);
        shape = Shape.Round(center - offset, center + offset, radius);
    }
}
