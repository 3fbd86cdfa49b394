/*
 * Holds achievement progress in one in-memory array, indexed by the achievement's number, that
 * lives from Init to Done. Outside that span reads give 0 and writes are refused.
 */
using System;

namespace Talvane;

/// <summary>An offline achievement service: always connected, keeps the progress, sends nothing. Nothing creates it.</summary>
public sealed class Achievements_None : Achievements.IServiceImplementation
{
    private float[]? m_Data;

    /// <summary>
    /// A repeated Init keeps the progress; the 24 slots match ids 0 to 23.
    /// </summary>
    public void Init(CoroutineRunner coroutinesExecutor) => m_Data ??= new float[24];

    public void Done() => m_Data = null;

    public bool IsConnected() => true;

    public void Connect(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(true);
    }

    public bool Disconnect() => false;

    public float GetAchievementProgress(E_AchievementID id)
        => m_Data is { } data && (uint)id < (uint)data.Length ? data[(int)id] : 0f;

    public bool SetAchievementProgress(E_AchievementID id, float progress)
    {
        // The uint cast turns a negative id into a huge one, so one test covers both bounds.
        // Stored progress does not fall: with 0.5 held, 0.5 or 0.3 returns false.
        if (m_Data is not { } data || (uint)id >= (uint)data.Length || progress <= data[(int)id])
        {
            return false;
        }

        data[(int)id] = progress;
        return true;
    }

    public bool IsUploadingAchievementsProgresses() => false;

    public void UploadAchievementsProgresses(bool unlockedOnly)
    {
    }

    public void ShowAchievements()
    {
    }

    public void ReportScore(E_LeaderboardID id, long score)
    {
    }

    public void ShowLeaderboard(E_LeaderboardID id)
    {
    }

    public void ShowLeaderboards()
    {
    }
}
