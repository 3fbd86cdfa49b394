using System;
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
}
