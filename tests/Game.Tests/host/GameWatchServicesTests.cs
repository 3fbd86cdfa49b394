/*
 * Checks that what the game asks of the online service appears as "service" entries on the
 * timeline, in order. The handler and the watch are attached before the sign-in, so that first
 * request is caught too.
 */
using System.Collections.Generic;
using Engine;
using Talvane.Host;
using Talvane.Tests.Services.Achievements;
using Xunit;

namespace Talvane.Tests.HostRuns;

public sealed class GameWatchServicesTests
{
    [Fact]
    public void The_timeline_shows_the_sign_in_and_what_reached_the_online_service()
    {
        // The incremental achievement begins at 3 of 10 steps, so reporting it at 100 percent
        // sends the remaining 10 - 3 = 7, the increment expected below.
        using var stage = new OnlineStage(OnlineStage.Standard(E_AchievementID.TLV2_01), OnlineStage.Incremental(E_AchievementID.TLV2_KNOCKDOWN, 3, 10));
        var timeline = new Timeline();
        var lines = new List<string>();
        timeline.Added += entry =>
        {
            if (entry.Kind == "service")
            {
                lines.Add(entry.Text);
            }
        };
        var watch = new GameWatch(stage.Host.Runtime, timeline);

        Assert.True(stage.SignIn());
        Talvane.Achievements.Init();
        stage.Host.Step();
        stage.GameAchievements.ReportAchievement(E_AchievementID.TLV2_01, 100);
        stage.GameAchievements.ReportAchievement(E_AchievementID.TLV2_KNOCKDOWN, 100);
        Talvane.Achievements.ReportScore(E_LeaderboardID.TLV2_DOJO, 77);
        watch.Observe();

        Assert.Equal(
            ["service sign-in asked", "service unlock TLV2_01", "service increment TLV2_KNOCKDOWN by 7", "service score 77 on TLV2_DOJO"],
            lines);
    }
}
