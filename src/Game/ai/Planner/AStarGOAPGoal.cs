namespace Talvane;

/// <summary>
/// The planner's side of a search: the start node stands for the goal, and a node is finished when
/// its two states agree and its chain of actions, run forwards, satisfies the goal.
/// </summary>
public sealed class AStarGOAPGoal : AStarGoal
{
    /// <summary>The agent planned for.</summary>
    public Agent? Owner;

    /// <summary>The goal planned for.</summary>
    public GOAPGoal? Goal;

    /// <summary>The agent's map.</summary>
    public AStarGOAPMap? Map;

    // The state run forwards by the finished test; one per search object, not one per test.
    private readonly WorldState _forward = new();

    // PERF: the clock read once per search; every state the search writes is stamped with it.
    private float _now;

    /// <summary>Takes the agent, its map and the goal of the next search.</summary>
    public void Initialise(Agent ai, AStarGOAPMap map, GOAPGoal goal)
    {
        Owner = ai;
        Map = map;
        Goal = goal;
        _now = WorldState.Now;
    }

    /// <summary>Does nothing.</summary>
    public override void SetDestNode(AStarNode node)
    {
    }

    /// <summary>
    /// The start node takes the goal's satisfaction state; any other node solves its action's effects
    /// and takes on its preconditions. Then the agent's values fill the keys still unknown, and the
    /// estimate is the number of keys on which the two states differ.
    /// </summary>
    public override float GetHeuristicDistance(Agent ai, AStarNode node, bool firstRun)
    {
        if (node is not AStarGOAPNode goapNode)
        {
            return 0f;
        }

        WorldState current = goapNode.CurrentState;
        WorldState goal = goapNode.GoalState;
        if (firstRun)
        {
            goal.Reset();
            Goal?.SetWSSatisfactionForPlanning(goal);
        }
        else if (ActionOf(goapNode) is { } action)
        {
            // PERF: what the action's SolvePlanWSVariable and SetPlanWSPreconditions do, on the states' bits.
            current.SetWSProperties(goal, action.WorldEffects.GetPropBitSet() & goal.GetPropBitSet(), _now);
            goal.SetWSProperties(action.WorldPreconditions, action.WorldPreconditions.GetPropBitSet(), _now);
        }

        // As MergeStates, at the search's time.
        current.SetWSProperties(ai.WorldState, goal.GetPropBitSet() & ~current.GetPropBitSet(), _now);
        return goal.GetNumWorldStateDifferences(current);
    }

    /// <summary>Copies the states of <paramref name="from"/> into <paramref name="to"/>; the cost of the action of <paramref name="to"/>.</summary>
    public override float GetActualCost(AStarNode from, AStarNode to)
    {
        if (from is AStarGOAPNode source && to is AStarGOAPNode target)
        {
            target.CurrentState.CopyWorldState(source.CurrentState, _now);
            target.GoalState.CopyWorldState(source.GoalState, _now);
        }

        return ActionOf(to) is { } action ? action.Cost : float.MaxValue;
    }

    /// <summary>True for none; else the plan test.</summary>
    public override bool IsAStarFinished(AStarNode? node) => node is null || IsPlanValid(node);

    /// <summary>Always true.</summary>
    public override bool IsAStarNodePassable(short id) => true;

    /// <summary>Does nothing.</summary>
    public override void Cleanup()
    {
    }

    /// <summary>
    /// The two states agree, and walking from the node to the start each action's effects already
    /// hold, its preconditions hold and its context check passes, with its effects applied after each;
    /// the state reached satisfies the goal.
    /// </summary>
    public bool IsPlanValid(AStarNode node)
    {
        if (node is not AStarGOAPNode goapNode || Goal is null || Owner is null || Map is null)
        {
            return false;
        }

        if (goapNode.GoalState.GetNumWorldStateDifferences(goapNode.CurrentState) != 0)
        {
            return false;
        }

        _forward.CopyWorldState(goapNode.GoalState, _now);
        for (AStarNode? step = node; step is not null && step.NodeID != -1; step = step.Parent)
        {
            GOAPAction? action = ActionOf(step);
            if (action is null
                || !action.ValidateWSEffects(_forward)
                || !action.ValidateWSPreconditions(_forward)
                || !action.ValidateContextPreconditions(Owner))
            {
                return false;
            }

            // What the action's ApplyWSEffects does, on the states' bits.
            _forward.SetWSProperties(action.WorldEffects, action.WorldEffects.GetPropBitSet(), _now);
        }

        // The goal's test may read properties of the state; they go back to the pool at once.
        bool satisfied = Goal.IsWSSatisfiedForPlanning(_forward);
        _forward.Reset();
        return satisfied;
    }

    /// <summary>For every key the goal state sets and the current state lacks, the agent's own value, where it has one.</summary>
    public static void MergeStates(Agent ai, WorldState current, WorldState goal)
    {
        current.SetWSProperties(ai.WorldState, goal.GetPropBitSet() & ~current.GetPropBitSet(), WorldState.Now);
    }

    // The node's own action when the map made it, else the map's lookup.
    private GOAPAction? ActionOf(AStarNode node)
        => node is AStarGOAPNode { Action: { } action } ? action : Map?.GetAction(node.NodeID);
}
