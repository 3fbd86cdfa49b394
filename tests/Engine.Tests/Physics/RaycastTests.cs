/*
 * Checks the physics queries (ray casts, sphere overlaps, a collider's own casts and bounds) and
 * the layer masks that filter them. Each test loads a small JSON scene into its own host, then
 * queries through the static physics API and compares the answer with values worked out by hand
 * from positions, sizes and scales. Most queries run straight after loading or after a change,
 * with no frame in between, so they also show that colliders count at once. Vectors are compared
 * through AssertNear, since turned and scaled shapes give rounded results.
 */
using System;
using Engine.Testing;
using Xunit;
using PhysicsApi = Engine.Physics;

namespace Engine.Tests.PhysicsTests;

public sealed class RaycastTests : IDisposable
{
    private readonly TestHost _host = new(dataPath: null);

    public void Dispose() => _host.Dispose();

    // One of each shape in a row along x, all 5 m ahead (+z) of the ray origins used below.
    private const string Shapes = """
        { "objects": [
          { "name": "Crate", "position": [0, 0, 5],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [2, 2, 2] } } ] },
          { "name": "Ball", "position": [5, 0, 5],
            "components": [ { "type": "SphereCollider", "fields": { "Radius": 1 } } ] },
          { "name": "Pill", "position": [10, 0, 5],
            "components": [ { "type": "CapsuleCollider", "fields": { "Radius": 0.5, "Height": 3 } } ] },
          { "name": "Log", "position": [15, 0, 5],
            "components": [ { "type": "CapsuleCollider", "fields": { "Radius": 0.5, "Height": 4, "Direction": 0 } } ] },
          { "name": "Egg", "position": [20, 0, 5], "scale": [2, 1, 1],
            "components": [ { "type": "SphereCollider" } ] },
          { "name": "Plank", "position": [25, 0, 5], "scale": [1, 0.5, 3],
            "components": [ { "type": "BoxCollider", "fields": { "Center": [0, 1, 0], "Size": [2, 2, 2] } } ] },
          { "name": "Hero", "position": [30, 0, 5],
            "components": [ { "type": "CharacterController", "fields": { "Center": [0, 1, 0] } } ] }
        ] }
        """;

    /// <summary>
    /// Each row holds the target, the ray's origin and direction, then the expected point, normal
    /// and distance. The second row's direction has length 2 and still gives 9, so distance is in
    /// metres and not in multiples of the direction. The egg, scaled by 2 in x alone, is met at z =
    /// 4, so its radius of 0.5 grows by the largest scale on all sides. The plank's centre and size
    /// are both scaled: centre y is 1 x 0.5 = 0.5 and the size (2, 1, 6), which puts its top at y =
    /// 1 and its near face at z = 2.
    /// </summary>
    [Theory]
    [InlineData("Crate", new[] { 0f, 0f, 0f }, new[] { 0f, 0f, 1f }, new[] { 0f, 0f, 4f }, new[] { 0f, 0f, -1f }, 4f)]
    [InlineData("Crate", new[] { 0f, 10f, 5f }, new[] { 0f, -2f, 0f }, new[] { 0f, 1f, 5f }, new[] { 0f, 1f, 0f }, 9f)]
    [InlineData("Ball", new[] { 5f, 0f, 0f }, new[] { 0f, 0f, 1f }, new[] { 5f, 0f, 4f }, new[] { 0f, 0f, -1f }, 4f)]
    [InlineData("Ball", new[] { 8f, 0f, 5f }, new[] { -1f, 0f, 0f }, new[] { 6f, 0f, 5f }, new[] { 1f, 0f, 0f }, 2f)]
    [InlineData("Pill", new[] { 10f, 0.9f, 0f }, new[] { 0f, 0f, 1f }, new[] { 10f, 0.9f, 4.5f }, new[] { 0f, 0f, -1f }, 4.5f)]
    [InlineData("Pill", new[] { 10f, 10f, 5f }, new[] { 0f, -1f, 0f }, new[] { 10f, 1.5f, 5f }, new[] { 0f, 1f, 0f }, 8.5f)]
    [InlineData("Log", new[] { 11f, 0f, 5f }, new[] { 1f, 0f, 0f }, new[] { 13f, 0f, 5f }, new[] { -1f, 0f, 0f }, 2f)]
    [InlineData("Log", new[] { 16f, 5f, 5f }, new[] { 0f, -1f, 0f }, new[] { 16f, 0.5f, 5f }, new[] { 0f, 1f, 0f }, 4.5f)]
    [InlineData("Egg", new[] { 20f, 0f, 0f }, new[] { 0f, 0f, 1f }, new[] { 20f, 0f, 4f }, new[] { 0f, 0f, -1f }, 4f)]
    [InlineData("Plank", new[] { 25f, 10f, 7.5f }, new[] { 0f, -1f, 0f }, new[] { 25f, 1f, 7.5f }, new[] { 0f, 1f, 0f }, 9f)]
    [InlineData("Plank", new[] { 25f, 0.5f, 0f }, new[] { 0f, 0f, 1f }, new[] { 25f, 0.5f, 2f }, new[] { 0f, 0f, -1f }, 2f)]
    [InlineData("Hero", new[] { 30f, 10f, 5f }, new[] { 0f, -1f, 0f }, new[] { 30f, 2f, 5f }, new[] { 0f, 1f, 0f }, 8f)]
    public void A_ray_reports_the_point_normal_distance_and_collider_it_meets(string name, float[] origin, float[] direction, float[] point, float[] normal, float distance)
    {
        _host.LoadSceneJson(Shapes);
        _host.Step();

        Assert.True(PhysicsApi.Raycast(V(origin), V(direction), out RaycastHit hit));
        Assert.Equal(name, hit.GameObject.Name);
        // The hit's object, transform and collider must be the very same instances, not just equal
        // ones.
        Assert.Same(hit.GameObject.Transform, hit.Transform);
        Assert.Same(hit.GameObject, hit.Collider.GameObject);
        AssertNear(V(point), hit.Point);
        AssertNear(V(normal), hit.Normal);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_turned_box_gives_its_turned_face_normal()
    {
        _host.LoadSceneJson("""
            { "objects": [ { "name": "Tilted", "rotation": [0, 0, 30],
                "components": [ { "type": "BoxCollider", "fields": { "Size": [2, 2, 2] } } ] } ] }
            """);

        Assert.True(PhysicsApi.Raycast(new Ray(new Vector3(0f, 10f, 0f), Vector3.Down), out RaycastHit hit));
        AssertNear(Quaternion.Euler(0f, 0f, 30f) * Vector3.Up, hit.Normal);
        // The turned top face is the plane through points p with normal . p = 1, and its normal is
        // (-sin 30, cos 30, 0). At x = 0 that leaves y = 1 / cos 30 = 1.1547, so the ray from y =
        // 10 travels 8.8453.
        float top = 1f / MathF.Cos(30f * Mathf.Deg2Rad);
        AssertNear(new Vector3(0f, top, 0f), hit.Point);
        Assert.Equal(10f - top, hit.Distance, 3);
    }

    [Fact]
    public void A_ground_ray_with_mask_1024_passes_a_box_on_layer_0_above_the_ground()
    {
        _host.LoadSceneJson("""
            { "objects": [
              { "name": "Ground", "layer": 10, "position": [0, -0.5, 0],
                "components": [ { "type": "BoxCollider", "fields": { "Size": [20, 1, 20] } } ] },
              { "name": "Crate", "position": [0, 1, 0],
                "components": [ { "type": "BoxCollider" } ] }
            ] }
            """);

        // From 1 m above a spawn point, 5 m down, as placement does.
        var spawn = new Vector3(0f, 2f, 0f);
        // Mask 1024 is 1 << 10, the ground's layer alone. The ray starts at y = 3 and passes the
        // crate, which spans y = 0.5 to 1.5.
        Assert.True(PhysicsApi.Raycast(spawn + Vector3.Up, Vector3.Down, out RaycastHit hit, 5f, 1024));
        Assert.Equal("Ground", hit.GameObject.Name);
        AssertNear(Vector3.Zero, hit.Point);

        Assert.True(PhysicsApi.Raycast(spawn + Vector3.Up, Vector3.Down, out hit, 5f));
        Assert.Equal("Crate", hit.GameObject.Name);

        // The ground's top is exactly 3 m below the origin: 2.9 falls short, while 3 still hits,
        // so the maximum length is inclusive.
        Assert.False(PhysicsApi.Raycast(spawn + Vector3.Up, Vector3.Down, 2.9f, 1024));
        Assert.True(PhysicsApi.Raycast(spawn + Vector3.Up, Vector3.Down, 3f, 1024));
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// A mask holds one bit per layer. The ignore raycast layer is missed with the default mask but
    /// met when its own bit is asked for. Layer 31 uses the sign bit of the int, so that row shows
    /// a negative mask value still works.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(PhysicsApi.IgnoreRaycastLayer, false, false)]
    [InlineData(PhysicsApi.IgnoreRaycastLayer, true, true)]
    [InlineData(31, false, true)]
    public void The_default_mask_leaves_out_only_the_ignore_raycast_layer(int layer, bool askForIt, bool hits)
    {
        _host.LoadSceneJson("""{ "objects": [ { "name": "Crate", "position": [0, 0, 5], "components": [ { "type": "BoxCollider" } ] } ] }""");
        // The layer is changed after loading and with no step before the cast, so the query must
        // read the current layer.
        GameObject.Find("Crate")!.Layer = layer;

        int mask = askForIt ? 1 << layer : PhysicsApi.DefaultRaycastLayers;
        Assert.Equal(hits, PhysicsApi.Raycast(Vector3.Zero, Vector3.Forward, float.PositiveInfinity, mask));
    }

    [Fact]
    public void Triggers_are_met_only_while_queries_hit_triggers()
    {
        _host.LoadSceneJson("""
            { "objects": [
              { "name": "Zone", "position": [0, 0, 3], "components": [ { "type": "BoxCollider", "fields": { "IsTrigger": true } } ] },
              { "name": "Crate", "position": [0, 0, 6], "components": [ { "type": "BoxCollider" } ] }
            ] }
            """);

        // The flag is static and not part of the scene, so its starting value is asserted before
        // the first cast relies on it.
        Assert.True(PhysicsApi.QueriesHitTriggers);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.Forward, out RaycastHit hit));
        Assert.Equal("Zone", hit.GameObject.Name);

        PhysicsApi.QueriesHitTriggers = false;
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.Forward, out hit));
        Assert.Equal("Crate", hit.GameObject.Name);
        // The sphere spans z = 2.5 to 6.5 and so touches both objects; a count of 1 shows that
        // overlap queries obey the flag as well as rays do.
        Assert.Equal(1, PhysicsApi.OverlapSphere(new Vector3(0f, 0f, 4.5f), 2f, new Collider[4]));
    }

    [Fact]
    public void Rays_miss_from_inside_beyond_their_length_behind_them_and_past_switched_off_colliders()
    {
        _host.LoadSceneJson("""
            { "objects": [
              { "name": "Crate", "position": [0, 0, 5], "components": [ { "type": "BoxCollider", "fields": { "Size": [2, 2, 2] } } ] },
              { "name": "Ball", "position": [0, 0, 10], "components": [ { "type": "SphereCollider" } ] }
            ] }
            """);

        // The crate's near face is at z = 5 - 1 = 4, and a ray of exactly that length still meets
        // it.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.Forward, 3.99f));
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.Forward, 4f));
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.Back));
        // A direction of zero length is answered with a miss and not with an exception.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.Zero));

        // Starting inside the crate the ray leaves it unseen and meets the ball.
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0f, 5f), Vector3.Forward, out RaycastHit hit));
        Assert.Equal("Ball", hit.GameObject.Name);

        // One target is switched off through its object and the other through its collider alone;
        // either way the next query passes it, without waiting for a physics step.
        GameObject.Find("Ball")!.SetActive(false);
        GameObject.Find("Crate")!.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.Forward));
        // A default hit, such as a caller may hold after a miss, has no collider, and reading it
        // throws instead of giving null.
        Assert.Throws<InvalidOperationException>(() => default(RaycastHit).Collider);
    }

    [Fact]
    public void Raycast_all_fills_the_buffer_nearest_first_and_keeps_the_nearest_when_it_is_short()
    {
        // The objects are created out of order along the ray, so a result in creation order would
        // fail. The middle capsule lies along z with a half height of 1, which gives 6 - 1 = 5,
        // while the other two have half a metre of depth: 2.5 and 8.5.
        _host.LoadSceneJson("""
            { "objects": [
              { "name": "Far", "position": [0, 0, 9], "components": [ { "type": "SphereCollider" } ] },
              { "name": "Near", "position": [0, 0, 3], "components": [ { "type": "BoxCollider" } ] },
              { "name": "Middle", "position": [0, 0, 6], "components": [ { "type": "CapsuleCollider", "fields": { "Direction": 2 } } ] },
              { "name": "Aside", "position": [5, 0, 6], "components": [ { "type": "BoxCollider" } ] }
            ] }
            """);

        var hits = new RaycastHit[8];
        int count = PhysicsApi.RaycastAll(new Ray(Vector3.Zero, Vector3.Forward), hits);
        Assert.Equal(3, count);
        Assert.Equal(["Near", "Middle", "Far"], [hits[0].GameObject.Name, hits[1].GameObject.Name, hits[2].GameObject.Name]);
        Assert.Equal([2.5f, 5f, 8.5f], [hits[0].Distance, hits[1].Distance, hits[2].Distance]);

        // The return value counts the entries written, not the colliders met: three lie on the ray
        // but two fit. Far was created first, so filling the buffer in creation order and stopping
        // when full would wrongly keep it.
        var two = new RaycastHit[2];
        Assert.Equal(2, PhysicsApi.RaycastAll(Vector3.Zero, Vector3.Forward, two));
        Assert.Equal(["Near", "Middle"], [two[0].GameObject.Name, two[1].GameObject.Name]);

        Assert.Equal(1, PhysicsApi.RaycastAll(Vector3.Zero, Vector3.Forward, hits, 3f));
    }

    [Fact]
    public void Overlap_sphere_finds_every_shape_it_touches_in_creation_order()
    {
        // Every shape but the last reaches into the 1.5 m sphere by a small margin. The crate does
        // so only because it is turned: its corner is 0.707 from its centre, at x = 1.293, where
        // an unturned face would be at 1.5. The ball and the pill come to 1.4, and the ground's
        // top is 1.35 below.
        _host.LoadSceneJson("""
            { "objects": [
              { "name": "Crate", "position": [2, 0, 0], "rotation": [0, 45, 0], "components": [ { "type": "BoxCollider" } ] },
              { "name": "Ball", "position": [-2, 0, 0], "components": [ { "type": "SphereCollider", "fields": { "Radius": 0.6 } } ] },
              { "name": "Pill", "position": [0, 0, 1.9], "components": [ { "type": "CapsuleCollider", "fields": { "Direction": 0 } } ] },
              { "name": "Ground", "layer": 10, "position": [0, -1.4, 0], "components": [ { "type": "BoxCollider", "fields": { "Size": [9, 0.1, 9] } } ] },
              { "name": "Distant", "position": [0, 0, -3], "components": [ { "type": "SphereCollider" } ] }
            ] }
            """);

        var found = new Collider[8];
        int count = PhysicsApi.OverlapSphere(Vector3.Zero, 1.5f, found);
        // The ground at 1.35 is nearer than the ball and the pill at 1.4 yet comes last, so the
        // order is that of creation and not of distance.
        Assert.Equal(["Crate", "Ball", "Pill", "Ground"], Names(found, count));

        // The overlap call is an argument, so it has refilled the buffer by the time Names reads
        // it.
        Assert.Equal(["Ground"], Names(found, PhysicsApi.OverlapSphere(Vector3.Zero, 1.5f, found, 1 << 10)));
        Assert.True(PhysicsApi.CheckSphere(Vector3.Zero, 1.5f));
        Assert.False(PhysicsApi.CheckSphere(new Vector3(0f, 5f, 0f), 1f));

        var one = new Collider[1];
        Assert.Equal(1, PhysicsApi.OverlapSphere(Vector3.Zero, 1.5f, one));
        Assert.Equal("Crate", one[0].Name);
    }

    [Fact]
    public void A_controller_that_does_not_detect_collisions_is_not_met_by_queries()
    {
        _host.LoadSceneJson(Shapes);
        CharacterController controller = GameObject.Find("Hero")!.GetComponent<CharacterController>()!;
        var origin = new Vector3(30f, 10f, 5f);
        // The same ray must hit first; otherwise the misses below would prove nothing about the
        // switch.
        Assert.True(PhysicsApi.Raycast(origin, Vector3.Down));

        controller.DetectCollisions = false;
        Assert.False(PhysicsApi.Raycast(origin, Vector3.Down));
        Assert.False(PhysicsApi.CheckSphere(new Vector3(30f, 1f, 5f), 0.1f));
    }

    [Fact]
    public void Collider_bounds_closest_point_and_own_ray_cast_follow_the_transform()
    {
        _host.LoadSceneJson(Shapes);
        Collider plank = GameObject.Find("Plank")!.GetComponent<BoxCollider>()!;
        Collider pill = GameObject.Find("Pill")!.GetComponent<CapsuleCollider>()!;

        Assert.Equal(new Bounds(new Vector3(25f, 0.5f, 5f), new Vector3(2f, 1f, 6f)), plank.Bounds);
        Assert.Equal(new Bounds(new Vector3(10f, 0f, 5f), new Vector3(1f, 3f, 1f)), pill.Bounds);
        AssertNear(new Vector3(10f, 1.5f, 5f), pill.ClosestPoint(new Vector3(10f, 4f, 5f)));
        AssertNear(new Vector3(25f, 1f, 5f), plank.ClosestPoint(new Vector3(25f, 4f, 5f)));

        // A collider's own cast tests that collider alone. The ball stands in the way at x = 4 to
        // 6, but the pill's surface at 10 - 0.5 = 9.5 is what is reported.
        Assert.True(pill.Raycast(new Ray(new Vector3(0f, 0f, 5f), Vector3.Right), out RaycastHit hit, 20f));
        Assert.Equal(9.5f, hit.Distance, 3);
        // The plank's near face is at x = 24, beyond the 20 m allowed.
        Assert.False(plank.Raycast(new Ray(new Vector3(0f, 0.5f, 5f), Vector3.Right), out _, 20f));
    }

    [Fact]
    public void Layer_names_map_both_ways_and_build_masks()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(PhysicsApi.IgnoreRaycastLayer, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal("Water", LayerMask.LayerToName(4));
        // Layer 10 has no name and 40 lies outside the range 0 to 31; both give an empty string
        // and not an exception. The opposite lookup marks an unknown name with -1.
        Assert.Equal(string.Empty, LayerMask.LayerToName(10));
        Assert.Equal(string.Empty, LayerMask.LayerToName(40));
        Assert.Equal(-1, LayerMask.NameToLayer("Ground"));
        Assert.Equal((1 << 1) | (1 << 5), LayerMask.GetMask("TransparentFX", "UI"));

        // An unknown name adds no bit and leaves a warning, so the mask is that of the known
        // names: 1 << 0 = 1.
        Assert.Equal(1, LayerMask.GetMask("Default", "Nowhere"));
        Assert.Contains(_host.Logs, l => l.Type == LogType.Warning && l.Message.Contains("'Nowhere'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Reads the first count entries only, because the rest of a reused buffer may be null or left
    /// from an earlier query.
    /// </summary>
    private static string[] Names(Collider[] colliders, int count)
    {
        string[] names = new string[count];
        for (int i = 0; i < count; i++)
        {
            names[i] = colliders[i].Name;
        }

        return names;
    }

    /// <summary>
    /// Attribute arguments cannot be vectors, so the theory passes arrays, which must hold at least
    /// three numbers.
    /// </summary>
    private static Vector3 V(float[] v) => new(v[0], v[1], v[2]);

    /// <summary>
    /// Allows a difference of a thousandth and prints four decimals, so a failure just over the
    /// limit can be seen in the message.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(expected.Approximately(actual, 1e-3f), "expected " + expected.ToString("F4") + ", was " + actual.ToString("F4"));
}
