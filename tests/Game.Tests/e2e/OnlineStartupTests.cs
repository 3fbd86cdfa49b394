using System;
using Engine;
using Talvane.Tests.Services.Achievements;
using Talvane.Tests.World.Startup;
using Xunit;

namespace Talvane.Tests.EndToEnd;

/// <summary>
/// The shipped start-up scene on a phone whose games service is online: the real sign-in, a cloud
/// copy that differs from the local one, the player's answer in the dialog, then a run's reports.
/// </summary>
public sealed class OnlineStartupTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly ScriptedInput _input = new();
    private readonly OnlinePhoneProfile _device = new(
    [
        OnlineStage.Standard(E_AchievementID.TLV2_01),
        OnlineStage.Incremental(E_AchievementID.TLV2_KNOCKDOWN, 3, 10),
    ]);

    public OnlineStartupTests()
    {
        _game.Runtime.Platform.Device = _device;
        _game.Runtime.Input.Source = _input;
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_signed_in_start_up_resolves_the_conflict_by_the_answer_then_sends_one_unlock_one_increment_and_one_score()
    {
        var resolver = new StartupStage.ScriptedResolver(StartupStage.CloudDoc);
        CloudDataResloverAbstractFactory.Override = () => resolver;
        Settings.SetString("JsonData", StartupStage.LocalDoc);
        _game.Host.LoadScene("Startup");

        // The sign-in goes through the device; the conflict stops the start-up at the dialog.
        Assert.True(_game.Host.StepUntil(() => GameObject.Find("GameLoader")?.GetComponent<GameLoaderScene>() is { NeedUserChoice: true }, 2f));
        Assert.Equal(["Startup"], _game.Runtime.Scenes.LoadHistory);
        _input.Hold(KeyCode.Return, Time.FrameCount + 2, 1);

        Assert.True(_game.Host.StepUntil(() => Scenes.ActiveSceneName == "MainMenu", 3f));
        Assert.Equal(StartupStage.CloudDoc, Settings.GetString("JsonData"));
        Assert.Contains(_game.Host.Logs, static l => l.Message == "CloudConflictDialogClosed Yes");
        Assert.True(Achievements.IsUserLogged());

        // A run on the kept game object: a mission finished, 50 knock-downs, a score.
        GameAchievements achievements = GameAchievements.Instance!;
        achievements.ReportAchievement(E_AchievementID.TLV2_01, 100);
        for (int i = 1; i <= 51; i++)
        {
            achievements.KnockDowns = i;
            _game.Host.Step();
        }

        Achievements.ReportScore(E_LeaderboardID.TLV2_LVL01, 1234);
        _game.Host.Step(3);

        Assert.Equal(["unlock TLV2_01", "increment TLV2_KNOCKDOWN 7"], OnlineStage.UpdatesOf(_device));
        Assert.Equal([Achievements_Google.GetLeaderboardServiceID(E_LeaderboardID.TLV2_LVL01) + " 1234"], OnlineStage.ScoresOf(_device));
        Assert.Empty(_game.Host.Errors);
    }
}
