/*
 * Checks that a box collider's bounds and the physics queries keep up when anything above it in
 * the hierarchy, or the collider itself, changes. Each theory row loads the same nested scene,
 * uses the crate's shape once, makes the one change its text names and compares bounds and a
 * raycast with the expected centre and half extents. The row's text selects the branch in the
 * switch, so the two must match word for word; an unknown text falls into the default, which sets
 * the centre.
 */
using System;
using Engine.Testing;
using Xunit;
using PhysicsApi = Engine.Physics;

namespace Engine.Tests.PhysicsTests;

public sealed class ColliderShapeTests : IDisposable
{
    private readonly TestHost _host = new(dataPath: null);

    public void Dispose() => _host.Dispose();

    // A crate two levels down a hierarchy, 5 m ahead of the arm, and a spare parent high above.
    private const string Nested = """
        { "objects": [
          { "id": "root", "name": "Root" },
          { "id": "arm", "name": "Arm", "parent": "root" },
          { "name": "Crate", "parent": "arm", "position": [0, 0, 5],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [2, 2, 2] } } ] },
          { "name": "Hook", "position": [0, 10, 0] }
        ] }
        """;

    // Each change is made after the crate's shape was last used, so a shape kept from before would be stale.
    [Theory]
    [InlineData("root moves", 10f, 0f, 5f, 1f, 1f, 1f)]
    [InlineData("arm turns", 5f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData("arm scales", 0f, 0f, 10f, 1f, 1f, 2f)]
    [InlineData("crate is moved under another parent", 0f, 10f, 5f, 1f, 1f, 1f)]
    [InlineData("size is set", 0f, 0f, 5f, 2f, 0.5f, 1f)]
    [InlineData("centre is set", 0f, 1f, 5f, 1f, 1f, 1f)]
    public void A_collider_follows_every_change_of_its_hierarchy_and_its_own_fields(string change, float x, float y, float z, float ex, float ey, float ez)
    {
        _host.LoadSceneJson(Nested);
        _host.Step();
        GameObject crate = GameObject.Find("Crate")!;
        BoxCollider box = crate.GetComponent<BoxCollider>()!;
        // Reading the bounds and casting a ray before the change makes both paths use the shape in
        // its old state. Without this a shape built late, after the change, would pass even if it
        // never refreshed.
        Assert.Equal(new Vector3(0f, 0f, 5f), box.Bounds.Center);
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0f, 0f), Vector3.Forward, out _));

        switch (change)
        {
            case "root moves":
                GameObject.Find("Root")!.Transform.Position = new Vector3(10f, 0f, 0f);
                break;
            case "arm turns":
                GameObject.Find("Arm")!.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
                break;
            case "arm scales":
                GameObject.Find("Arm")!.Transform.LocalScale = new Vector3(1f, 1f, 2f);
                break;
            case "crate is moved under another parent":
                // With false the crate keeps its local (0, 0, 5), so under the Hook at y = 10 it
                // lands at (0, 10, 5).
                crate.Transform.SetParent(GameObject.Find("Hook")!.Transform, false);
                break;
            case "size is set":
                box.Size = new Vector3(4f, 1f, 2f);
                break;
            default:
                box.Center = new Vector3(0f, 1f, 0f);
                break;
        }

        var center = new Vector3(x, y, z);
        AssertNear(center, box.Bounds.Center);
        AssertNear(new Vector3(ex, ey, ez), box.Bounds.Extents);

        // Queries see the same: a ray from far in front of the expected box meets its near face.
        Vector3 from = center - new Vector3(0f, 0f, 20f);
        Assert.True(PhysicsApi.Raycast(from, Vector3.Forward, out RaycastHit hit));
        Assert.Same(box, hit.Collider);
        // The ray starts 20 m before the centre, so the scaled arm's half depth of 2 gives 18 and
        // the others 19.
        Assert.Equal(20f - ez, hit.Distance, 3);
        Assert.Empty(_host.Errors);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True((expected - actual).Magnitude < 1e-3f, $"expected {expected}, got {actual}");
    }
}
