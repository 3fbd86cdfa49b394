using System;

namespace Engine;

/// <summary>
/// An upright capsule moved by code: <see cref="Move(Vector3)"/> slides it along the solid colliders in
/// its way and says where it touched. Setting the transform's position moves it without any test
/// (a teleport). It is itself a collider (never a trigger), so ray casts meet it, it blocks other
/// controllers and trigger events name it as the other side.
/// </summary>
/// <remarks>
/// The capsule stays upright whatever the rotation; <see cref="Center"/> is in the object's own space, the
/// height follows the scale's Y and the radius the larger of its X and Z. Within a move it keeps
/// <see cref="SkinWidth"/> away from what it touches; contacts inside that skin count.
/// </remarks>
public sealed class CharacterController : Collider
{
    [SerializeField]
    private Vector3 _center;

    [SerializeField]
    private float _radius = 0.5f;

    [SerializeField]
    private float _height = 2f;

    [SerializeField]
    private float _slopeLimit = 45f;

    [SerializeField]
    private float _stepOffset = 0.3f;

    [SerializeField]
    private float _skinWidth = 0.08f;

    [SerializeField]
    private bool _detectCollisions = true;

    // PERF: the cosine of the slope limit, kept while the limit stays the same (a data load sets the field directly).
    private float _groundCosine;
    private float _groundCosineOf;
    private bool _hasGroundCosine;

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

    /// <summary>The full height, ends included, before scaling.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>The steepest ground, in degrees from level, that counts as <see cref="CollisionFlags.Below"/>; steeper is a side.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set => _slopeLimit = value;
    }

    /// <summary>Edges up to this height above the bottom of the capsule are stepped onto as ground.</summary>
    public float StepOffset
    {
        get => _stepOffset;
        set => _stepOffset = value;
    }

    /// <summary>The gap the capsule keeps from surfaces; anything closer counts as a contact.</summary>
    public float SkinWidth
    {
        get => _skinWidth;
        set => _skinWidth = value;
    }

    /// <summary>
    /// When off, the controller neither blocks other controllers nor is met by ray casts, overlap queries or
    /// triggers (its trigger overlaps end, with exit events, at the next physics step). Its own moves still
    /// slide along the solid colliders.
    /// </summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set => _detectCollisions = value;
    }

    /// <summary>The last move touched ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Where the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The distance the last move really covered, per second of that frame.</summary>
    public Vector3 Velocity { get; private set; }

    private protected override bool CanBeTrigger => false;

    /// <summary>
    /// Moves by <paramref name="motion"/> (metres, world space), stopping at and sliding along every solid,
    /// enabled collider on a layer it collides with (not its own object's or its children's). Returns where it
    /// touched; a controller that is disabled or switched off does not move (one warning line).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The motion is not finite.</exception>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(motion), motion, "A move is a finite displacement.");
        }

        if (!InWorld)
        {
            Log.Warning("CharacterController.Move on a controller that is not enabled and active: " + Name, this);
            return CollisionFlags.None;
        }

        Runtime runtime = Runtime.Current;
        Vector3 start = Transform.Position;
        CollisionFlags flags = runtime.Physics.MoveController(this, motion);
        float deltaTime = Time.DeltaTime;
        Velocity = deltaTime > 0f ? (Transform.Position - start) / deltaTime : Vector3.Zero;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    /// <summary>The cosine of the steepest ground's slope: normals at least this far up are ground.</summary>
    internal float GroundCosine
    {
        get
        {
            float limit = _slopeLimit;
            if (!_hasGroundCosine || !Mathf.SameBits(limit, _groundCosineOf))
            {
                _groundCosine = MathF.Cos(Mathf.Clamp(limit, 0f, 90f) * Mathf.Deg2Rad);
                _groundCosineOf = limit;
                _hasGroundCosine = true;
            }

            return _groundCosine;
        }
    }

    /// <summary>The capsule's core segment (bottom and top sphere centres) and radius in world space now.</summary>
    internal void GetCapsule(out Vector3 bottom, out Vector3 top, out float radius)
    {
        Transform t = Transform;
        Vector3 scale = t.LossyScale;
        radius = MathF.Abs(_radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float half = MathF.Max(0f, (MathF.Abs(_height) * MathF.Abs(scale.Y) * 0.5f) - radius);
        Vector3 center = t.TransformPoint(_center);
        bottom = new Vector3(center.X, center.Y - half, center.Z);
        top = new Vector3(center.X, center.Y + half, center.Z);
    }

    private protected override void ComputeShape(out Shape shape)
    {
        GetCapsule(out Vector3 bottom, out Vector3 top, out float radius);
        shape = Shape.Round(bottom, top, radius);
    }
}
