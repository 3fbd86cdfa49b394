using System.Globalization;
using Engine;

namespace Talvane;

/// <summary>
/// One thing a character may want: how relevant it is now, the world state that satisfies it (what
/// the planner plans towards) and when it is done. The goal manager picks among a character's goals.
/// </summary>
public abstract class GOAPGoal
{
    private const int GroundMask = 1024;

    // How near the line a friend must stand to be in the way.
    private const float FriendRadius = 0.4f;

    // Activations of all goals; each activation takes the next number as its UID.
    private static int id;

    /// <summary>The character.</summary>
    public Agent Owner;

    /// <summary>The last computed relevancy; 0 when not wanted.</summary>
    public float GoalRelevancy;

    /// <summary>The kind.</summary>
    public E_GOAPGoals GoalType;

    /// <summary>True while the goal is current and has a plan.</summary>
    public bool Active;

    // Counts the changes of any goal's Critical, so that the goal manager knows when to look again.
    private static int s_criticalChanges;

    private bool _critical;

    /// <summary>A critical goal may pre-empt any plan step.</summary>
    public bool Critical
    {
        get => _critical;
        set
        {
            _critical = value;
            s_criticalChanges++;
        }
    }

    /// <summary>The plan being run, or none.</summary>
    public GOAPPlan? Plan;

    /// <summary>Seconds since level load before which the goal is not evaluated.</summary>
    public float NextEvaluationTime;

    /// <summary>The activation counter's value at the goal's last activation.</summary>
    public int UID;

    /// <summary>Makes a goal of a kind for a character.</summary>
    protected GOAPGoal(E_GOAPGoals goalType, Agent owner)
    {
        GoalType = goalType;
        Owner = owner;
    }

    /// <summary>Changes with every write of any goal's <see cref="Critical"/>.</summary>
    internal static int CriticalChanges => s_criticalChanges;

    /// <summary>The counter of activations shared by all goals.</summary>
    public static int ActivationCount => id;

    // PERF: while the goal manager walks a goal set the clock cannot move, so it is read once for the walk.
    private static bool s_inPass;
    private static float s_passTime;

    // The walk's answers to whether a friend stands on a side of s_friendsOf: bit per direction.
    private static Agent? s_friendsOf;
    private static int s_friendsKnown;
    private static int s_friends;

    /// <summary>Seconds since the level was loaded.</summary>
    protected static float Now => s_inPass ? s_passTime : ClockNow;

    private static float ClockNow => Runtime.HasCurrent ? Time.TimeSinceLevelLoad : 0f;

    /// <summary>The owner's world state.</summary>
    protected WorldState WS => Owner.WorldState;

    /// <summary>The owner's blackboard.</summary>
    protected BlackBoard BB => Owner.BlackBoard;

    /// <summary>Writes the state the planner plans towards.</summary>
    public abstract void SetWSSatisfactionForPlanning(WorldState worldState);

    /// <summary>Whether a state reached by a plan satisfies the goal.</summary>
    public abstract bool IsWSSatisfiedForPlanning(WorldState worldState);

    /// <summary>The highest relevancy the goal can reach.</summary>
    public abstract float GetMaxRelevancy();

    /// <summary>Works out <see cref="GoalRelevancy"/> from the world state and the blackboard.</summary>
    public abstract void CalculateGoalRelevancy();

    /// <summary>Keeps the goal from being evaluated for a short while.</summary>
    public virtual void SetDisableTime() => NextEvaluationTime = Now + Random.Range(0.1f, 0.2f);

    /// <summary>Whether the current plan must be built again.</summary>
    public virtual bool ReplanRequired() => false;

    /// <summary>Whether the goal is done.</summary>
    public abstract bool IsSatisfied();

    /// <summary>True until <see cref="NextEvaluationTime"/>.</summary>
    public virtual bool IsDisabled() => NextEvaluationTime > Now;

    /// <summary>Set-up after construction.</summary>
    public abstract void InitGoal();

    /// <summary>Takes the next activation number and the plan, and starts it.</summary>
    public virtual bool Activate(GOAPPlan plan)
    {
        UID = ++id;
        Active = true;
        Plan = plan;
        return plan.Activate(Owner, this);
    }

    /// <summary>Lets go of the plan before a new one is built.</summary>
    public virtual void ReplanReset()
    {
        Active = false;
        GOAPPlan? plan = Plan;
        Plan = null;
        plan?.Deactivate();
    }

    /// <summary>Lets go of the plan and the relevancy.</summary>
    public virtual void Reset()
    {
        ReplanReset();
        GoalRelevancy = 0f;
    }

    /// <summary>Lets go of the plan and the relevancy and waits before the goal is evaluated again.</summary>
    public virtual void Deactivate()
    {
        Reset();
        SetDisableTime();
    }

    /// <summary>False without a plan or when its step can no longer succeed.</summary>
    public virtual bool IsPlanValid() => Plan is { } plan && plan.IsPlanValid();

    /// <summary>Clears the relevancy.</summary>
    public virtual void HandlePlanBuildFailure() => GoalRelevancy = 0f;

    /// <summary>Runs the plan's step and advances it when it is over; false without a plan or when the next step cannot start.</summary>
    public bool UpdateGoal()
    {
        if (Plan is not { } plan)
        {
            return false;
        }

        plan.Update();
        return !plan.IsPlanStepComplete() || plan.AdvancePlan();
    }

    /// <summary>True without a plan, else whether its step may be interrupted.</summary>
    public bool IsPlanInterruptible() => Plan is not { } plan || plan.IsPlanStepInterruptible();

    /// <summary>True without a plan, else whether it is done.</summary>
    public bool IsPlanFinished() => Plan is not { } plan || plan.IsDone();

    /// <summary>Clears the relevancy.</summary>
    public void ClearGoalRelevancy() => GoalRelevancy = 0f;

    /// <summary>Whether ground lies at most 4 m below the point (a ray from 1 m above it, 5 m down).</summary>
    public bool isGroundThere(Vector3 pos) => Physics.Raycast(pos + Vector3.Up, Vector3.Down, 5f, GroundMask);

    /// <summary>The class name, the relevancy, and whether it is active and disabled; used in the planner's log lines.</summary>
    public override string ToString()
        => GetType().Name + " Releavancy: " + GoalRelevancy.ToString(CultureInfo.InvariantCulture) + (Active ? "Active " : " Deactive ") + (IsDisabled() ? " Disabled " : " Enabled ");

    /// <summary>The world-state property of a key, or none.</summary>
    protected WorldStateProp? Prop(E_PropKey key) => WS.GetWSProperty(key);

    /// <summary>True when the key is set to true.</summary>
    protected bool IsTrue(E_PropKey key) => WS.IsTrue(key);

    /// <summary>True when the key is set to false.</summary>
    protected bool IsFalse(E_PropKey key) => WS.IsFalse(key);

    /// <summary>True when the key is set to true in <paramref name="worldState"/>.</summary>
    protected static bool IsTrue(WorldState worldState, E_PropKey key) => worldState.IsTrue(key);

    /// <summary>True when the key is set to false in <paramref name="worldState"/>.</summary>
    protected static bool IsFalse(WorldState worldState, E_PropKey key) => worldState.IsFalse(key);

    /// <summary>True when the order pending is of that kind.</summary>
    protected bool IsOrderPending(AgentOrder.E_OrderType order)
        => WS.IsWSPropertySet(E_PropKey.E_ORDER) && WS.OrderOf(E_PropKey.E_ORDER) == order;

    /// <summary>Sets the pending order to none when it is of that kind.</summary>
    protected void ClearOrder(AgentOrder.E_OrderType order)
    {
        if (IsOrderPending(order))
        {
            WS.SetWSProperty(E_PropKey.E_ORDER, AgentOrder.E_OrderType.E_NONE);
        }
    }

    /// <summary>A living character stands in that direction from the owner (the current zone's query with 0.4).</summary>
    protected bool IsFriendAt(E_Direction direction)
    {
        GameZoneBaze? zone = Mission.Instance?.CurrentGameZone;
        if (zone is null)
        {
            return false;
        }

        if (!s_inPass || direction is < E_Direction.Forward or > E_Direction.Right)
        {
            return zone.GetNearestAliveEnemy(Owner, direction, FriendRadius) is { IsAlive: true };
        }

        // PERF: within a walk nothing moves, so each side is looked at once and both flanks together.
        if (!ReferenceEquals(s_friendsOf, Owner))
        {
            s_friendsOf = Owner;
            s_friendsKnown = 0;
        }

        int bit = 1 << (int)direction;
        if ((s_friendsKnown & bit) == 0)
        {
            if (direction is E_Direction.Left or E_Direction.Right)
            {
                zone.GetNearestAliveEnemiesBeside(Owner, FriendRadius, out Agent? left, out Agent? right);
                SetFriend(E_Direction.Left, left is { IsAlive: true });
                SetFriend(E_Direction.Right, right is { IsAlive: true });
            }
            else
            {
                SetFriend(direction, zone.GetNearestAliveEnemy(Owner, direction, FriendRadius) is { IsAlive: true });
            }
        }

        return (s_friends & bit) != 0;
    }

    private static void SetFriend(E_Direction direction, bool there)
    {
        int bit = 1 << (int)direction;
        s_friendsKnown |= bit;
        s_friends = there ? s_friends | bit : s_friends & ~bit;
    }

    /// <summary>Starts a walk over a goal set: the goals' clock keeps this time until <see cref="EndPass"/>.</summary>
    internal static void BeginPass()
    {
        s_passTime = ClockNow;
        s_inPass = true;
        s_friendsOf = null;
        s_friendsKnown = 0;
    }

    /// <summary>Ends the walk <see cref="BeginPass"/> started; the clock is read again from then on.</summary>
    internal static void EndPass()
    {
        s_inPass = false;
        s_friendsOf = null;
    }

    /// <summary>Puts the activation counter back, for a new run.</summary>
    internal static void ResetStatics()
    {
        id = 0;
        s_inPass = false;
        s_friendsOf = null;
    }
}
