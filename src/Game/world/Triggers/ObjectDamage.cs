using Engine;

namespace Talvane;

/// <summary>A box that hurts the player standing in it, at most once every <see cref="NextDamageDelay"/> seconds.</summary>
public sealed class ObjectDamage : Behaviour, IAwake, IStart, IUpdate
{
    private const float PushBack = -2f;

    public float Damage = 10f;

    public float NextDamageDelay = 1f;

    /// <summary>Nothing reads it.</summary>
    public float Impuls;

    /// <summary>The box's size in its own space.</summary>
    public Vector3 Size;

    /// <summary>The box in the object's own space, centred on its origin.</summary>
    public Bounds Bounds;

    /// <summary>One of them plays at each hit.</summary>
    public AudioClip?[] SoundHit = [];

    /// <summary>Nothing reads it.</summary>
    public float SoundRange = 2f;

    /// <summary>Time since the level's load from which the next hit may land.</summary>
    public float TestTime;

    /// <summary>Plays the hit sounds; taken when created.</summary>
    public AudioSource? Audio { get; private set; }

    public void Awake()
    {
        Audio = GetComponent<AudioSource>();
        SetBounds();
    }

    public void Start() => SetBounds();

    public void Update()
    {
        if (Player.Instance?.Owner is not { IsDestroyed: false } player)
        {
            return;
        }

        float now = Time.TimeSinceLevelLoad;
        if (TestTime >= now || !PointInsideObject(player.Position))
        {
            return;
        }

        TestTime = now + NextDamageDelay;
        if (SoundHit is { Length: > 0 } sounds && Audio is not null)
        {
            // An empty slot drawn plays nothing.
            AudioClip? clip = sounds[Random.Range(0, sounds.Length)];
            if (clip is not null)
            {
                Audio.PlayOneShot(clip);
            }
        }

        player.ReceiveEnviromentDamage(Damage, player.Transform.Forward * PushBack);
    }

    /// <summary>True when <paramref name="point"/>, taken into the object's own space (position, rotation and scale), lies in the box.</summary>
    public bool PointInsideObject(Vector3 point) => Bounds.Contains(Transform.InverseTransformPoint(point));

    private void SetBounds() => Bounds = new Bounds(Vector3.Zero, Size);
}
