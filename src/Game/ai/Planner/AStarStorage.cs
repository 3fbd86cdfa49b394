using System;
using System.Runtime.CompilerServices;

namespace Talvane;

/// <summary>
/// The open list and the closed list of one search. The open list pops by ascending F; among equal
/// F, the node the map ranks higher first (<see cref="AStarMap.CompareNodes"/>), and among equal
/// ranks the one that arrived first. The closed list is doubly linked through the nodes, newest first.
/// </summary>
/// <remarks>
/// PERF: the open list is a binary heap, so an insertion no longer walks the list. Its order is the
/// one a list sorted on insertion gives: a new node goes behind every open node of lower F, behind
/// the nodes of equal F that the map does not rank below it, and in front of the first that it does.
/// </remarks>
public sealed class AStarStorage
{
    // PERF: entries, not nodes: a store into an array of a class that has subclasses checks the
    // type at run time, a store into an array of structs does not.
    private Entry[] _open = new Entry[32];
    private int _openCount;
    private uint _arrivals;
    private AStarNode? headOfClosedList;
    private ushort openSize;

    /// <summary>The cheapest open node, or none.</summary>
    public AStarNode? HeadOfOpenList => _openCount == 0 ? null : _open[0].Node;

    /// <summary>The newest closed node, or none.</summary>
    public AStarNode? HeadOfClosedList => headOfClosedList;

    /// <summary>Number of open nodes.</summary>
    public ushort OpenSize => openSize;

    /// <summary>Unlinks every node of the last search and empties both lists.</summary>
    public void ResetStorage(AStarMap map)
    {
        for (int i = 0; i < _openCount; i++)
        {
            AStarNode node = _open[i].Node;
            _open[i].Node = null!;
            map.SetAStarFlags(node.NodeID, AStarNode.E_AStarFlags.Unchecked);
            node.Flag = AStarNode.E_AStarFlags.Unchecked;
            node.HeapIndex = -1;
            Unlink(node);
        }

        _openCount = 0;

        AStarNode? closed = headOfClosedList;
        while (closed is not null)
        {
            AStarNode? next = closed.Next;
            map.SetAStarFlags(closed.NodeID, AStarNode.E_AStarFlags.Unchecked);
            Unlink(closed);
            closed = next;
        }

        headOfClosedList = null;
        openSize = 0;
        _arrivals = 0;
    }

    /// <summary>Adds a node to the open list, unless the map reports its id open already.</summary>
    public void AddToOpenList(AStarNode node, AStarMap map)
    {
        if (map.GetAStarFlags(node.NodeID) == AStarNode.E_AStarFlags.Open)
        {
            return;
        }

        if (_openCount == _open.Length)
        {
            Array.Resize(ref _open, _open.Length * 2);
        }

        node.Arrival = _arrivals++;
        node.HasRank = map.TryGetRank(node, out node.Rank);
        node.Next = null;
        node.Previous = null;
        _open[_openCount].Node = node;
        node.HeapIndex = _openCount;
        _openCount++;
        SiftUp(node.HeapIndex, map);

        map.SetAStarFlags(node.NodeID, AStarNode.E_AStarFlags.Open);
        node.Flag = AStarNode.E_AStarFlags.Open;
        openSize++;
    }

    /// <summary>Takes the cheapest node off the open list; none when the list is empty.</summary>
    public AStarNode? RemoveCheapestOpenNode(AStarMap map)
    {
        if (openSize == 0 || _openCount == 0)
        {
            return null;
        }

        AStarNode node = _open[0].Node;
        RemoveAt(0, map);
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

        if (node.Previous is null)
        {
            headOfClosedList = node.Next;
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
        node.Flag = AStarNode.E_AStarFlags.Unchecked;
        map.SetAStarFlags(id, AStarNode.E_AStarFlags.Unchecked);
    }

    /// <summary>Takes the first open node of that id (in pop order) off the open list.</summary>
    public void RemoveFromOpenList(short id, AStarMap map)
    {
        AStarNode? node = FindInOpenList(id, map);
        if (node is null)
        {
            return;
        }

        RemoveAt(node.HeapIndex, map);
        node.Flag = AStarNode.E_AStarFlags.Unchecked;
        map.SetAStarFlags(id, AStarNode.E_AStarFlags.Unchecked);
        openSize--;
    }

    /// <summary>The open node of that id that would be popped first, or none.</summary>
    public AStarNode? FindInOpenList(short id) => FindInOpenList(id, null);

    /// <summary>The first closed node of that id, or none.</summary>
    public AStarNode? FindInClosedList(short id)
    {
        for (AStarNode? node = headOfClosedList; node is not null; node = node.Next)
        {
            if (node.NodeID == id)
            {
                return node;
            }
        }

        return null;
    }

    /// <summary>True when the open list's count disagrees with the nodes it holds.</summary>
    public bool CheckStorage() => openSize != _openCount;

    /// <summary>Does nothing: the nodes belong to the map.</summary>
    public void Cleanup()
    {
    }

    // Without a map, ties between nodes of one id and equal F fall back to arrival order.
    private AStarNode? FindInOpenList(short id, AStarMap? map)
    {
        AStarNode? best = null;
        for (int i = 0; i < _openCount; i++)
        {
            AStarNode node = _open[i].Node;
            if (node.NodeID == id && (best is null || (map is null ? Before(node, best) : Before(node, best, map))))
            {
                best = node;
            }
        }

        return best;
    }

    private static bool Before(AStarNode a, AStarNode b) => a.F != b.F ? a.F < b.F : a.Arrival < b.Arrival;

    // The pop order: F, then the map's rank (a node the map ranks below another goes behind it), then arrival.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Before(AStarNode a, AStarNode b, AStarMap map)
    {
        if (a.F != b.F)
        {
            return a.F < b.F;
        }

        if (a.HasRank && b.HasRank)
        {
            return a.Rank != b.Rank ? a.Rank > b.Rank : a.Arrival < b.Arrival;
        }

        return BeforeByMap(a, b, map);
    }

    // Equal F without ranks: the map's own comparison, both ways.
    private static bool BeforeByMap(AStarNode a, AStarNode b, AStarMap map)
    {
        if (map.CompareNodes(b, a))
        {
            return true;
        }

        return !map.CompareNodes(a, b) && a.Arrival < b.Arrival;
    }

    private void RemoveAt(int index, AStarMap map)
    {
        AStarNode removed = _open[index].Node;
        removed.HeapIndex = -1;
        _openCount--;
        if (index < _openCount)
        {
            AStarNode last = _open[_openCount].Node;
            _open[index].Node = last;
            last.HeapIndex = index;
            _open[_openCount].Node = null!;
            if (index > 0 && Before(last, _open[(index - 1) >> 1].Node, map))
            {
                SiftUp(index, map);
            }
            else
            {
                SiftDown(index, map);
            }
        }
        else
        {
            _open[_openCount].Node = null!;
        }
    }

    private void SiftUp(int index, AStarMap map)
    {
        AStarNode node = _open[index].Node;
        while (index > 0)
        {
            int parent = (index - 1) >> 1;
            AStarNode above = _open[parent].Node;
            if (!Before(node, above, map))
            {
                break;
            }

            _open[index].Node = above;
            above.HeapIndex = index;
            index = parent;
        }

        _open[index].Node = node;
        node.HeapIndex = index;
    }

    private void SiftDown(int index, AStarMap map)
    {
        AStarNode node = _open[index].Node;
        while (true)
        {
            int child = (2 * index) + 1;
            if (child >= _openCount)
            {
                break;
            }

            if (child + 1 < _openCount && Before(_open[child + 1].Node, _open[child].Node, map))
            {
                child++;
            }

            AStarNode below = _open[child].Node;
            if (!Before(below, node, map))
            {
                break;
            }

            _open[index].Node = below;
            below.HeapIndex = index;
            index = child;
        }

        _open[index].Node = node;
        node.HeapIndex = index;
    }

    private struct Entry
    {
        public AStarNode Node;
    }

    private static void Unlink(AStarNode node)
    {
        node.Next = null;
        node.Previous = null;
        node.Parent = null;
    }
}
