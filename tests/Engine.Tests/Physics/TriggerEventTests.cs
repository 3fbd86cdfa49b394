/*
 * Checks which trigger events are raised, in what order, and when an overlap ends without an exit.
 * Most tests load WalkScene, often with one piece of its text replaced, and let the hero walk or
 * stand while probes on both sides write each event to the static Trace. The host is then stepped
 * until a condition holds or a time limit passes, and the trace is compared line by line.
 * TriggerOverlapCount shows the world's own record of overlaps, which can change without any
 * event.
 */
using System;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.PhysicsTests;

public sealed class TriggerEventTests : IDisposable
{
    private readonly TestHost _host = new(dataPath: null);

    /// <summary>
    /// Trace is static and outlives a test, while xUnit runs this constructor before each one;
    /// without the clearing, lines from an earlier test would fail the exact comparisons.
    /// </summary>
    public TriggerEventTests() => Trace.Clear();

    public void Dispose() => _host.Dispose();

    // Ground top at y = 0 on layer 10; a 2 m trigger cube centred on (0, 1, 0); the hero starts 5 m before it.
    private const string WalkScene = """
        { "objects": [
          { "name": "Ground", "layer": 10, "position": [0, -0.5, 0],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [40, 1, 40] } } ] },
          { "name": "Zone", "position": [0, 1, 0],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [2, 2, 2], "IsTrigger": true } }, { "type": "PhysicsTriggerProbe" } ] },
          { "name": "Hero", "position": [0, 0.08, -5],
            "components": [
              { "type": "CharacterController", "fields": { "Center": [0, 1, 0] } },
              { "type": "PhysicsWalker", "fields": { "Speed": [0, 0, 3] } },
              { "type": "PhysicsTriggerProbe" } ] }
        ] }
        """;

    /// <summary>
    /// Looks the hero up again on each read, so it must not be used once the hero has been
    /// destroyed.
    /// </summary>
    private Transform Hero => GameObject.Find("Hero")!.Transform;

    [Fact]
    public void A_controller_walking_on_the_ground_through_a_trigger_enters_once_and_exits_once_on_both_sides()
    {
        _host.LoadSceneJson(WalkScene);

        Assert.True(_host.StepUntil(() => Trace.Lines.Count > 0, limitSeconds: 3f));
        // For each pair the trigger's side is told first, then the side that came in.
        Assert.Equal(["Zone.Enter(Hero)", "Hero.Enter(Zone)"], Trace.Lines);

        // The capsule's front (radius 0.5) reaches the zone's near face at z = -1.
        Assert.InRange(Hero.Position.Z, -1.5f, -1.5f + 0.1f);

        // At z = 3 the capsule's back is at 2.5, well past the zone's far face at z = 1, so the
        // exit must have been raised by then.
        Assert.True(_host.StepUntil(() => Hero.Position.Z > 3f, limitSeconds: 3f));
        Assert.Equal(["Zone.Enter(Hero)", "Hero.Enter(Zone)", "Zone.Exit(Hero)", "Hero.Exit(Zone)"], Trace.Lines);

        // It walked on the ground the whole way, touching nothing but the ground.
        PhysicsWalker walker = GameObject.Find("Hero")!.GetComponent<PhysicsWalker>()!;
        // SeenFlags gathers the flags of every move, so a single touch on the side or above would
        // show here, and FramesOffGround counts any move that did not end on the ground.
        Assert.Equal(CollisionFlags.Below, walker.SeenFlags);
        Assert.Equal(0, walker.FramesOffGround);
        Assert.Equal(0.08f, Hero.Position.Y, 3);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Switching_the_trigger_off_inside_drops_the_overlap_without_exit_and_switching_it_on_enters_again()
    {
        // The replaced text must match WalkScene character for character. If it does not, Replace
        // returns the scene unchanged and the hero walks instead of standing.
        _host.LoadSceneJson(WalkScene.Replace("\"Speed\": [0, 0, 3]", "\"Speed\": [0, 0, 0]", StringComparison.Ordinal));
        Hero.Position = new Vector3(0f, 0.08f, 0f);
        _host.StepSeconds(0.1f);
        Assert.Equal(["Zone.Enter(Hero)", "Hero.Enter(Zone)"], Trace.Lines);
        Assert.Equal(1, _host.Runtime.Physics.TriggerOverlapCount);

        Trace.Clear();
        GameObject zone = GameObject.Find("Zone")!;
        zone.SetActive(false);
        // No step has run since the switch, so the overlap is dropped by SetActive itself.
        Assert.Equal(0, _host.Runtime.Physics.TriggerOverlapCount);
        _host.StepSeconds(0.5f);
        Assert.Empty(Trace.Lines);

        zone.SetActive(true);
        _host.StepSeconds(0.1f);
        Assert.Equal(["Zone.Enter(Hero)", "Hero.Enter(Zone)"], Trace.Lines);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_trigger_switched_off_before_the_controller_leaves_never_reports_the_exit()
    {
        _host.LoadSceneJson(WalkScene);
        Assert.True(_host.StepUntil(() => Trace.Lines.Count > 0, limitSeconds: 3f));
        GameObject.Find("Zone")!.SetActive(false);

        // The hero walks on through the place where the zone was, which shows that leaving it
        // later raises nothing either.
        Assert.True(_host.StepUntil(() => Hero.Position.Z > 3f, limitSeconds: 3f));
        Assert.Equal(["Zone.Enter(Hero)", "Hero.Enter(Zone)"], Trace.Lines);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_destroyed_body_and_a_disabled_trigger_collider_leave_without_exit_events()
    {
        _host.LoadSceneJson(WalkScene.Replace("\"Speed\": [0, 0, 3]", "\"Speed\": [0, 0, 0]", StringComparison.Ordinal));
        Hero.Position = new Vector3(0f, 0.08f, 0f);
        _host.StepSeconds(0.1f);
        Trace.Clear();

        // Here only the collider component is switched off while its object stays active. The
        // trace was cleared just before, so an exit would appear ahead of the two enters expected
        // below.
        GameObject.Find("Zone")!.GetComponent<BoxCollider>()!.Enabled = false;
        _host.StepSeconds(0.1f);
        GameObject.Find("Zone")!.GetComponent<BoxCollider>()!.Enabled = true;
        _host.StepSeconds(0.1f);
        Assert.Equal(["Zone.Enter(Hero)", "Hero.Enter(Zone)"], Trace.Lines);

        Trace.Clear();
        EngineObject.Destroy(GameObject.Find("Hero"));
        _host.StepSeconds(0.2f);
        Assert.Empty(Trace.Lines);
        Assert.Equal(0, _host.Runtime.Physics.TriggerOverlapCount);
        Assert.Empty(_host.Errors);
    }

    // Few bodies, and enough that their overlaps are pruned in the middle of the changes.
    [Theory]
    [InlineData(10)]
    [InlineData(150)]
    public void Bodies_switched_off_and_on_again_in_one_frame_inside_a_trigger_enter_again_in_creation_order(int count)
    {
        var zone = new GameObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        // The bodies stand from x = -count / 2 to count / 2 - 1, and the zone reaches 5 m past
        // count / 2 on both sides: for 150 bodies, -75 to 74 inside -80 to 80.
        box.Size = new Vector3(count + 10f, 4f, 4f);
        box.IsTrigger = true;
        zone.AddComponent<PhysicsTriggerProbe>();
        var bodies = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            bodies[i] = new GameObject("B" + i);
            bodies[i].Transform.Position = new Vector3(i - (count / 2f), 0f, 0f);
            bodies[i].AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            bodies[i].AddComponent<Rigidbody>().IsKinematic = true;
        }

        _host.StepSeconds(0.1f);
        Assert.Equal(Enumerable.Range(0, count).Select(static i => "Zone.Enter(B" + i + ")"), Trace.Lines);
        Assert.Equal(count, _host.Runtime.Physics.TriggerOverlapCount);

        // Odd ones off and on again, last first, by object, collider or body; every tenth destroyed.
        Trace.Clear();
        for (int i = count - 1; i >= 0; i--)
        {
            // Remainders 1, 3 and 5 cover the odd bodies, one way of switching each. The last case
            // needs i to divide by both 6 and 10, so it destroys multiples of 30: body 0 of 10, or
            // bodies 0, 30, 60, 90 and 120 of 150. The other even bodies are left alone and must
            // raise nothing.
            switch (i % 6)
            {
                case 1:
                    bodies[i].SetActive(false);
                    bodies[i].SetActive(true);
                    break;
                case 3:
                    bodies[i].GetComponent<BoxCollider>()!.Enabled = false;
                    bodies[i].GetComponent<BoxCollider>()!.Enabled = true;
                    break;
                case 5:
                    bodies[i].GetComponent<Rigidbody>()!.Enabled = false;
                    bodies[i].GetComponent<Rigidbody>()!.Enabled = true;
                    break;
                case 0 when i % 10 == 0:
                    EngineObject.Destroy(bodies[i]);
                    break;
            }
        }

        _host.StepSeconds(0.1f);
        // The enters are expected in rising order although the loop ran downwards, so they follow
        // creation and not the order of switching on.
        Assert.Equal(Enumerable.Range(0, count).Where(static i => i % 2 == 1).Select(static i => "Zone.Enter(B" + i + ")"), Trace.Lines);
        // Only the destroyed bodies are gone. (count + 29) / 30 rounds count / 30 up: 39 / 30 = 1
        // leaves 9 of 10, and 179 / 30 = 5 leaves 145 of 150.
        Assert.Equal(count - ((count + 29) / 30), _host.Runtime.Physics.TriggerOverlapCount);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Overlaps_start_in_trigger_creation_order_and_static_colliders_raise_nothing()
    {
        // The names run against the creation order on purpose of the check: Second is created
        // first and must report first. The rock lies inside both triggers and has a probe but no
        // rigidbody, and the two triggers overlap each other as well; none of this may raise an
        // event.
        _host.LoadSceneJson("""
            { "objects": [
              { "name": "Second", "position": [0, 0, 0],
                "components": [ { "type": "SphereCollider", "fields": { "Radius": 3, "IsTrigger": true } }, { "type": "PhysicsTriggerProbe" } ] },
              { "name": "First", "position": [0, 0, 0],
                "components": [ { "type": "BoxCollider", "fields": { "Size": [4, 4, 4], "IsTrigger": true } }, { "type": "PhysicsTriggerProbe" } ] },
              { "name": "Rock", "position": [0, 0, 0],
                "components": [ { "type": "BoxCollider" }, { "type": "PhysicsTriggerProbe" } ] },
              { "name": "Crate", "position": [20, 0, 0],
                "components": [ { "type": "BoxCollider" }, { "type": "Rigidbody", "fields": { "IsKinematic": true } }, { "type": "PhysicsTriggerProbe" } ] }
            ] }
            """);
        _host.StepSeconds(0.1f);
        Assert.Empty(Trace.Lines);

        GameObject.Find("Crate")!.GetComponent<Rigidbody>()!.MovePosition(new Vector3(0.5f, 0f, 0f));
        // MovePosition only stores the target; the transform stays put until a physics step
        // applies it.
        Assert.Equal(new Vector3(20f, 0f, 0f), GameObject.Find("Crate")!.Transform.Position);
        _host.StepSeconds(0.1f);

        Assert.Equal(new Vector3(0.5f, 0f, 0f), GameObject.Find("Crate")!.Transform.Position);
        Assert.Equal(["Second.Enter(Crate)", "Crate.Enter(Second)", "First.Enter(Crate)", "Crate.Enter(First)"], Trace.Lines);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_controller_that_does_not_detect_collisions_raises_no_trigger_events()
    {
        _host.LoadSceneJson(WalkScene);
        GameObject.Find("Hero")!.GetComponent<CharacterController>()!.DetectCollisions = false;

        // The walk must still succeed, so the switch stops the events but not the movement. The
        // way from z = -5 to 3 takes 8 / 3 = 2.67 s, close to the 3 s limit.
        Assert.True(_host.StepUntil(() => Hero.Position.Z > 3f, limitSeconds: 3f));
        Assert.Empty(Trace.Lines);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Ignored_layer_pairs_raise_no_trigger_events()
    {
        // The zone moves to layer 8 while the hero keeps layer 0, so ignoring that one pair leaves
        // the ground on layer 10 solid.
        _host.LoadSceneJson(WalkScene.Replace("{ \"name\": \"Zone\",", "{ \"name\": \"Zone\", \"layer\": 8,", StringComparison.Ordinal));
        global::Engine.Physics.IgnoreLayerCollision(0, 8);

        Assert.True(_host.StepUntil(() => Hero.Position.Z > 3f, limitSeconds: 3f));
        Assert.Empty(Trace.Lines);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void An_exception_in_a_trigger_callback_is_logged_and_the_other_side_still_hears()
    {
        // The zone's probe gives way to a component that throws and records nothing, so the hero's
        // line is the only one that can appear.
        _host.LoadSceneJson(WalkScene.Replace(
            "{ \"type\": \"BoxCollider\", \"fields\": { \"Size\": [2, 2, 2], \"IsTrigger\": true } }, { \"type\": \"PhysicsTriggerProbe\" }",
            "{ \"type\": \"BoxCollider\", \"fields\": { \"Size\": [2, 2, 2], \"IsTrigger\": true } }, { \"type\": \"PhysicsThrowingTrigger\" }",
            StringComparison.Ordinal));

        Assert.True(_host.StepUntil(() => Trace.Lines.Count > 0, limitSeconds: 3f));
        // The zone's side is called first and throws; the hero's line shows that the second call
        // is still made.
        Assert.Equal(["Hero.Enter(Zone)"], Trace.Lines);
        LogEntry error = Assert.Single(_host.Errors);
        Assert.Contains("no entry", error.Message, StringComparison.Ordinal);
    }
}
