using System;
using System.Collections.Generic;
using GPG = Quellbrook.Plugins.GooglePlayGames;

namespace Talvane;

/// <summary>
/// The achievement service over the games-service plug-in. It keeps per achievement what the game
/// reached and what the service confirmed at its last load, and sends only completed achievements:
/// an unlock, or the steps still missing.
/// </summary>
public sealed partial class Achievements_Google : Achievements.IServiceImplementation
{
    private Data[]? m_Data;
    private bool m_ServerDataLoaded;
    private bool m_SyncInProgress;
    private string?[]? m_LeaderboardsIDs;
    private CoroutineRunner? _coroutinesExecutor;
    private bool _loading;
    private Action<bool>? _loadCallbacks;

    /// <summary>The entry of one achievement (for tests and the debug screens); none before Init.</summary>
    public Data? GetData(E_AchievementID id) => m_Data is { } data && (uint)id < (uint)data.Length ? data[(int)id] : null;

    public bool ServerDataLoaded => m_ServerDataLoaded;

    public void Init(CoroutineRunner coroutinesExecutor)
    {
        if (m_Data is not null)
        {
            return;
        }

        _coroutinesExecutor = coroutinesExecutor;
        m_Data = new Data[AchievementCount];
        for (int i = 0; i < m_Data.Length; i++)
        {
            m_Data[i].m_ID = string.Empty;
        }

        GPG.Platform.Instance.Init();
        GPG.Achievements.OnUpdated += OnAchievementUpdated;
        if (GPG.Platform.API.IsConnected())
        {
            LoadServerData(null);
        }

        m_LeaderboardsIDs = new string?[LeaderboardSlots];
        for (int i = 0; i < LeaderboardSlots; i++)
        {
            m_LeaderboardsIDs[i] = GetLeaderboardServiceID((E_LeaderboardID)i);
        }
    }

    public void Done()
    {
        GPG.Achievements.OnUpdated -= OnAchievementUpdated;
        m_Data = null;
        m_ServerDataLoaded = false;
        _coroutinesExecutor = null;
        _loading = false;
        _loadCallbacks = null;
    }

    public bool IsConnected() => GPG.Platform.API.IsConnected();

    public void Connect(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (GPG.Platform.API.IsConnected() && !m_ServerDataLoaded)
        {
            LoadServerData(callback);
            return;
        }

        callback(GPG.Platform.API.IsConnected());
    }

    public bool Disconnect()
    {
        m_ServerDataLoaded = false;
        return false;
    }

    public float GetAchievementProgress(E_AchievementID id)
        => m_Data is { } data && (uint)id < (uint)data.Length ? data[(int)id].m_Progress : 0f;

    public bool SetAchievementProgress(E_AchievementID id, float progress)
    {
        if (m_Data is not { } data || (uint)id >= (uint)data.Length || progress <= data[(int)id].m_Progress)
        {
            return false;
        }

        data[(int)id].m_Progress = progress;
        return true;
    }

    public bool IsUploadingAchievementsProgresses() => m_SyncInProgress;

    public void UploadAchievementsProgresses(bool unlockedOnly)
    {
        // Only completed achievements are ever sent, so the flag changes nothing.
        _ = unlockedOnly;
        if (m_Data is null || m_SyncInProgress)
        {
            return;
        }

        m_SyncInProgress = true;
        if (!GPG.Platform.API.IsConnected() || m_ServerDataLoaded)
        {
            Synchronize(true);
        }
        else
        {
            LoadServerData(Synchronize);
        }
    }

    public void ShowAchievements() => GPG.Platform.Achievements.ShowUI();

    public void ReportScore(E_LeaderboardID id, long score)
    {
        if (LeaderboardServiceID(id) is { } board)
        {
            GPG.Platform.Leaderboards.SubmitScore(board, score);
        }
    }

    public void ShowLeaderboard(E_LeaderboardID id)
    {
        if (LeaderboardServiceID(id) is { } board)
        {
            GPG.Platform.Leaderboards.ShowLeaderboardsIntent(board);
        }
    }

    public void ShowLeaderboards()
    {
        if (m_LeaderboardsIDs is not null)
        {
            GPG.Platform.Leaderboards.ShowLeaderboardsIntent();
        }
    }

    /// <summary>
    /// Loads the service's states and merges them; the callback, when given, gets whether the load
    /// succeeded. A load asked for while one is on its way waits for that one's answer.
    /// </summary>
    public void LoadServerData(Action<bool>? callback)
    {
        _loadCallbacks += callback;
        if (_loading)
        {
            return;
        }

        _loading = true;
        GPG.Platform.Achievements.Load(OnLoaded);
    }

    private void OnLoaded(bool state, List<GPG.Achievement>? list)
    {
        Action<bool>? callbacks = _loadCallbacks;
        _loadCallbacks = null;
        _loading = false;
        if (state && list is { Count: > 0 } && m_Data is not null)
        {
            Merge(m_Data, list);
            m_ServerDataLoaded = true;
        }

        callbacks?.Invoke(state);
    }

    private static void Merge(Data[] data, List<GPG.Achievement> list)
    {
        for (int i = 0; i < data.Length; i++)
        {
            string id = GetAchievementServiceID((E_AchievementID)i);
            GPG.Achievement? record = list.Find(a => a.ID == id);
            if (record is null)
            {
                continue;
            }

            // The service's counts are its own: steps are held to 0..total before use, so a count
            // below 0 or past the total can neither ask for more steps than exist nor pass 1.
            int total = Math.Max(record.TotalSteps, 0);
            int current = Math.Clamp(record.CurrentSteps, 0, total);
            float x = record.State == GPG.Achievement.EState.UNLOCKED ? 1f
                : total < 1 ? 0f
                : StepsProgress(current, total);
            ref Data entry = ref data[i];
            entry.m_ID = record.ID;
            entry.m_Progress = Math.Max(entry.m_Progress, x);
            entry.m_ProgressRequested = x;
            entry.m_ProgressValidated = x;
            entry.m_StepsCompleted = current;
            entry.m_StepsTotal = total;
        }
    }

    private void Synchronize(bool prepared)
    {
        if (prepared && m_Data is { } data)
        {
            for (int i = 0; i < data.Length; i++)
            {
                ref Data entry = ref data[i];
                if (entry.m_Progress != 1f || entry.m_ProgressValidated >= entry.m_Progress
                    || entry.m_ProgressValidated != entry.m_ProgressRequested || entry.m_ID.Length == 0)
                {
                    continue;
                }

                if (entry.m_StepsTotal < 1)
                {
                    entry.m_ProgressRequested = 1f;
                    GPG.Platform.Achievements.Unlock(entry.m_ID);
                    continue;
                }

                // Not in floats, which hold a total above 2^24 only to the nearest few steps; the
                // steps done are held to the total, so no more are asked for than exist.
                int total = entry.m_StepsTotal;
                int done = (int)Math.Clamp(Math.Floor((double)entry.m_Progress * total), 0d, total);
                int steps = done - entry.m_StepsCompleted;
                if (steps >= 1)
                {
                    entry.m_StepsIncrement = steps;
                    entry.m_ProgressRequested = StepsProgress(done, total);
                    GPG.Platform.Achievements.Increment(entry.m_ID, steps);
                }
            }
        }

        m_SyncInProgress = false;
    }

    // Steps done of a total above 0, as progress: 1 only when every step is done, since a float ratio
    // of a large total one step short would round up to 1 and the rest would never be sent.
    private static float StepsProgress(int done, int total)
        => done >= total ? 1f : MathF.Min((float)((double)done / total), MathF.BitDecrement(1f));

    // A sent request stays pending until the next load replaces what was asked and confirmed.
    private void OnAchievementUpdated(string achievementId, bool state)
    {
    }

    private string? LeaderboardServiceID(E_LeaderboardID id)
        => m_LeaderboardsIDs is { } ids && (uint)id < (uint)ids.Length ? ids[(int)id] : null;

    /// <summary>What the service knows of one achievement.</summary>
    public struct Data
    {
        public string m_ID;
        public float m_Progress;
        public float m_ProgressRequested;
        public float m_ProgressValidated;
        public int m_StepsIncrement;
        public int m_StepsCompleted;
        public int m_StepsTotal;
    }
}
