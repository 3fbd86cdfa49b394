/*
 * Measures the managed bytes that physics work allocates on the calling thread and requires zero,
 * once in steady state and once in a world that has just been loaded. Each test runs the same work
 * beforehand, so one-time costs fall outside the count, then reads the thread's allocation counter
 * before and after the measured run. The trigger counts are checked too, which shows that the
 * measured steps really raised events. xUnit builds a new instance, and so a new host, for each
 * test.
 */
using System;
using Engine.Testing;
using Xunit;
using PhysicsApi = Engine.Physics;

namespace Engine.Tests.PhysicsTests;

public sealed class PhysicsAllocationTests : IDisposable
{
    private readonly TestHost _host = new(dataPath: null);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Moves_casts_overlap_queries_and_trigger_steps_allocate_nothing_in_steady_state()
    {
        // The wall's near face at x = 2 keeps the hero in the zone, which reaches to x = 3: 220
        // rounds of 0.1 m would otherwise carry it far outside and add an exit to the counts
        // below.
        _host.LoadSceneJson("""
            { "objects": [
              { "name": "Ground", "layer": 10, "position": [0, -0.5, 0],
                "components": [ { "type": "BoxCollider", "fields": { "Size": [40, 1, 40] } } ] },
              { "name": "Wall", "position": [2.5, 2.5, 0],
                "components": [ { "type": "BoxCollider", "fields": { "Size": [1, 5, 40] } } ] },
              { "name": "Zone", "position": [0, 1, 0],
                "components": [ { "type": "BoxCollider", "fields": { "Size": [6, 2, 6], "IsTrigger": true } }, { "type": "PhysicsTriggerCounter" } ] },
              { "name": "Hero", "position": [0, 0.08, 0],
                "components": [ { "type": "CharacterController", "fields": { "Center": [0, 1, 0] } }, { "type": "PhysicsTriggerCounter" } ] },
              { "name": "Crate", "position": [0, 0.5, 20],
                "components": [ { "type": "BoxCollider" }, { "type": "Rigidbody", "fields": { "IsKinematic": true } } ] }
            ] }
            """);
        CharacterController controller = GameObject.Find("Hero")!.GetComponent<CharacterController>()!;
        Rigidbody crate = GameObject.Find("Crate")!.GetComponent<Rigidbody>()!;
        IEngineSystem world = _host.Runtime.Physics;
        var hits = new RaycastHit[4];
        var found = new Collider[4];

        void Round(int i)
        {
            controller.Move(new Vector3(0.1f, -0.15f, i % 2 == 0 ? 0.05f : -0.05f));
            // Even rounds send the crate to z = 0, inside the zone's span of -3 to 3, and odd
            // rounds to z = 20, outside it. The move waits for the FixedStep that follows, so the
            // order of these two calls matters.
            crate.MovePosition(new Vector3(0f, 0.5f, i % 2 == 0 ? 0f : 20f));
            world.FixedStep();
            PhysicsApi.Raycast(new Vector3(0f, 4f, 0f), Vector3.Down, out _, 5f, 1024);
            PhysicsApi.RaycastAll(new Ray(new Vector3(-5f, 1f, 0f), Vector3.Right), hits);
            PhysicsApi.OverlapSphere(Vector3.Zero, 2f, found);
        }

        for (int i = 0; i < 20; i++)
        {
            Round(i);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            Round(i);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);

        // The crate went in and out of the zone on every step; the hero stayed in.
        PhysicsTriggerCounter zone = GameObject.Find("Zone")!.GetComponent<PhysicsTriggerCounter>()!;
        // The 220 rounds, warm-up included, make 110 even and 110 odd ones; the extra enter is the
        // hero's.
        Assert.Equal(1 + 110, zone.Enters);
        Assert.Equal(110, zone.Exits);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_fresh_worlds_first_overlaps_and_first_switch_offs_allocate_nothing()
    {
        // Twenty crates step into one zone together, then half of them are switched off: the first
        // time in this world, after the same on another world has warmed the code up.
        static string Scene()
        {
            var objects = new System.Text.StringBuilder();
            objects.Append("""{ "name": "Zone", "position": [0, 1, 0], "components": [ { "type": "BoxCollider", "fields": { "Size": [60, 2, 6], "IsTrigger": true } }, { "type": "PhysicsTriggerCounter" } ] }""");
            for (int i = 0; i < 20; i++)
            {
                objects.Append(System.Globalization.CultureInfo.InvariantCulture, $$""", { "name": "Crate{{i}}", "position": [{{(i * 2) - 20}}, 0.5, 20], "components": [ { "type": "BoxCollider" }, { "type": "Rigidbody", "fields": { "IsKinematic": true } } ] }""");
            }

            return "{ \"objects\": [ " + objects + " ] }";
        }

        static long Play(TestHost host)
        {
            host.LoadSceneJson(Scene());

            // A new world's first frames make their own things, whatever moves.
            host.Step(3);
            // Name lookups and the strings built for them would count as allocations, so they are
            // done before the counter is read.
            var crates = new Rigidbody[20];
            for (int i = 0; i < crates.Length; i++)
            {
                crates[i] = GameObject.Find("Crate" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))!.GetComponent<Rigidbody>()!;
            }

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < crates.Length; i++)
            {
                crates[i].MovePosition(new Vector3((i * 2) - 20, 0.5f, 0f));
            }

            // Two frames of 1/60 s span 0.033 s, more than one physics step of 0.02 s, so the
            // waiting moves are applied and the enters raised before anything is switched off.
            host.Step(2);
            for (int i = 0; i < crates.Length; i += 2)
            {
                crates[i].GameObject.SetActive(false);
            }

            host.Step(2);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(20, GameObject.Find("Zone")!.GetComponent<PhysicsTriggerCounter>()!.Enters);
            return allocated;
        }

        // This run's count is thrown away. Its host is disposed before the fresh one is made, so
        // the two worlds do not live side by side; xUnit's own Dispose call reaches the same host
        // a second time.
        Play(_host);
        _host.Dispose();
        using var fresh = new TestHost(dataPath: null);
        Assert.Equal(0, Play(fresh));
        Assert.Empty(fresh.Errors);
    }
}
