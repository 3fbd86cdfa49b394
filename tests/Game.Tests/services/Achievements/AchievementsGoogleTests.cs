/*
 * Runs Achievements_Google against the simulated phone of an OnlineStage and checks what it merges
 * from a load and what it sends back. Init hands the service a CoroutineRunner, and stepping the
 * host lets the answers arrive. Loaded states and local progress meet in the Data that GetData
 * returns, while the requests that went out are read back from the device as text through Updates
 * and Scores. The device has to be signed in before Init for the first load to go out there; with
 * a later sign-in the load comes from the sync.
 */
using System;
using System.Collections.Generic;
using Engine;
using Xunit;
using GPG = Quellbrook.Plugins.GooglePlayGames;
using static Talvane.Tests.Services.Achievements.OnlineStage;
using State = Engine.OnlinePhoneProfile.State;

namespace Talvane.Tests.Services.Achievements;

public sealed class AchievementsGoogleTests : IDisposable
{
    private const E_AchievementID Id = E_AchievementID.TLV2_KNOCKDOWN;

    /// <summary>
    /// Null until a test builds its stage, since the states differ from row to row; hence the
    /// conditional call in Dispose.
    /// </summary>
    private OnlineStage? _stage;
    private Achievements_Google? _service;

    public void Dispose() => _stage?.Dispose();

    // A signed-in service started with the local progress given, then its first load merged.
    private Achievements_Google Start(OnlinePhoneProfile.AchievementState[] states, float localProgress = 0f)
    {
        _stage = new OnlineStage(states);
        // Must come before Init, which sends the first load only when signed in.
        _stage.Device.SignedIn = true;
        _service = new Achievements_Google();
        _service.Init(new GameObject("Runner").AddComponent<CoroutineRunner>());
        // Set before the step, so the merge finds the local progress already in place.
        _service.SetAchievementProgress(Id, localProgress);
        _stage.Host.Step();
        return _service;
    }

    // The steps kept are the service's held to 0..total (a total below 0 counts as 0).
    [Theory]
    [InlineData(State.Unlocked, 0, 0, 0f, 1f, 1f, 0, 0)]
    [InlineData(State.Revealed, 0, 0, 0.4f, 0.4f, 0f, 0, 0)]
    [InlineData(State.Revealed, 3, 10, 0f, 0.3f, 0.3f, 3, 10)]
    [InlineData(State.Revealed, 1, 3, 0f, 1f / 3f, 1f / 3f, 1, 3)] // steps divide as floats
    [InlineData(State.Revealed, 3, 10, 0.8f, 0.8f, 0.3f, 3, 10)] // the game's own progress never falls
    [InlineData(State.Revealed, 12, 10, 0f, 1f, 1f, 10, 10)] // a service past its total is held to 0..1
    [InlineData(State.Revealed, -2, 10, 0f, 0f, 0f, 0, 10)]
    [InlineData(State.Revealed, 3, -4, 0f, 0f, 0f, 0, 0)]
    [InlineData(State.Revealed, int.MinValue, int.MaxValue, 0f, 0f, 0f, 0, int.MaxValue)]
    [InlineData(State.Unlocked, 4, 10, 0f, 1f, 1f, 4, 10)]
    public void A_load_merges_the_services_states(State state, int done, int total, float local, float progress, float validated, int keptDone, int keptTotal)
    {
        // The validated share is steps over total, and the merged progress is the larger of that
        // and the local one: 3 of 10 with 0.8 local validates 0.3 and keeps 0.8. An unlocked state
        // validates 1 whatever its steps, so 4 of 10 unlocked gives 1 but still keeps the 4. With
        // a total of 0 there is nothing to divide, and a revealed state validates 0.
        Achievements_Google service = Start([new(Achievements_Google.GetAchievementServiceID(Id), state, done, total)], local);

        Achievements_Google.Data data = service.GetData(Id)!.Value;
        Assert.True(service.ServerDataLoaded);
        Assert.Equal(Achievements_Google.GetAchievementServiceID(Id), data.m_ID);
        Assert.Equal(progress, data.m_Progress, 5);
        Assert.Equal(validated, data.m_ProgressValidated, 5);
        // Right after a load, requested equals validated: no request is pending.
        Assert.Equal(validated, data.m_ProgressRequested, 5);
        Assert.Equal(keptDone, data.m_StepsCompleted);
        Assert.Equal(keptTotal, data.m_StepsTotal);
        Assert.Equal(string.Empty, service.GetData(E_AchievementID.TLV2_01)!.Value.m_ID);
    }

    [Fact]
    public void An_empty_or_failed_load_merges_nothing()
    {
        // Signed in, but the answer lists no achievements, which does not count as loaded.
        Achievements_Google service = Start([]);
        Assert.False(service.ServerDataLoaded);

        var answers = new List<bool>();
        // Signing out makes the next load fail; its caller must still be answered once, with
        // false.
        _stage!.Device.SignedIn = false;
        service.LoadServerData(answers.Add);
        _stage.Host.Step();

        Assert.Equal([false], answers);
        Assert.False(service.ServerDataLoaded);
    }

    [Theory]
    [InlineData(State.Revealed, 0, 0, 1f, "unlock TLV2_KNOCKDOWN")]
    [InlineData(State.Revealed, 0, 0, 0.99f, null)]
    [InlineData(State.Unlocked, 0, 0, 1f, null)]
    [InlineData(State.Revealed, 3, 10, 1f, "increment TLV2_KNOCKDOWN 7")]
    [InlineData(State.Revealed, 3, 10, 0.9f, null)] // partial progress stays local
    [InlineData(State.Unlocked, 10, 10, 1f, null)]
    [InlineData(State.Revealed, -1, 5, 1f, "increment TLV2_KNOCKDOWN 5")] // never more steps than the total
    [InlineData(State.Revealed, 9, 5, 1f, null)]
    [InlineData(State.Revealed, 2, -5, 1f, "unlock TLV2_KNOCKDOWN")] // no steps: a standard achievement
    public void A_sync_sends_only_completed_achievements_once(State state, int done, int total, float progress, string? sent)
    {
        // A request needs a full 1 that the service has not confirmed. With steps it is an
        // increment by total minus done, after the clamp: 3 of 10 asks for 7, -1 of 5 counts as 0
        // and asks for 5, and 9 of 5 is already complete.
        Achievements_Google service = Start([new(Achievements_Google.GetAchievementServiceID(Id), state, done, total)], progress);

        service.UploadAchievementsProgresses(false);
        _stage!.Host.Step();

        // A second sync before the next load finds the request pending.
        service.UploadAchievementsProgresses(false);
        _stage.Host.Step();

        // Updates covers everything since the stage was made, so a repeat from the second sync
        // would appear as a second entry.
        Assert.Equal(sent is null ? [] : [sent], _stage.Updates());
        Assert.False(service.IsUploadingAchievementsProgresses());
    }

    // Totals past 2^24 are not whole numbers in a float: the steps asked for must still be exactly the
    // missing ones, and the next load must find the achievement complete.
    [Theory]
    [InlineData(3, 10, 7)]
    [InlineData(0, 1, 1)]
    [InlineData(0, 16777217, 16777217)]
    [InlineData(16777216, 16777217, 1)]
    [InlineData(0, 123456789, 123456789)]
    [InlineData(0, 123456787, 123456787)]
    [InlineData(123456780, 123456789, 9)]
    [InlineData(123456788, 123456789, 1)]
    [InlineData(0, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, int.MaxValue, 1)]
    public void A_completed_incremental_achievement_asks_for_exactly_the_missing_steps(int done, int total, int sent)
    {
        Achievements_Google service = Start([Incremental(Id, done, total)], 1f);
        // 16777217 rounds to 16777216 as a float, so a plain float division of 16777216 by
        // 16777217 would give 1 and the last step would never be asked for. The validated share
        // has to stay below 1 while a step is missing.
        Assert.True(service.GetData(Id)!.Value.m_ProgressValidated < 1f);

        service.UploadAchievementsProgresses(false);
        _stage!.Host.Step();

        Assert.Equal(["increment TLV2_KNOCKDOWN " + sent.ToString(System.Globalization.CultureInfo.InvariantCulture)], _stage.Updates());
        Assert.Equal(sent, service.GetData(Id)!.Value.m_StepsIncrement);
        Assert.Equal(1f, service.GetData(Id)!.Value.m_ProgressRequested);

        // Reads back the steps the device added, so the sync after it must find nothing left to
        // send.
        service.LoadServerData(null);
        _stage.Host.Step();
        service.UploadAchievementsProgresses(false);
        _stage.Host.Step();

        Achievements_Google.Data data = service.GetData(Id)!.Value;
        Assert.Equal(total, data.m_StepsCompleted);
        Assert.Equal(1f, data.m_ProgressValidated);
        Assert.Single(_stage.Updates());
    }

    [Fact]
    public void A_sync_before_any_load_loads_first_and_an_unknown_achievement_is_never_sent()
    {
        _stage = new OnlineStage(Standard(E_AchievementID.TLV2_01));
        _service = new Achievements_Google();
        _service.Init(new GameObject("Runner").AddComponent<CoroutineRunner>());
        _service.SetAchievementProgress(E_AchievementID.TLV2_01, 1f);
        _service.SetAchievementProgress(E_AchievementID.TLV2_02, 1f);
        // Signed in only after Init, so the sync below is what has to start the load.
        _stage.Device.SignedIn = true;

        _service.UploadAchievementsProgresses(false);
        // The flag is up at once, before the host steps, and so covers the load the sync waits
        // for.
        Assert.True(_service.IsUploadingAchievementsProgresses());
        _stage.Host.Step();

        // TLV2_02 is complete locally too, but the service never listed it.
        Assert.Equal(["unlock TLV2_01"], _stage.Updates());
        Assert.False(_service.IsUploadingAchievementsProgresses());
    }

    // Answers of the games service that do not decode; "<DFFF>" is that lone UTF-16 unit.
    [Theory]
    [InlineData("<DFFF>")]
    [InlineData("[{\"ID\":\"a\",\"ID\":\"a\",\"State\":0,\"Type\":0}]")]
    [InlineData("[{\"ID\":\"\\uD800\",\"State\":0,\"Type\":0}]")]
    public void A_load_answer_that_does_not_decode_fails_the_load_for_its_callers_and_the_next_load_still_goes_out(string text)
    {
        _stage = new OnlineStage(Standard(E_AchievementID.TLV2_01));
        OnlinePhoneProfile online = _stage.Device;
        online.SignedIn = true;
        int loads = 0;
        // Calls without a scripted answer go on to the online phone, so only the load is
        // intercepted.
        var device = new ScriptedDeviceProfile { Fallback = online };
        device.AnswerWith(GPG.Platform.ANDROID_PACKAGE + ".Achievements", "load", call =>
        {
            // The first answer is the broken one; the service answers soundly after it.
            if (loads++ == 0)
            {
                // The broken text takes the route of a real answer: a platform message to the
                // plugin's callback object.
                call.Platform.PostMessage(GPG.CallbackHandler.GAME_OBJECT_NAME, "_OnLoadAchievements", Services.OutsideText.Units(text));
                return null;
            }

            online.TryAnswer(call, out object? answer);
            return answer;
        });
        // Swapped in before the service is made, so that its first load already meets the script.
        _stage.Host.Runtime.Platform.Device = device;
        _service = new Achievements_Google();
        var answers = new List<bool>();

        // Signed in: the first load goes out at Init, and a second caller waits for its answer.
        _service.Init(new GameObject("Runner").AddComponent<CoroutineRunner>());
        _service.LoadServerData(answers.Add);
        _stage.Host.Step();

        Assert.Equal([false], answers);
        Assert.False(_service.ServerDataLoaded);
        Engine.Testing.LogEntry warning = Assert.Single(_stage.Host.Logs, static l => l.Type == LogType.Warning);
        Assert.EndsWith(" is not valid JSON; the load failed", warning.Message, StringComparison.Ordinal);
        Assert.Empty(_stage.Host.Errors);

        // Not left loading: a sync loads again and its unlock reaches the service.
        _service.SetAchievementProgress(E_AchievementID.TLV2_01, 1f);
        _service.UploadAchievementsProgresses(false);
        _stage.Host.Step();

        // One broken load and one sound one: the second caller shared the first load instead of
        // starting its own.
        Assert.Equal(2, loads);
        Assert.True(_service.ServerDataLoaded);
        Assert.Equal(["unlock TLV2_01"], _stage.Updates());
        Assert.False(_service.IsUploadingAchievementsProgresses());
    }

    [Fact]
    public void A_level_without_a_leaderboard_reaches_nothing()
    {
        Achievements_Google service = Start([]);

        service.ReportScore(E_LeaderboardID.TLV2_NONE, 10);
        service.ShowLeaderboard(E_LeaderboardID.TLV2_NONE);
        service.ReportScore(E_LeaderboardID.TLV2_DOJO, 151);

        // The dojo score shows that reports do get through, so the missing entry for TLV2_NONE is
        // down to its ID.
        Assert.Equal([Achievements_Google.GetLeaderboardServiceID(E_LeaderboardID.TLV2_DOJO) + " 151"], _stage!.Scores());
        Assert.Empty(_stage.Device.CallsOf("showLeaderboardsIntent"));
    }

    [Fact]
    public void Progress_only_rises()
    {
        Achievements_Google service = Start([], 0.7f);

        Assert.False(service.SetAchievementProgress(Id, 0.5f));
        Assert.True(service.SetAchievementProgress(Id, 0.75f));
        Assert.Equal(0.75f, service.GetAchievementProgress(Id));
        // 24 is one past the last index, 23, and reads as no progress instead of throwing.
        Assert.Equal(0f, service.GetAchievementProgress((E_AchievementID)24));
    }
}
