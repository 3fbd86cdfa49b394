namespace Talvane;

/// <summary>The graph a search walks: neighbours, node making, flags and the tie order of equal costs.</summary>
public abstract class AStarMap
{
    /// <summary>Works out the neighbours of a node; their number.</summary>
    public abstract int GetNumAStarNeighbours(AStarNode node);

    /// <summary>The id of a neighbour found by the last <see cref="GetNumAStarNeighbours"/>.</summary>
    public abstract short GetAStarNeighbour(AStarNode node, int index);

    /// <summary>A fresh node with that id.</summary>
    public abstract AStarNode CreateANode(short id);

    /// <summary>The map's flag for an id.</summary>
    public abstract AStarNode.E_AStarFlags GetAStarFlags(short id);

    /// <summary>Records the flag of an id; the base keeps nothing.</summary>
    public virtual void SetAStarFlags(short id, AStarNode.E_AStarFlags flag)
    {
    }

    /// <summary>Whether a new node of equal cost goes in front of <paramref name="a"/>.</summary>
    public abstract bool CompareNodes(AStarNode a, AStarNode b);

    /// <summary>Lets go of what the map holds.</summary>
    public abstract void Cleanup();

    /// <summary>
    /// A number that orders the node as <see cref="CompareNodes"/> does (a lower number where
    /// <see cref="CompareNodes"/> ranks it below), when the map has one for it: the open list then
    /// compares numbers instead of calling <see cref="CompareNodes"/>. The base has none.
    /// </summary>
    protected internal virtual bool TryGetRank(AStarNode node, out int rank)
    {
        rank = 0;
        return false;
    }
}
