using System;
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

    /// <summary>The agent planned for.</summary>
    public Agent? Ai;

    // Per key, the agent's actions whose effects set it, in kind order; absent while none does.
    private readonly List<GOAPAction>?[] m_EffectsTable = new List<GOAPAction>?[KeyCount];

    // The neighbours of the node expanded last.
    // PERF: kept in entries, not in a list of actions: a store into an array of a class that has
    // subclasses checks the type at run time, a store into an array of structs does not.
    private Neighbour[] m_Neighbours = new Neighbour[16];
    private int _neighbourCount;

    // PERF: nodes and their world states are shared by every agent's searches, which run one at a
    // time and let go of their nodes when the plan is built; a search hands them out from the start
    // of the list again. Shared, the busiest search of any agent sets the size once.
    private static readonly List<AStarGOAPNode> s_nodes = new(AStarEngine.DefaultMaxNodes);
    private static int s_nodesInUse;

    // The index of the neighbour handed out last, which the next node made is for; -1 for none.
    private int _lastNeighbour = -1;

    /// <summary>Takes the agent and empties the neighbour list; the nodes of the last search become free.</summary>
    public void Initialise(Agent ai)
    {
        Ai = ai;
        ClearNeighbours();
        s_nodesInUse = 0;
    }

    /// <summary>Makes free nodes until there are <paramref name="count"/>, so no search grows the list.</summary>
    public static void ReserveNodes(int count)
    {
        while (s_nodes.Count < count)
        {
            s_nodes.Add(new AStarGOAPNode());
        }
    }

    /// <summary>
    /// Gives the world states of the last search's nodes back to the property pool and lets go of
    /// their actions (the plan is built); the nodes stay for reuse.
    /// </summary>
    public void ReleaseNodeStates()
    {
        for (int i = 0; i < s_nodesInUse; i++)
        {
            s_nodes[i].CurrentState.Reset();
            s_nodes[i].GoalState.Reset();

            // The shared nodes outlive the scene: an action left here keeps its character, and
            // that character's scene, until some search of a later scene reaches the node again.
            s_nodes[i].Action = null;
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
        ClearNeighbours();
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
                    AddByPrecedence(producers[i]);
                }
            }
        }

        return _neighbourCount;
    }

    /// <summary>The kind of a neighbour of the last expansion.</summary>
    public override short GetAStarNeighbour(AStarNode node, int index)
    {
        _lastNeighbour = index;
        return (short)m_Neighbours[index].Action.Type;
    }

    /// <summary>A fresh node with that id, reused from an earlier search when there is one.</summary>
    public override AStarNode CreateANode(short id)
    {
        AStarGOAPNode node;
        if (s_nodesInUse < s_nodes.Count)
        {
            node = s_nodes[s_nodesInUse];
        }
        else
        {
            node = new AStarGOAPNode();
            s_nodes.Add(node);
        }

        s_nodesInUse++;
        node.Recycle(id);

        // The search makes a node right after asking for its neighbour: that neighbour is its action.
        int last = _lastNeighbour;
        node.Action = (uint)last < (uint)_neighbourCount && (short)m_Neighbours[last].Action.Type == id
            ? m_Neighbours[last].Action
            : GetAction(id);
        _lastNeighbour = -1;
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

    /// <summary>The precedence of the node's action; none for a node without one (the start node).</summary>
    protected internal override bool TryGetRank(AStarNode node, out int rank)
    {
        GOAPAction? action = node is AStarGOAPNode goapNode ? goapNode.Action : GetAction(node.NodeID);
        rank = action?.Precedence ?? 0;
        return action is not null;
    }

    // Insertion by ascending precedence behind the equal ones: a stable sort of the list as made.
    private void AddByPrecedence(GOAPAction action)
    {
        if (_neighbourCount == m_Neighbours.Length)
        {
            Array.Resize(ref m_Neighbours, m_Neighbours.Length * 2);
        }

        int precedence = action.Precedence;
        int j = _neighbourCount - 1;
        while (j >= 0 && m_Neighbours[j].Action.Precedence > precedence)
        {
            m_Neighbours[j + 1] = m_Neighbours[j];
            j--;
        }

        m_Neighbours[j + 1].Action = action;
        _neighbourCount++;
    }

    // The entries stay: they only point at the agent's own actions.
    private void ClearNeighbours()
    {
        _neighbourCount = 0;
        _lastNeighbour = -1;
    }

    private struct Neighbour
    {
        public GOAPAction Action;
    }
}
