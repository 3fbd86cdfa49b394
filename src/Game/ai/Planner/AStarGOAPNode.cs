namespace Talvane;

/// <summary>
/// A node of the planner's backward search: the state still to be reached there and the state that
/// holds there.
/// </summary>
public sealed class AStarGOAPNode : AStarNode
{
    /// <summary>The agent's values, changed by the effects of the actions chosen so far.</summary>
    public readonly WorldState CurrentState = new();

    /// <summary>The goal's demands regressed through the actions chosen so far.</summary>
    public readonly WorldState GoalState = new();

    // PERF: the node's action, looked up once when the node is made; none for the start node.
    internal GOAPAction? Action;

    /// <inheritdoc/>
    public override void Recycle(short id)
    {
        base.Recycle(id);
        Action = null;
        CurrentState.Reset();
        GoalState.Reset();
    }
}
