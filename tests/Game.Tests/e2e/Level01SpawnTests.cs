using System.Linq;
using Engine;
using Xunit;

namespace Talvane.Tests.EndToEnd;

/// <summary>The shipped level01's fights: its first zone spawns flat, its second in rounds, both behind their gates.</summary>
public sealed class Level01SpawnTests
{
    [Fact]
    public void Walking_into_each_zones_spawn_box_brings_its_enemies_behind_the_gates_and_clearing_it_opens_the_way_on()
    {
        using var stage = new Level01Stage();
        stage.Open();
        SpawnZone first = stage.Zones[0].SpawnZones[0]!;
        SpawnZone second = stage.Zones[1].SpawnZones[0]!;

        // Zone 1, a chapter on Hard: all three points, then the settle.
        stage.Hero.Transform.Position = new Vector3(0f, 0f, 1f);
        Assert.True(stage.Host.StepUntil(() => first.State == SpawnZone.E_State.E_IN_PROGRESS, 8f));
        Assert.Equal([E_EnemyType.Peasant, E_EnemyType.Peasant, E_EnemyType.SwordsMan], first.EnemiesAlive.Select(e => e.EnemyType));
        Assert.Equal((PadLock.E_State.E_ON, PadLock.E_State.E_ON), (first.LockIn!.State, first.LockOut!.State));
        Assert.True(first.LockOut.Collision!.ActiveInHierarchy);

        // The pooled enemies start after the level's player is there, so their eyes have it.
        Assert.All(first.EnemiesAlive, e => Assert.Same(stage.Hero, e.GetComponent<SensorEyes>()!.MyEnemy));
        Kill(first);
        Assert.True(stage.Host.StepUntil(() => stage.Zones[1].GameObject.ActiveSelf, 0.5f));
        Assert.Equal(SpawnZone.E_State.E_FINISHED, first.State);
        Assert.True(stage.Host.StepUntil(() => !first.LockOut.GameObject.ActiveSelf, 2f));

        // Zone 2: two peasants, then the round of the important swordsman once at most one is left.
        stage.Hero.Transform.Position = new Vector3(0f, 0f, 20f);
        Assert.True(stage.Host.StepUntil(() => second.EnemiesAlive.Count == 2, 2f));
        stage.Host.StepSeconds(1f);
        Assert.Equal(2, second.EnemiesAlive.Count);
        KillOne(second.EnemiesAlive[0]);
        Assert.True(stage.Host.StepUntil(() => second.EnemiesAlive.Any(e => e.EnemyType == E_EnemyType.SwordsMan), 1f));
        Agent important = second.EnemiesAlive.Single(e => e.EnemyType == E_EnemyType.SwordsMan);
        Assert.True(stage.Host.StepUntil(() => second.EnemiesAlive.Count == 3, 2f));
        Assert.All(second.EnemiesAlive, e => Assert.Same(stage.Hero, e.GetComponent<SensorEyes>()!.MyEnemy));

        // Killed during the last round's wait, it ends the spawning; the rest end the fight and the exit shows.
        KillOne(important);
        Assert.True(stage.Host.StepUntil(() => second.State == SpawnZone.E_State.E_IN_PROGRESS, 1f));
        Kill(second);
        Assert.True(stage.Host.StepUntil(() => stage.Zones[1].State == GameZone.E_State.E_ACCOMPLISHED, 0.5f));
        Assert.True(stage.Zones[1].LoadNextLevel!.GameObject.ActiveSelf);
        Assert.Equal(PadLock.E_State.E_OFF, second.LockOut!.State);
        Assert.Empty(stage.Complaints);
    }

    private static void Kill(SpawnZone zone)
    {
        foreach (Agent enemy in zone.EnemiesAlive.ToArray())
        {
            KillOne(enemy);
        }
    }

    private static void KillOne(Agent enemy) => enemy.BlackBoard.Health = 0f;
}
