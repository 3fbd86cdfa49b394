/*
 * Tests how a character controller moves, by loading small JSON scenes into a test host, running
 * frames and comparing the contact flags and end position with values worked out by hand. The
 * scene builders Course, FarCourse and TerrainCourse take a start position and the JSON of a
 * driver component, which MoveOnce makes for one move and Walk for steady walking. A single-move
 * theory loads its scene and passes its expectations to AssertMovedOnce, which runs the frame
 * itself. The walking tests step the host for a stretch of time and then read the walker's flags.
 * Scene, logs and errors live in the host, so a scene must be loaded before Hero is read.
 */
using System;
using System.Globalization;
using System.Text;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.PhysicsTests;

public sealed class CharacterControllerTests : IDisposable
{
    /// <summary>
    /// Gap in metres the controller is expected to keep from whatever it touches. With the radius
    /// of 0.5 it puts the capsule's axis 0.58 from a wall, so the wall face at x = 2 gives 1.42 and
    /// the back wall at z = 6 gives 5.42. Many expected ends are written as such finished numbers,
    /// so changing this constant alone leaves them behind.
    /// </summary>
    private const float Skin = 0.08f;

    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so every case
    /// starts with its own host and Dispose ends it afterwards.
    /// </summary>
    private readonly TestHost _host = new(dataPath: null);

    public void Dispose() => _host.Dispose();

    // Ground top at y = 0 (layer 10); a wall filling x 2..3 on layer 8; a back wall filling z 6..7 that meets it in
    // a corner; a ceiling with its underside at y = 3 over x -8..-4. The controller is 2 m tall with a radius of
    // 0.5 and its feet at the object's origin.
    private static string Course(float x, float y, float z, string mover) => """
        { "objects": [
          { "name": "Ground", "layer": 10, "position": [0, -0.5, 0],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [40, 1, 40] } } ] },
          { "name": "Wall", "layer": 8, "position": [2.5, 2.5, 0],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [1, 5, 40] } } ] },
          { "name": "Back", "position": [0, 2.5, 6.5],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [40, 5, 1] } } ] },
          { "name": "Ceiling", "position": [-6, 3.5, 0],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [4, 1, 4] } } ] },
          { "name": "Hero", "position": [X, Y, Z],
            "components": [ { "type": "CharacterController", "fields": { "Center": [0, 1, 0] } }, MOVER ] }
        ] }
        """.Replace("X", F(x), StringComparison.Ordinal).Replace("Y", F(y), StringComparison.Ordinal)
        .Replace("Z", F(z), StringComparison.Ordinal).Replace("MOVER", mover, StringComparison.Ordinal);

    /// <summary>
    /// The invariant culture keeps the decimal point a point. Under a culture that writes 0,5 the
    /// number would split into two JSON array elements and the vector would have the wrong length.
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// JSON of the driver for a single move by the given displacement in metres. It is put into a
    /// scene through the MOVER placeholder, which the builders replace last, so its text is not
    /// searched for the X, Y and Z placeholders.
    /// </summary>
    private static string MoveOnce(float x, float y, float z)
        => "{ \"type\": \"PhysicsMoveOnce\", \"fields\": { \"Motion\": [" + F(x) + ", " + F(y) + ", " + F(z) + "] } }";

    /// <summary>
    /// JSON of the driver that walks frame after frame at a speed in metres per second. Only the
    /// horizontal parts can be chosen here and the vertical one is written as 0, yet walkers on the
    /// ground are expected to report Below.
    /// </summary>
    private static string Walk(float x, float z) => "{ \"type\": \"PhysicsWalker\", \"fields\": { \"Speed\": [" + F(x) + ", 0, " + F(z) + "] } }";

    /// <summary>
    /// Looks the object up by name on each read, so it follows whichever scene is loaded. It needs
    /// a loaded scene with an object of that name; otherwise the null passes the ! and the next
    /// member access throws.
    /// </summary>
    private static GameObject Hero => GameObject.Find("Hero")!;

    /// <summary>
    /// Each row is a start, a motion, the flags and the end. Jumping from 0.5 by 1 m would put the
    /// head at 3.5, but the ceiling at 3 less the height of 2 and the skin of 0.08 leaves the feet
    /// at 0.92. Resting at the skin distance is not contact by itself: walking level from there
    /// reports None, while a motion with a downward part reports Below. A start 0.3 m inside the
    /// ground is lifted to the skin even with no motion, and that counts as Below.
    /// </summary>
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
        AssertMovedOnce(what, expected, end);
    }

    /// <summary>
    /// These rows start at rest, in contact or near a corner. Touching a wall is reported only when
    /// the motion pushes into it: from x = 1.42, moving by (0, 0, 2) gives None and (1, 0, 2) gives
    /// Sides, and both end at z = 2. Being lifted out of the ground must not use up the motion, so
    /// the sunk start still walks its full metre. In the corner both walls hold at once, at x =
    /// 1.42 and z = 5.42, and a fall into it adds Below.
    /// </summary>
    [Theory]
    [InlineData("stays put in free air", new[] { 0f, 0.5f, 0f }, new[] { 0f, 0f, 0f }, CollisionFlags.None, new[] { 0f, 0.5f, 0f })]
    [InlineData("stays put resting on the ground", new[] { 0f, Skin, 0f }, new[] { 0f, 0f, 0f }, CollisionFlags.None, new[] { 0f, Skin, 0f })]
    [InlineData("pushes into the wall it touches", new[] { 1.42f, 0.5f, 0f }, new[] { 1f, 0f, 0f }, CollisionFlags.Sides, new[] { 1.42f, 0.5f, 0f })]
    [InlineData("leaves the wall it touches", new[] { 1.42f, 0.5f, 0f }, new[] { -1f, 0f, 0f }, CollisionFlags.None, new[] { 0.42f, 0.5f, 0f })]
    [InlineData("moves along the wall it touches", new[] { 1.42f, 0.5f, 0f }, new[] { 0f, 0f, 2f }, CollisionFlags.None, new[] { 1.42f, 0.5f, 2f })]
    [InlineData("pushes along the wall it touches", new[] { 1.42f, 0.5f, 0f }, new[] { 1f, 0f, 2f }, CollisionFlags.Sides, new[] { 1.42f, 0.5f, 2f })]
    [InlineData("comes out of the ground it is sunk into and walks on", new[] { 0f, -0.3f, 0f }, new[] { 0f, 0f, 1f }, CollisionFlags.Below, new[] { 0f, Skin, 1f })]
    [InlineData("comes out of the wall it is sunk into and slides along it", new[] { 1.3f, 0.5f, 0f }, new[] { 1f, 0f, 2f }, CollisionFlags.Sides, new[] { 1.42f, 0.5f, 2f })]
    [InlineData("leaves the ground it stands on", new[] { 0f, Skin, 0f }, new[] { 0f, 1f, 0f }, CollisionFlags.None, new[] { 0f, 1f + Skin, 0f })]
    [InlineData("runs into the corner of two walls", new[] { 0f, 0.5f, 3f }, new[] { 3f, 0f, 3f }, CollisionFlags.Sides, new[] { 1.42f, 0.5f, 5.42f })]
    [InlineData("slides along one wall into the corner", new[] { 1.42f, 0.5f, 0f }, new[] { 2f, 0f, 8f }, CollisionFlags.Sides, new[] { 1.42f, 0.5f, 5.42f })]
    [InlineData("falls into the corner of two walls", new[] { 0f, Skin, 3f }, new[] { 3f, -1f, 3f }, CollisionFlags.Below | CollisionFlags.Sides, new[] { 1.42f, Skin, 5.42f })]
    [InlineData("pushes out of the corner it is wedged in", new[] { 1.42f, 0.5f, 5.42f }, new[] { 1f, 0f, 1f }, CollisionFlags.Sides, new[] { 1.42f, 0.5f, 5.42f })]
    public void A_move_from_rest_from_a_contact_or_into_a_corner_keeps_the_skin_and_the_free_part_of_the_motion(
        string what, float[] start, float[] motion, CollisionFlags expected, float[] end)
    {
        _host.LoadSceneJson(Course(start[0], start[1], start[2], MoveOnce(motion[0], motion[1], motion[2])));
        AssertMovedOnce(what, expected, end);
    }

    // A floor 4 km wide (top at y = 0) with, 300 to 500 m out: a thick wall filling x 500..501; a pane 1 cm thin at
    // z 300..300.01; a ball of radius 0.25 at z = -300; a rod of radius 0.1 lying along x at z = -300 and x = 300; a
    // standing controller at x = -300; a slab 1 cm thin at y 100..100.01 over x -1200..-1000; and, along z = -1000,
    // a wall turned 45 degrees through (100, -1000) with a pillar of radius 1 standing 40 m along it from where a
    // capsule running along x meets it (at x = 98.47), off that straight path.
    private static string FarCourse(float x, float y, float z, string hero, string mover) => """
        { "objects": [
          { "name": "Floor", "layer": 10, "position": [0, -0.5, 0],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [4000, 1, 4000] } } ] },
          { "name": "Wall", "position": [500.5, 10, 0],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [1, 20, 4000] } } ] },
          { "name": "Pane", "position": [0, 5, 300.005],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [200, 10, 0.01] } } ] },
          { "name": "Ball", "position": [0, 2, -300],
            "components": [ { "type": "SphereCollider", "fields": { "Radius": 0.25 } } ] },
          { "name": "Rod", "position": [300, 2, -300],
            "components": [ { "type": "CapsuleCollider", "fields": { "Radius": 0.1, "Height": 4, "Direction": 0 } } ] },
          { "name": "Guard", "position": [-300, 1, 0],
            "components": [ { "type": "CharacterController", "fields": { "Center": [0, 1, 0] } } ] },
          { "name": "Slab", "position": [-1100, 100.005, 0],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [200, 0.01, 200] } } ] },
          { "name": "Slant", "position": [100, 5, -1000], "rotation": [0, 45, 0],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [1, 10, 400] } } ] },
          { "name": "Pillar", "position": [126.7569, 10, -971.7157],
            "components": [ { "type": "CapsuleCollider", "fields": { "Radius": 1, "Height": 20 } } ] },
          { "name": "Hero", "position": [X, Y, Z],
            "components": [ HERO, MOVER ] }
        ] }
        """.Replace("X", F(x), StringComparison.Ordinal).Replace("Y", F(y), StringComparison.Ordinal)
        .Replace("Z", F(z), StringComparison.Ordinal).Replace("HERO", hero, StringComparison.Ordinal)
        .Replace("MOVER", mover, StringComparison.Ordinal);

    /// <summary>
    /// A controller with its centre 1 m up, which puts the feet of a 2 m capsule at the object's
    /// origin. Radius and height are left at their defaults, and the expected ends below count on
    /// 0.5 and 2.
    /// </summary>
    private const string Hero2m = "{ \"type\": \"CharacterController\", \"fields\": { \"Center\": [0, 1, 0] } }";

    /// <summary>
    /// The stopping distance is the sum of both radii and the skin: 0.5 + 0.25 + 0.08 = 0.83 from
    /// the ball, 0.68 from the rod and 1.08 from the other controller. At the turned wall the
    /// capsule has 101.53 m of its 200 left, of which 101.53 x cos 45 = 71.8 m runs along the wall.
    /// The pillar ends that slide after 40 - 1.58 = 38.42 m, or 27.17 m in both x and z, which
    /// gives (125.64, -972.83).
    /// </summary>
    [Theory]
    [InlineData("falls 1,000 m onto the floor", new[] { 0f, 1000f, 0f }, new[] { 0f, -1100f, 0f }, CollisionFlags.Below, new[] { 0f, Skin, 0f })]
    [InlineData("falls 1,000 m drifting 200 m each way", new[] { 0f, 1000f, 0f }, new[] { -200f, -1000f, -200f }, CollisionFlags.Below, new[] { -200f, Skin, -200f })]
    [InlineData("flies 500 m through free air", new[] { 0f, 1f, 0f }, new[] { -350f, 0f, 350f }, CollisionFlags.None, new[] { -350f, 1f, 350f })]
    [InlineData("rises 500 m", new[] { 0f, 1f, 0f }, new[] { 0f, 500f, 0f }, CollisionFlags.None, new[] { 0f, 501f, 0f })]
    [InlineData("runs 500 m into the wall", new[] { 0f, 1f, 0f }, new[] { 600f, 0f, 0f }, CollisionFlags.Sides, new[] { 499.42f, 1f, 0f })]
    [InlineData("runs 500 m to the wall and slides 100 m along it", new[] { 0f, 1f, 0f }, new[] { 600f, -1f, 600f },
        CollisionFlags.Below | CollisionFlags.Sides, new[] { 499.42f, Skin, 600f })]
    [InlineData("runs 1,000 m at the thin pane", new[] { 0f, 1f, 0f }, new[] { 0f, 0f, 1000f }, CollisionFlags.Sides, new[] { 0f, 1f, 299.42f })]
    [InlineData("falls 2,000 m at the thin slab", new[] { -1100f, 1000f, 0f }, new[] { 0f, -2000f, 0f }, CollisionFlags.Below, new[] { -1100f, 100.01f + Skin, 0f })]
    [InlineData("runs 1,000 m at the ball", new[] { 0f, 1f, 0f }, new[] { 0f, 0f, -1000f }, CollisionFlags.Sides, new[] { 0f, 1f, -299.17f })]
    [InlineData("runs 1,000 m at the rod", new[] { 300f, 1f, 0f }, new[] { 0f, 0f, -1000f }, CollisionFlags.Sides, new[] { 300f, 1f, -299.32f })]
    [InlineData("runs 200 m, slides along the turned wall and stops at the pillar off its path", new[] { 0f, 1f, -1000f }, new[] { 200f, 0f, 0f },
        CollisionFlags.Sides, new[] { 125.6397f, 1f, -972.8330f })]
    [InlineData("runs 1,000 m at the other controller", new[] { 0f, 1f, 0f }, new[] { -1000f, 0f, 0f }, CollisionFlags.Sides, new[] { -298.92f, 1f, 0f })]
    public void A_long_move_arrives_where_it_should_whole_and_does_not_pass_through_thin_things(
        string what, float[] start, float[] motion, CollisionFlags expected, float[] end)
    {
        // The whole distance is one call in one frame, so an end position that was merely tested
        // for overlap would lie far beyond the 1 cm pane or slab. The rows that expect a stop
        // there pass only if the path between start and end is examined.
        _host.LoadSceneJson(FarCourse(start[0], start[1], start[2], Hero2m, MoveOnce(motion[0], motion[1], motion[2])));
        AssertMovedOnce(what, expected, end);
    }

    // Lanes with their ground at y = 0: 20 tiles of 2 m along z = 0 from x = 0; along z = 10 a step 0.2 m high
    // from x = 2 on; along z = 20 a ramp of 20 degrees rising from x = 1; along z = 30 the same step under a roof
    // 2.2 m high over x 0..10, where the 2 m capsule has no room to step up.
    private static string TerrainCourse(float x, float y, float z, string mover)
    {
        // Tile i is centred at x = 2i + 1 and covers 2i to 2i + 2, so neighbours share an edge and
        // the last one ends at x = 40. The wide Ground box begins at z = 8, which leaves the tiles
        // as the only floor of the lane at z = 0.
        var tiles = new StringBuilder();
        for (int i = 0; i < 20; i++)
        {
            // The doubled $ makes {{ }} the interpolation marks, so the single braces of the JSON
            // stay as text. Each entry ends with a comma, which is valid only because TILES stands
            // in front of another object in the scene.
            tiles.Append(CultureInfo.InvariantCulture, $$"""{ "name": "Tile{{i}}", "layer": 10, "position": [{{(2 * i) + 1}}, -0.5, 0], """)
                .Append("\"components\": [ { \"type\": \"BoxCollider\", \"fields\": { \"Size\": [2, 1, 4] } } ] },\n");
        }

        // A box is placed by its centre, while the ramp is wanted with the lower end of its top
        // face at (1, 0). From that point the centre lies half the length, 5, up the slope and
        // half the thickness, 0.5, into the box at right angles to it. For 20 degrees this gives
        // about (5.87, 1.24).
        float radians = 20f * MathF.PI / 180f;
        float cx = 1f + (5f * MathF.Cos(radians)) + (0.5f * MathF.Sin(radians));
        float cy = (5f * MathF.Sin(radians)) - (0.5f * MathF.Cos(radians));
        // The order of the replacements matters. CX and CY have to be filled in before X and Y, or
        // the shorter names would match inside them and leave a stray C before the number, which
        // is not valid JSON. The tiles go in first and the driver last.
        return """
            { "objects": [
              TILES
              { "name": "Ground", "layer": 10, "position": [0, -0.5, 22],
                "components": [ { "type": "BoxCollider", "fields": { "Size": [60, 1, 28] } } ] },
              { "name": "Step", "layer": 10, "position": [21, 0.1, 10],
                "components": [ { "type": "BoxCollider", "fields": { "Size": [38, 0.2, 4] } } ] },
              { "name": "LowStep", "layer": 10, "position": [21, 0.1, 30],
                "components": [ { "type": "BoxCollider", "fields": { "Size": [38, 0.2, 4] } } ] },
              { "name": "Roof", "position": [5, 2.7, 30],
                "components": [ { "type": "BoxCollider", "fields": { "Size": [10, 1, 4] } } ] },
              { "name": "Ramp", "layer": 10, "position": [CX, CY, 20], "rotation": [0, 0, 20],
                "components": [ { "type": "BoxCollider", "fields": { "Size": [10, 1, 4] } } ] },
              { "name": "Hero", "position": [X, Y, Z],
                "components": [ { "type": "CharacterController", "fields": { "Center": [0, 1, 0] } }, MOVER ] }
            ] }
            """.Replace("TILES", tiles.ToString(), StringComparison.Ordinal)
            .Replace("CX", F(cx), StringComparison.Ordinal).Replace("CY", F(cy), StringComparison.Ordinal)
            .Replace("X", F(x), StringComparison.Ordinal).Replace("Y", F(y), StringComparison.Ordinal)
            .Replace("Z", F(z), StringComparison.Ordinal).Replace("MOVER", mover, StringComparison.Ordinal);
    }

    // On the ramp the bottom sphere (0.5 above the feet) keeps 0.58 from the slope: feet at (0.58 + (x - 1) sin 20) / cos 20 - 0.5.
    // Under the roof the sphere meets the step's edge 0.438 before it and slides up along the edge's tangent the 4 cm to the roof.
    [Theory]
    [InlineData("runs 30 m over the seams of 15 tiles", new[] { 1f, Skin, 0f }, new[] { 30f, 0f, 0f }, CollisionFlags.None, new[] { 31f, Skin, 0f })]
    [InlineData("falls while running 30 m over the seams", new[] { 1f, 1f, 0f }, new[] { 30f, -2f, 0f }, CollisionFlags.Below, new[] { 31f, Skin, 0f })]
    [InlineData("runs 10 m up onto a step", new[] { 0f, Skin, 10f }, new[] { 10f, -1f, 0f }, CollisionFlags.Below, new[] { 10f, 0.2f + Skin, 10f })]
    [InlineData("runs at a step under a roof too low to step up: slides up its edge into the roof", new[] { 0f, Skin, 30f }, new[] { 10f, -1f, 0f },
        CollisionFlags.Below | CollisionFlags.Sides | CollisionFlags.Above, new[] { 1.5967f, Skin + 0.04f, 30f })]
    [InlineData("runs 3 m up a ramp", new[] { 0f, Skin, 20f }, new[] { 3f, -1f, 0f }, CollisionFlags.Below, new[] { 3f, 0.8451f, 20f })]
    public void A_long_move_over_ground_keeps_its_whole_stride_across_seams_steps_and_slopes(
        string what, float[] start, float[] motion, CollisionFlags expected, float[] end)
    {
        // The row under the roof can be traced by hand. The sphere's centre is 0.58 up and the
        // step's edge 0.2, so contact comes sqrt(0.58² - 0.38²) = 0.438 before x = 2, at 1.562.
        // The roof at 2.2 lets the feet rise to 2.2 - 2 - 0.08 = 0.12, which is 0.04 above the
        // skin. Along the tangent that rise takes 0.04 x 0.38 / 0.438 = 0.035 forward, ending near
        // 1.597. Without the roof the same motion covers its full 10 m and ends on the step at
        // 0.28.
        _host.LoadSceneJson(TerrainCourse(start[0], start[1], start[2], MoveOnce(motion[0], motion[1], motion[2])));
        AssertMovedOnce(what, expected, end);
    }

    /// <summary>
    /// Both sizes have to stop at the same pane, the larger at 300 - 0.5 - 0.08 = 299.42 and the
    /// smaller at 299.87. The small capsule is only 0.1 m across and covers a thousand times that
    /// in a frame, so overlap tests at the frame ends could not catch the pane. Center is half the
    /// height in each case, which keeps the feet at the origin.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f)]
    [InlineData(0.05f, 0.2f)]
    public void A_controller_walking_100_m_a_frame_stops_at_a_pane_1_cm_thin(float radius, float height)
    {
        // 6 km/s is 100 m a frame: the pane is three frames away.
        string hero = "{ \"type\": \"CharacterController\", \"fields\": { \"Radius\": " + F(radius) + ", \"Height\": " + F(height)
            + ", \"Center\": [0, " + F(height / 2f) + ", 0] } }";
        _host.LoadSceneJson(FarCourse(0f, Skin, 0f, hero, Walk(0f, 6000f)));
        // A quarter of a second is 15 frames at this pace, so after arriving the walker goes on
        // pushing 100 m a frame into the pane for a dozen more. Repeated pressing must not let it
        // through either.
        _host.StepSeconds(0.25f);

        // On the floor, pressed against the pane's near face.
        AssertNear(new Vector3(0f, Skin, 300f - radius - Skin), Hero.Transform.Position);
        // Both flags are expected in the last frame, long after the first contact, because the
        // walker is still being driven into the pane and held on the floor.
        Assert.Equal(CollisionFlags.Below | CollisionFlags.Sides, Hero.GetComponent<PhysicsWalker>()!.LastFlags);
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// Each wall alone would let the capsule slide on towards the other, so a solver that handles
    /// them one after the other could swing between them. The small sideways part of the speed, 0.5
    /// against 4 forward, keeps the approach from being symmetrical.
    /// </summary>
    [Fact]
    public void Walking_into_a_narrow_notch_stops_where_it_meets_both_walls()
    {
        // Two walls at 30 degrees either side of +z meet at (0, 0, 10): the capsule touches both, 0.58 m from
        // each, 1.16 m before the apex.
        _host.LoadSceneJson("""
            { "objects": [
              { "name": "Ground", "layer": 10, "position": [0, -0.5, 0],
                "components": [ { "type": "BoxCollider", "fields": { "Size": [40, 1, 40] } } ] },
              { "name": "Left", "position": [-2.933013, 1.5, 5.919873], "rotation": [0, 30, 0],
                "components": [ { "type": "BoxCollider", "fields": { "Size": [1, 3, 10] } } ] },
              { "name": "Right", "position": [2.933013, 1.5, 5.919873], "rotation": [0, -30, 0],
                "components": [ { "type": "BoxCollider", "fields": { "Size": [1, 3, 10] } } ] },
              { "name": "Hero", "position": [0, 0.08, 0],
                "components": [ { "type": "CharacterController", "fields": { "Center": [0, 1, 0] } },
                                { "type": "PhysicsWalker", "fields": { "Speed": [0.5, 0, 4] } } ] }
            ] }
            """);
        // Four seconds at 4 m/s would carry it 16 m, well past the 8.84 m it has until both walls
        // hold it. The position read here is therefore a resting one, and the further half second
        // of pushing shows whether it holds.
        _host.StepSeconds(4f);
        Vector3 wedged = Hero.Transform.Position;
        _host.StepSeconds(0.5f);

        // It stays put there: no bouncing from wall to wall, no creeping through either.
        AssertNear(new Vector3(0f, Skin, 10f - 1.16f), wedged);
        // Measured against the earlier position, not the ideal one, and with a tolerance of 0.1
        // mm, twenty times tighter than the default. A slow creep too small for the first check
        // would still fail here.
        AssertNear(wedged, Hero.Transform.Position, 1e-4f);
        Assert.Equal(CollisionFlags.Below | CollisionFlags.Sides, Hero.GetComponent<PhysicsWalker>()!.LastFlags);
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// Shared ending of the single-move theories. It expects a freshly loaded scene that has not
    /// been stepped, and checks the flags the driver recorded, the place reached and what the
    /// controller itself reports afterwards. The text in what is only the message for a driver that
    /// did not run.
    /// </summary>
    private void AssertMovedOnce(string what, CollisionFlags expected, float[] end)
    {
        _host.Step();

        PhysicsMoveOnce mover = Hero.GetComponent<PhysicsMoveOnce>()!;
        // Checked before the rest because a driver that never ran could look right in rows that
        // expect no flags and no change of position.
        Assert.True(mover.Moved, what);
        Assert.Equal(expected, mover.Flags);
        AssertNear(new Vector3(end[0], end[1], end[2]), Hero.Transform.Position);
        CharacterController controller = Hero.GetComponent<CharacterController>()!;
        Assert.Equal(expected, controller.CollisionFlags);
        // Grounded has to agree with the Below bit of that one move, not with how near the floor
        // is. In the row that rests on the ground with zero motion the feet are at the skin
        // distance, yet None and therefore not grounded is expected.
        Assert.Equal((expected & CollisionFlags.Below) != 0, controller.IsGrounded);
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// Walking diagonally at 3 m/s on both axes reaches the wall's contact position of 1.42 after
    /// about half a second. The rest of the second must still bring z to the full 3 m, so the
    /// blocked axis may not slow the free one.
    /// </summary>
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

    /// <summary>
    /// Near covers x -2 to 2 and Far x 2 to 6. Far is twice as thick but centred lower, so both
    /// tops lie at y = 0 and meet at x = 2. The walker crosses there on its way to x = 3, and the
    /// hidden side face of Far must not count as a wall.
    /// </summary>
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
        // End position alone would not reveal a short hop at the seam, so the walker's count of
        // frames off the ground has to be zero as well.
        Assert.Equal(0, walker.FramesOffGround);
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// The object starts on the near side of the wall, which fills x 2 to 3, and is put down at x =
    /// 5. A swept move over the same way would have ended at 1.42.
    /// </summary>
    [Fact]
    public void Setting_the_position_teleports_through_walls_without_a_sweep()
    {
        _host.LoadSceneJson(Course(0f, Skin, 0f, Walk(-3f, 0f)));
        _host.Step();
        Hero.Transform.Position = new Vector3(5f, Skin, 0f);
        // Read back before any further step and compared exactly, so the assignment takes effect
        // at once and is not adjusted to the skin or to contacts.
        Assert.Equal(new Vector3(5f, Skin, 0f), Hero.Transform.Position);

        // From there, walking back meets the wall's far side.
        _host.StepSeconds(1f);
        // One second at 3 m/s would lead back to x = 2, inside the wall. The far face at 3 plus
        // radius and skin stops it at 3.58, so the wall still blocks after the teleport.
        AssertNear(new Vector3(3f + 0.5f + Skin, Skin, 0f), Hero.Transform.Position);
        Assert.Equal(CollisionFlags.Below | CollisionFlags.Sides, Hero.GetComponent<PhysicsWalker>()!.LastFlags);
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// The wall is on layer 8 and Hero's entry names no layer; the pair ignored here is 0 and 8.
    /// The ground on layer 10 is not part of the pair and must go on carrying the controller.
    /// </summary>
    [Fact]
    public void Ignoring_a_layer_pair_lets_the_controller_walk_through()
    {
        _host.LoadSceneJson(Course(0f, Skin, 0f, Walk(3f, 0f)));
        global::Engine.Physics.IgnoreLayerCollision(0, 8);
        // Asked with the layers swapped, which pins down that a pair has no order.
        Assert.True(global::Engine.Physics.GetIgnoreLayerCollision(8, 0));

        _host.StepSeconds(1.5f);
        // At 3 m/s for 1.5 s the free path ends at 4.5. Anything above 4 lies beyond the wall's
        // far face at 3, while a blocked walker would be held at 1.42.
        Assert.True(Hero.Transform.Position.X > 4f);
        Assert.Equal(CollisionFlags.Below, Hero.GetComponent<PhysicsWalker>()!.SeenFlags);
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// With detection on, Hero stops two radii and one skin before the other controller, at 3 - 1 -
    /// 0.08 = 1.92. With it off, the full second at 5 m/s takes it through to x = 5.
    /// </summary>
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
        // Only the Guard's switch is changed, and Hero is the one moving. Turning off the side
        // that stands still is thus enough to let the other pass.
        GameObject.Find("Guard")!.GetComponent<CharacterController>()!.DetectCollisions = detect;
        _host.StepSeconds(1f);

        Assert.Equal(expectedX, Hero.Transform.Position.X, 2);
        Assert.Equal(Skin, Hero.Transform.Position.Y, 3);
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// Turned by 45 degrees, the slab's corners point along the axes at 2.83, and a point is on it
    /// while |x| + |z| stays below that. (2.5, 0) passes and (1.9, 1.9) with 3.8 does not. That
    /// second point is also inside the axis-aligned box around the turned slab, so testing against
    /// bounds alone would hold it up wrongly.
    /// </summary>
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
        // Nothing else in the scene could catch this one, so it has to be far below the slab by
        // now, and no longer grounded.
        Assert.True(GameObject.Find("Beyond")!.Transform.Position.Y < -5f);
        Assert.False(GameObject.Find("Beyond")!.GetComponent<CharacterController>()!.IsGrounded);
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// The two angles lie on either side of the default slope limit, since the scene sets none. In
    /// 1.5 s at 2 m/s the free path is 3 m, enough to be well up the gentle ramp.
    /// </summary>
    [Theory]
    [InlineData(20f, true)]
    [InlineData(60f, false)]
    public void A_ramp_within_the_slope_limit_is_walked_up_and_a_steeper_one_is_a_wall(float angle, bool climbs)
    {
        // A ramp rising along +x from x = 1, its surface through (1, 0, 0).
        float radians = angle * MathF.PI / 180f;
        // The centre is found from the foot of the ramp: half the length along the slope, then
        // half the thickness down at right angles to the surface. Any angle keeps the top face
        // running through (1, 0, 0).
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
            // At x = 3 the 20 degree slope would have the feet near 0.85, so 0.3 is a loose bound
            // that only proves climbing. The flags are the stricter part: a slope that can be
            // walked counts as ground and not as a side.
            Assert.True(Hero.Transform.Position.Y > 0.3f, "climbed to " + Hero.Transform.Position);
            Assert.Equal(CollisionFlags.Below, walker.LastFlags);
        }
        else
        {
            // Against 60 degrees the bottom sphere is wedged between floor and slope, 0.58 / tan
            // 60 = 0.33 before the foot, so about x = 0.67. Staying below 1 means it has not
            // climbed, and the slope is reported as a side.
            Assert.True(Hero.Transform.Position.X < 1f, "stopped at " + Hero.Transform.Position);
            Assert.Equal(CollisionFlags.Below | CollisionFlags.Sides, walker.LastFlags);
        }

        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// The step covers x 2 to 4 with its top at 0.2. The walker gets 1.25 s at 2 m/s, so it should
    /// stand at x = 2.5 with its feet at 0.28, having lost no distance at the edge.
    /// </summary>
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

        // The tolerance is 2 cm here, ten times the default, for both the distance covered and the
        // height.
        AssertNear(new Vector3(2.5f, 0.2f + Skin, 0f), Hero.Transform.Position, 0.02f);
        // Below alone is expected, so a step that can be climbed must not show up as a side
        // contact.
        Assert.Equal(CollisionFlags.Below, Hero.GetComponent<PhysicsWalker>()!.SeenFlags);
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// Move is called directly and no frame is run, so the driver's zero motion plays no part. An
    /// enabled controller given the same drop from y = 1 would land at the skin and report Below,
    /// as the first theory shows. Here the result is None, the position is exactly unchanged and a
    /// warning is logged.
    /// </summary>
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

    /// <summary>
    /// The default tolerance of 2 mm leaves room for float rounding over long distances yet is far
    /// smaller than the 8 cm skin, so a lost skin still fails. Four decimals in the message make a
    /// miss of that size visible.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 2e-3f)
        => Assert.True(expected.Approximately(actual, tolerance), "expected " + expected.ToString("F4") + ", was " + actual.ToString("F4"));
}
