using System;
using System.Linq;
using Benchmarks;
using Engine;
using Xunit;

namespace Talvane.Tests.Combat.Enemies;

public sealed class EnemyFightTests
{
    [Fact]
    public void Enemies_planning_and_fighting_the_player_on_their_own_allocate_nothing_once_warmed_up()
    {
        // Walled in: blows push the player, and a fight that wandered out of its zone would end it.
        using var stage = new EnemyStage(walled: true);
        stage.Open();
        Agent[] enemies =
        [
            stage.Enemy(E_EnemyType.SwordsMan, new Vector3(0f, 0f, 5.5f)),
            stage.Enemy(E_EnemyType.Peasant, new Vector3(4f, 0f, 4f), 225f),
            stage.Enemy(E_EnemyType.TwoSwordsMan, new Vector3(-4f, 0f, 4f), 135f),
            stage.Enemy(E_EnemyType.Bowman, new Vector3(0f, 0f, -7f), 0f),
        ];

        // Nobody dies: a fight's steady state, not its end.
        float lost = 0f;
        void Frame()
        {
            BlackBoard hero = stage.Hero.BlackBoard;
            float before = hero.Health;
            stage.Host.Step();
            lost += MathF.Max(0f, before - hero.Health);
            if (hero.Health < hero.MaxHealth * 0.5f)
            {
                hero.Health = hero.MaxHealth;
            }

            foreach (Agent enemy in enemies)
            {
                enemy.BlackBoard.Health = enemy.BlackBoard.MaxHealth;
            }
        }

        // Warm-up: the level's start filled the pools; the first blows make their routines.
        for (int i = 0; i < 600; i++)
        {
            Frame();
        }

        float warmLoss = lost;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1800; i++)
        {
            Frame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        Assert.True(lost > warmLoss, "the enemies landed no blow in the measured half minute");
        Assert.DoesNotContain(stage.Host.Logs, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void Ten_enemies_of_four_kinds_seeing_planning_and_fighting_the_player_allocate_nothing_once_warmed_up()
    {
        using var game = new GameHost();
        ArenaFight fight = ArenaFight.Start(game.Runtime);
        for (int i = 0; i < ArenaFight.WarmUpFrames; i++)
        {
            fight.Frame();
        }

        float toEnemies = fight.DamageToEnemies;
        float toPlayer = fight.DamageToPlayer;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3600; i++)
        {
            fight.Frame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // A real fight: in that minute several blows landed on both sides, and all ten still stand. The
        // player's loss swings between about 70 and 160 a minute with how long the crowd taunts.
        Assert.True(fight.DamageToEnemies > toEnemies + 100f, "the enemies lost " + (fight.DamageToEnemies - toEnemies));
        Assert.True(fight.DamageToPlayer > toPlayer + 40f, "the player lost " + (fight.DamageToPlayer - toPlayer));
        Assert.All(fight.Enemies.ToArray(), e => Assert.True(e.IsAlive, e.Name + " is down"));

        // Watched for half a minute more (the log allocates): every one of them acts on its own plans,
        // and every kind strikes (the crowd takes turns, so not every one in each half minute).
        ActionLog[] logs = fight.Enemies.ToArray().Select(e =>
        {
            var log = new ActionLog();
            e.BlackBoard.ActionHandlerAdd(log);
            return log;
        }).ToArray();
        for (int i = 0; i < 1800; i++)
        {
            fight.Frame();
        }

        Assert.All(logs, log => Assert.NotEmpty(log.Posted));
        var struck = new System.Collections.Generic.HashSet<E_EnemyType>();
        for (int i = 0; i < logs.Length; i++)
        {
            if (logs[i].Attacked)
            {
                struck.Add(fight.Enemies[i].EnemyType);
            }
        }

        Assert.True(struck.SetEquals([E_EnemyType.SwordsMan, E_EnemyType.Peasant, E_EnemyType.TwoSwordsMan, E_EnemyType.Bowman]), "struck: " + string.Join(", ", struck));
        Assert.DoesNotContain(game.Host.Logs, l => l.Type != LogType.Log);
    }
}
