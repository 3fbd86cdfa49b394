using Engine;

namespace Talvane;

/// <summary>A decoration that turns in its own space while it is on screen.</summary>
public sealed class RotateObject : Behaviour, IAwake, IUpdate
{
    /// <summary>Degrees per second about each own axis.</summary>
    public float RotationSpeedX;

    public float RotationSpeedY;

    public float RotationSpeedZ;

    public Transform? MyTransform { get; private set; }

    /// <summary>Its renderer, when it has one; off screen it keeps its angle.</summary>
    public Renderer? Mesh { get; private set; }

    public void Awake()
    {
        MyTransform = Transform;
        Mesh = GetComponent<Renderer>();
    }

    public void Update()
    {
        if (Mesh is { IsVisible: false } || MyTransform is null)
        {
            return;
        }

        float dt = Time.DeltaTime;
        MyTransform.Rotate(new Vector3(RotationSpeedX * dt, RotationSpeedY * dt, RotationSpeedZ * dt));
    }
}
