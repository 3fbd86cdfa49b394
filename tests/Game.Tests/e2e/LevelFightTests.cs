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
        for (int i = 0; i < 1200; i++)
        {
            fight.Frame();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            fight.Frame();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.DoesNotContain(game.Host.Logs, l => l.Type != LogType.Log);
    }
}
