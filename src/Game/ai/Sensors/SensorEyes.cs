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
        ws.SetWSProperty(E_PropKey.E_LOOKING_AT_TARGET, false);
        ws.SetWSProperty(E_PropKey.E_AHEAD_OF_ENEMY, false);
        ws.SetWSProperty(E_PropKey.E_BEHIND_ENEMY, false);

        Vector3 d = enemy.Position - owner.Position;
        bb.DistanceToTarget = d.Magnitude;
        ws.SetWSProperty(E_PropKey.E_IN_WEAPONS_RANGE, bb.DistanceToTarget < bb.WeaponRange);
        ws.SetWSProperty(E_PropKey.E_IN_COMBAT_RANGE, bb.DistanceToTarget < bb.CombatRange);

        float angle = Vector3.Angle(owner.Forward, d);
        if (ws.GetWSProperty(E_PropKey.E_ALERTED)?.GetBool() == true)
        {
            ws.SetWSProperty(E_PropKey.E_LOOKING_AT_TARGET, angle < LookingAngle);
        }
        else if (bb.DistanceToTarget < EyeRange && angle < FieldOfView)
        {
            ws.SetWSProperty(E_PropKey.E_ALERTED, true);
            ws.SetWSProperty(E_PropKey.E_ATTACK_TARGET, true);
            bb.DesiredTarget = enemy;
        }

        float facing = Vector3.Angle(d, enemy.Forward);
        if (facing > 135f)
        {
            ws.SetWSProperty(E_PropKey.E_AHEAD_OF_ENEMY, true);
        }
        else if (facing < 45f)
        {
            ws.SetWSProperty(E_PropKey.E_BEHIND_ENEMY, true);
        }
    }
}
