namespace Talvane;

/// <summary>One node of a plan search: its costs, its links in the open or closed list and the node it was reached from.</summary>
public class AStarNode
{
    /// <summary>Where a node stands in the search.</summary>
    public enum E_AStarFlags
    {
        Unchecked = 0,
        Open = 1,
        Closed = 2,
        NotPassable = 3,
    }

    /// <summary>The node's id; -1 for the start node.</summary>
    public short NodeID = -1;

    /// <summary>Cost so far.</summary>
    public float G;

    /// <summary>Estimated cost still to go.</summary>
    public float H;

    /// <summary>G + H; the largest float until the node is scored.</summary>
    public float F = float.MaxValue;

    /// <summary>The next node of the list the node is in.</summary>
    public AStarNode? Next;

    /// <summary>The previous node of the list the node is in.</summary>
    public AStarNode? Previous;

    /// <summary>The node this one was reached from.</summary>
    public AStarNode? Parent;

    /// <summary>Open, closed or neither.</summary>
    public E_AStarFlags Flag = E_AStarFlags.Unchecked;

    // The storage's count of arrivals when the node entered the open list: the last tie-breaker.
    internal uint Arrival;

    // The node's place in the open list's heap while it is open.
    internal int HeapIndex = -1;

    // The map's rank of the node, read when it entered the open list, when HasRank.
    internal int Rank;
    internal bool HasRank;

    /// <summary>Makes the node fresh again under another id, for reuse by a later search.</summary>
    public virtual void Recycle(short id)
    {
        NodeID = id;
        G = 0f;
        H = 0f;
        F = float.MaxValue;
        Next = null;
        Previous = null;
        Parent = null;
        Flag = E_AStarFlags.Unchecked;
        Arrival = 0;
        HeapIndex = -1;
        Rank = 0;
        HasRank = false;
    }
}
