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

    [Fact]
    public void Enemies_brought_to_the_player_fall_to_its_blows_and_go_back_to_their_pool()
    {
        using var stage = new Level01Stage();
        stage.Open();
        Game game = Game.Instance!;
        Agent[] peasants = [stage.Spawn(E_EnemyType.Peasant, "SpawnPoint01a"), stage.Spawn(E_EnemyType.Peasant, "SpawnPoint01b"), stage.Spawn(E_EnemyType.Peasant, "SpawnPoint01c")];
        stage.Host.Step();

        // They walk up to the player, 1.5 m ahead of it and to each side.
        Vector3 hero = stage.Hero.Position;
        Vector3[] posts = [hero + new Vector3(-1.5f, 0f, 1.5f), hero + new Vector3(1.5f, 0f, 1.5f), hero + new Vector3(0f, 0f, 2f)];
        AgentActionGoTo[] walks = peasants.Select((p, i) => Level01Stage.Post<AgentActionGoTo>(p, E_Type.E_GOTO, a => (a.FinalPosition, a.Motion) = (posts[i], E_MotionType.Run))).ToArray();
        Assert.True(stage.Host.StepUntil(() => walks.All(w => !w.IsActive()), 10f));

        // Each blow of this attack deals 15 straight ahead, never critical: a peasant (40) falls at the third.
        stage.DrawSword();
        AnimAttackData blow = ((AnimSetPlayer)stage.Hero.AnimSet!).AttackData[7]!;
        int hits = game.Hits;
        int score = game.Score;
        long sounds = stage.Host.Runtime.Audio.Plays.Total;
        foreach (Agent peasant in peasants)
        {
            float[] health = new float[3];
            for (int i = 0; i < 3; i++)
            {
                AgentActionAttack attack = Level01Stage.Post<AgentActionAttack>(stage.Hero, E_Type.E_ATTACK, a => (a.Target, a.Data, a.AttackType) = (peasant, blow, E_AttackType.O));
                Assert.True(stage.Host.StepUntil(() => !attack.IsActive(), 3f));
                health[i] = peasant.BlackBoard.Health;
            }

            Assert.Equal([25f, 10f, 0f], health);
            Assert.False(peasant.IsAlive);
        }

        Assert.Equal(hits + 9, game.Hits);
        Assert.Equal(score + (3 * peasants[0].Experience), game.Score);
        Assert.Contains(Enumerable.Range(0, stage.Host.Runtime.Audio.Plays.Count).Select(i => stage.Host.Runtime.Audio.Plays[i]),
            p => p.Clip.StartsWith("swordHit", StringComparison.Ordinal) && p.Source == "Player");
        Assert.True(stage.Host.Runtime.Audio.Plays.Total > sounds);

        // The dead leave the zone one per physics step; 3 s after its death each fades out and its pool
        // takes it back, free again 0.5 s later.
        Assert.True(stage.Host.StepUntil(() => stage.Zones[0].Enemies.Count == 0, 0.2f));
        Assert.True(stage.Host.StepUntil(() => stage.Mission.HumansCache[0]!.Cache.All(c => !c.ActiveSelf && c.Layer == LiveHumanCache.cache_free), 5f));
        Assert.Same(peasants[0].GameObject, stage.Mission.GetHuman(E_EnemyType.Peasant, Level01Stage.Marker("SpawnPoint01a")));
        Assert.Empty(stage.Complaints);
    }

    [Fact]
    public void A_swordsman_that_walks_up_to_the_player_hurts_it_with_its_blow()
    {
        using var stage = new Level01Stage();
        stage.Open();
        Agent swordsman = stage.Spawn(E_EnemyType.SwordsMan, "SpawnPoint01c");
        stage.Host.Step();
        AgentActionGoTo walk = Level01Stage.Post<AgentActionGoTo>(swordsman, E_Type.E_GOTO, a => (a.FinalPosition, a.Motion) = (stage.Hero.Position + new Vector3(0f, 0f, 1.5f), E_MotionType.Walk));
        Assert.True(stage.Host.StepUntil(() => !walk.IsActive(), 10f));
        float health = stage.Hero.BlackBoard.Health;

        // The swordsman turns to the player and strikes: 7, and a fifth more on the chapter's Hard.
        AgentActionAttack attack = Level01Stage.Post<AgentActionAttack>(swordsman, E_Type.E_ATTACK, a => (a.Target, a.AttackType) = (stage.Hero, E_AttackType.X));
        Assert.IsType<AnimStateAttackMelee>(Level01Stage.StateOf(swordsman));
        Assert.True(stage.Host.StepUntil(() => !attack.IsActive(), 3f));

        Assert.Equal(E_GameDifficulty.Hard, Game.Instance!.GameDifficulty);
        Assert.Equal(health - (7f * 1.2f), stage.Hero.BlackBoard.Health, 3);
        Assert.True(stage.Hero.IsAlive);
        Assert.Empty(stage.Complaints);
    }

    [Fact]
    public void A_blow_from_behind_cuts_the_enemy_in_two_a_dead_body_takes_its_place_and_its_pool_takes_it_back_at_once()
    {
        using var stage = new Level01Stage();
        stage.Open();
        stage.DrawSword();

        // The swordsman stands 1.5 m ahead of the player with its back to it.
        Agent swordsman = stage.Spawn(E_EnemyType.SwordsMan, "SpawnPoint01a");
        swordsman.Transform.Position = stage.Hero.Position + new Vector3(0f, 0f, 1.5f);
        swordsman.Transform.Rotation = stage.Hero.Transform.Rotation;
        stage.Host.Step();

        // The first blow of the first combo cuts from above.
        AnimAttackData blow = ((AnimSetPlayer)stage.Hero.AnimSet!).AttackData[0]!;
        Level01Stage.Post<AgentActionAttack>(stage.Hero, E_Type.E_ATTACK, a => (a.Target, a.Data, a.AttackType) = (swordsman, blow, E_AttackType.X));
        Assert.True(stage.Host.StepUntil(() => !swordsman.GameObject.ActiveSelf, 2f));

        // A front-to-back slice (the cut is along its facing) of its kind is taken from its pool.
        GameObject body = Assert.Single(stage.Mission.DeadBodies[1]!.Cache[(int)E_DeadBodyType.SliceFrontBack], b => b.ActiveSelf);
        Assert.Equal(LiveHumanCache.cache_inuse, body.Layer);
        Assert.Equal(1, Game.Instance!.NumberOfCriticals);

        // Free again 0.5 s of game time later (the critical blow's slow motion stretches it in real time).
        float givenBack = Time.TimeSinceLevelLoad;
        Assert.True(stage.Host.StepUntil(() => Time.TimeSinceLevelLoad >= givenBack + 0.5f, 3f));
        Assert.Equal(LiveHumanCache.cache_free, swordsman.GameObject.Layer);
        Assert.Empty(stage.Complaints);
    }
}
