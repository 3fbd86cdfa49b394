using Engine;

namespace Talvane;

/// <summary>A decoration that pulses its scale around the one it was made with, while it is on screen.</summary>
public sealed class ScaleAnimationOnObject : Behaviour, IAwake, IStart, IUpdate
{
    /// <summary>The wave the pulse follows.</summary>
    public enum Scaletype
    {
        Coserp = 0,
        Sinerp = 1,
    }

    /// <summary>The pulse's amplitude on each axis.</summary>
    public Vector3 ScalePeek = new(2f, 2f, 2f);

    public Scaletype Type = Scaletype.Sinerp;

    /// <summary>Half-waves per second.</summary>
    public float Speed = 1f;

    /// <summary>The phase; it stands still while the object is off screen.</summary>
    public float ScaleTime;

    public Transform? MyTransform { get; private set; }

    /// <summary>Its renderer, when it has one.</summary>
    public Renderer? Mesh { get; private set; }

    /// <summary>The local scale at creation.</summary>
    public Vector3 Center { get; private set; }

    public void Awake()
    {
        MyTransform = Transform;
        Mesh = GetComponent<Renderer>();
        Center = Transform.LocalScale;
    }

    public void Start() => ScaleTime = 0f;

    public void Update()
    {
        if (Mesh is { IsVisible: false } || MyTransform is null)
        {
            return;
        }

        ScaleTime += Speed * Time.DeltaTime;
        float angle = ScaleTime * System.MathF.PI;
        float wave = Type == Scaletype.Sinerp ? System.MathF.Sin(angle) : System.MathF.Cos(angle);
        MyTransform.LocalScale = Center + (ScalePeek * wave);
    }
}
