using System.Collections.Generic;
using System.Numerics;

namespace Talvane;

/// <summary>
/// The planner's map: a node stands for one planner action of the agent, and the neighbours of a
/// node are the actions that produce a key its two states disagree on.
/// </summary>
public sealed class AStarGOAPMap : AStarMap
{
    private const int KeyCount = (int)E_PropKey.E_COUNT;

    private static readonly PrecedenceComparer s_precedence = new();

    /// <summary>The agent planned for.</summary>
    public Agent? Ai;

    // Per key, the agent's actions whose effects set it, in kind order; absent while none does.
    private readonly List<GOAPAction>?[] m_EffectsTable = new List<GOAPAction>?[KeyCount];

    // The neighbours of the node expanded last.
    private readonly List<GOAPAction> m_Neighbours = new(16);

    // PERF: nodes and their world states are reused by every search of this agent; a search
    // hands them out from the start of the list again.
    private readonly List<AStarGOAPNode> _nodes = new(32);
    private int _nodesInUse;

    // The neighbour handed out last, which the next node made is for.
    private GOAPAction? _lastNeighbour;

    /// <summary>Takes the agent and empties the neighbour list; the nodes of the last search become free.</summary>
    public void Initialise(Agent ai)
    {
        Ai = ai;
        m_Neighbours.Clear();
        _nodesInUse = 0;
        _lastNeighbour = null;
    }

    /// <summary>Gives the world states of the last search's nodes back to the property pool; the nodes stay for reuse.</summary>
    public void ReleaseNodeStates()
    {
        for (int i = 0; i < _nodesInUse; i++)
        {
            _nodes[i].CurrentState.Reset();
            _nodes[i].GoalState.Reset();
        }
    }

    /// <summary>Lists, for every key, the agent's actions that set it. Once per agent, after its actions are added.</summary>
    public void BuildActionsEffectsTable()
    {
        for (int k = 0; k < KeyCount; k++)
        {
            m_EffectsTable[k]?.Clear();
        }

        if (Ai is null)
        {
            return;
        }

        for (E_GOAPAction kind = E_GOAPAction.move; kind <= E_GOAPAction.teleport; kind++)
        {
            GOAPAction? action = Ai.GetAction(kind);
            if (action is null)
            {
                continue;
            }

            uint effects = action.WorldEffects.GetPropBitSet();
            for (int k = 0; k < KeyCount; k++)
            {
                if ((effects & (1u << k)) != 0)
                {
                    (m_EffectsTable[k] ??= new List<GOAPAction>()).Add(action);
                }
            }
        }
    }

    /// <summary>The agent's action of that id, or none.</summary>
    public GOAPAction? GetAction(short id) => id < 0 || Ai is null ? null : Ai.GetAction((E_GOAPAction)id);

    /// <summary>
    /// For every key both states set to unequal values, the actions producing it whose context holds,
    /// then sorted by ascending precedence, keeping the order of equal ones.
    /// </summary>
    public override int GetNumAStarNeighbours(AStarNode node)
    {
        m_Neighbours.Clear();
        if (node is not AStarGOAPNode goapNode || Ai is null)
        {
            return 0;
        }

        // PERF: only the keys that differ, straight from the states' bits.
        for (uint keys = goapNode.CurrentState.GetUnequalKeys(goapNode.GoalState); keys != 0; keys &= keys - 1)
        {
            if (m_EffectsTable[BitOperations.TrailingZeroCount(keys)] is not { } producers)
            {
                continue;
            }

            for (int i = 0; i < producers.Count; i++)
            {
                if (producers[i].ValidateContextPreconditions(Ai))
                {
                    m_Neighbours.Add(producers[i]);
                }
            }
        }

        StableSort(m_Neighbours);
        return m_Neighbours.Count;
    }

    /// <summary>The kind of a neighbour of the last expansion.</summary>
    public override short GetAStarNeighbour(AStarNode node, int index)
    {
        GOAPAction action = m_Neighbours[index];
        _lastNeighbour = action;
        return (short)action.Type;
    }

    /// <summary>A fresh node with that id, reused from an earlier search when there is one.</summary>
    public override AStarNode CreateANode(short id)
    {
        AStarGOAPNode node;
        if (_nodesInUse < _nodes.Count)
        {
            node = _nodes[_nodesInUse];
        }
        else
        {
            node = new AStarGOAPNode();
            _nodes.Add(node);
        }

        _nodesInUse++;
        node.Recycle(id);

        // The search makes a node right after asking for its neighbour: that neighbour is its action.
        node.Action = _lastNeighbour is { } last && (short)last.Type == id ? last : GetAction(id);
        _lastNeighbour = null;
        return node;
    }

    /// <summary>Always <see cref="AStarNode.E_AStarFlags.Unchecked"/>: every neighbour is a new node.</summary>
    public override AStarNode.E_AStarFlags GetAStarFlags(short id) => AStarNode.E_AStarFlags.Unchecked;

    /// <summary>True when the action of <paramref name="a"/> has a lower precedence than that of <paramref name="b"/>.</summary>
    public override bool CompareNodes(AStarNode a, AStarNode b)
    {
        GOAPAction? first = a is AStarGOAPNode x ? x.Action : GetAction(a.NodeID);
        GOAPAction? second = b is AStarGOAPNode y ? y.Action : GetAction(b.NodeID);
        return first is not null && second is not null && first.Precedence < second.Precedence;
    }

    /// <summary>Does nothing.</summary>
    public override void Cleanup()
    {
    }

    // Insertion sort: stable, and allocation-free on the short lists a node has.
    private static void StableSort(List<GOAPAction> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            GOAPAction item = list[i];
            int j = i - 1;
            while (j >= 0 && s_precedence.Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }
}
