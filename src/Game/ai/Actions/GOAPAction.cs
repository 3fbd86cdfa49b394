namespace Talvane;

/// <summary>
/// One step a character can plan and carry out: world-state preconditions and effects, a cost and a
/// precedence for the search, a context check on the live situation, and the behaviour of the step,
/// which posts agent actions through the blackboard and watches them.
/// </summary>
public abstract class GOAPAction
{
    private const int KeyCount = (int)E_PropKey.E_COUNT;

    /// <summary>What must hold before the step.</summary>
    public readonly WorldState WorldPreconditions = new();

    /// <summary>What holds after the step.</summary>
    public readonly WorldState WorldEffects = new();

    /// <summary>Cost of the step in the search.</summary>
    public float Cost;

    /// <summary>Whether a more relevant goal may take over while the step runs.</summary>
    public bool Interruptible = true;

    /// <summary>Orders neighbours and breaks ties in the search; higher goes first.</summary>
    public int Precedence;

    /// <summary>The kind.</summary>
    public E_GOAPAction Type;

    /// <summary>The character.</summary>
    public Agent Owner;

    /// <summary>Makes an action of a kind for a character.</summary>
    protected GOAPAction(E_GOAPAction type, Agent owner)
    {
        Type = type;
        Owner = owner;
    }

    /// <summary>Declares the states, cost and precedence; called once by the factory.</summary>
    public abstract void InitAction();

    /// <summary>Runs every AI update while the step runs.</summary>
    public virtual void Update()
    {
    }

    /// <summary>Whether the live situation lets the step be planned and started.</summary>
    public virtual bool ValidateContextPreconditions(Agent ai) => true;

    /// <summary>False when the step can no longer succeed.</summary>
    public virtual bool ValidateAction() => true;

    /// <summary>True when the step is over.</summary>
    public virtual bool IsActionComplete() => false;

    /// <summary>Runs when the plan reaches the step.</summary>
    public virtual void Activate()
    {
    }

    /// <summary>Runs when the plan moves on or is dropped.</summary>
    public virtual void Deactivate()
    {
    }

    /// <summary>For every key the effects set and the goal state sets too, the goal's value goes into <paramref name="current"/>.</summary>
    public void SolvePlanWSVariable(WorldState current, WorldState goal)
    {
        uint keys = WorldEffects.GetPropBitSet() & goal.GetPropBitSet();
        for (int k = 0; k < KeyCount; k++)
        {
            if ((keys & (1u << k)) != 0)
            {
                current.SetWSProperty(goal.GetWSProperty((E_PropKey)k));
            }
        }
    }

    /// <summary>The preconditions become demands of <paramref name="goal"/>.</summary>
    public void SetPlanWSPreconditions(WorldState goal) => CopyInto(WorldPreconditions, goal);

    /// <summary>The effects are written into <paramref name="state"/>.</summary>
    public void ApplyWSEffects(WorldState state) => CopyInto(WorldEffects, state);

    /// <summary>Every effect already holds in <paramref name="state"/>.</summary>
    public bool ValidateWSEffects(WorldState state) => WorldEffects.GetNumUnsatisfiedWorldStateProps(state) == 0;

    /// <summary>Every precondition holds in <paramref name="state"/>.</summary>
    public bool ValidateWSPreconditions(WorldState state) => WorldPreconditions.GetNumUnsatisfiedWorldStateProps(state) == 0;

    /// <summary>The class name.</summary>
    public override string ToString() => GetType().Name;

    /// <summary>True when the agent action exists and has ended.</summary>
    protected static bool IsFinished(AgentAction? action) => action is not null && !action.IsActive();

    /// <summary>True when there is no agent action or it has ended.</summary>
    protected static bool IsNotActive(AgentAction? action) => action is null || !action.IsActive();

    /// <summary>True when the agent action exists and has failed.</summary>
    protected static bool HasFailed(AgentAction? action) => action is not null && action.IsFailed();

    /// <summary>A fresh agent action of the kind, not yet posted; none when the pool has no class for it.</summary>
    protected static T? Take<T>(AgentActionFactory.E_Type kind)
        where T : AgentAction
        => AgentActionFactory.Create(kind) as T;

    /// <summary>Hands a filled agent action to the blackboard, which gives it to every handler.</summary>
    protected void Post(AgentAction? action)
    {
        if (action is not null)
        {
            Owner.BlackBoard.ActionAdd(action);
        }
    }

    /// <summary>The desired target when it is alive, else none.</summary>
    protected Agent? LivingTarget => BB.DesiredTarget is { IsAlive: true } target ? target : null;

    /// <summary>The berserk meter is above three quarters of its maximum: the special attacks may start.</summary>
    protected static bool IsSpecial(Agent ai) => ai.BlackBoard.Berserk > 0.75f * ai.BlackBoard.BerserkMax;

    /// <summary>The preconditions and effect of an attack, and its cost and precedence; attacks are not interruptible.</summary>
    protected void InitAttack(float cost, int precedence, bool needsRange, bool needsFacing, bool needsWeapon = true)
    {
        if (needsRange)
        {
            WorldPreconditions.SetWSProperty(E_PropKey.E_IN_WEAPONS_RANGE, true);
        }

        if (needsWeapon)
        {
            WorldPreconditions.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, true);
        }

        if (needsFacing)
        {
            WorldPreconditions.SetWSProperty(E_PropKey.E_LOOKING_AT_TARGET, true);
        }

        WorldEffects.SetWSProperty(E_PropKey.E_ATTACK_TARGET, false);
        Cost = cost;
        Precedence = precedence;
        Interruptible = false;
    }

    /// <summary>The owner's world state.</summary>
    protected WorldState OwnerWS => Owner.WorldState;

    /// <summary>The owner's blackboard.</summary>
    protected BlackBoard BB => Owner.BlackBoard;

    private static void CopyInto(WorldState from, WorldState to)
    {
        uint keys = from.GetPropBitSet();
        for (int k = 0; k < KeyCount; k++)
        {
            if ((keys & (1u << k)) != 0)
            {
                to.SetWSProperty(from.GetWSProperty((E_PropKey)k));
            }
        }
    }
}
