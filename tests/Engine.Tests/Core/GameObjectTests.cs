/*
 * Exercises the scene graph through a live host: lookup by name, path and component type,
 * reparenting, depth limits, activation, copying and tags. xUnit builds a new instance of the
 * class for each test, so each one gets its own TestHost and disposes it afterwards. Tests fill
 * the world either from scene JSON, where objects name their parent by id, or by constructing
 * GameObjects directly, and then assert on what the lookups and transforms return. The small
 * behaviours at the end exist so that scene JSON can name them by type and lookups have a base
 * type, an interface and an absent type to ask for.
 */
using System;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

public sealed class GameObjectTests : IDisposable
{
    private readonly TestHost _host = new(dataPath: null);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Root &gt; Arm &gt; Hand, with Hand switched off, plus a loose root that is also called
    /// "Arm". The duplicate name makes creation order matter, and the inactive leaf separates the
    /// lookups that skip inactive objects from those that do not.
    /// </summary>
    private const string Tree = """
        { "objects": [
          { "id": "root", "name": "Root", "components": [ { "type": "BaseProbe" } ] },
          { "id": "arm", "name": "Arm", "parent": "root", "components": [ { "type": "DerivedProbe" } ] },
          { "id": "hand", "name": "Hand", "parent": "arm", "active": false, "components": [ { "type": "DerivedProbe" } ] },
          { "id": "other", "name": "Arm" }
        ] }
        """;

    [Fact]
    public void Find_by_name_takes_the_first_active_in_creation_order_and_paths_walk_children()
    {
        _host.LoadSceneJson(Tree);
        GameObject root = GameObject.Find("Root")!;

        // Two active objects are called "Arm"; the child of Root was created before the loose one,
        // so the bare name gives the child.
        Assert.Same(root.Transform.GetChild(0).GameObject, GameObject.Find("Arm"));
        Assert.Same(root.Transform.GetChild(0).GameObject, GameObject.Find("Root/Arm"));
        Assert.Same(root.Transform.GetChild(0).GameObject, GameObject.Find("/Root/Arm"));
        Assert.Null(GameObject.Find("Hand")); // inactive objects are not found by name
        Assert.Null(GameObject.Find("Root/Arm/Hand"));
        Assert.NotNull(root.Transform.Find("Arm/Hand")); // a transform finds inactive children
        Assert.Null(GameObject.Find("Arm/Hand")); // a path starts at a root
        Assert.Null(GameObject.Find("Nobody"));
    }

    [Fact]
    public void Components_are_found_by_type_base_type_interface_and_type_name()
    {
        _host.LoadSceneJson(Tree);
        GameObject root = GameObject.Find("Root")!;
        GameObject arm = GameObject.Find("Arm")!;

        Assert.IsType<DerivedProbe>(arm.GetComponent<BaseProbe>());
        Assert.NotNull(arm.GetComponent<IProbe>());
        // The string form accepts a base type's name as well as the concrete one, so "BaseProbe"
        // reaches the DerivedProbe on Arm.
        Assert.IsType<DerivedProbe>(arm.GetComponent("BaseProbe"));
        Assert.IsType<DerivedProbe>(arm.GetComponent("Engine.Tests.Core.DerivedProbe"));
        Assert.Null(root.GetComponent<DerivedProbe>());
        Assert.Null(arm.GetComponent("NoSuchType"));

        Assert.IsType<BaseProbe>(root.GetComponentInChildren<BaseProbe>());
        Assert.IsType<DerivedProbe>(root.GetComponentInChildren<DerivedProbe>());
        // Arm and Hand both carry a DerivedProbe, but Hand is inactive: one match by default, two
        // once inactive objects are included.
        Assert.Single(root.GetComponentsInChildren<DerivedProbe>());
        Assert.Equal(2, root.GetComponentsInChildren<DerivedProbe>(includeInactive: true).Length);
    }

    [Fact]
    public void GetComponentInParent_starts_at_the_object_itself_then_walks_up()
    {
        _host.LoadSceneJson(Tree);
        GameObject hand = GameObject.Find("Root")!.Transform.Find("Arm/Hand")!.GameObject;

        GameObject root = GameObject.Find("Root")!;

        Assert.Same(hand.GetComponent<DerivedProbe>(), hand.GetComponentInParent<DerivedProbe>());
        // Arm, the parent, also has an IProbe, so getting Hand's own component shows that the
        // search tests the object itself before going up.
        Assert.Same(hand.GetComponent<DerivedProbe>(), hand.GetComponentInParent<IProbe>()); // nearest first
        Assert.IsType<BaseProbe>(root.Transform.GetChild(0).Parent!.GameObject.GetComponentInParent<BaseProbe>());
        Assert.Null(hand.GetComponentInParent<Marker2>());
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        var parent = new GameObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.Euler(0, 90, 0);
        var child = new GameObject("C");
        child.Transform.Position = new Vector3(10, 0, 5);

        // The parent is turned 90 degrees about Y, so its local X axis points along world -Z. The
        // child sits 5 along world +Z from the parent, which is -5 on that axis: local (-5, 0, 0).
        child.Transform.SetParent(parent.Transform);
        Assert.True(child.Transform.Position == new Vector3(10, 0, 5));
        Assert.True(child.Transform.LocalPosition == new Vector3(-5, 0, 0));

        // With worldPositionStays false the local numbers are kept and read against no parent, so
        // (-5, 0, 0) becomes the world position and the child moves.
        child.Transform.SetParent(null, worldPositionStays: false);
        Assert.True(child.Transform.Position == new Vector3(-5, 0, 0));
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        b.Transform.SetParent(a.Transform);

        // Accepting this would make A and B each other's ancestor, a loop with no root.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void A_hierarchy_is_kept_within_its_depth_limit_and_one_at_the_limit_copies_and_destroys()
    {
        // A chain five levels longer than allowed: the first object past the limit stays a root.
        const int Limit = Transform.MaxHierarchyDepth;
        // Top is level 1 and N1 is level 2, so N(Limit - 1) sits exactly on the limit and N(Limit)
        // is the first object past it.
        var json = new System.Text.StringBuilder("{ \"objects\": [ { \"id\": \"o0\", \"name\": \"Top\" }");
        for (int i = 1; i < Limit + 5; i++)
        {
            json.Append(", { \"id\": \"o").Append(i).Append("\", \"name\": \"N").Append(i).Append("\", \"parent\": \"o").Append(i - 1).Append("\" }");
        }

        _host.LoadSceneJson(json.Append(" ] }").ToString(), "Deep");

        // Just one error comes from five objects beyond the limit: N(Limit) is refused and becomes
        // a root, and the four after it hang under that new root at shallow depth.
        LogEntry error = Assert.Single(_host.Errors);
        Assert.Equal("inline scene 'Deep': object 'N" + Limit + "', field 'parent': the hierarchy would be deeper than " + Limit + " levels", error.Message);
        Transform bottom = GameObject.Find("N" + (Limit - 1))!.Transform;
        Assert.Same(GameObject.Find("Top")!.Transform, bottom.Root);
        Assert.Null(GameObject.Find("N" + Limit)!.Transform.Parent);
        // SetParent enforces the same limit at run time, but by throwing, where the scene loader
        // logs an error and carries on.
        Assert.Throws<InvalidOperationException>(() => GameObject.Find("N" + Limit)!.Transform.SetParent(bottom));

        // The chain at the limit copies and destroys whole.
        GameObject copy = EngineObject.Instantiate(GameObject.Find("Top")!);
        // The path is relative to the copy, so it starts at N1 and leaves out Top. Finding N(Limit
        // - 1) at its end proves that no level was lost.
        Assert.NotNull(copy.Transform.Find(string.Join('/', Enumerable.Range(1, Limit - 1).Select(static i => "N" + i))));
        EngineObject.Destroy(copy);
        // Destroy is deferred, so a frame has to run before IsDestroyed turns true.
        _host.Step();
        Assert.True(copy.IsDestroyed);
        // Still the one error from the load, so copying and destroying at full depth logged
        // nothing.
        Assert.Single(_host.Errors);
    }

    [Fact]
    public void Moving_under_an_inactive_parent_switches_the_child_off()
    {
        var parent = new GameObject("P");
        parent.SetActive(false);
        var child = new GameObject("C");
        var r = child.AddComponent<Recorder>();
        r.RecordFrames = false;
        // Drops the lines written when the component was added, leaving only what the reparenting
        // causes.
        Trace.Clear();

        child.Transform.SetParent(parent.Transform);

        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(["C.OnDisable"], Trace.Lines);
    }

    [Fact]
    public void Switching_a_tree_with_behaviours_off_and_on_allocates_nothing_once_warmed_up()
    {
        _host.LoadSceneJson(Tree);
        GameObject root = GameObject.Find("Root")!;
        // One round trip before measuring, so that one-time costs such as JIT compilation or
        // buffers made on first use are not counted.
        root.SetActive(false);
        root.SetActive(true);

        // Counts this thread's allocations only, so work on other threads cannot disturb the exact
        // zero expected below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            root.SetActive(false);
            root.SetActive(true);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Instantiating_a_live_object_copies_its_children_and_points_inner_references_at_the_copies()
    {
        // Child refers to an object inside the copied tree and Outside to one beyond it, so the
        // two fields cover both outcomes of remapping.
        _host.LoadSceneJson("""
            { "objects": [
              { "id": "a", "name": "A", "components": [ { "type": "Linker", "fields": { "Child": { "ref": "b" }, "Outside": { "ref": "o" } } } ] },
              { "id": "b", "name": "B", "parent": "a" },
              { "id": "o", "name": "O" }
            ] }
            """);
        GameObject a = GameObject.Find("A")!;

        GameObject copy = EngineObject.Instantiate(a);
        var link = copy.GetComponent<Linker>()!;

        Assert.NotSame(a, copy);
        Assert.Same(copy.Transform.GetChild(0).GameObject, link.Child);
        Assert.Same(GameObject.Find("O"), link.Outside);
        Assert.Equal("A", copy.Name);
    }

    [Fact]
    public void Layers_are_0_to_31_and_tags_default_to_untagged()
    {
        var go = new GameObject("G");
        Assert.Equal("Untagged", go.Tag);
        // 31 is the highest layer accepted; 32 throws instead of being clamped or wrapped.
        go.Layer = 31;
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = 32);
        go.Tag = "Player";
        Assert.Same(go, GameObject.FindWithTag("Player"));
        Assert.True(go.CompareTag("Player"));
    }

    // Two like chains top/middle/bottom plus a loose object; only the first has been read before the change,
    // so its world values come from what it kept and the second's are worked out afresh.
    [Theory]
    [InlineData("move top")]
    [InlineData("turn middle")]
    [InlineData("scale top")]
    [InlineData("raw pose of middle")]
    [InlineData("middle under loose")]
    [InlineData("middle under loose, local pose kept")]
    [InlineData("middle to the root")]
    [InlineData("top off")]
    [InlineData("middle under inactive loose")]
    [InlineData("top off and on")]
    public void World_values_read_before_a_change_up_the_chain_match_ones_worked_out_afresh(string change)
    {
        GameObject[] read = MakeChain("R");
        GameObject[] fresh = MakeChain("F");
        // Reads only the bottom object, whose world values depend on the two above it, so a change
        // higher up has to reach values already worked out below.
        Look(read[2]);

        Apply(change, read);
        Apply(change, fresh);
        AssertSameWorld(fresh[2], read[2]);

        // And again after a second change, now that the first chain was read since.
        read[0].Transform.Rotate(0, 30, 0);
        fresh[0].Transform.Rotate(0, 30, 0);
        AssertSameWorld(fresh[2], read[2]);

        static GameObject[] MakeChain(string prefix)
        {
            var top = new GameObject(prefix + "Top");
            var middle = new GameObject(prefix + "Middle");
            var bottom = new GameObject(prefix + "Bottom");
            var loose = new GameObject(prefix + "Loose");
            // Parented while the poses are still untouched; the local values set below are then
            // relative to the final parents.
            middle.Transform.SetParent(top.Transform, false);
            bottom.Transform.SetParent(middle.Transform, false);
            top.Transform.LocalPosition = new Vector3(1, 2, 3);
            top.Transform.LocalRotation = Quaternion.Euler(10, 20, 30);
            middle.Transform.LocalPosition = new Vector3(0.5f, 0, -2);
            // Uneven scale above a bottom turned by 45 degrees skews its axes, so LossyScale and
            // the matrix cannot be had by simply multiplying the local scales.
            middle.Transform.LocalScale = new Vector3(2, 1, 0.5f);
            bottom.Transform.LocalPosition = new Vector3(0, 1.25f, 0);
            bottom.Transform.LocalRotation = Quaternion.Euler(0, 45, 0);
            loose.Transform.LocalPosition = new Vector3(-4, 0, 7);
            loose.Transform.LocalRotation = Quaternion.Euler(0, -60, 5);
            // The order is relied on elsewhere: Apply picks 0, 1 and 3, and the test compares
            // index 2.
            return [top, middle, bottom, loose];
        }

        // Reads the same five values that AssertSameWorld compares; a value added there needs
        // reading here too, or its kept form goes untested.
        static void Look(GameObject go)
        {
            _ = go.Transform.Position;
            _ = go.Transform.Rotation;
            _ = go.Transform.LocalToWorldMatrix;
            _ = go.Transform.LossyScale;
            _ = go.ActiveInHierarchy;
        }

        // The strings must match the InlineData of the theory; an unknown one throws, so a
        // misspelt case fails instead of passing with no change made.
        static void Apply(string change, GameObject[] chain)
        {
            Transform top = chain[0].Transform, middle = chain[1].Transform, loose = chain[3].Transform;
            switch (change)
            {
                case "move top": top.LocalPosition = new Vector3(-3, 0.25f, 9); break;
                case "turn middle": middle.LocalRotation = Quaternion.Euler(0, 0, 70); break;
                case "scale top": top.LocalScale = new Vector3(3, 3, 3); break;
                // Sets position, rotation and scale in one call, a separate way of writing the
                // pose that must also reach the objects below.
                case "raw pose of middle": middle.SetLocalPoseRaw(new Vector3(1, 1, 1), Quaternion.Euler(5, 0, 0), Vector3.One); break;
                case "middle under loose": middle.SetParent(loose); break;
                case "middle under loose, local pose kept": middle.SetParent(loose, worldPositionStays: false); break;
                case "middle to the root": middle.SetParent(null); break;
                case "top off": chain[0].SetActive(false); break;
                // Loose goes off before the move, so bottom turns inactive through its new
                // ancestor and not through a SetActive on its own chain.
                case "middle under inactive loose": chain[3].SetActive(false); middle.SetParent(loose); break;
                // The read in between makes bottom answer while it is off, so switching top on
                // again has to replace that answer.
                case "top off and on": chain[0].SetActive(false); _ = chain[2].ActiveInHierarchy; chain[0].SetActive(true); break;
                default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
            }
        }

        static void AssertSameWorld(GameObject expected, GameObject actual)
        {
            Assert.Equal(expected.Transform.Position, actual.Transform.Position);
            Assert.Equal(expected.Transform.Rotation, actual.Transform.Rotation);
            Assert.Equal(expected.Transform.LocalToWorldMatrix, actual.Transform.LocalToWorldMatrix);
            Assert.Equal(expected.Transform.LossyScale, actual.Transform.LossyScale);
            Assert.Equal(expected.ActiveInHierarchy, actual.ActiveInHierarchy);
        }
    }
}

public interface IProbe
{
}

public class BaseProbe : Behaviour, IProbe
{
}

public sealed class DerivedProbe : BaseProbe
{
}

/// <summary>
/// Attached to no object in these scenes, so a search for it has to run past the root and return
/// null.
/// </summary>
public sealed class Marker2 : Behaviour
{
}

/// <summary>
/// Scene JSON fills the fields by name, and a { "ref": id } value becomes the object with that id,
/// so renaming a field breaks the scene text.
/// </summary>
public sealed class Linker : Behaviour
{
    public GameObject? Child;
    public GameObject? Outside;
}
