using System;
using System.Globalization;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.PhysicsTests;

public sealed class CharacterControllerTests : IDisposable
{
    private const float Skin = 0.08f;

    private readonly TestHost _host = new(dataPath: null);

    public void Dispose() => _host.Dispose();

    // Ground top at y = 0 (layer 10); a wall filling x 2..3 on layer 8; a ceiling with its underside at y = 3
    // over x -8..-4. The controller is 2 m tall with a radius of 0.5 and its feet at the object's origin.
    private static string Course(float x, float y, float z, string mover) => """
        { "objects": [
          { "name": "Ground", "layer": 10, "position": [0, -0.5, 0],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [40, 1, 40] } } ] },
          { "name": "Wall", "layer": 8, "position": [2.5, 2.5, 0],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [1, 5, 40] } } ] },
          { "name": "Ceiling", "position": [-6, 3.5, 0],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [4, 1, 4] } } ] },
          { "name": "Hero", "position": [X, Y, Z],
            "components": [ { "type": "CharacterController", "fields": { "Center": [0, 1, 0] } }, MOVER ] }
        ] }
        """.Replace("X", F(x), StringComparison.Ordinal).Replace("Y", F(y), StringComparison.Ordinal)
        .Replace("Z", F(z), StringComparison.Ordinal).Replace("MOVER", mover, StringComparison.Ordinal);

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static string MoveOnce(float x, float y, float z)
        => "{ \"type\": \"PhysicsMoveOnce\", \"fields\": { \"Motion\": [" + F(x) + ", " + F(y) + ", " + F(z) + "] } }";

    private static string Walk(float x, float z) => "{ \"type\": \"PhysicsWalker\", \"fields\": { \"Speed\": [" + F(x) + ", 0, " + F(z) + "] } }";

    private static GameObject Hero => GameObject.Find("Hero")!;

    [Theory]
    [InlineData("falls onto the ground", new[] { 0f, 1f, 0f }, new[] { 0f, -2f, 0f }, CollisionFlags.Below, new[] { 0f, Skin, 0f })]
    [InlineData("runs into the wall in the air", new[] { 0f, 0.5f, 0f }, new[] { 3f, 0f, 0f }, CollisionFlags.Sides, new[] { 1.42f, 0.5f, 0f })]
    [InlineData("jumps into the ceiling", new[] { -6f, 0.5f, 0f }, new[] { 0f, 1f, 0f }, CollisionFlags.Above, new[] { -6f, 0.92f, 0f })]
    [InlineData("moves through free air", new[] { 0f, 0.5f, 0f }, new[] { 1f, 0f, 0f }, CollisionFlags.None, new[] { 1f, 0.5f, 0f })]
    [InlineData("walks along the ground", new[] { 0f, Skin, 0f }, new[] { 0f, 0f, 1f }, CollisionFlags.None, new[] { 0f, Skin, 1f })]
    [InlineData("stands sunk into the ground", new[] { 0f, -0.3f, 0f }, new[] { 0f, 0f, 0f }, CollisionFlags.Below, new[] { 0f, Skin, 0f })]
    [InlineData("falls towards the wall", new[] { 0f, Skin, 0f }, new[] { 3f, -0.5f, 0f }, CollisionFlags.Below | CollisionFlags.Sides, new[] { 1.42f, Skin, 0f })]
    public void Move_reports_where_it_touched_and_stops_at_the_skin(string what, float[] start, float[] motion, CollisionFlags expected, float[] end)
    {
        _host.LoadSceneJson(Course(start[0], start[1], start[2], MoveOnce(motion[0], motion[1], motion[2])));
        _host.Step();

        PhysicsMoveOnce mover = Hero.GetComponent<PhysicsMoveOnce>()!;
        Assert.True(mover.Moved, what);
        Assert.Equal(expected, mover.Flags);
        AssertNear(new Vector3(end[0], end[1], end[2]), Hero.Transform.Position);
        CharacterController controller = Hero.GetComponent<CharacterController>()!;
        Assert.Equal(expected, controller.CollisionFlags);
        Assert.Equal((expected & CollisionFlags.Below) != 0, controller.IsGrounded);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Sliding_along_a_wall_keeps_the_part_of_the_motion_parallel_to_it()
    {
        _host.LoadSceneJson(Course(0f, Skin, 0f, Walk(3f, 3f)));
        _host.StepSeconds(1f);

        PhysicsWalker walker = Hero.GetComponent<PhysicsWalker>()!;
        Assert.Equal(CollisionFlags.Below | CollisionFlags.Sides, walker.LastFlags);
        AssertNear(new Vector3(1.42f, Skin, 3f), Hero.Transform.Position);

        // The controller's velocity is what the move really covered: the parallel part, and the drop back
        // from the walker's lift of 1 m/s.
        AssertNear(new Vector3(0f, -1f, 3f), Hero.GetComponent<CharacterController>()!.Velocity, 0.01f);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Walking_across_the_seam_of_two_ground_boxes_stays_on_the_ground()
    {
        _host.LoadSceneJson("""
            { "objects": [
              { "name": "Near", "layer": 10, "position": [0, -0.5, 0],
                "components": [ { "type": "BoxCollider", "fields": { "Size": [4, 1, 4] } } ] },
              { "name": "Far", "layer": 10, "position": [4, -1, 0],
                "components": [ { "type": "BoxCollider", "fields": { "Size": [4, 2, 4] } } ] },
              { "name": "Hero", "position": [0, 0.08, 0],
                "components": [ { "type": "CharacterController", "fields": { "Center": [0, 1, 0] } },
                                { "type": "PhysicsWalker", "fields": { "Speed": [3, 0, 0] } } ] }
            ] }
            """);
        _host.StepSeconds(1f);

        PhysicsWalker walker = Hero.GetComponent<PhysicsWalker>()!;
        AssertNear(new Vector3(3f, Skin, 0f), Hero.Transform.Position);
        Assert.Equal(CollisionFlags.Below, walker.SeenFlags);
        Assert.Equal(0, walker.FramesOffGround);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Setting_the_position_teleports_through_walls_without_a_sweep()
    {
        _host.LoadSceneJson(Course(0f, Skin, 0f, Walk(-3f, 0f)));
        _host.Step();
        Hero.Transform.Position = new Vector3(5f, Skin, 0f);
        Assert.Equal(new Vector3(5f, Skin, 0f), Hero.Transform.Position);

        // From there, walking back meets the wall's far side.
        _host.StepSeconds(1f);
        AssertNear(new Vector3(3f + 0.5f + Skin, Skin, 0f), Hero.Transform.Position);
        Assert.Equal(CollisionFlags.Below | CollisionFlags.Sides, Hero.GetComponent<PhysicsWalker>()!.LastFlags);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Ignoring_a_layer_pair_lets_the_controller_walk_through()
    {
        _host.LoadSceneJson(Course(0f, Skin, 0f, Walk(3f, 0f)));
        global::Engine.Physics.IgnoreLayerCollision(0, 8);
        Assert.True(global::Engine.Physics.GetIgnoreLayerCollision(8, 0));

        _host.StepSeconds(1.5f);
        Assert.True(Hero.Transform.Position.X > 4f);
        Assert.Equal(CollisionFlags.Below, Hero.GetComponent<PhysicsWalker>()!.SeenFlags);
        Assert.Empty(_host.Errors);
    }

    [Theory]
    [InlineData(true, 3f - 1f - Skin)]
    [InlineData(false, 5f)]
    public void Controllers_block_each_other_only_while_both_detect_collisions(bool detect, float expectedX)
    {
        _host.LoadSceneJson("""
            { "objects": [
              { "name": "Ground", "layer": 10, "position": [0, -0.5, 0],
                "components": [ { "type": "BoxCollider", "fields": { "Size": [40, 1, 40] } } ] },
              { "name": "Hero", "position": [0, 0.08, 0],
                "components": [ { "type": "CharacterController", "fields": { "Center": [0, 1, 0] } },
                                { "type": "PhysicsWalker", "fields": { "Speed": [5, 0, 0] } } ] },
              { "name": "Guard", "position": [3, 0.08, 0],
                "components": [ { "type": "CharacterController", "fields": { "Center": [0, 1, 0] } } ] }
            ] }
            """);
        GameObject.Find("Guard")!.GetComponent<CharacterController>()!.DetectCollisions = detect;
        _host.StepSeconds(1f);

        Assert.Equal(expectedX, Hero.Transform.Position.X, 2);
        Assert.Equal(Skin, Hero.Transform.Position.Y, 3);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_turned_and_scaled_ground_box_carries_the_controller_only_over_its_real_extent()
    {
        // A 4 x 4 slab turned 45 degrees: (2.5, 0) is on it, (1.9, 1.9) is beyond its edge though inside the unturned square.
        _host.LoadSceneJson("""
            { "objects": [
              { "name": "Slab", "layer": 10, "position": [0, -0.5, 0], "rotation": [0, 45, 0], "scale": [4, 1, 4],
                "components": [ { "type": "BoxCollider" } ] },
              { "name": "OnIt", "position": [2.5, 1, 0],
                "components": [ { "type": "CharacterController", "fields": { "Center": [0, 1, 0] } }, { "type": "PhysicsWalker" } ] },
              { "name": "Beyond", "position": [1.9, 1, 1.9],
                "components": [ { "type": "CharacterController", "fields": { "Center": [0, 1, 0] } }, { "type": "PhysicsWalker" } ] }
            ] }
            """);
        _host.StepSeconds(1f);

        AssertNear(new Vector3(2.5f, Skin, 0f), GameObject.Find("OnIt")!.Transform.Position);
        Assert.True(GameObject.Find("OnIt")!.GetComponent<CharacterController>()!.IsGrounded);
        Assert.True(GameObject.Find("Beyond")!.Transform.Position.Y < -5f);
        Assert.False(GameObject.Find("Beyond")!.GetComponent<CharacterController>()!.IsGrounded);
        Assert.Empty(_host.Errors);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(60f, false)]
    public void A_ramp_within_the_slope_limit_is_walked_up_and_a_steeper_one_is_a_wall(float angle, bool climbs)
    {
        // A ramp rising along +x from x = 1, its surface through (1, 0, 0).
        float radians = angle * MathF.PI / 180f;
        float cx = 1f + (5f * MathF.Cos(radians)) + (0.5f * MathF.Sin(radians));
        float cy = (5f * MathF.Sin(radians)) - (0.5f * MathF.Cos(radians));
        string scene = """
            { "objects": [
              { "name": "Ground", "layer": 10, "position": [0, -0.5, 0],
                "components": [ { "type": "BoxCollider", "fields": { "Size": [40, 1, 40] } } ] },
              { "name": "Ramp", "layer": 10, "position": [CX, CY, 0], "rotation": [0, 0, ANGLE],
                "components": [ { "type": "BoxCollider", "fields": { "Size": [10, 1, 4] } } ] },
              { "name": "Hero", "position": [0, 0.08, 0],
                "components": [ { "type": "CharacterController", "fields": { "Center": [0, 1, 0] } },
                                { "type": "PhysicsWalker", "fields": { "Speed": [2, 0, 0] } } ] }
            ] }
            """.Replace("CX", F(cx), StringComparison.Ordinal).Replace("CY", F(cy), StringComparison.Ordinal)
            .Replace("ANGLE", F(angle), StringComparison.Ordinal);
        _host.LoadSceneJson(scene);
        _host.StepSeconds(1.5f);

        PhysicsWalker walker = Hero.GetComponent<PhysicsWalker>()!;
        if (climbs)
        {
            Assert.True(Hero.Transform.Position.Y > 0.3f, "climbed to " + Hero.Transform.Position);
            Assert.Equal(CollisionFlags.Below, walker.LastFlags);
        }
        else
        {
            Assert.True(Hero.Transform.Position.X < 1f, "stopped at " + Hero.Transform.Position);
            Assert.Equal(CollisionFlags.Below | CollisionFlags.Sides, walker.LastFlags);
        }

        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_low_edge_within_the_step_offset_is_stepped_onto()
    {
        _host.LoadSceneJson("""
            { "objects": [
              { "name": "Ground", "layer": 10, "position": [0, -0.5, 0],
                "components": [ { "type": "BoxCollider", "fields": { "Size": [40, 1, 40] } } ] },
              { "name": "Step", "layer": 10, "position": [3, 0.1, 0],
                "components": [ { "type": "BoxCollider", "fields": { "Size": [2, 0.2, 4] } } ] },
              { "name": "Hero", "position": [0, 0.08, 0],
                "components": [ { "type": "CharacterController", "fields": { "Center": [0, 1, 0] } },
                                { "type": "PhysicsWalker", "fields": { "Speed": [2, 0, 0] } } ] }
            ] }
            """);
        _host.StepSeconds(1.25f);

        AssertNear(new Vector3(2.5f, 0.2f + Skin, 0f), Hero.Transform.Position, 0.02f);
        Assert.Equal(CollisionFlags.Below, Hero.GetComponent<PhysicsWalker>()!.SeenFlags);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Moving_a_switched_off_controller_logs_and_does_nothing()
    {
        _host.LoadSceneJson(Course(0f, 1f, 0f, MoveOnce(0f, 0f, 0f)));
        CharacterController controller = Hero.GetComponent<CharacterController>()!;
        controller.Enabled = false;

        Assert.Equal(CollisionFlags.None, controller.Move(new Vector3(0f, -2f, 0f)));
        Assert.Equal(new Vector3(0f, 1f, 0f), Hero.Transform.Position);
        Assert.Contains(_host.Logs, l => l.Type == LogType.Warning && l.Message.Contains("not enabled", StringComparison.Ordinal));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 2e-3f)
        => Assert.True(expected.Approximately(actual, tolerance), "expected " + expected.ToString("F4") + ", was " + actual.ToString("F4"));
}
