namespace Quellbrook.Plugins.GooglePlayGames;

/// <summary>
/// The games-service plug-in: six facades that do nothing until the plug-in starts, then the device
/// variants that call the device's classes. Answers come back on the receiver object.
/// </summary>
public sealed class Platform : Base
{
    public const string PLUGIN_NAME = "GooglePlayGames";
    public const int PLUGIN_VERSION = 0;

    /// <summary>The device package of the service classes (API, Achievements, Player... and CorvaneCallbacks).</summary>
    public const string ANDROID_PACKAGE = "com.quellbrook.plugins.googleplaygames";

    private static Platform? m_Instance;

    private API m_API = API.Default;
    private Player m_Player = Player.Default;
    private Achievements m_Achievements = Achievements.Default;
    private Google m_Google = Google.Default;
    private Recording m_Recording = Recording.Default;
    private Leaderboards m_Leaderboards = Leaderboards.Default;

    private Platform()
        : base(new GooglePlayGamesSettings())
    {
    }

    public static Platform Instance => m_Instance ??= new Platform();

    public static API API => Instance.m_API;

    public static Player Player => Instance.m_Player;

    public static Achievements Achievements => Instance.m_Achievements;

    public static Google Google => Instance.m_Google;

    public static Recording Recording => Instance.m_Recording;

    public static Leaderboards Leaderboards => Instance.m_Leaderboards;

    public static bool IsSupported() => true;

    /// <summary>Forgets the plug-in and every listener of its facades (a new run starts unstarted).</summary>
    internal static void ResetStatics()
    {
        m_Instance = null;
        GooglePlayGames.API.ResetEvents();
        GooglePlayGames.Player.ResetEvents();
        GooglePlayGames.Achievements.ResetEvents();
    }

    protected override void Initialize()
    {
        CallbackHandler.Init(null);
        m_API = new Android.API();
        m_Player = new Android.Player();
        m_Achievements = new Android.Achievements();
        m_Google = new Android.Google();
        m_Recording = new Android.Recording();
        m_Leaderboards = new Android.Leaderboards();
    }

    protected override void Deinitialize()
    {
        m_API = API.Default;
        m_Player = Player.Default;
        m_Achievements = Achievements.Default;
        m_Google = Google.Default;
        m_Recording = Recording.Default;
        m_Leaderboards = Leaderboards.Default;
    }

    /// <summary>The plug-in's name and version; always valid.</summary>
    public sealed class GooglePlayGamesSettings : Settings
    {
        public GooglePlayGamesSettings()
            : base(PLUGIN_NAME, PLUGIN_VERSION)
        {
        }

        public override bool IsValid() => true;
    }
}
