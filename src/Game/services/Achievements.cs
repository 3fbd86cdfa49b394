using System;
using System.Globalization;
using System.Text;
using Engine;
using GPG = Quellbrook.Plugins.GooglePlayGames;

namespace Talvane;

/// <summary>
/// The achievements and leaderboards the menus and screens call: one service, made by <see cref="Init"/>,
/// to which every call goes with progress clamped to 0..1. Without a service every call does nothing.
/// </summary>
public static partial class Achievements
{
    private static IServiceImplementation? m_Service;
    private static readonly StringBuilder m_LogMsgBuilder = new(256);
    private static bool s_SignInHooked;

    /// <summary>The service in use; tests put one of their own here (none until <see cref="Init"/>).</summary>
    internal static IServiceImplementation? Service
    {
        get => m_Service;
        set => m_Service = value;
    }

    /// <summary>The kept object whose component runs the service's timed routines; none before <see cref="Init"/>.</summary>
    public static GameObject? CoroutinesExecutor { get; private set; }

    /// <summary>Makes the service once (the start-up loader calls it).</summary>
    public static void Init()
    {
        if (m_Service is not null)
        {
            return;
        }

        var host = new GameObject("Achievements");
        CoroutineRunner runner = host.AddComponent<CoroutineRunner>();
        GameObject.DontDestroyOnLoad(host);
        CoroutinesExecutor = host;
        m_Service = new Achievements_Google();
        m_Service.Init(runner);

        // Progress earned while signed out goes up at the next sign-in; a sign-in made before the
        // service existed (the loader's) counts now.
        GPG.API.OnConnected += SendLocalOnSignIn;
        s_SignInHooked = true;
        if (m_Service.IsConnected())
        {
            GameAchievements.Instance?.SendLocalAchievements();
        }
    }

    /// <summary>Drops the service and its host object.</summary>
    public static void Done()
    {
        if (s_SignInHooked)
        {
            GPG.API.OnConnected -= SendLocalOnSignIn;
            s_SignInHooked = false;
        }

        m_Service?.Done();
        m_Service = null;
        if (CoroutinesExecutor is { IsDestroyed: false } host)
        {
            EngineObject.Destroy(host);
        }

        CoroutinesExecutor = null;
    }

    /// <summary>Whether a player is signed in to the achievement service.</summary>
    public static bool IsUserLogged() => m_Service is not null && m_Service.IsConnected();

    /// <summary>Logs the user in to the service; without a service the callback gets false at once.</summary>
    public static void LogUser(Action<bool>? callback)
    {
        if (callback is null)
        {
            return;
        }

        if (m_Service is null)
        {
            callback(false);
            return;
        }

        m_Service.Connect(callback);
    }

    public static void UnlockAchievement(E_AchievementID id) => SetAchievementProgress(id, 1f);

    public static void SetAchievementProgress(E_AchievementID id, float progress)
        => m_Service?.SetAchievementProgress(id, Math.Clamp(progress, 0f, 1f));

    public static float GetAchievementProgress(E_AchievementID id) => m_Service?.GetAchievementProgress(id) ?? 0f;

    public static bool IsAchievementUnlocked(E_AchievementID id) => GetAchievementProgress(id) == 1f;

    /// <summary>Sends what the game has completed, unless only a signed-in user's is wanted and nobody is signed in.</summary>
    public static void UploadAchievements(bool forLoggedUserOnly, bool unlockedOnly)
    {
        if (m_Service is null || (forLoggedUserOnly && !m_Service.IsConnected()))
        {
            return;
        }

        m_Service.UploadAchievementsProgresses(unlockedOnly);
    }

    /// <summary>The service's achievements screen.</summary>
    public static void ShowAchievements() => m_Service?.ShowAchievements();

    /// <summary>Posts a score to a leaderboard.</summary>
    public static void ReportScore(E_LeaderboardID id, long score) => m_Service?.ReportScore(id, score);

    /// <summary>The service's screen of one leaderboard.</summary>
    public static void ShowLeaderboard(E_LeaderboardID id) => m_Service?.ShowLeaderboard(id);

    /// <summary>The service's list of every leaderboard.</summary>
    public static void ShowLeaderboards() => m_Service?.ShowLeaderboards();

    public static E_ServiceType GetServiceType() => E_ServiceType.GOOGLE_PLAY;

    /// <summary>The achievement of a combo: combos 0 to 5 give the six combo achievements; any other index the first.</summary>
    public static E_AchievementID GetComboType(int index)
        => index is >= 1 and <= 5 ? (E_AchievementID)(18 + index) : E_AchievementID.TLV2_WAVES;

    public static void Log(string msg) => Engine.Log.Info(Stamp(msg));

    public static void LogWarning(string msg) => Engine.Log.Warning(Stamp(msg));

    internal static void ResetStatics()
    {
        m_Service = null;
        CoroutinesExecutor = null;
        s_SignInHooked = false;
        m_LogMsgBuilder.Clear();
    }

    private static void SendLocalOnSignIn(bool signedIn)
    {
        if (signedIn && m_Service is not null)
        {
            GameAchievements.Instance?.SendLocalAchievements();
        }
    }

    private static string Stamp(string msg)
    {
        float seconds = Time.RealtimeSinceStartup;
        int hours = (int)(seconds / 3600f);
        int minutes = (int)(seconds / 60f) % 60;
        float rest = seconds - (hours * 3600) - (minutes * 60);
        m_LogMsgBuilder.Clear();
        m_LogMsgBuilder.AppendFormat(CultureInfo.InvariantCulture, "ACHIEVEMENTS   {0:D2}:{1:D2}:{2:00.00}   {3}", hours, minutes, rest, msg);
        return m_LogMsgBuilder.ToString();
    }
}
