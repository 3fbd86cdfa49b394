/*
 * Checks when a rigidbody's motion reaches its transform, and that a copied collider joins the
 * physics world. The tests drive the host by frames or by seconds; physics advances in fixed steps
 * of 0.02 s inside those frames, so results depend on how many steps have fitted in so far.
 */
using System;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.PhysicsTests;

public sealed class RigidbodyTests : IDisposable
{
    private readonly TestHost _host = new(dataPath: null);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(true, false, 0f, 0f)]
    [InlineData(false, false, 2f, 0f)]
    [InlineData(false, true, 2f, -5.0031f)]
    public void Velocity_and_gravity_move_only_non_kinematic_bodies_at_physics_steps(bool kinematic, bool gravity, float x, float y)
    {
        // The placeholders are replaced by exact case, so KINEMATIC leaves the field name
        // IsKinematic alone.
        _host.LoadSceneJson("""
            { "objects": [ { "name": "Crate", "components": [ { "type": "BoxCollider" },
                { "type": "Rigidbody", "fields": { "IsKinematic": KINEMATIC, "UseGravity": GRAVITY, "Velocity": [2, 0, 0] } } ] } ] }
            """.Replace("KINEMATIC", kinematic ? "true" : "false", StringComparison.Ordinal)
            .Replace("GRAVITY", gravity ? "true" : "false", StringComparison.Ordinal));

        // 50 physics steps of 0.02 s: one second of game time. Each step adds gravity to the velocity first,
        // so the fall is 9.81 x 0.02 x 0.02 x (1 + 2 + ... + 50).
        _host.StepSeconds(1f);

        Vector3 position = GameObject.Find("Crate")!.Transform.Position;
        Assert.Equal(x, position.X, 3);
        // The sum 1 to 50 is 1275, which gives 5.0031. Moving before adding gravity would sum 0 to
        // 49 and give 4.8069, so this value fixes the order within a step.
        Assert.Equal(y, position.Y, 3);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Move_position_waits_for_the_next_physics_step()
    {
        _host.LoadSceneJson("""{ "objects": [ { "name": "Crate", "components": [ { "type": "Rigidbody", "fields": { "IsKinematic": true } } ] } ] }""");
        Rigidbody body = GameObject.Find("Crate")!.GetComponent<Rigidbody>()!;
        body.MovePosition(new Vector3(1f, 2f, 3f));
        body.MoveRotation(Quaternion.Euler(0f, 90f, 0f));

        // The first frame at 60 fps holds no physics step; the second does.
        _host.Step();
        // One frame is 0.0167 s, short of the 0.02 s step; two frames make 0.0333 s and let one
        // step through.
        Assert.Equal(Vector3.Zero, body.Position);
        _host.Step();
        Assert.Equal(new Vector3(1f, 2f, 3f), body.Position);
        Assert.True(Quaternion.Euler(0f, 90f, 0f) == body.Rotation);
    }

    [Fact]
    public void A_copied_collider_keeps_its_data_and_takes_part_at_once()
    {
        _host.LoadSceneJson("""
            { "objects": [ { "name": "Zone", "position": [0, 0, 5],
                "components": [ { "type": "BoxCollider", "fields": { "Size": [2, 4, 2], "Center": [0, 1, 0], "IsTrigger": true } } ] } ] }
            """);
        GameObject copy = EngineObject.Instantiate(GameObject.Find("Zone")!, new Vector3(10f, 0f, 5f), Quaternion.Identity);

        BoxCollider box = copy.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(2f, 4f, 2f), box.Size);
        Assert.Equal(new Vector3(0f, 1f, 0f), box.Center);
        Assert.True(box.IsTrigger);
        // No step runs between the copy and the ray, so the copy must be registered by Instantiate
        // itself.
        Assert.True(Physics.Raycast(new Vector3(10f, 0f, 0f), Vector3.Forward, out RaycastHit hit));
        Assert.Same(box, hit.Collider);
        // The original and its copy, each registered exactly once.
        Assert.Equal(2, _host.Runtime.Physics.Colliders.Count);
    }
}
