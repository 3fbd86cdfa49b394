using Engine;

namespace Talvane;

/// <summary>
/// The player's sense of a fight, once per physics step while the player is on screen: alerted as
/// soon as an enemy of the current zone comes within <see cref="EyeRange"/>, and until the zone's
/// enemy list is empty. Without a mission or a current zone the player is not alerted.
/// </summary>
public sealed class PlayerSensorEyes : Behaviour, IAwake, IFixedUpdate
{
    /// <summary>Within this many metres an enemy alerts the player.</summary>
    public float EyeRange = 6f;

    /// <summary>Kept with the template's data; the player notices enemies all around.</summary>
    public float FieldOfView = 120f;

    /// <summary>The player's agent.</summary>
    public Agent? Owner { get; private set; }

    public float sqrEyeRange => EyeRange * EyeRange;

    public void Awake()
    {
        Owner = GetComponent<Agent>();
        if (Owner is null)
        {
            Log.Error("PlayerSensorEyes: '" + Name + "' has no Agent; it sees nothing", this);
        }
    }

    public void FixedUpdate()
    {
        if (Owner is not { IsVisible: true } owner)
        {
            return;
        }

        WorldState ws = owner.WorldState;
        if (Mission.Instance?.CurrentGameZone is not { } zone)
        {
            ws.SetWSProperty(E_PropKey.E_ALERTED, false);
            return;
        }

        System.Collections.Generic.List<Agent> enemies = zone.Enemies;
        if (ws.IsTrue(E_PropKey.E_ALERTED))
        {
            if (enemies.Count == 0)
            {
                ws.SetWSProperty(E_PropKey.E_ALERTED, false);
            }

            return;
        }

        float sqrRange = sqrEyeRange;
        Vector3 position = owner.Position;
        for (int i = 0; i < enemies.Count; i++)
        {
            if ((enemies[i].Position - position).SqrMagnitude < sqrRange)
            {
                ws.SetWSProperty(E_PropKey.E_ALERTED, true);
                return;
            }
        }
    }
}
