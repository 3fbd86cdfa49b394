using System;
using Xunit;
using static Talvane.Tests.Services.Achievements.OnlineStage;

namespace Talvane.Tests.Services.Achievements;

/// <summary>The start-up sign-in, the service's load and a run's reports, on a phone whose games service is online.</summary>
public sealed class OnlineAchievementsTests : IDisposable
{
    private readonly OnlineStage _stage = new(
        Standard(E_AchievementID.TLV2_01),
        Incremental(E_AchievementID.TLV2_KNOCKDOWN, 3, 10),
        Incremental(E_AchievementID.TLV2_CRITICAL, 0, 100),
        Standard(E_AchievementID.TLV2_OROCHI, Engine.OnlinePhoneProfile.State.Unlocked));

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void A_signed_in_run_unlocks_once_increments_the_missing_steps_and_posts_its_score()
    {
        // Start-up: the loader signs in, then the achievements start and the local progress is read.
        Assert.True(_stage.SignIn());
        Talvane.Achievements.Init();
        _stage.GameAchievements.LoadLocalAchievements();
        _stage.Host.Step(2);
        Assert.True(Talvane.Achievements.IsUserLogged());
        Assert.Empty(_stage.Updates());

        // The run: a mission finished, 50 knock-downs, a few critical hits, the boss again, the score.
        _stage.GameAchievements.ReportAchievement(E_AchievementID.TLV2_01, 100);
        for (int i = 1; i <= 51; i++)
        {
            _stage.GameAchievements.KnockDowns = i;
            _stage.Host.Step();
        }

        _stage.GameAchievements.Criticals = 5;
        _stage.GameAchievements.ReportAchievement(E_AchievementID.TLV2_OROCHI, 100);
        Talvane.Achievements.ReportScore(E_LeaderboardID.TLV2_LVL01, 1234);
        _stage.Host.Step(3);

        Assert.Equal(["unlock TLV2_01", "increment TLV2_KNOCKDOWN 7"], _stage.Updates());
        Assert.Equal([Achievements_Google.GetLeaderboardServiceID(E_LeaderboardID.TLV2_LVL01) + " 1234"], _stage.Scores());
        Assert.Empty(_stage.Host.Errors);

        // The service took both.
        Assert.Equal(Engine.OnlinePhoneProfile.State.Unlocked, _stage.Device.Achievements[0].State);
        Assert.Equal(10, _stage.Device.Achievements[1].CurrentSteps);
    }
}
