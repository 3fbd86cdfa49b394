using System;
using System.Linq;
using Engine;
using Xunit;

namespace Talvane.Tests.World;

public sealed class GameZoneQueryTests : IDisposable
{
    // "Me" at the origin facing +z; A near the z axis, B near the x axis, a dead C and an unseen D
    // nearer than both; F and G equally far from the line along x at z = 5; H 5 m away off both axes.
    private const string Scene = """
        { "objects": [
          { "id": "camera", "name": "Camera", "tag": "MainCamera", "position": [0, 20, -20], "rotation": [45, 0, 0],
            "components": [ { "type": "Camera", "fields": { "FieldOfView": 90 } } ] },
          { "id": "zone", "name": "Zone", "components": [ { "type": "GameZoneBaze" } ] },
          ENEMIES
        ] }
        """;

    private static readonly (string Name, float X, float Z, E_EnemyType Type, bool Seen)[] s_enemies =
    [
        ("Me", 0f, 0f, E_EnemyType.SwordsMan, true),
        ("A", 0.3f, 2f, E_EnemyType.SwordsMan, true),
        ("B", 2f, 0.2f, E_EnemyType.Peasant, true),
        ("C", 0f, 1f, E_EnemyType.Peasant, true),
        ("D", 0.1f, -1f, E_EnemyType.Peasant, false),
        ("F", 0.5f, 5f, E_EnemyType.Bowman, true),
        ("G", -0.5f, 5f, E_EnemyType.Bowman, true),
        ("H", 3f, 4f, E_EnemyType.MiniBoss01, true),
    ];

    private readonly GameHost _game = new();
    private readonly GameZoneBaze _zone;
    private readonly Agent _me;

    public GameZoneQueryTests()
    {
        string enemies = string.Join(",\n", s_enemies.Select(e =>
            "{ \"id\": \"" + e.Name + "\", \"name\": \"" + e.Name + "\", \"position\": [" + e.X + ", 0, " + e.Z + "], \"components\": ["
            + " { \"type\": \"Agent\", \"fields\": { \"EnemyType\": \"" + e.Type + "\" } } ] }"
            + (e.Seen ? ", { \"name\": \"body\", \"parent\": \"" + e.Name + "\", \"components\": [ { \"type\": \"SkinnedMeshRenderer\","
                + " \"fields\": { \"LocalBounds\": { \"Center\": [0, 1, 0], \"Extents\": [0.3, 1, 0.3] } } } ] }" : string.Empty)));
        _game.Host.LoadSceneJson(Scene.Replace("ENEMIES", enemies, StringComparison.Ordinal));
        _zone = GameObject.Find("Zone")!.GetComponent<GameZoneBaze>()!;
        foreach ((string name, _, _, _, _) in s_enemies)
        {
            _zone.AddEnemy(Agent(name));
        }

        _me = Agent("Me");
        Agent("C").BlackBoard.Health = 0f;

        // One frame: the renderers are found and the camera decides what it sees.
        _game.Host.Step();
    }

    public void Dispose() => _game.Dispose();

    // Only enemies on the direction's side count: A ahead is not behind, B on the right is not on the left.
    [Theory]
    [InlineData(E_Direction.Forward, 1f, "A")]
    [InlineData(E_Direction.Backward, 1f, null)]
    [InlineData(E_Direction.Left, 1f, null)]
    [InlineData(E_Direction.Right, 1f, "B")]
    [InlineData(E_Direction.Forward, 0.3f, null)]
    [InlineData(E_Direction.Right, 0.3f, "B")]
    [InlineData(E_Direction.Up, 10f, null)]
    [InlineData(E_Direction.Down, 10f, null)]
    public void The_nearest_alive_enemy_in_a_direction_is_the_one_nearest_that_line_strictly_within_the_radius(E_Direction direction, float radius, string? expected)
    {
        Assert.Equal(expected, _zone.GetNearestAliveEnemy(_me, direction, radius)?.Name);
    }

    // The flanks asked together give the two one-sided answers, from any agent's place.
    [Theory]
    [InlineData("Me", 1f)]
    [InlineData("Me", 0.3f)]
    [InlineData("A", 3f)]
    [InlineData("B", 3f)]
    [InlineData("F", 1f)]
    [InlineData("H", 10f)]
    public void Both_flanks_at_once_answer_as_each_side_alone(string from, float radius)
    {
        Agent agent = Agent(from);
        _zone.GetNearestAliveEnemiesBeside(agent, radius, out Agent? left, out Agent? right);
        Assert.Same(_zone.GetNearestAliveEnemy(agent, E_Direction.Left, radius), left);
        Assert.Same(_zone.GetNearestAliveEnemy(agent, E_Direction.Right, radius), right);
    }

    [Fact]
    public void The_line_query_skips_the_dead_the_unseen_and_the_ignored_and_keeps_the_earlier_on_a_tie()
    {
        Assert.Equal("F", _zone.GetNearestAliveEnemy(new Vector3(-10f, 0f, 5f), new Vector3(10f, 0f, 5f), 0.6f, Agent("H"))?.Name);
        Assert.Equal("A", _zone.GetNearestAliveEnemy(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), 0.4f, _me)?.Name);
        Assert.Equal("Me", _zone.GetNearestAliveEnemy(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), 0.4f, null)?.Name);
    }

    [Theory]
    [InlineData(E_EnemyType.Peasant, 3f, "B")]
    [InlineData(E_EnemyType.Bowman, 3f, null)]
    [InlineData(E_EnemyType.Bowman, 6f, "F")]
    [InlineData(E_EnemyType.MiniBoss01, 5f, null)]
    public void The_nearest_alive_enemy_of_a_type_is_measured_from_a_point(E_EnemyType type, float radius, string? expected)
    {
        Assert.Equal(expected, _zone.GetNearestAliveEnemy(Vector3.Zero, radius, _me, type)?.Name);
    }

    [Theory]
    [InlineData(0f, 5f, false)]
    [InlineData(0f, 5.01f, true)]
    [InlineData(1f, 0.5f, false)]
    public void An_enemy_is_in_range_only_when_alive_and_strictly_nearer_than_the_length(float centerZ, float maxLen, bool inRange)
    {
        // H stands 5 m away; the dead C stands at 1 m ahead.
        _zone.Enemies.RemoveAll(e => e.Name is not ("H" or "C"));

        Assert.Equal(inRange, _zone.IsEnemyInRange(new Vector3(0f, 0f, centerZ), maxLen));
    }

    private static Agent Agent(string name) => GameObject.Find(name)!.GetComponent<Agent>()!;
}
