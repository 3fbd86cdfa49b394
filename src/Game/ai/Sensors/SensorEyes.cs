using Engine;

namespace Talvane;

/// <summary>
/// An enemy's sight of the player, once per physics step while the enemy is on screen: distance,
/// weapon and combat range, whether it has noticed the player, faces it, and stands in front of
/// or behind it. The player is the one there when the sensor starts; a missing player counts as a
/// dead one.
/// </summary>
public sealed class SensorEyes : Behaviour, IAwake, IStart, IFixedUpdate
{
    // An alerted enemy counts as looking at the player within this many degrees.
    private const float LookingAngle = 10f;

    /// <summary>Within this many metres the player can be noticed.</summary>
    public float EyeRange = 6f;

    /// <summary>The largest angle in degrees from the enemy's forward at which the player is noticed.</summary>
    public float FieldOfView = 120f;

    /// <summary>The enemy's agent.</summary>
    public Agent? Owner { get; private set; }

    /// <summary>The player's agent.</summary>
    public Agent? MyEnemy { get; private set; }

    public float sqrEyeRange => EyeRange * EyeRange;

    public void Awake()
    {
        Owner = GetComponent<Agent>();
        if (Owner is null)
        {
            Log.Error("SensorEyes: '" + Name + "' has no Agent; it sees nothing", this);
        }
    }

    public void Start()
    {
        if (Owner is not null)
        {
            Owner.BlackBoard.DesiredTarget = null;
        }

        MyEnemy = Player.Instance?.Owner;
    }

    public void FixedUpdate()
    {
        if (Owner is not { IsVisible: true } owner)
        {
            return;
        }

        WorldState ws = owner.WorldState;
        if (MyEnemy is not { IsAlive: true } enemy)
        {
            ws.SetWSProperty(E_PropKey.E_ALERTED, false);
            ws.SetWSProperty(E_PropKey.E_ATTACK_TARGET, false);
            return;
        }

        BlackBoard bb = owner.BlackBoard;
        Vector3 d = enemy.Position - owner.Position;
        float distance = d.Magnitude;
        bb.DistanceToTarget = distance;

        // PERF: each key is written once with its final value (a write always replaces the property).
        bool looking = false;
        bool alerted = ws.IsTrue(E_PropKey.E_ALERTED);
        ws.SetWSProperty(E_PropKey.E_IN_WEAPONS_RANGE, distance < bb.WeaponRange);
        ws.SetWSProperty(E_PropKey.E_IN_COMBAT_RANGE, distance < bb.CombatRange);
        if (alerted)
        {
            looking = IsLookingAt(owner.Forward, d);
        }
        else if (distance < EyeRange && Vector3.Angle(owner.Forward, d) < FieldOfView)
        {
            ws.SetWSProperty(E_PropKey.E_ALERTED, true);
            ws.SetWSProperty(E_PropKey.E_ATTACK_TARGET, true);
            bb.DesiredTarget = enemy;
        }

        bool ahead = false;
        bool behind = false;
        Vector3 enemyForward = enemy.Forward;
        if (!IsBetween45And135(d, enemyForward))
        {
            float facing = Vector3.Angle(d, enemyForward);
            ahead = facing > 135f;
            behind = !ahead && facing < 45f;
        }

        ws.SetWSProperty(E_PropKey.E_LOOKING_AT_TARGET, looking);
        ws.SetWSProperty(E_PropKey.E_AHEAD_OF_ENEMY, ahead);
        ws.SetWSProperty(E_PropKey.E_BEHIND_ENEMY, behind);
    }

    // Vector3.Angle(from, to) < LookingAngle, with the arc tangent only near the limit: far from it
    // the sine against the cosine settles the answer (the margins dwarf any rounding).
    private static bool IsLookingAt(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        if (dot < 0f)
        {
            return false;
        }

        // tan 10 degrees is 0.176: beyond 0.5 the angle is over 26 degrees, under 0.1 below 6.
        if (dot > 0f && dot < 1e15f)
        {
            float sinSq = Vector3.Cross(from, to).SqrMagnitude;
            float cosSq = dot * dot;
            if (sinSq > 0.25f * cosSq)
            {
                return false;
            }

            if (sinSq < 0.01f * cosSq)
            {
                return true;
            }
        }

        return Vector3.Angle(from, to) < LookingAngle;
    }

    // Whether Vector3.Angle(a, b) is surely strictly between 45 and 135 degrees (more than 56 from
    // both ends of the line); false when only the angle itself can tell.
    private static bool IsBetween45And135(Vector3 a, Vector3 b)
    {
        float dot = Vector3.Dot(a, b);
        return Vector3.Cross(a, b).SqrMagnitude > 2.25f * dot * dot;
    }
}
