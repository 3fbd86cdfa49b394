using System;
using Benchmarks;
using Xunit;

namespace Talvane.Tests.HostRuns;

/// <summary>The piloted level01's first fight (<see cref="PilotedLevel"/>), as the benchmark measures it.</summary>
public sealed class PilotedFightTests : IDisposable
{
    // Past the first fight's end: the zone cleared, the lever pulled further on.
    private const int FirstFightEnd = 1600;

    // The level silences the log; the tests after this one get theirs back.
    private readonly Engine.ILogHandler _handler = Engine.Log.Handler;

    public void Dispose()
    {
        GameStatics.Reset();
        Engine.Log.Handler = _handler;
    }

    [Fact]
    public void The_first_fight_of_the_piloted_level01_allocates_nothing_once_warmed_up()
    {
        // Warm-up: a first run through the first fight, so that what the code makes on its first
        // calls in the process is made.
        using (PilotedLevel warm = PilotedLevel.Start(watch: false))
        {
            for (int i = 0; i < FirstFightEnd; i++)
            {
                warm.Frame();
            }
        }

        using PilotedLevel level = PilotedLevel.Start(watch: false);
        for (int i = 0; i < PilotedLevel.FightWarmUpFrames; i++)
        {
            level.Frame();
        }

        // The fight is on: the first zone's enemies are out.
        GameZoneBaze zone = Mission.Instance!.CurrentGameZone!;
        Assert.NotEmpty(zone.Enemies);
        int money = Game.Instance!.Money;
        int criticals = GameAchievements.Instance!.Criticals;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < PilotedLevel.FightFrames; i++)
        {
            level.Frame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Still the same fight, with kills in it (each one pays), some of them critical cuts that
        // report an achievement.
        Assert.Same(zone, Mission.Instance!.CurrentGameZone);
        Assert.NotEmpty(zone.Enemies);
        Assert.True(Game.Instance!.Money > money, "no kill in the measured frames");
        Assert.True(GameAchievements.Instance!.Criticals > criticals, "no critical cut in the measured frames");
    }
}
