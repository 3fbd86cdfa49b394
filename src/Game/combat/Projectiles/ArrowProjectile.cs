using System.Collections;
using Engine;

namespace Talvane;

/// <summary>
/// One pooled arrow: flies straight along its facing at a constant speed for at most 3 s and hits
/// only the player, by horizontal distance (heights ignored).
/// </summary>
public sealed class ArrowProjectile
{
    /// <summary>How long an arrow flies before it is finished.</summary>
    public const float MaxFlightTime = 3f;

    // 0.4 m, squared: the player is hit by an arrow closer than this on the ground plane.
    private const float HitDistanceSquared = 0.16f;

    // PERF: a wait carries no state, so every arrow's hide shares one.
    private static readonly WaitForSeconds s_hideWait = new(ArrowProjectileCache.HideTime);

    private readonly HideRoutine _hide;

    /// <summary>Wraps one copy of the arrow template.</summary>
    public ArrowProjectile(GameObject gameObject)
    {
        GameObject = gameObject;
        Transform = gameObject.Transform;
        _hide = new HideRoutine(this);
    }

    /// <summary>The arrow's scene object.</summary>
    public GameObject GameObject { get; }

    public Transform Transform { get; }

    public float Damage;

    /// <summary>Metres per second.</summary>
    public float Speed;

    /// <summary>Seconds flown.</summary>
    public float Timer;

    public bool Hit;

    /// <summary>The shooter.</summary>
    public Agent? Owner;

    /// <summary>Places the arrow at <paramref name="pos"/> facing <paramref name="dir"/> for a new flight; the shooter may be none.</summary>
    public void Init(Agent? owner, Vector3 pos, Vector3 dir, float speed, float damage)
    {
        Owner = owner;
        Transform.Position = pos;
        Transform.Forward = dir;
        Damage = damage;
        Speed = speed;
        Timer = 0f;
        Hit = false;
    }

    /// <summary>Finished: flown its time out, or struck.</summary>
    public bool IsFinished() => Timer > MaxFlightTime || Hit;

    /// <summary>One flight step of a frame.</summary>
    public void Update()
    {
        if (IsFinished())
        {
            return;
        }

        float dt = Time.DeltaTime;
        Transform.Position += Transform.Forward * (Speed * dt);

        // A rolling or invulnerable player lets it fly on; it can still strike later in its flight.
        if (Player.Instance?.Owner is { } player
            && !player.BlackBoard.Invulnerable && player.BlackBoard.MotionType != E_MotionType.Roll)
        {
            Vector3 arrow = Transform.Position;
            Vector3 target = player.Position;
            float dx = arrow.X - target.X;
            float dz = arrow.Z - target.Z;
            if ((dx * dx) + (dz * dz) < HitDistanceSquared)
            {
                Hit = true;
                player.ReceiveRangeDamage(Owner, Damage, Transform.Forward);
                GameObject.SetActive(false);
            }
        }

        // The frame of a hit counts too.
        Timer += dt;
    }

    /// <summary>The routine that hides a given-back arrow and frees it after the delay; one per arrow, restarted each time.</summary>
    internal IEnumerator Hide() => _hide.Restart();

    // PERF: a hand-written routine kept with its arrow, so a give-back allocates nothing.
    private sealed class HideRoutine : IEnumerator
    {
        private readonly ArrowProjectile _arrow;
        private int _step;

        public HideRoutine(ArrowProjectile arrow) => _arrow = arrow;

        public object? Current { get; private set; }

        public HideRoutine Restart()
        {
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    _arrow.GameObject.SetActive(false);
                    Current = s_hideWait;
                    return true;
                case 1:
                    _arrow.GameObject.Layer = ArrowProjectileCache.cache_free;
                    Current = null;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Restart();
    }
}
