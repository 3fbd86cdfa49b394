using Engine;

namespace Talvane;

/// <summary>
/// What every enemy kind shares: the planner actions and goals it gives its agent when it starts,
/// its place among the blackboard's action handlers, the mood meters moved every physics step and
/// by every action posted, and the world state it wakes with when the mission hands it out.
/// </summary>
public abstract class ComponentEnemy : Behaviour, IAwake, IStart, IFixedUpdate, IActionHandler
{
    /// <summary>The enemy's agent.</summary>
    public Agent? Owner { get; private set; }

    /// <summary>The enemy's agent.</summary>
    public Agent? Agent => Owner;

    /// <summary>The planner actions of the kind, in the order they are added.</summary>
    protected abstract E_GOAPAction[] PlannerActions { get; }

    /// <summary>The goals of the kind; their order is their evaluation order.</summary>
    protected abstract E_GOAPGoals[] Goals { get; }

    /// <summary>Whether the kind wakes with its weapon drawn.</summary>
    protected virtual bool WakesArmed => false;

    public virtual void Awake()
    {
        Owner = GetComponent<Agent>();
        if (Owner is null)
        {
            Log.Error(GetType().Name + ": '" + Name + "' has no Agent; it does not fight", this);
        }
    }

    public void Start()
    {
        if (Owner is not { } agent)
        {
            return;
        }

        foreach (E_GOAPAction action in PlannerActions)
        {
            agent.AddGOAPAction(action);
        }

        foreach (E_GOAPGoals goal in Goals)
        {
            agent.AddGOAPGoal(goal);
        }

        agent.InitializeGOAP();
        agent.BlackBoard.ActionHandlerAdd(this);
    }

    /// <summary>The meters' growth of one physics step.</summary>
    public virtual void FixedUpdate() => Owner?.BlackBoard.UpdateCombatSetting();

    /// <summary>How an action posted on this enemy moves its meters.</summary>
    public virtual void HandleAction(AgentAction action) => Owner?.BlackBoard.UpdateCombatSetting(action);

    /// <summary>Woken from the pool: the rage starts low and the world state is that of a calm enemy.</summary>
    public virtual void Activate(Transform spawn)
    {
        if (Owner is not { } agent)
        {
            return;
        }

        // Written as it is, not clamped: a template may set its minimum above its maximum.
        agent.BlackBoard.Rage = agent.BlackBoard.RageMin;
        WorldState ws = agent.WorldState;
        ws.SetWSProperty(E_PropKey.E_ORDER, AgentOrder.E_OrderType.E_NONE);
        ws.SetWSProperty(E_PropKey.E_IDLING, true);
        ws.SetWSProperty(E_PropKey.E_AT_TARGET_POS, true);
        ws.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, WakesArmed);
        ws.SetWSProperty(E_PropKey.E_ATTACK_TARGET, false);
        ws.SetWSProperty(E_PropKey.E_LOOKING_AT_TARGET, false);
        ws.SetWSProperty(E_PropKey.E_USE_WORLD_OBJECT, false);
        ws.SetWSProperty(E_PropKey.E_PLAY_ANIM, false);
        ws.SetWSProperty(E_PropKey.E_IN_DODGE, false);
        ws.SetWSProperty(E_PropKey.E_IN_WEAPONS_RANGE, false);
        ws.SetWSProperty(E_PropKey.E_IN_BLOCK, false);
        ws.SetWSProperty(E_PropKey.E_ALERTED, false);
        ws.SetWSProperty(E_PropKey.E_IN_COMBAT_RANGE, false);
        ws.SetWSProperty(E_PropKey.E_AHEAD_OF_ENEMY, false);
        ws.SetWSProperty(E_PropKey.E_BEHIND_ENEMY, false);
        ws.SetWSProperty(E_PropKey.MoveToRight, false);
        ws.SetWSProperty(E_PropKey.MoveToLeft, false);
        ws.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.None);
    }

    public void Deactivate()
    {
    }

    /// <summary>Nothing stops an enemy from outside.</summary>
    public void StopMove(bool stop)
    {
    }
}
