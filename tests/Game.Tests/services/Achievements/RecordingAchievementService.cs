using System;
using System.Collections.Generic;
using System.Globalization;

namespace Talvane.Tests.Services.Achievements;

/// <summary>
/// An achievement service for tests of the screens: put in with <see cref="Install"/>, it records what
/// the facade hands it ("LogUser", "ShowAchievements", "ReportScore TLV2_DOJO 151", "ShowLeaderboard
/// TLV2_NONE", "ShowLeaderboards") and answers a login with <see cref="SignedIn"/>.
/// </summary>
internal sealed class RecordingAchievementService : Talvane.Achievements.IServiceImplementation
{
    private readonly float[] _progress = new float[24];

    public List<string> Calls { get; } = new();

    public bool SignedIn { get; set; }

    /// <summary>Makes one and puts it behind the facade (the run's statics reset takes it out).</summary>
    public static RecordingAchievementService Install()
    {
        var service = new RecordingAchievementService();
        Talvane.Achievements.Service = service;
        return service;
    }

    public void Init(CoroutineRunner coroutinesExecutor)
    {
    }

    public void Done()
    {
    }

    public bool IsConnected() => SignedIn;

    public void Connect(Action<bool> callback)
    {
        Calls.Add("LogUser");
        callback(SignedIn);
    }

    public bool Disconnect() => false;

    public float GetAchievementProgress(E_AchievementID id) => _progress[(int)id];

    public bool SetAchievementProgress(E_AchievementID id, float progress)
    {
        if (progress <= _progress[(int)id])
        {
            return false;
        }

        _progress[(int)id] = progress;
        return true;
    }

    public bool IsUploadingAchievementsProgresses() => false;

    public void UploadAchievementsProgresses(bool unlockedOnly)
    {
    }

    public void ShowAchievements() => Calls.Add("ShowAchievements");

    public void ReportScore(E_LeaderboardID id, long score) => Calls.Add("ReportScore " + id + " " + score.ToString(CultureInfo.InvariantCulture));

    public void ShowLeaderboard(E_LeaderboardID id) => Calls.Add("ShowLeaderboard " + id);

    public void ShowLeaderboards() => Calls.Add("ShowLeaderboards");
}
