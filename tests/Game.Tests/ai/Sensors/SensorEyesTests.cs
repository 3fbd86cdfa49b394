using Engine;
using Talvane.Tests.Combat;
using Talvane.Tests.Combat.Enemies;
using Xunit;

namespace Talvane.Tests.Ai.Sensors;

public sealed class SensorEyesTests
{
    // Keys in the order of the table's expected string.
    private static readonly E_PropKey[] Keys =
    [
        E_PropKey.E_ALERTED, E_PropKey.E_ATTACK_TARGET, E_PropKey.E_LOOKING_AT_TARGET, E_PropKey.E_IN_WEAPONS_RANGE,
        E_PropKey.E_IN_COMBAT_RANGE, E_PropKey.E_AHEAD_OF_ENEMY, E_PropKey.E_BEHIND_ENEMY,
    ];

    /// <summary>
    /// A swordsman (weapon range 1.6, combat range 4, eyes of 6 m here) at a distance in front of the
    /// player, its forward turned by an angle away from the player; the player faces it, away or to the
    /// side. Expected: alerted, attack target, looking, weapons range, combat range, ahead, behind.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, "toward", false, "AT..-A.")]
    [InlineData(3f, 0f, "toward", false, "AT..CA.")]
    [InlineData(1f, 0f, "toward", false, "AT.WCA.")]
    [InlineData(5f, 119f, "toward", false, "AT...A.")]
    [InlineData(5f, 121f, "toward", false, ".....A.")]
    [InlineData(6.5f, 0f, "toward", false, ".....A.")]
    [InlineData(5f, 9f, "toward", true, "A.L..A.")]
    [InlineData(5f, 11f, "toward", true, "A....A.")]
    [InlineData(20f, 0f, "toward", true, "A.L..A.")]
    [InlineData(5f, 0f, "away", false, "AT....B")]
    [InlineData(5f, 0f, "side", false, "AT.....")]
    public void The_sight_of_the_player_gives_the_keys_of_distance_angle_and_alertness(float distance, float angle, string playerFacing, bool alerted, string expected)
    {
        using var stage = new EnemyStage();
        stage.Open();
        Agent enemy = stage.Enemy(E_EnemyType.SwordsMan, new Vector3(0f, 0f, distance), 180f + angle);
        Actors.Mindless(enemy.GameObject);
        var eyes = enemy.GetComponent<SensorEyes>()!;
        eyes.Enabled = true;
        eyes.EyeRange = 6f;
        stage.Hero.Transform.Position = Vector3.Zero;
        stage.Hero.Transform.Rotation = Quaternion.Euler(0f, playerFacing switch { "away" => 180f, "side" => 90f, _ => 0f }, 0f);

        // One frame starts the eyes and decides what the camera sees; then one look on a known state.
        stage.Host.Step();
        Assert.True(enemy.IsVisible);
        foreach (E_PropKey key in Keys)
        {
            enemy.WorldState.SetWSProperty(key, false);
        }

        enemy.WorldState.SetWSProperty(E_PropKey.E_ALERTED, alerted);
        enemy.BlackBoard.DesiredTarget = null;
        eyes.FixedUpdate();

        Assert.Equal(expected.Replace('-', '.'), Read(enemy));
        Assert.Equal(distance, enemy.BlackBoard.DistanceToTarget, 3);
        Assert.Equal(expected[1] == 'T' ? stage.Hero : null, enemy.BlackBoard.DesiredTarget);
    }

    [Fact]
    public void With_the_player_dead_or_missing_an_enemy_loses_its_alert_and_its_target()
    {
        using var stage = new EnemyStage();
        stage.Open();
        Agent enemy = stage.Enemy(E_EnemyType.SwordsMan, new Vector3(0f, 0f, 3f));
        Actors.Mindless(enemy.GameObject);
        var eyes = enemy.GetComponent<SensorEyes>()!;
        eyes.Enabled = true;
        stage.Host.Step(2);
        Assert.Equal("AT..CA.", Read(enemy));

        // Dead: both keys drop, the rest stays as it was.
        stage.Hero.BlackBoard.Health = 0f;
        eyes.FixedUpdate();
        Assert.Equal("....CA.", Read(enemy));

        // Missing: an enemy that started with no player in the level sees no one, and does not fail.
        Agent other = stage.Enemy(E_EnemyType.Peasant, new Vector3(2f, 0f, 3f));
        other.WorldState.SetWSProperty(E_PropKey.E_ALERTED, true);
        other.WorldState.SetWSProperty(E_PropKey.E_ATTACK_TARGET, true);
        ComponentPlayer player = Talvane.Player.Instance!;
        Talvane.Player.Instance = null;
        stage.Host.Step(2);
        Assert.Null(other.GetComponent<SensorEyes>()!.MyEnemy);
        Assert.False(other.WorldState.GetWSProperty(E_PropKey.E_ALERTED)!.GetBool());
        Assert.False(other.WorldState.GetWSProperty(E_PropKey.E_ATTACK_TARGET)!.GetBool());

        // The player is taken when the eyes start: one that turns up later is not seen by them.
        Talvane.Player.Instance = player;
        other.Transform.Position = new Vector3(0f, 0f, 2f);
        stage.Host.Step(2);
        Assert.Null(other.GetComponent<SensorEyes>()!.MyEnemy);
        Assert.False(other.WorldState.GetWSProperty(E_PropKey.E_ALERTED)!.GetBool());
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void An_enemy_off_screen_keeps_its_last_ranges_and_keys()
    {
        using var stage = new EnemyStage();
        stage.Open();
        Agent enemy = stage.Enemy(E_EnemyType.SwordsMan, new Vector3(0f, 0f, 3f));
        Actors.Mindless(enemy.GameObject);
        var eyes = enemy.GetComponent<SensorEyes>()!;
        eyes.Enabled = true;
        stage.Host.Step(2);

        // Behind the camera (the frame's look still saw it), then back within reach while unseen: nothing is refreshed.
        enemy.Transform.Position = new Vector3(0f, 0f, -60f);
        stage.Host.Step();
        Assert.False(enemy.IsVisible);
        string keys = Read(enemy);
        enemy.Transform.Position = new Vector3(0f, 0f, 1f);
        eyes.FixedUpdate();
        Assert.Equal(60f, enemy.BlackBoard.DistanceToTarget, 3);
        Assert.Equal(keys, Read(enemy));
        Assert.DoesNotContain('W', keys);
    }

    private static string Read(Agent enemy)
    {
        char[] text = new char[Keys.Length];
        const string letters = "ATLWCAB";
        for (int i = 0; i < Keys.Length; i++)
        {
            text[i] = enemy.WorldState.GetWSProperty(Keys[i])!.GetBool() ? letters[i] : '.';
        }

        return new string(text);
    }
}
