/*
 * Compares the engine's parent and child links with a plain dictionary of lists that is changed in
 * step with them. The random test applies each change to both sides through its local Move, or by
 * hand where the engine detaches or destroys, and AssertMatches then compares every way of reading
 * the children. A second test moves a child from within a sibling's callbacks. Trace is static and
 * collects the lines written by the Recorder on each child, so it is cleared before a stretch
 * whose callbacks are checked.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>
/// However children move between parents, and however many at once, every parent's children read as a
/// plain list that appends a child as it arrives and takes it out as it leaves would hold them.
/// </summary>
public sealed class ChildOrderTests : IDisposable
{
    private readonly TestHost _host = new(dataPath: null, frameRate: 10f);
    /// <summary>
    /// Numbers the children from C0 in each test case. The names must stay unique, because
    /// AssertMatches looks children up by name and the destroy order is compared by name.
    /// </summary>
    private int _made;

    public ChildOrderTests() => Trace.Clear();

    public void Dispose() => _host.Dispose();

    // Reads after every change, now and then, or only once many changes have piled up.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 6)]
    [InlineData(3, 80)]
    [InlineData(4, 700)]
    public void Children_moved_between_parents_in_random_orders_keep_the_order_of_a_list(int seed, int readEvery)
    {
        // Three roots and one parent below the first; the model holds each parent's children.
        var parents = new List<Transform>();
        // Must have an entry for every transform that is ever used as a parent, since Move looks
        // up the old and the new parent by key.
        var model = new Dictionary<Transform, List<Transform>>();
        for (int i = 0; i < 3; i++)
        {
            Transform root = new GameObject("P" + i).Transform;
            parents.Add(root);
            model[root] = new List<Transform>();
        }

        Transform nested = new GameObject("Q").Transform;
        nested.SetParent(parents[0]);
        model[parents[0]].Add(nested);
        parents.Add(nested);
        model[nested] = new List<Transform>();

        var children = new List<Transform>();
        for (int i = 0; i < 40; i++)
        {
            Transform child = Make();
            children.Add(child);
            // Parents are taken in turn, so each of the four gets ten children. The first root
            // also holds Q, ahead of its ten.
            Move(child, parents[i % parents.Count]);
        }

        AssertMatches(model);
        var doomed = new List<Transform>();
        var random = new System.Random(seed);
        for (int change = 1; change <= 1500; change++)
        {
            Transform child = children[random.Next(children.Count)];
            // One change in six aims at no parent, which makes the child a root; roots are not in
            // the model.
            Transform? to = random.Next(6) == 0 ? null : parents[random.Next(parents.Count)];
            switch (random.Next(24))
            {
                case < 12:
                    Move(child, to);
                    break;
                case < 15:
                    // Every child of one parent to another (or to the root) in the order they were added.
                    Transform from = parents[random.Next(parents.Count)];
                    // ToList takes a snapshot, because Move changes the list being read. Q is left
                    // out because the target may be Q itself, and it cannot become its own child.
                    // When source and target are the same the children go to the root, as
                    // otherwise nothing would move.
                    foreach (Transform c in model[from].Where(static c => c.Name != "Q").ToList())
                    {
                        Move(c, to == from ? null : to);
                    }

                    break;
                case < 17:
                    // The first child away, reading the parent each time, a few times over.
                    Transform source = parents[random.Next(parents.Count)];
                    for (int n = random.Next(1, 6); n > 0 && source.ChildCount > 0; n--)
                    {
                        Transform first = source.GetChild(0);
                        // Q only ever goes to another root here, never to the random target, which
                        // could be Q itself. If it leads under parents[1] it goes to parents[2],
                        // and from anywhere else to parents[1].
                        Move(first, first == nested ? (source == parents[1] ? parents[2] : parents[1]) : to == source ? null : to);
                    }

                    break;
                case 17:
                    // The last child away, then back.
                    Transform back = parents[random.Next(parents.Count)];
                    if (back.ChildCount > 0)
                    {
                        Transform last = back.GetChild(back.ChildCount - 1);
                        Move(last, null);
                        // The child is appended again, and as it was last before, the order ends
                        // up as it began.
                        Move(last, back);
                    }

                    break;
                case 18:
                    // Starts at 1, so the first root is never emptied by this. The engine detaches
                    // without Move, so the model's list is cleared by hand.
                    Transform detached = parents[random.Next(1, parents.Count)];
                    detached.DetachChildren();
                    model[detached].Clear();
                    break;
                case 19:
                    // Destroyed objects leave at the end of the frame.
                    if (!doomed.Contains(child))
                    {
                        EngineObject.Destroy(child.GameObject);
                        doomed.Add(child);
                    }

                    break;
                default:
                    _host.Step();
                    foreach (Transform gone in doomed)
                    {
                        // Each list is tried, as Remove does nothing where the child is absent;
                        // this avoids asking a destroyed object for its parent.
                        foreach (List<Transform> list in model.Values)
                        {
                            list.Remove(gone);
                        }

                        children.Remove(gone);
                        // A replacement for each destroyed child keeps the pool at 40, so later
                        // changes have as much to work on.
                        Transform made = Make();
                        children.Add(made);
                        Move(made, to);
                    }

                    doomed.Clear();
                    break;
            }

            if (change % readEvery == 0)
            {
                AssertMatches(model);
            }
        }

        // Destroying a parent destroys its children in their order, depth first.
        Assert.True(model.Values.Sum(static l => l.Count) > 0);
        Transform top = parents[0];
        // Keeps only names starting with C, as only those objects carry a Recorder. Children
        // already waiting to be destroyed are left out, since their place in the order was not set
        // by this parent.
        List<string> expected = DepthFirst(top, model).Where(t => t.Name[0] == 'C' && !doomed.Contains(t)).Select(static t => t.Name).ToList();
        foreach (Transform gone in doomed)
        {
            EngineObject.Destroy(gone.GameObject);
        }

        Trace.Clear();
        EngineObject.Destroy(top.GameObject);
        _host.Step();
        // Cuts the callback's name off the end, so "C12.OnDestroy" becomes "C12". The filter in
        // the next assertion then drops objects that are not under the top parent.
        List<string> destroyed = Trace.Lines.Where(static l => l.EndsWith(".OnDestroy", StringComparison.Ordinal)).Select(static l => l[..^".OnDestroy".Length]).ToList();
        Assert.Equal(expected, destroyed.Where(n => expected.Contains(n)).ToList());
        Assert.Empty(_host.Errors);

        // Changes model and engine together. A child already under the target is left alone on
        // both sides, so its place does not change; any other is taken from its old list and
        // appended to the new one.
        void Move(Transform child, Transform? to)
        {
            if (child.Parent == to)
            {
                return;
            }

            if (child.Parent is { } old)
            {
                model[old].Remove(child);
            }

            // Mixes both ways of setting a parent by the length of the name: "C7" keeps its world
            // position, "C12" does not. The order of children must be the same either way.
            child.SetParent(to, worldPositionStays: child.Name.Length % 2 == 0);
            if (to is not null)
            {
                model[to].Add(child);
            }
        }
    }

    [Fact]
    public void A_child_moved_away_by_a_sibling_while_its_parent_switches_off_or_on_is_left_to_its_new_place()
    {
        Transform parent = new GameObject("P").Transform;
        Transform elsewhere = new GameObject("R").Transform;
        // These become C0, C1 and C2, the names in the expected trace lines. The mover sits on the
        // first, so its callback runs while the parent still has B and C to visit.
        Transform a = Make(), b = Make(), c = Make();
        a.SetParent(parent);
        b.SetParent(parent);
        c.SetParent(parent);
        var mover = a.GameObject.AddComponent<Mover>();
        mover.Child = b;
        mover.To = elsewhere;
        _host.Step();

        // A's OnDisable takes B to a root that stays on: B stays on, C goes off.
        Trace.Clear();
        parent.GameObject.SetActive(false);
        Assert.Equal(["C0.OnDisable", "C2.OnDisable"], Trace.Lines);
        Assert.True(b.GameObject.ActiveInHierarchy);
        Assert.Equal(new[] { a, c }, Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild));
        // With B gone from the middle, C's index has to close up from 2 to 1.
        Assert.Equal(1, c.GetSiblingIndex());

        // Back under the parent (switched off), then A's OnEnable takes it to a root that is off.
        b.SetParent(parent);
        elsewhere.GameObject.SetActive(false);
        // Cleared only after B has gone under the switched-off parent, so that nothing recorded by
        // that move is mistaken for part of the switching on. B then ends under a root that is off
        // and must have no OnEnable line at all.
        Trace.Clear();
        parent.GameObject.SetActive(true);
        Assert.Equal(["C0.OnEnable", "C2.OnEnable"], Trace.Lines);
        Assert.False(b.GameObject.ActiveInHierarchy);
        Assert.Equal(new[] { a, c }, Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild));
        Assert.Equal(new[] { b }, Enumerable.Range(0, elsewhere.ChildCount).Select(elsewhere.GetChild));
        Assert.Empty(_host.Errors);
    }

    private Transform Make()
    {
        var go = new GameObject("C" + _made++);
        go.AddComponent<Recorder>().RecordFrames = false;
        return go.Transform;
    }

    /// <summary>
    /// Reads each parent by count, index, the child's own parent and sibling index, lookup by name
    /// and a walk of the whole subtree, so that these must all agree with the model and with one
    /// another.
    /// </summary>
    private static void AssertMatches(Dictionary<Transform, List<Transform>> model)
    {
        foreach ((Transform parent, List<Transform> expected) in model)
        {
            Assert.Equal(expected.Count, parent.ChildCount);
            Assert.Equal(expected, Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild));
            for (int i = 0; i < expected.Count; i++)
            {
                Assert.Same(parent, expected[i].Parent);
                Assert.Equal(i, expected[i].GetSiblingIndex());
                Assert.Same(expected[i], parent.Find(expected[i].Name));
            }

            // The parent's own transform comes first in both sequences, and inactive objects are
            // asked for so that none is skipped.
            Assert.Equal(DepthFirst(parent, model), parent.GetComponentsInChildren<Transform>(includeInactive: true));
        }
    }

    private static IEnumerable<Transform> DepthFirst(Transform t, Dictionary<Transform, List<Transform>> model)
    {
        yield return t;
        // Ordinary children have no entry in the model and count as having no children. The
        // recursion ends because Q, the only parent that is moved under another, never goes
        // beneath itself.
        foreach (Transform child in model.GetValueOrDefault(t) ?? [])
        {
            foreach (Transform below in DepthFirst(child, model))
            {
                yield return below;
            }
        }
    }

    /// <summary>Moves another object elsewhere as it is switched off or on.</summary>
    public sealed class Mover : Behaviour, IOnEnable, IOnDisable
    {
        public Transform? Child { get; set; }

        public Transform? To { get; set; }

        /// <summary>
        /// Does nothing while Child is unset. With To unset, the child would become a root.
        /// </summary>
        public void OnEnable() => Child?.SetParent(To);

        public void OnDisable() => Child?.SetParent(To);
    }
}
