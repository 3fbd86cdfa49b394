namespace Talvane;

/// <summary>
/// The open list, kept sorted by ascending F, and the closed list, newest first, of one search. Both
/// are doubly linked through the nodes themselves.
/// </summary>
public sealed class AStarStorage
{
    private AStarNode? headOfOpenList;
    private AStarNode? headOfClosedList;
    private ushort openSize;

    /// <summary>The cheapest open node, or none.</summary>
    public AStarNode? HeadOfOpenList => headOfOpenList;

    /// <summary>The newest closed node, or none.</summary>
    public AStarNode? HeadOfClosedList => headOfClosedList;

    /// <summary>Number of open nodes.</summary>
    public ushort OpenSize => openSize;

    /// <summary>Unlinks every node of the last search and empties both lists.</summary>
    public void ResetStorage(AStarMap map)
    {
        AStarNode? node = headOfOpenList;
        while (node is not null)
        {
            AStarNode? next = node.Next;
            map.SetAStarFlags(node.NodeID, AStarNode.E_AStarFlags.Unchecked);
            node.Flag = AStarNode.E_AStarFlags.Unchecked;
            Unlink(node);
            node = next;
        }

        node = headOfClosedList;
        while (node is not null)
        {
            AStarNode? next = node.Next;
            map.SetAStarFlags(node.NodeID, AStarNode.E_AStarFlags.Unchecked);
            Unlink(node);
            node = next;
        }

        headOfOpenList = null;
        headOfClosedList = null;
        openSize = 0;
    }

    /// <summary>
    /// Inserts a node by ascending F. Among equal F it goes in front of the first node the map ranks
    /// below it, else behind them all, so equal ranks leave in order of arrival.
    /// </summary>
    public void AddToOpenList(AStarNode node, AStarMap map)
    {
        if (map.GetAStarFlags(node.NodeID) == AStarNode.E_AStarFlags.Open)
        {
            return;
        }

        AStarNode? current = headOfOpenList;
        AStarNode? last = null;
        while (current is not null && current.F <= node.F)
        {
            if (current.F == node.F && map.CompareNodes(current, node))
            {
                break;
            }

            last = current;
            current = current.Next;
        }

        // Between last and current.
        node.Previous = last;
        node.Next = current;
        if (last is null)
        {
            headOfOpenList = node;
        }
        else
        {
            last.Next = node;
        }

        if (current is not null)
        {
            current.Previous = node;
        }

        map.SetAStarFlags(node.NodeID, AStarNode.E_AStarFlags.Open);
        node.Flag = AStarNode.E_AStarFlags.Open;
        openSize++;
    }

    /// <summary>Takes the head of the open list off it; none when the list is empty.</summary>
    public AStarNode? RemoveCheapestOpenNode(AStarMap map)
    {
        AStarNode? node = headOfOpenList;
        if (openSize == 0 || node is null)
        {
            return null;
        }

        headOfOpenList = node.Next;
        if (headOfOpenList is not null)
        {
            headOfOpenList.Previous = null;
        }

        node.Next = null;
        node.Previous = null;
        node.Flag = AStarNode.E_AStarFlags.Unchecked;
        map.SetAStarFlags(node.NodeID, AStarNode.E_AStarFlags.Unchecked);
        openSize--;
        return node;
    }

    /// <summary>Pushes a node at the head of the closed list.</summary>
    public void AddToClosedList(AStarNode node, AStarMap map)
    {
        node.Previous = null;
        node.Next = headOfClosedList;
        if (headOfClosedList is not null)
        {
            headOfClosedList.Previous = node;
        }

        headOfClosedList = node;
        node.Flag = AStarNode.E_AStarFlags.Closed;
        map.SetAStarFlags(node.NodeID, AStarNode.E_AStarFlags.Closed);
    }

    /// <summary>Takes the first closed node of that id off the closed list.</summary>
    public void RemoveFromClosedList(short id, AStarMap map)
    {
        AStarNode? node = FindInClosedList(id);
        if (node is null)
        {
            return;
        }

        Remove(ref headOfClosedList, node);
        node.Flag = AStarNode.E_AStarFlags.Unchecked;
        map.SetAStarFlags(id, AStarNode.E_AStarFlags.Unchecked);
    }

    /// <summary>Takes the first open node of that id off the open list.</summary>
    public void RemoveFromOpenList(short id, AStarMap map)
    {
        AStarNode? node = FindInOpenList(id);
        if (node is null)
        {
            return;
        }

        Remove(ref headOfOpenList, node);
        node.Flag = AStarNode.E_AStarFlags.Unchecked;
        map.SetAStarFlags(id, AStarNode.E_AStarFlags.Unchecked);
        openSize--;
    }

    /// <summary>The first open node of that id, or none.</summary>
    public AStarNode? FindInOpenList(short id) => Find(headOfOpenList, id);

    /// <summary>The first closed node of that id, or none.</summary>
    public AStarNode? FindInClosedList(short id) => Find(headOfClosedList, id);

    /// <summary>True when the open list claims more than one node but holds exactly one.</summary>
    public bool CheckStorage() => openSize > 1 && headOfOpenList is not null && headOfOpenList.Next is null;

    /// <summary>Does nothing: the nodes belong to the map.</summary>
    public void Cleanup()
    {
    }

    private static AStarNode? Find(AStarNode? head, short id)
    {
        for (AStarNode? node = head; node is not null; node = node.Next)
        {
            if (node.NodeID == id)
            {
                return node;
            }
        }

        return null;
    }

    private static void Remove(ref AStarNode? head, AStarNode node)
    {
        if (node.Previous is null)
        {
            head = node.Next;
        }
        else
        {
            node.Previous.Next = node.Next;
        }

        if (node.Next is not null)
        {
            node.Next.Previous = node.Previous;
        }

        node.Next = null;
        node.Previous = null;
    }

    private static void Unlink(AStarNode node)
    {
        node.Next = null;
        node.Previous = null;
        node.Parent = null;
    }
}
