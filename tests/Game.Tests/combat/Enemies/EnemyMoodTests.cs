/*
 * Checks how an enemy's component moves the fear and rage meters on its blackboard, and in which
 * game mode the last boss's death stores its achievement. The tests open an EnemyStage and take
 * their enemy through Calm, which leaves both meters at 50 and no target. They then call
 * FixedUpdate or HandleAction on the component directly, so an asserted change comes from that
 * call and not from frames of a running level.
 */
using Engine;
using Xunit;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.Combat.Enemies;

public sealed class EnemyMoodTests
{
    [Theory]
    [InlineData(3.4f, 52f, 51f)]
    [InlineData(3.5f, 50f, 51f)]
    [InlineData(8f, 50f, 51f)]
    public void An_archer_with_a_target_grows_rage_every_step_and_fear_only_when_it_is_close(float distance, float fear, float rage)
    {
        using var stage = new EnemyStage();
        stage.Open();
        Agent archer = Calm(stage, E_EnemyType.Bowman, distance);
        BlackBoard bb = archer.BlackBoard;
        // From 50, one step adds 1 to rage at each tested distance but 2 to fear only at 3.4; at
        // exactly 3.5 fear stays at 50, so the limit itself counts as far.
        bb.FearModificator = 2f;
        bb.RageModificator = 1f;
        var mind = archer.GetComponent<ComponentEnemyArcher>()!;

        // Without a target nothing moves.
        mind.FixedUpdate();
        Assert.Equal((50f, 50f), (bb.Fear, bb.Rage));

        bb.DesiredTarget = stage.Hero;
        mind.FixedUpdate();
        Assert.Equal((fear, rage), (bb.Fear, bb.Rage));
    }

    [Theory]
    [InlineData("injury", 80f, 70f)]
    [InlineData("attack", 85f, 0f)]
    [InlineData("backward", 0f, 50f)]
    [InlineData("forward", 50f, 50f)]
    public void A_peasant_moves_its_meters_by_its_own_rules(string action, float fear, float rage)
    {
        using var stage = new EnemyStage();
        stage.Open();
        Agent peasant = Calm(stage, E_EnemyType.Peasant, 3f);
        BlackBoard bb = peasant.BlackBoard;
        // Expected from 50: an injury gives 50 + 30 = 80 fear and 50 + 20 = 70 rage, an attack 50
        // + 35 = 85 fear and empties rage, a step back empties fear, a step forward changes
        // neither.
        bb.FearInjuryModificator = 30f;
        bb.RageInjuryModificator = 20f;
        bb.FearAttackModificator = 35f;
        AgentAction posted = action switch
        {
            "injury" => AgentActionFactory.Create(E_Type.E_INJURY)!,
            "attack" => AgentActionFactory.Create(E_Type.E_ATTACK)!,
            _ => AgentActionFactory.Create(E_Type.E_COMBAT_MOVE)!,
        };
        if (posted is AgentActioCombatMove move)
        {
            move.MoveType = action == "backward" ? E_MoveType.Backward : E_MoveType.Forward;
        }

        peasant.GetComponent<ComponentEnemyPeasant>()!.HandleAction(posted);
        Assert.Equal((fear, rage), (bb.Fear, bb.Rage));
        AgentActionFactory.Return(posted);
    }

    [Theory]
    [InlineData(E_GameType.SinglePlayer, 100f)]
    [InlineData(E_GameType.ChapterOnly, 0f)]
    [InlineData(E_GameType.Survival, 0f)]
    public void The_last_boss_reports_its_achievement_when_it_dies_in_the_story_only(E_GameType type, float stored)
    {
        using var stage = new EnemyStage(type);
        stage.Open();
        Assert.Equal(type, Game.Instance!.GameType);
        Agent boss = Calm(stage, E_EnemyType.BossOrochi, 3f);
        AgentAction death = AgentActionFactory.Create(E_Type.E_DEATH)!;
        boss.GetComponent<ComponentEnemyBossOrochi>()!.HandleAction(death);
        // The key ends in the enum's number, and a missing key reads as 0, which is what the two
        // modes outside the story must give.
        Assert.Equal(stored, PlayerPreferences.GetFloat("Achievement" + ((int)E_AchievementID.TLV2_OROCHI).ToString(System.Globalization.CultureInfo.InvariantCulture), 0f));
        AgentActionFactory.Return(death);
    }

    // An enemy of that kind at a distance before the player, its own mind off, meters at 50 of 0..100.
    private static Agent Calm(EnemyStage stage, E_EnemyType type, float distance)
    {
        Agent enemy = stage.Enemy(type, new Vector3(0f, 0f, distance));
        Actors.Mindless(enemy.GameObject);
        // A copy taken for the first time starts in this frame, so positions, meters and target
        // are written after it; set earlier, they could be changed by the start or by the frame.
        stage.Host.Step();
        stage.Hero.Transform.Position = Vector3.Zero;
        enemy.Transform.Position = new Vector3(0f, 0f, distance);
        BlackBoard bb = enemy.BlackBoard;
        (bb.FearMin, bb.FearMax, bb.RageMin, bb.RageMax) = (0f, 100f, 0f, 100f);
        (bb.Fear, bb.Rage) = (50f, 50f);
        bb.DesiredTarget = null;
        return enemy;
    }
}
