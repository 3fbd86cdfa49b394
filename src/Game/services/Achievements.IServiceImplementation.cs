using System;

namespace Talvane;

public static partial class Achievements
{
    /// <summary>An achievement and leaderboard service behind the facade.</summary>
    public interface IServiceImplementation
    {
        /// <summary>Starts the service; <paramref name="coroutinesExecutor"/> runs its timed routines.</summary>
        void Init(CoroutineRunner coroutinesExecutor);

        void Done();

        bool IsConnected();

        void Connect(Action<bool> callback);

        bool Disconnect();

        float GetAchievementProgress(E_AchievementID id);

        bool SetAchievementProgress(E_AchievementID id, float progress);

        bool IsUploadingAchievementsProgresses();

        void UploadAchievementsProgresses(bool unlockedOnly);

        void ShowAchievements();

        void ReportScore(E_LeaderboardID id, long score);

        void ShowLeaderboard(E_LeaderboardID id);

        void ShowLeaderboards();
    }
}
