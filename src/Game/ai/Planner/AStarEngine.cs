namespace Talvane;

/// <summary>
/// The A* search over a map towards a goal. It starts from the node whose id is <see cref="End"/>
/// and leaves its result in <see cref="CurrentNode"/>: the finished node, or none when there is no
/// path; <see cref="Outcome"/> says which of the endings it was.
/// </summary>
public sealed class AStarEngine
{
    /// <summary>How a search ended.</summary>
    public enum E_SearchOutcome
    {
        /// <summary>No search has run since the roles were set.</summary>
        NotRun = 0,

        /// <summary>A finished node other than the start: <see cref="CurrentNode"/> is the first step.</summary>
        Found = 1,

        /// <summary>
        /// The start node itself was finished: what the goal asks already holds, so there is nothing
        /// to do. <see cref="CurrentNode"/> is the start node, which is no plan.
        /// </summary>
        AlreadySatisfied = 2,

        /// <summary>Every open node was expanded and none was finished.</summary>
        NoPath = 3,

        /// <summary>The node budget ran out first.</summary>
        OutOfNodes = 4,
    }

    /// <summary>The most nodes one search may make; a search that needs more finds nothing.</summary>
    public const int DefaultMaxNodes = 300;

    /// <summary>What the search looks for.</summary>
    public AStarGoal? Goal;

    /// <summary>The graph.</summary>
    public AStarMap? Map;

    /// <summary>The open and closed lists.</summary>
    public AStarStorage? Storage;

    /// <summary>The node popped last; after a search, the result or none.</summary>
    public AStarNode? CurrentNode;

    /// <summary>Id of the node to reach, where the map has one.</summary>
    public short Start;

    /// <summary>Id of the node the search starts from.</summary>
    public short End;

    /// <summary>
    /// The node budget of one search. Action sets whose actions keep producing one another's
    /// preconditions would otherwise search without end.
    /// </summary>
    public int MaxNodes { get; set; } = DefaultMaxNodes;

    /// <summary>Nodes made by the last search.</summary>
    public int NodesMade { get; private set; }

    /// <summary>How the last search ended.</summary>
    public E_SearchOutcome Outcome { get; private set; }

    /// <summary>Stores the three roles and empties the storage.</summary>
    public void Setup(AStarGoal goal, AStarStorage storage, AStarMap map)
    {
        Goal = goal;
        Storage = storage;
        Map = map;
        storage.ResetStorage(map);
    }

    /// <summary>Runs one search for the agent; the result is left in <see cref="CurrentNode"/>.</summary>
    public void RunAStar(Agent ai)
    {
        CurrentNode = null;
        NodesMade = 0;
        Outcome = E_SearchOutcome.NotRun;
        if (Goal is not { } goal || Map is not { } map || Storage is not { } storage)
        {
            return;
        }

        AStarNode start = map.CreateANode(End);
        NodesMade = 1;
        storage.AddToOpenList(start, map);
        float h = goal.GetHeuristicDistance(ai, start, true);
        start.G = 0f;
        start.H = h;
        start.F = h;

        while (true)
        {
            // An empty open list is no plan: the last node popped was not finished.
            AStarNode? current = storage.RemoveCheapestOpenNode(map);
            if (current is null)
            {
                CurrentNode = null;
                Outcome = E_SearchOutcome.NoPath;
                return;
            }

            CurrentNode = current;
            storage.AddToClosedList(current, map);
            if (goal.IsAStarFinished(current))
            {
                // The start node is finished only when the goal holds before any step.
                Outcome = ReferenceEquals(current, start) ? E_SearchOutcome.AlreadySatisfied : E_SearchOutcome.Found;
                return;
            }

            int count = map.GetNumAStarNeighbours(current);
            for (int i = 0; i < count; i++)
            {
                short id = map.GetAStarNeighbour(current, i);
                if (id == -1)
                {
                    break;
                }

                if (map.GetAStarFlags(id) != AStarNode.E_AStarFlags.Unchecked || !goal.IsAStarNodePassable(id))
                {
                    continue;
                }

                if (NodesMade >= MaxNodes)
                {
                    CurrentNode = null;
                    Outcome = E_SearchOutcome.OutOfNodes;
                    return;
                }

                AStarNode node = map.CreateANode(id);
                NodesMade++;
                float cost = goal.GetActualCost(current, node);
                h = goal.GetHeuristicDistance(ai, node, false);
                float g = current.G + cost;
                if (node.F <= g + h)
                {
                    continue;
                }

                node.H = h;
                node.G = g;
                node.F = g + h;
                storage.AddToOpenList(node, map);
                node.Parent = current;
            }
        }
    }

    /// <summary>Forgets the roles and the result.</summary>
    public void Cleanup()
    {
        Start = 0;
        End = 0;
        Goal = null;
        Map = null;
        Storage = null;
        CurrentNode = null;
        Outcome = E_SearchOutcome.NotRun;
    }
}
