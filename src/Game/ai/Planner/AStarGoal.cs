namespace Talvane;

/// <summary>What a search looks for: its heuristic, step costs and the finished test.</summary>
public abstract class AStarGoal
{
    /// <summary>Names the node to reach, where the search has one.</summary>
    public abstract void SetDestNode(AStarNode node);

    /// <summary>The estimated cost from the node to the end; <paramref name="firstRun"/> for the start node.</summary>
    public abstract float GetHeuristicDistance(Agent ai, AStarNode node, bool firstRun);

    /// <summary>The cost of the step from one node to the next.</summary>
    public abstract float GetActualCost(AStarNode from, AStarNode to);

    /// <summary>Whether the search may stop at the node.</summary>
    public abstract bool IsAStarFinished(AStarNode? node);

    /// <summary>Whether a node of that id may be entered.</summary>
    public abstract bool IsAStarNodePassable(short id);

    /// <summary>Lets go of what the goal holds.</summary>
    public abstract void Cleanup();
}
