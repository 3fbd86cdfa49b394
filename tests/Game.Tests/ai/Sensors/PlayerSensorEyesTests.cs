using Engine;
using Talvane.Tests.Combat;
using Talvane.Tests.Combat.Enemies;
using Xunit;

namespace Talvane.Tests.Ai.Sensors;

public sealed class PlayerSensorEyesTests
{
    [Fact]
    public void The_player_is_alerted_by_a_near_enemy_until_the_zone_is_empty_and_never_without_a_zone()
    {
        using var stage = new EnemyStage();
        stage.Open();
        var eyes = stage.Hero.GameObject.AddComponent<PlayerSensorEyes>();
        eyes.Enabled = false;
        stage.Host.Step();
        Assert.True(stage.Hero.IsVisible);
        bool Alerted() => stage.Hero.WorldState.GetWSProperty(E_PropKey.E_ALERTED)!.GetBool();

        // An enemy beyond the eyes' 6 m does not alert; one inside does.
        Agent enemy = stage.Enemy(E_EnemyType.SwordsMan, new Vector3(0f, 0f, 6.5f));
        Actors.Mindless(enemy.GameObject);
        eyes.FixedUpdate();
        Assert.False(Alerted());
        enemy.Transform.Position = new Vector3(0f, 0f, 5.5f);
        eyes.FixedUpdate();
        Assert.True(Alerted());

        // However far it goes, the player stays alerted while the zone holds an enemy.
        enemy.Transform.Position = new Vector3(0f, 0f, 25f);
        eyes.FixedUpdate();
        Assert.True(Alerted());
        stage.Zone.Enemies.Clear();
        eyes.FixedUpdate();
        Assert.False(Alerted());

        // No current zone: not alerted, even with an enemy at hand.
        stage.Zone.AddEnemy(enemy);
        enemy.Transform.Position = new Vector3(0f, 0f, 1f);
        stage.Hero.WorldState.SetWSProperty(E_PropKey.E_ALERTED, true);
        stage.Mission.CurrentGameZone = null;
        eyes.FixedUpdate();
        Assert.False(Alerted());
        Assert.Empty(stage.Host.Errors);
    }
}
