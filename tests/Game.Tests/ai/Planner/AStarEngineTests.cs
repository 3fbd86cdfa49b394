/*
 * Drives the open list of AStarStorage and the search of AStarEngine over a small artificial tree,
 * with no character involved. The engine cases share one order of calls: set End, call Setup with
 * a goal, a storage and a map, call RunAStar, then read CurrentNode, Outcome and NodesMade.
 * GridMap supplies the tree, and the goal classes decide at which depth, if at all, a node ends
 * the search. RunAStar can be given a null agent because these goals never touch it. The list
 * cases use no engine and check the order of removal, once against fixed numbers and once against
 * InsertSorted.
 */
using System.Collections.Generic;
using Xunit;

namespace Talvane.Tests.Ai.Planner;

public sealed class AStarEngineTests
{
    [Fact]
    public void The_open_list_pops_by_cost_then_higher_precedence_then_arrival()
    {
        // id -> precedence; arrival order is the order of the rows.
        var precedence = new Dictionary<short, int> { [1] = 0, [2] = 80, [3] = 0, [4] = 95, [5] = 80, [6] = 30 };
        var map = new GridMap(precedence);
        var storage = new AStarStorage();
        (short Id, float F)[] arrivals = [(1, 4f), (2, 4f), (3, 4f), (4, 5f), (5, 4f), (6, 2f)];
        foreach ((short id, float f) in arrivals)
        {
            storage.AddToOpenList(new AStarNode { NodeID = id, F = f }, map);
        }

        var popped = new List<short>();
        // The pattern fails on null, which is what an empty list returns, and that ends the loop.
        while (storage.RemoveCheapestOpenNode(map) is { } node)
        {
            popped.Add(node.NodeID);
        }

        // Node 6 is cheapest at 2. Among those at cost 4, nodes 2 and 5 have precedence 80 and
        // leave in order of arrival, then 1 and 3 with 0. Node 4 has the highest precedence, 95,
        // but costs 5 and so comes last.
        Assert.Equal([6, 2, 5, 1, 3, 4], popped);
        Assert.Equal(0, storage.OpenSize);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Adds_and_pops_in_any_mix_come_out_as_from_a_list_sorted_on_insertion(int seed)
    {
        // Few costs and ranks, so that ties of both kinds are common.
        var precedence = new Dictionary<short, int> { [1] = 0, [2] = 30, [3] = 30, [4] = 80, [5] = 95, [6] = 0 };
        var map = new GridMap(precedence);
        var storage = new AStarStorage();
        var sorted = new List<AStarNode>();
        // A fixed seed per row lets a failing sequence be run again.
        var random = new System.Random(seed);
        var popped = new List<AStarNode>();
        var expected = new List<AStarNode>();

        for (int step = 0; step < 400; step++)
        {
            // Three steps in five add a node, so the list tends to grow while pops still happen
            // throughout. A pop on an empty list gives null and is not recorded.
            if (random.Next(5) < 3)
            {
                var node = new AStarNode { NodeID = (short)random.Next(1, 7), F = random.Next(1, 5) };
                storage.AddToOpenList(node, map);
                InsertSorted(sorted, node, map);
            }
            else if (storage.RemoveCheapestOpenNode(map) is { } node)
            {
                popped.Add(node);
                expected.Add(sorted[0]);
                sorted.RemoveAt(0);
            }

            Assert.Equal(sorted.Count, storage.OpenSize);
            // Compares the instances, because six ids and four costs make many nodes that look
            // alike. The null case covers the head of an empty list.
            Assert.Same(sorted.Count == 0 ? null : sorted[0], storage.HeadOfOpenList);
        }

        Assert.Equal(expected, popped);
        // Guards the test itself: with only a few pops, matching lists would prove little.
        Assert.True(popped.Count > 100);
    }

    [Fact]
    public void An_exhausted_open_list_leaves_no_current_node()
    {
        // Two levels of neighbours and then nothing, and no node is ever finished.
        var map = new GridMap(new Dictionary<short, int>(), width: 2, depth: 2);
        var engine = new AStarEngine { End = -1 };
        engine.Setup(new NeverFinished(), new AStarStorage(), map);

        engine.RunAStar(null!);

        Assert.Null(engine.CurrentNode);
        Assert.Equal(AStarEngine.E_SearchOutcome.NoPath, engine.Outcome);
        Assert.Equal(7, engine.NodesMade); // the start, 2 and 4
    }

    [Fact]
    public void A_search_without_end_stops_at_its_node_budget_with_no_result()
    {
        // With this depth no node is ever a leaf, so only the node budget can end the search.
        var map = new GridMap(new Dictionary<short, int>(), width: 3, depth: int.MaxValue);
        var engine = new AStarEngine { End = -1 };
        engine.Setup(new NeverFinished(), new AStarStorage(), map);

        engine.RunAStar(null!);

        Assert.Null(engine.CurrentNode);
        Assert.Equal(AStarEngine.E_SearchOutcome.OutOfNodes, engine.Outcome);
        Assert.Equal(AStarEngine.DefaultMaxNodes, engine.NodesMade);
    }

    [Fact]
    public void A_finished_start_node_is_the_result()
    {
        var map = new GridMap(new Dictionary<short, int>());
        var engine = new AStarEngine { End = -1 };
        // The start has depth 0 and is finished before any step, which is reported as
        // AlreadySatisfied and not as Found.
        engine.Setup(new FinishedAtDepth(0), new AStarStorage(), map);

        engine.RunAStar(null!);

        Assert.Equal(-1, engine.CurrentNode!.NodeID);
        Assert.Equal(AStarEngine.E_SearchOutcome.AlreadySatisfied, engine.Outcome);
    }

    [Fact]
    public void The_result_chains_back_to_the_start_through_its_parents()
    {
        var map = new GridMap(new Dictionary<short, int>(), width: 2, depth: 5);
        var engine = new AStarEngine { End = -1 };
        engine.Setup(new FinishedAtDepth(3), new AStarStorage(), map);

        engine.RunAStar(null!);

        int steps = 0;
        // The start has id -1. If a parent link were missing, node would become null before that
        // and the loop would throw, so a broken chain cannot pass.
        for (AStarNode? node = engine.CurrentNode; node!.NodeID != -1; node = node.Parent)
        {
            steps++;
        }

        Assert.Equal(3, steps);
        Assert.Equal(AStarEngine.E_SearchOutcome.Found, engine.Outcome);
    }

    [Fact]
    public void Reset_storage_unlinks_the_last_search()
    {
        var map = new GridMap(new Dictionary<short, int>(), width: 2, depth: 3);
        var storage = new AStarStorage();
        var engine = new AStarEngine { End = -1 };
        engine.Setup(new FinishedAtDepth(2), storage, map);
        engine.RunAStar(null!);
        // Kept from before the reset, to see what happens to a node the caller still holds.
        AStarNode result = engine.CurrentNode!;

        storage.ResetStorage(map);

        Assert.Null(storage.HeadOfOpenList);
        Assert.Null(storage.HeadOfClosedList);
        Assert.Equal(0, storage.OpenSize);
        // Resetting cuts the parent links, so a result must be read out before its storage is
        // reset. The Closed flag stays on the node.
        Assert.Null(result.Parent);
        Assert.Equal(AStarNode.E_AStarFlags.Closed, result.Flag);
    }

    // The open list's order as a linked list kept sorted gives it: walk while the F is not greater,
    // and stop in front of the first equal F the map ranks below the new node.
    private static void InsertSorted(List<AStarNode> list, AStarNode node, AStarMap map)
    {
        int i = 0;
        // Take a list holding node 1 (cost 4, precedence 0). Node 2 (cost 4, 80) stops in front of
        // it. Node 5 (cost 4, 80) passes node 2, as equal ranks do not stop the walk, and lands
        // between the two.
        while (i < list.Count && list[i].F <= node.F && !(list[i].F == node.F && map.CompareNodes(list[i], node)))
        {
            i++;
        }

        list.Insert(i, node);
    }

    // A tree: every node has `width` children (ids 1..width) down to `depth`; each step costs 1.
    private sealed class GridMap(Dictionary<short, int> precedence, int width = 0, int depth = 0) : AStarMap
    {
        private int Depth(AStarNode node)
        {
            // Counts the links up to the start, so the start and null both give 0. The node's
            // parent must be set before its depth is asked for.
            int d = 0;
            for (AStarNode? n = node; n is not null && n.NodeID != -1; n = n.Parent)
            {
                d++;
            }

            return d;
        }

        /// <summary>
        /// Nodes at the full depth are leaves. With the default width and depth of 0 the start has
        /// no neighbours at all.
        /// </summary>
        public override int GetNumAStarNeighbours(AStarNode node) => Depth(node) < depth ? width : 0;

        public override short GetAStarNeighbour(AStarNode node, int index) => (short)(index + 1);

        public override AStarNode CreateANode(short id) => new() { NodeID = id };

        /// <summary>
        /// Siblings' children reuse the same ids, so an id says nothing about whether a given node
        /// was visited. Reporting each as unchecked keeps the branches apart.
        /// </summary>
        public override AStarNode.E_AStarFlags GetAStarFlags(short id) => AStarNode.E_AStarFlags.Unchecked;

        /// <summary>
        /// True when a ranks below b. The comparison is strict, so equal ranks give false both ways
        /// and arrival decides; an id without an entry ranks 0.
        /// </summary>
        public override bool CompareNodes(AStarNode a, AStarNode b)
            => precedence.GetValueOrDefault(a.NodeID) < precedence.GetValueOrDefault(b.NodeID);

        public override void Cleanup()
        {
        }
    }

    private class NeverFinished : AStarGoal
    {
        public override void SetDestNode(AStarNode node)
        {
        }

        /// <summary>
        /// With no estimate and a cost of 1 for each step, only the depth of a node sets its cost.
        /// </summary>
        public override float GetHeuristicDistance(Agent ai, AStarNode node, bool firstRun) => 0f;

        public override float GetActualCost(AStarNode from, AStarNode to) => 1f;

        public override bool IsAStarFinished(AStarNode? node) => false;

        public override bool IsAStarNodePassable(short id) => true;

        public override void Cleanup()
        {
        }
    }

    private sealed class FinishedAtDepth(int depth) : NeverFinished
    {
        public override bool IsAStarFinished(AStarNode? node)
        {
            int d = 0;
            for (AStarNode? n = node; n is not null && n.NodeID != -1; n = n.Parent)
            {
                d++;
            }

            // Only the exact depth finishes, so the search must not skip a level. A null node
            // counts as depth 0.
            return d == depth;
        }
    }
}
