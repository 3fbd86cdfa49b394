using System;

namespace Engine;

/// <summary>
/// A solid on its object's layer that ray casts and character controllers meet, or, as a trigger, a
/// volume that reports bodies entering and leaving it. It takes part while it is enabled and its object
/// is active. Its size follows the transform's position, rotation and scale.
/// </summary>
public abstract class Collider : Behaviour, IOnEnable, IOnDisable
{
    [SerializeField]
    private bool _isTrigger;

    private PhysicsWorld? _world;

    // PERF: the world shape and its bounds, kept until the transform's stamp moves on or a size field is set.
    private Shape _shape;
    private Bounds _bounds;
    private Vector3 _min;
    private Vector3 _max;
    private long _shapeStamp = -1;

    // Colliders are made only by the engine: the shapes below are all there is.
    private protected Collider()
    {
    }

    /// <summary>A trigger reports overlaps instead of blocking; ray casts meet it only when <see cref="Physics.QueriesHitTriggers"/> says so.</summary>
    public bool IsTrigger
    {
        get => _isTrigger && CanBeTrigger;
        set => _isTrigger = value;
    }

    /// <summary>The world axis-aligned box around the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            Refresh();
            return _bounds;
        }
    }

    /// <summary>The rigid body on this object or the nearest parent that has one; none when there is none.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    internal bool InWorld => _world is not null;

    private protected virtual bool CanBeTrigger => true;

    /// <summary>Casts a ray against this collider alone (its layer and trigger flag aside).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        Vector3 direction = ray.Direction.Normalized;
        if (direction.SqrMagnitude == 0f || !(maxDistance >= 0f))
        {
            return false;
        }

        GetShape(out Shape shape);
        if (!Geometry.Raycast(shape, ray.Origin, direction, out float distance, out Vector3 normal) || distance > maxDistance)
        {
            return false;
        }

        hit = new RaycastHit(ray.Origin + (direction * distance), normal, distance, this);
        return true;
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        GetShape(out Shape shape);
        if (shape.Kind == ShapeKind.Box)
        {
            return Geometry.ClosestPointOnBox(shape, position);
        }

        Vector3 core = Geometry.ClosestPointOnSegment(shape.P0, shape.P1, position);
        Vector3 away = position - core;
        float distance = away.Magnitude;
        return distance <= shape.Radius ? position : core + (away * (shape.Radius / distance));
    }

    /// <summary>The collider's solid in world space now.</summary>
    internal void GetShape(out Shape shape)
    {
        Refresh();
        shape = _shape;
    }

    /// <summary>The collider's solid and the world box around it now.</summary>
    internal void GetShape(out Shape shape, out Bounds bounds)
    {
        Refresh();
        shape = _shape;
        bounds = _bounds;
    }

    /// <summary>The corners of <see cref="Bounds"/> now.</summary>
    internal void GetBoundsCorners(out Vector3 min, out Vector3 max)
    {
        Refresh();
        min = _min;
        max = _max;
    }

    /// <summary>The solid as last worked out by <see cref="Bounds"/>, <see cref="GetBoundsCorners"/> or <see cref="GetShape(out Shape)"/>, without a look at the transform.</summary>
    internal ref readonly Shape KeptShape => ref _shape;

    /// <summary>Works the solid out afresh from the transform and the size fields.</summary>
    private protected abstract void ComputeShape(out Shape shape);

    /// <summary>Drops the kept shape after a size field changed.</summary>
    private protected void ShapeChanged() => _shapeStamp = -1;

    private void Refresh()
    {
        long stamp = Transform.WorldStamp;
        if (stamp != _shapeStamp)
        {
            ComputeShape(out _shape);
            _bounds = _shape.Bounds;
            _min = _bounds.Min;
            _max = _bounds.Max;
            _shapeStamp = stamp;
        }
    }

    void IOnEnable.OnEnable()
    {
        _world = Runtime.Current.Physics;
        _world.Add(this);
    }

    void IOnDisable.OnDisable()
    {
        _world?.Remove(this);
        _world = null;
    }

    /// <summary>The largest absolute value of the scale on the given axes (a negative scale mirrors, it does not shrink).</summary>
    private protected static float MaxAbs(float a, float b, float c) => MathF.Max(MathF.Abs(a), MathF.Max(MathF.Abs(b), MathF.Abs(c)));
}
