namespace Engine;

/// <summary>
/// Makes its object (with the colliders on it and below it) a moving body for trigger events. Bodies are
/// moved by code: a kinematic body only where it is put; a non-kinematic one also by its
/// <see cref="Velocity"/> at each physics step, with gravity when <see cref="UseGravity"/>. No body is
/// pushed by collisions.
/// </summary>
public sealed class Rigidbody : Behaviour, IOnEnable, IOnDisable
{
    [SerializeField]
    private bool _isKinematic;

    [SerializeField]
    private bool _useGravity;

    [SerializeField]
    private Vector3 _velocity;

    private PhysicsWorld? _world;
    private bool _hasTargetPosition;
    private Vector3 _targetPosition;
    private bool _hasTargetRotation;
    private Quaternion _targetRotation;

    /// <summary>Moved only by code (<see cref="MovePosition"/> or the transform); the velocity is not applied.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set => _isKinematic = value;
    }

    /// <summary>A non-kinematic body gains <see cref="Physics.Gravity"/> each physics step. Off by default.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>Metres per second a non-kinematic body moves at each physics step.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>The object's world position.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>The object's world rotation.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    internal bool InWorld => _world is not null;

    /// <summary>Puts the body at <paramref name="position"/> at the next physics step, before trigger overlaps are found.</summary>
    public void MovePosition(Vector3 position)
    {
        _targetPosition = position;
        _hasTargetPosition = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> at the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        _targetRotation = rotation;
        _hasTargetRotation = true;
    }

    internal void Step(float deltaTime, Vector3 gravity)
    {
        Transform t = Transform;
        if (_hasTargetRotation)
        {
            _hasTargetRotation = false;
            t.Rotation = _targetRotation;
        }

        if (_hasTargetPosition)
        {
            _hasTargetPosition = false;
            t.Position = _targetPosition;
        }
        else if (!_isKinematic)
        {
            if (_useGravity)
            {
                _velocity += gravity * deltaTime;
            }

            if (_velocity.SqrMagnitude > 0f)
            {
                t.Position += _velocity * deltaTime;
            }
        }
    }

    void IOnEnable.OnEnable()
    {
        _world = Runtime.Current.Physics;
        _world.Add(this);
    }

    void IOnDisable.OnDisable()
    {
        _hasTargetPosition = false;
        _hasTargetRotation = false;
        _world?.Remove(this);
        _world = null;
    }
}
