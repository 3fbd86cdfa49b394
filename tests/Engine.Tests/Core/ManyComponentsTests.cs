using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>Objects with many components: order, lookups and physics stay right through load, switch-off, destroy and copy.</summary>
public sealed class ManyComponentsTests : IDisposable
{
    private const int Count = 1000;
    private readonly TestHost _host = new(dataPath: null);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Many_colliders_on_one_object_keep_their_order_and_lookups_through_switching_off_destroying_and_copying()
    {
        // A wall of unit boxes along x (box i centred at x = i), then a later object far away.
        var json = new StringBuilder("{ \"objects\": [ { \"id\": \"wall\", \"name\": \"Wall\", \"components\": [");
        for (int i = 0; i < Count; i++)
        {
            json.Append(i == 0 ? " " : ", ").Append("{ \"type\": \"BoxCollider\", \"fields\": { \"Center\": [").Append(i).Append(", 0, 0] } }");
        }

        json.Append(" ] }, { \"id\": \"later\", \"name\": \"Later\", \"position\": [-100, 0, 0], \"components\": [ { \"type\": \"SphereCollider\" } ] } ] }");
        _host.LoadSceneJson(json.ToString());
        GameObject wall = GameObject.Find("Wall")!;
        Collider later = GameObject.Find("Later")!.GetComponent<Collider>()!;

        // After the load: the file's order everywhere.
        Assert.IsType<Transform>(wall.Components[0]);
        Assert.Equal(Enumerable.Range(0, Count), Centres(wall));
        Assert.Equal(0f, wall.GetComponent<BoxCollider>()!.Center.X);
        Assert.Same(wall.Components[1], wall.GetComponent("BoxCollider"));
        Assert.Equal([.. wall.GetComponents<BoxCollider>(), later], _host.Runtime.Physics.Colliders);
        Assert.Equal(700f, HitCentre(700f));

        // Switched off and on again: the wall's colliders go back before the later object's.
        wall.SetActive(false);
        Assert.Equal([later], _host.Runtime.Physics.Colliders);
        Assert.Null(HitCentre(700f));
        wall.SetActive(true);
        Assert.Equal([.. wall.GetComponents<BoxCollider>(), later], _host.Runtime.Physics.Colliders);

        // The same with no read in between; a collider added and disabled at once never shows.
        wall.SetActive(false);
        wall.SetActive(true);
        var extra = wall.AddComponent<SphereCollider>();
        extra.Enabled = false;
        EngineObject.Destroy(extra);
        Assert.Equal([.. wall.GetComponents<BoxCollider>(), later], _host.Runtime.Physics.Colliders);

        // Every odd box destroyed (some asked twice): gone at the end of the frame, the rest in order.
        BoxCollider[] boxes = wall.GetComponents<BoxCollider>();
        for (int i = 1; i < Count; i += 2)
        {
            EngineObject.Destroy(boxes[i]);
            if (i % 10 == 1)
            {
                EngineObject.Destroy(boxes[i]);
            }
        }

        _host.Step();
        int[] evens = Enumerable.Range(0, Count / 2).Select(static i => i * 2).ToArray();
        Assert.Equal(evens, Centres(wall));
        Assert.Equal(1 + evens.Length, wall.Components.Count);
        Assert.Equal([.. wall.GetComponents<BoxCollider>(), later], _host.Runtime.Physics.Colliders);
        Assert.Null(HitCentre(701f));
        Assert.Equal(702f, HitCentre(702f));

        // A copy has the same order and comes after everything made before it.
        GameObject copy = EngineObject.Instantiate(wall);
        Assert.Equal(evens, Centres(copy));
        Assert.Equal([.. wall.GetComponents<BoxCollider>(), later, .. copy.GetComponents<BoxCollider>()], _host.Runtime.Physics.Colliders);

        // Destroyed with its object: the copy's colliders leave physics, the rest stay as they were.
        EngineObject.Destroy(copy);
        _host.Step();
        Assert.Equal([.. wall.GetComponents<BoxCollider>(), later], _host.Runtime.Physics.Colliders);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Behaviours_added_later_to_an_older_object_update_before_those_of_newer_objects()
    {
        var older = new GameObject("Older");
        var newer = new GameObject("Newer");
        var order = new List<string>();
        Add(older, "o1");
        Add(newer, "n1");
        _host.Step();

        // Added alternately at run time: the loop still runs by object, then by place on the object.
        for (int i = 2; i <= 4; i++)
        {
            Add(newer, "n" + i);
            Add(older, "o" + i);
        }

        UpdateOrderProbe.Seen = order;
        _host.Step();

        Assert.Equal(["o1", "o2", "o3", "o4", "n1", "n2", "n3", "n4"], order);
        Assert.Empty(_host.Errors);
    }

    private static void Add(GameObject go, string label) => go.AddComponent<UpdateOrderProbe>().Label = label;

    private static IEnumerable<int> Centres(GameObject go) => go.GetComponents<BoxCollider>().Select(static b => (int)b.Center.X);

    // The centre of the box a ray straight down at x meets; none when it meets nothing.
    private static float? HitCentre(float x)
        => Physics.Raycast(new Ray(new Vector3(x, 10f, 0f), Vector3.Down), out RaycastHit hit, 100f) ? ((BoxCollider)hit.Collider).Center.X : null;
}

/// <summary>Writes its label when it updates.</summary>
public sealed class UpdateOrderProbe : Behaviour, IUpdate
{
    public static List<string>? Seen;

    public string Label = string.Empty;

    public void Update() => Seen?.Add(Label);
}
