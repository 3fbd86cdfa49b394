using System;
using System.Linq;
using Benchmarks;
using Engine;
using Xunit;

namespace Talvane.Tests.EndToEnd;

public sealed class LevelFightTests
{
    [Fact]
    public void A_fight_of_ten_enemies_and_the_player_in_level01_allocates_nothing_once_warmed_up()
    {
        using var game = new GameHost();
        LevelFight fight = LevelFight.Start(game.Runtime);

        // Warm-up: the level's start filled the pools; the first blows make their routines.
        for (int i = 0; i < LevelFight.WarmUpFrames; i++)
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

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);

        // A real fight: in that minute blows landed on both sides, and all ten still stand.
        Assert.True(fight.DamageToEnemies > toEnemies + 100f, "the enemies lost " + (fight.DamageToEnemies - toEnemies));
        Assert.True(fight.DamageToPlayer > toPlayer + 100f, "the player lost " + (fight.DamageToPlayer - toPlayer));
        Assert.All(fight.Enemies.ToArray(), e => Assert.True(e.IsAlive));
        Assert.DoesNotContain(game.Host.Logs, l => l.Type != LogType.Log);
    }
}
