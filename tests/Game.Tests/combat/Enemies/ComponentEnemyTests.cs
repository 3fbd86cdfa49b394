/*
 * Runs enemies in a stepped level and checks the state they wake in, how they fight the player,
 * and when the mini boss screams. Each test builds its own EnemyStage, opens it, then places one
 * enemy: 30 units off to inspect it, or 5.5 units off to make it fight. The fight tests hook an
 * ActionLog to the enemy's BlackBoard, step the host's frames and judge the posted actions. The
 * other two send a message or post actions directly, then read the world state or the recorded
 * audio plays with no further frame.
 */
using System;
using System.Linq;
using Engine;
using Xunit;

namespace Talvane.Tests.Combat.Enemies;

public sealed class ComponentEnemyTests
{
    /// <summary>
    /// Used twice in the waking test: set to true beforehand, then expected false, so a key added
    /// here is covered on both sides. Weapon, idling and at-target keys stay out because true is a
    /// valid waking value for them.
    /// </summary>
    private static readonly E_PropKey[] FalseOnWaking =
    [
        E_PropKey.E_ATTACK_TARGET, E_PropKey.E_LOOKING_AT_TARGET, E_PropKey.E_USE_WORLD_OBJECT, E_PropKey.E_PLAY_ANIM,
        E_PropKey.E_IN_DODGE, E_PropKey.E_IN_WEAPONS_RANGE, E_PropKey.E_IN_BLOCK, E_PropKey.E_ALERTED,
        E_PropKey.E_IN_COMBAT_RANGE, E_PropKey.E_AHEAD_OF_ENEMY, E_PropKey.E_BEHIND_ENEMY, E_PropKey.MoveToRight, E_PropKey.MoveToLeft,
    ];

    [Theory]
    [InlineData(E_EnemyType.SwordsMan, typeof(ComponentEnemySwordsman), false)]
    [InlineData(E_EnemyType.SwordsManLow, typeof(ComponentEnemySwordsman), false)]
    [InlineData(E_EnemyType.Peasant, typeof(ComponentEnemyPeasant), false)]
    [InlineData(E_EnemyType.PeasantLow, typeof(ComponentEnemyPeasant), false)]
    [InlineData(E_EnemyType.TwoSwordsMan, typeof(ComponentEnemyDoubleSwordsman), false)]
    [InlineData(E_EnemyType.Bowman, typeof(ComponentEnemyArcher), false)]
    [InlineData(E_EnemyType.MiniBoss01, typeof(ComponentEnemyMiniBoss), true)]
    [InlineData(E_EnemyType.BossOrochi, typeof(ComponentEnemyBossOrochi), true)]
    public void Activate_wakes_each_kind_calm_with_its_weapon_drawn_only_for_the_bosses(E_EnemyType type, Type component, bool armed)
    {
        using var stage = new EnemyStage();
        stage.Open();
        Agent enemy = stage.Enemy(type, new Vector3(0f, 0f, 30f));
        stage.Host.Step();
        // The lookup goes by the base class but IsType wants the exact type, so a class derived
        // from the expected one would fail.
        Assert.IsType(component, enemy.GetComponent<ComponentEnemy>());

        // A life lived: a fight's keys set, rage up, an event pending, then the pool wakes it again.
        WorldState ws = enemy.WorldState;
        foreach (E_PropKey key in FalseOnWaking)
        {
            ws.SetWSProperty(key, true);
        }

        // Starts as the opposite of the expected value, so Activate must write it: a SwordsMan
        // goes in with true and has to come out with false.
        ws.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, !armed);
        ws.SetWSProperty(E_PropKey.E_IDLING, false);
        ws.SetWSProperty(E_PropKey.E_AT_TARGET_POS, false);
        ws.SetWSProperty(E_PropKey.E_ORDER, AgentOrder.E_OrderType.E_ATTACK);
        ws.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.Hit);
        // Two distinct, non-zero values show that rage returns to RageMin: a reset to zero or an
        // untouched 90 would both fail the check for 10.
        enemy.BlackBoard.RageMin = 10f;
        enemy.BlackBoard.Rage = 90f;
        // No frame is stepped between this message and the checks, so they see what waking left,
        // before a later frame can change it.
        enemy.GameObject.SendMessage("Activate", enemy.Transform);

        Assert.Equal(10f, enemy.BlackBoard.Rage);
        Assert.Equal(armed, ws.GetWSProperty(E_PropKey.E_WEAPON_IN_HANDS)!.GetBool());
        Assert.True(ws.GetWSProperty(E_PropKey.E_IDLING)!.GetBool());
        Assert.True(ws.GetWSProperty(E_PropKey.E_AT_TARGET_POS)!.GetBool());
        Assert.Equal(AgentOrder.E_OrderType.E_NONE, ws.GetWSProperty(E_PropKey.E_ORDER)!.GetOrder());
        Assert.Equal(E_EventTypes.None, ws.GetWSProperty(E_PropKey.E_EVENT)!.GetEvent());
        Assert.All(FalseOnWaking, key => Assert.False(ws.GetWSProperty(key)!.GetBool(), key.ToString()));
    }

    /// <summary>
    /// Covers the two Low types as well, which the long fight leaves out. The run stops at the
    /// first attack; after 8 s without one, the failure message lists what was posted instead.
    /// </summary>
    [Theory]
    [InlineData(E_EnemyType.SwordsMan)]
    [InlineData(E_EnemyType.SwordsManLow)]
    [InlineData(E_EnemyType.Peasant)]
    [InlineData(E_EnemyType.PeasantLow)]
    [InlineData(E_EnemyType.TwoSwordsMan)]
    [InlineData(E_EnemyType.Bowman)]
    [InlineData(E_EnemyType.MiniBoss01)]
    [InlineData(E_EnemyType.BossOrochi)]
    public void Each_kind_placed_before_the_player_sees_it_plans_and_posts_a_blow_within_a_few_seconds(E_EnemyType type)
    {
        using var stage = new EnemyStage();
        stage.Open();
        Agent enemy = stage.Enemy(type, new Vector3(0f, 0f, 5.5f));
        var log = new ActionLog();
        // Hooked up before the first step, so the log also catches the enemy's earliest actions.
        enemy.BlackBoard.ActionHandlerAdd(log);

        // Seen at 5.5 m, it draws its weapon if it must, closes in as its rage grows and strikes.
        Assert.True(stage.Host.StepUntil(() => log.Attacked, 8f), type + " posted " + string.Join(", ", log.Posted.Select(t => t.Name)));
        Assert.True(enemy.WorldState.GetWSProperty(E_PropKey.E_ALERTED)!.GetBool());
        Assert.Same(stage.Hero, enemy.BlackBoard.DesiredTarget);
        Assert.DoesNotContain(stage.Host.Logs, l => l.Type is LogType.Error or LogType.Exception);
    }

    /// <summary>Half a minute before a player who takes the blows and never strikes back.</summary>
    [Theory]
    [InlineData(E_EnemyType.SwordsMan, true, "AgentActionBlock")]
    [InlineData(E_EnemyType.Peasant, true, "")]
    [InlineData(E_EnemyType.TwoSwordsMan, true, "AgentActionAttackWhirl")]
    [InlineData(E_EnemyType.Bowman, true, "")]
    [InlineData(E_EnemyType.MiniBoss01, false, "AgentActionAttackRoll")]
    [InlineData(E_EnemyType.BossOrochi, false, "AgentActionPlayIdleAnim")]
    public void Each_tuned_kind_in_a_long_fight_strikes_again_and_backs_off_blocks_or_uses_its_special(E_EnemyType type, bool backsOff, string special)
    {
        using var stage = new EnemyStage();
        stage.Open();
        Agent enemy = stage.Enemy(type, new Vector3(0f, 0f, 5.5f));
        var log = new ActionLog();
        enemy.BlackBoard.ActionHandlerAdd(log);
        // 1800 frames at 60 a second make the 30 s.
        for (int i = 0; i < 1800; i++)
        {
            stage.Host.Step();
            // Refilled after each step, so damage can't add up from one frame to the next and end
            // the fight early.
            stage.Hero.BlackBoard.Health = stage.Hero.BlackBoard.MaxHealth;
        }

        string posted = string.Join(", ", log.Posted.Select(t => t.Name));
        // Compares exact types: a whirl or roll attack doesn't count towards the two plain
        // attacks.
        Assert.True(log.Posted.Count(t => t == typeof(AgentActionAttack)) >= 2, posted);
        Assert.Equal(backsOff, log.BackedOff);
        // An empty name skips the check, so the Peasant and Bowman rows say nothing about
        // specials.
        if (special.Length > 0)
        {
            Assert.Contains(special, log.Posted.Select(t => t.Name));
        }

        // Stricter than the shorter fight's check: a warning fails here too.
        Assert.DoesNotContain(stage.Host.Logs, l => l.Type != LogType.Log);
    }

    // The scream is one clip the template may leave out: without it an idle animation plays no sound.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_mini_boss_screams_once_at_each_idle_animation_only_when_it_has_a_scream(bool hasScream)
    {
        using var stage = new EnemyStage();
        stage.Open();
        Agent boss = stage.Enemy(E_EnemyType.MiniBoss01, new Vector3(0f, 0f, 30f));
        stage.Host.Step();
        boss.GetComponent<ComponentEnemyMiniBoss>()!.ScreamSound = hasScream ? new AudioClip("scream", 1f) : null;
        // Remembers how many sounds were already played, so that only those after this point are
        // searched.
        int before = stage.Host.Runtime.Audio.Plays.Count;

        for (int i = 0; i < 2; i++)
        {
            // Posted straight to the BlackBoard with no frame stepped afterwards, so the scream
            // has to start while the action is being added.
            boss.BlackBoard.ActionAdd(AgentActionFactory.Create(AgentActionFactory.E_Type.E_PLAY_IDLE_ANIM)!);
        }

        var screams = stage.Host.Runtime.Audio.Plays.Skip(before).Where(p => p.Clip == "scream").ToArray();
        Assert.Equal(hasScream ? 2 : 0, screams.Length);
        // Passes on an empty array, so without a scream the count above is what decides.
        Assert.All(screams, p => Assert.Equal(AudioPlayKind.OneShot, p.Kind));
        Assert.DoesNotContain(stage.Host.Logs, l => l.Type is LogType.Error or LogType.Exception);
    }
}
