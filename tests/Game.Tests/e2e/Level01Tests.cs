using System;
using System.Linq;
using Engine;
using Xunit;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.EndToEnd;

public sealed class Level01Tests
{
    [Fact]
    public void The_level_starts_with_full_pools_its_first_zone_on_and_the_player_placed_at_its_spawn_after_a_tenth_of_a_second()
    {
        using var stage = new Level01Stage();
        Vector3 before = stage.Hero.Position;

        // The start: pools filled, the first zone on and current, the second off, the player not yet placed.
        stage.Host.Step();
        Assert.Same(stage.Zones[0], stage.Mission.CurrentGameZone);
        Assert.True(stage.Zones[0].GameObject.ActiveSelf);
        Assert.False(stage.Zones[1].GameObject.ActiveSelf);
        Assert.Equal([(E_EnemyType.Peasant, 6), (E_EnemyType.SwordsMan, 4)], stage.Mission.HumansCache.Select(p => (p!.EnemyType, p.Cache.Count)));
        Assert.Equal([(E_EnemyType.Peasant, 2), (E_EnemyType.SwordsMan, 2)],
            stage.Mission.DeadBodies.Select(p => (p!.EnemyType, p.Cache.Min(c => c.Count))));
        Assert.All(stage.Mission.HumansCache.SelectMany(p => p!.Cache), c => Assert.True(!c.ActiveSelf && c.Layer == LiveHumanCache.cache_free));
        Assert.All(stage.Mission.DeadBodies.SelectMany(p => p!.Cache.SelectMany(c => c)), c => Assert.True(!c.ActiveSelf && c.Layer == LiveHumanCache.cache_free));
        Assert.Equal(before, stage.Hero.Position);
        Assert.Equal(E_LeaderboardID.TLV2_LVL01, Game.Instance!.LeaderBoardID);

        // 0.1 s later the player stands on the ground at the zone's marker, inside its box: the entry saves the checkpoint.
        stage.Host.StepUntil(() => stage.Hero.Position != before, 0.2f);
        Assert.InRange(Time.TimeSinceLevelLoad, 0.1f, 0.1f + (2f * Time.DeltaTime));
        Transform spawn = stage.Zones[0].PlayerSpawn!.Transform;
        Assert.Equal(spawn.Position, stage.Hero.Position);
        Assert.IsType<AnimStateIdle>(Level01Stage.StateOf(stage.Hero));
        stage.Host.Step(3);
        Assert.Equal(1, PlayerPreferences.GetInt("ChapterOnlySaveExist", 0));
        Assert.Equal(0, PlayerPreferences.GetInt("ChapterOnlyGameZone", -1));
        Assert.Contains("FadeIn 2", GuiManager.Instance!.Calls);
        Assert.Empty(stage.Complaints);
    }

    [Fact]
    public void Enemies_taken_from_the_pools_stand_at_their_markers_in_the_zone_seen_by_the_camera_and_idle()
    {
        using var stage = new Level01Stage();
        stage.Open();

        Agent peasant = stage.Spawn(E_EnemyType.Peasant, "SpawnPoint01a");
        Agent swordsman = stage.Spawn(E_EnemyType.SwordsMan, "SpawnPoint01c");
        stage.Host.Step(2);

        Assert.Equal(Level01Stage.Marker("SpawnPoint01a").Position, peasant.Position);
        Assert.Equal(Level01Stage.Marker("SpawnPoint01c").Position, swordsman.Position);
        Assert.All([peasant, swordsman], e => Assert.True(e.IsAlive && e.IsVisible && e.GameObject.Layer == LiveHumanCache.cache_inuse));
        Assert.IsType<AnimStateIdle>(Level01Stage.StateOf(peasant));
        Assert.IsType<AnimStateIdle>(Level01Stage.StateOf(swordsman));
        Assert.IsType<AnimFSMEnemyPeasant>(peasant.GetComponent<AnimComponent>()!.FSM);
        Assert.IsType<AnimFSMEnemySwordsman>(swordsman.GetComponent<AnimComponent>()!.FSM);

        // The zone's queries see them: the peasant stands on the left of the player's line ahead.
        Assert.Equal([peasant, swordsman], stage.Zones[0].Enemies);
        Assert.True(stage.Zones[0].IsEnemyInRange(peasant.Position, 0.5f));
        Assert.Same(swordsman, stage.Zones[0].GetNearestAliveEnemy(stage.Hero, E_Direction.Forward, 3f));
        Assert.Empty(stage.Complaints);
    }

    [Theory]
    [InlineData(E_MotionType.Walk)]
    [InlineData(E_MotionType.Run)]
    [InlineData(E_MotionType.Sprint)]
    public void Go_to_actions_bring_the_player_and_an_enemy_to_their_goals_and_end_in_idle(E_MotionType motion)
    {
        using var stage = new Level01Stage();
        stage.Open();
        Agent peasant = stage.Spawn(E_EnemyType.Peasant, "SpawnPoint01b");
        stage.Host.Step();
        var heroGoal = new Vector3(-3f, 0f, 0f);
        var peasantGoal = new Vector3(3f, 0f, -3f);

        AgentActionGoTo heroGoTo = Level01Stage.Post<AgentActionGoTo>(stage.Hero, E_Type.E_GOTO, a => (a.FinalPosition, a.Motion) = (heroGoal, motion));
        AgentActionGoTo peasantGoTo = Level01Stage.Post<AgentActionGoTo>(peasant, E_Type.E_GOTO, a => (a.FinalPosition, a.Motion) = (peasantGoal, motion));
        Assert.IsType<AnimStateGoTo>(Level01Stage.StateOf(stage.Hero));
        Assert.IsType<AnimStateGoTo>(Level01Stage.StateOf(peasant));

        // Both arrive (0.3 m short at most) and their machines fall back to idle, which ends the actions.
        Assert.True(stage.Host.StepUntil(() => !heroGoTo.IsActive() && !peasantGoTo.IsActive(), 15f));
        Assert.InRange((heroGoal - stage.Hero.Position).Magnitude, 0f, 0.3f);
        Assert.InRange((peasantGoal - peasant.Position).Magnitude, 0f, 0.3f);

        // On the ground: a moved controller rests on its skin (0.08 m).
        Assert.InRange(stage.Hero.Position.Y, 0f, 0.081f);
        Assert.InRange(peasant.Position.Y, 0f, 0.081f);
        stage.Host.Step();
        Assert.IsType<AnimStateIdle>(Level01Stage.StateOf(stage.Hero));
        Assert.IsType<AnimStateIdle>(Level01Stage.StateOf(peasant));
        Assert.Empty(stage.Complaints);
    }
}
