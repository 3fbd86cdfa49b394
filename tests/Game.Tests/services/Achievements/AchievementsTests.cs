/*
 * Checks the static Talvane.Achievements facade: what it does without a service, what Init
 * creates, and when local progress reaches the games service. Progress enters either directly or
 * through the stage's GameAchievements component, which reports in percent. Sign-ins go through
 * the stage, and the host is stepped afterwards so that loads and uploads can finish. Init has to
 * run before the facade keeps any progress, and GameStatics.Reset takes the service away again.
 */
using System;
using System.Collections.Generic;
using Engine;
using Xunit;
using static Talvane.Tests.Services.Achievements.OnlineStage;

namespace Talvane.Tests.Services.Achievements;

public sealed class AchievementsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with a
    /// fresh phone and no service.
    /// </summary>
    private readonly OnlineStage _stage = new(
        Standard(E_AchievementID.TLV2_01),
        Incremental(E_AchievementID.TLV2_KNOCKDOWN, 3, 10),
        Incremental(E_AchievementID.TLV2_CRITICAL, 0, 100));

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void Without_a_service_every_call_does_nothing_and_a_login_is_refused_at_once()
    {
        var answers = new List<bool>();

        Talvane.Achievements.LogUser(answers.Add);
        Talvane.Achievements.SetAchievementProgress(E_AchievementID.TLV2_01, 1f);
        Talvane.Achievements.UploadAchievements(false, false);
        Talvane.Achievements.ReportScore(E_LeaderboardID.TLV2_LVL01, 5);
        Talvane.Achievements.ShowAchievements();

        // No step was needed: the refusal comes within the LogUser call itself.
        Assert.Equal([false], answers);
        Assert.False(Talvane.Achievements.IsUserLogged());
        Assert.Equal(0f, Talvane.Achievements.GetAchievementProgress(E_AchievementID.TLV2_01));
        Assert.Equal(E_ServiceType.GOOGLE_PLAY, Talvane.Achievements.GetServiceType());
        Assert.Empty(_stage.Device.Calls);
    }

    [Fact]
    public void Init_makes_one_kept_host_and_one_service()
    {
        Talvane.Achievements.Init();
        GameObject host = Talvane.Achievements.CoroutinesExecutor!;
        Talvane.Achievements.Init();

        Assert.Same(host, Talvane.Achievements.CoroutinesExecutor);
        Assert.Equal("Achievements", host.Name);
        Assert.Equal("DontDestroyOnLoad", host.SceneName);
        Assert.NotNull(host.GetComponent<CoroutineRunner>());
        // The second Init must not start the plugin again either.
        Assert.Single(_stage.Device.CallsOf("init"));
    }

    [Theory]
    [InlineData(1.2f, 1f)]
    [InlineData(-0.1f, 0.7f)] // clamped to 0, which never lowers
    [InlineData(0.5f, 0.7f)]
    [InlineData(0.9f, 0.9f)]
    public void Progress_is_clamped_and_only_rises(float reported, float kept)
    {
        Talvane.Achievements.Init();
        Talvane.Achievements.SetAchievementProgress(E_AchievementID.TLV2_02, 0.7f);

        // The value is clamped first and compared second: 1.2 becomes 1 and is kept, -0.1 becomes
        // 0 and loses to the 0.7 already there.
        Talvane.Achievements.SetAchievementProgress(E_AchievementID.TLV2_02, reported);

        Assert.Equal(kept, Talvane.Achievements.GetAchievementProgress(E_AchievementID.TLV2_02));
        Assert.Equal(kept == 1f, Talvane.Achievements.IsAchievementUnlocked(E_AchievementID.TLV2_02));
    }

    /// <summary>
    /// TLV2_WAVES answers for 0 and also for the -1 and 7 rows, so those inputs do not throw.
    /// </summary>
    [Theory]
    [InlineData(0, E_AchievementID.TLV2_WAVES)]
    [InlineData(1, E_AchievementID.TLV2_MOON)]
    [InlineData(3, E_AchievementID.TLV2_DRAGON)]
    [InlineData(5, E_AchievementID.TLV2_SHOGUN)]
    [InlineData(7, E_AchievementID.TLV2_WAVES)]
    [InlineData(-1, E_AchievementID.TLV2_WAVES)]
    public void Each_combo_has_its_achievement(int combo, E_AchievementID expected)
        => Assert.Equal(expected, Talvane.Achievements.GetComboType(combo));

    [Fact]
    public void Progress_earned_while_signed_out_is_sent_when_a_sign_in_succeeds()
    {
        Talvane.Achievements.Init();
        _stage.GameAchievements.ReportAchievement(E_AchievementID.TLV2_01, 100);
        // 25 of 50 is only half way, so this progress stays local and is missing from the updates
        // expected below.
        _stage.GameAchievements.KnockDowns = 25;
        _stage.Host.Step(2);
        Assert.Empty(_stage.Updates());

        Assert.True(_stage.SignIn());
        _stage.Host.Step(2);

        Assert.Equal(["unlock TLV2_01"], _stage.Updates());
        Assert.True(Talvane.Achievements.IsUserLogged());
    }

    [Fact]
    public void A_sign_in_made_before_the_service_exists_sends_the_local_progress_when_it_is_made()
    {
        // As at start-up: the loader signs in, then the service is made.
        _stage.GameAchievements.ReportAchievement(E_AchievementID.TLV2_01, 100);
        // No service is there yet to hear of this sign-in, so Init has to notice that the user is
        // already connected.
        Assert.True(_stage.SignIn());

        Talvane.Achievements.Init();
        _stage.Host.Step(2);

        Assert.Equal(["unlock TLV2_01"], _stage.Updates());
    }

    [Fact]
    public void Logging_the_user_in_loads_the_states_once_and_then_answers_whether_connected()
    {
        Assert.True(_stage.SignIn());
        var answers = new List<bool>();
        Talvane.Achievements.Init();
        // Lets the load started by Init finish, so that both logins below find the states loaded
        // and answer without another load.
        _stage.Host.Step();

        Talvane.Achievements.LogUser(answers.Add);
        Talvane.Achievements.LogUser(null);

        Assert.Equal([true], answers);
        Assert.Single(_stage.Device.CallsOf("load"));
    }

    [Fact]
    public void A_new_run_starts_with_no_service_no_started_plugin_and_no_listeners()
    {
        Assert.True(_stage.SignIn());
        Talvane.Achievements.Init();
        var heard = new List<bool>();
        // The event is static and would carry this listener into the next run if the reset left
        // it.
        Quellbrook.Plugins.GooglePlayGames.API.OnConnected += heard.Add;

        GameStatics.Reset();

        // Raised by hand after the reset: a listener still attached would add an entry.
        Quellbrook.Plugins.GooglePlayGames.API.OnConnectedHandle(true);
        Assert.Empty(heard);
        Assert.False(Talvane.Achievements.IsUserLogged());
        Assert.Null(Talvane.Achievements.CoroutinesExecutor);
        Assert.False(Quellbrook.Plugins.GooglePlayGames.Platform.Instance.IsInitialized());
        Assert.IsNotType<Quellbrook.Plugins.GooglePlayGames.Android.API>(Quellbrook.Plugins.GooglePlayGames.Platform.API);
    }
}
