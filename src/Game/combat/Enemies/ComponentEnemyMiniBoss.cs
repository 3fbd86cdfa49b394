/*
 * Gives a mini boss its planner data and its voice. The inherited Start reads the two static
 * tables through the overrides and hands them to the agent. Each posted action then reaches
 * HandleAction, where the base moves the meters before an idle animation triggers the scream.
 */
using Engine;

namespace Talvane;

/// <summary>A mini boss: wakes armed, strikes and rolls into the player, and screams in its idle animation.</summary>
public sealed class ComponentEnemyMiniBoss : ComponentEnemy
{
    private static readonly E_GOAPAction[] s_Actions =
    [
        E_GOAPAction.gotoMeleeRange,
        E_GOAPAction.combatMoveForward,
        E_GOAPAction.lookatTarget,
        E_GOAPAction.attackMeleeOnce,
        E_GOAPAction.attackRoll,
        E_GOAPAction.playAnim,
        E_GOAPAction.injury,
        E_GOAPAction.death,
    ];

    private static readonly E_GOAPGoals[] s_Goals =
    [
        E_GOAPGoals.E_COMBAT_MOVE_FORWARD,
        E_GOAPGoals.E_LOOK_AT_TARGET,
        E_GOAPGoals.E_KILL_TARGET,
        E_GOAPGoals.E_PLAY_ANIM,
        E_GOAPGoals.E_REACT_TO_DAMAGE,
    ];

    /// <summary>Played once in each idle animation.</summary>
    public AudioClip? ScreamSound;

    /// <summary>The object's audio source.</summary>
    public AudioSource? Audio { get; private set; }

    protected override E_GOAPAction[] PlannerActions => s_Actions;

    protected override E_GOAPGoals[] Goals => s_Goals;

    /// <summary>
    /// Activate writes this to E_WEAPON_IN_HANDS; the action table holds no weaponShow that could
    /// draw the weapon later.
    /// </summary>
    protected override bool WakesArmed => true;

    public override void Awake()
    {
        // Sets Owner; without it Start returns early and the agent gets no actions or goals.
        base.Awake();
        Audio = GetComponent<AudioSource>();
    }

    public override void HandleAction(AgentAction action)
    {
        base.HandleAction(action);
        // With no clip or no audio source the enemy stays silent, but its meters have already
        // moved.
        if (action is AgentActionPlayIdleAnim && ScreamSound is not null)
        {
            Audio?.PlayOneShot(ScreamSound);
        }
    }
}
