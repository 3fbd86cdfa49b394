using Engine;
using GuiObjectsDataNamespace;

namespace Talvane;

/// <summary>
/// The one game object of the run: state, mode, difficulty, money, score, hits, upgrade levels,
/// statistics and control offsets; every mode start and scene change goes through it. The first
/// copy to wake is kept across scene loads; later copies hand over their leaderboard id and go.
/// </summary>
public sealed partial class Game : Behaviour, IAwake, IStart, IUpdate, IFixedUpdate, ILateUpdate, IApplicationFocusHandler, IOnDestroy
{
    /// <summary>Chapter scenes by chapter index.</summary>
    public static readonly string[] Chapters = ["level01", "level01b", "level02", "level03", "level05", "level06", "level07"];

    private const float checkSleepFrequency = 2.0f;

    private static E_DeviceScreenSize? s_deviceScreenSize;
    private static float sleepDelay;

    /// <summary>Leaderboard of the level whose scene holds this copy; set by the scene.</summary>
    public E_LeaderboardID LeaderBoardID = E_LeaderboardID.TLV2_NONE;

    private int _money = 90000;
    private int _hits = 90000;
    private int _numberOfDeath;
    private MenuController? _menuController;

    // A later copy removes itself at the end of the frame; until then it must not act.
    private bool _removed;

    /// <summary>The kept copy.</summary>
    public static Game? Instance { get; private set; }

    /// <summary>Leaderboard of the last level whose scene held a copy with an id.</summary>
    public static E_LeaderboardID LastChapterLeaderboardID { get; private set; } = E_LeaderboardID.TLV2_NONE;

    /// <summary>Always <see cref="E_DeviceScreenSize.Phone"/>.</summary>
    public static E_DeviceScreenSize DeviceScreenSize => s_deviceScreenSize ??= E_DeviceScreenSize.Phone;

    /// <summary>Always false.</summary>
    public static bool IsLowEndHardware => false;

    /// <summary>Always false.</summary>
    public static bool HasRevertedAxes => false;

    /// <summary>Level scene being played or to be loaded next.</summary>
    public string CurrentLevel { get; set; } = string.Empty;

    /// <summary>Zone to start in.</summary>
    public int CurrentGameZone { get; set; }

    /// <summary>Survival round reached.</summary>
    public int CurrentSurvivalRound { get; set; }

    /// <summary>Score of the run.</summary>
    public int Score { get; set; }

    /// <summary>Level time at which the hit counter falls back to 0.</summary>
    public float TimeToClearHits { get; private set; }

    /// <summary>Bought level of each of the six combos.</summary>
    [DataLength(6)]
    public E_ComboLevel[] ComboLevel { get; set; } = [E_ComboLevel.One, E_ComboLevel.One, E_ComboLevel.One, E_ComboLevel.One, E_ComboLevel.One, E_ComboLevel.One];

    /// <summary>Bought sword level.</summary>
    public E_SwordLevel SwordLevel { get; set; } = E_SwordLevel.One;

    /// <summary>Bought health level.</summary>
    public E_HealthLevel HealthLevel { get; set; } = E_HealthLevel.One;

    /// <summary>What the game shows.</summary>
    public E_GameState GameState { get; set; } = E_GameState.Game;

    /// <summary>The mode; changed only by the mode starts.</summary>
    public E_GameType GameType { get; private set; } = E_GameType.ChapterOnly;

    /// <summary>Difficulty of the run.</summary>
    public E_GameDifficulty GameDifficulty { get; set; } = E_GameDifficulty.Normal;

    /// <summary>The menu input object.</summary>
    public MenuController? MenuController => _menuController;

    /// <summary>Nothing sets it.</summary>
    public bool IsGamepadConnected => false;

    /// <summary>Always true: blood and cut bodies are always shown.</summary>
    public bool ShowBlood => true;

    /// <summary>Loaded from "failed" at each level start; nothing reads it.</summary>
    public int DisabledState { get; set; }

    /// <summary>Seconds during which the use button is refused after a fight.</summary>
    public float DelayInteractionHack { get; set; }

    /// <summary>The scene the score screen loads next in the story.</summary>
    public string NextLevelToLoad { get; set; } = string.Empty;

    public int NumberOfInjuries { get; set; }

    public int NumberOfBlockedHits { get; set; }

    public int NumberOfKnockdowns { get; set; }

    public int NumberOfCriticals { get; set; }

    public int NumberOfBreakBlocks { get; set; }

    public int NumberOfBarrels { get; set; }

    public Vector2 ControlsButtonXOffset { get; set; }

    public Vector2 ControlsButtonOOffset { get; set; }

    public Vector2 ControlsButtonRollOffset { get; set; }

    public Vector2 ControlsJoystickOffset { get; set; }

    private Vector2 _defaultButtonX;
    private Vector2 _defaultButtonO;
    private Vector2 _defaultButtonRoll;
    private Vector2 _defaultJoystick;
    private Vector2 _defaultJoystickHat;

    public Vector2 ButtonXPositon => ControlsButtonXOffset + _defaultButtonX;

    public Vector2 ButtonOPositon => ControlsButtonOOffset + _defaultButtonO;

    public Vector2 ButtonRPositon => ControlsButtonRollOffset + _defaultButtonRoll;

    public Vector2 JoystickPositon => ControlsJoystickOffset + _defaultJoystick;

    public Vector2 JoystickHatPositon => ControlsJoystickOffset + _defaultJoystickHat;

    /// <summary>True until the tutorial was first entered.</summary>
    public bool FirstTimePlayer => PlayerPreferences.GetInt("firstTime", 0) == 0;

    /// <summary>Money of the run; the HUD counts to the new value.</summary>
    public int Money
    {
        get => _money;
        set
        {
            int old = _money;
            _money = value;
            GuiManager.Instance?.SetMoney(old, value);
        }
    }

    /// <summary>The running hit counter; falls back to 0 three seconds after its last change.</summary>
    public int Hits
    {
        get => _hits;
        set
        {
            _hits = value;
            TimeToClearHits = Time.TimeSinceLevelLoad + 3f;
            if (GameState != E_GameState.Game || GuiManager.Instance is not { } gui)
            {
                return;
            }

            gui.SetHitsCount(_hits);
            E_AchievementID? reached = _hits switch
            {
                10 => E_AchievementID.TLV2_HITS10,
                50 => E_AchievementID.TLV2_HITS50,
                100 => E_AchievementID.TLV2_HITS100,
                _ => null,
            };
            if (reached is { } id)
            {
                GameAchievements.Instance?.ReportAchievement(id, 100);
            }
        }
    }

    /// <summary>Deaths in the run; written to the global "NumberOfDeath" while playing.</summary>
    public int NumberOfDeath
    {
        get => _numberOfDeath;
        set
        {
            _numberOfDeath = value;
            if (GameState == E_GameState.Game)
            {
                PlayerPreferences.SetInt("NumberOfDeath", value);
            }
        }
    }

    public void Awake()
    {
        if (LeaderBoardID != E_LeaderboardID.TLV2_NONE)
        {
            LastChapterLeaderboardID = LeaderBoardID;
        }

        if (IsAlive(Instance))
        {
            if (LeaderBoardID != E_LeaderboardID.TLV2_NONE)
            {
                Instance.LeaderBoardID = LeaderBoardID;
            }

            _removed = true;
            Destroy(this);
            return;
        }

        Instance = this;
        DontDestroyOnLoad(GameObject);
        Runtime.Current.Scenes.SceneUnloaded += SharedPools.ForgetScene;
        _menuController = MenuController.Instance;
        LoadControls();

        _defaultButtonX = new Vector2(GuiButtonX.Data.GetScreenLeft(), GuiButtonX.Data.GetScreenBottom());
        _defaultButtonO = new Vector2(GuiButtonY.Data.GetScreenLeft(), GuiButtonY.Data.GetScreenBottom());
        _defaultButtonRoll = new Vector2(GuiButtonRoll.Data.GetScreenLeft(), GuiButtonRoll.Data.GetScreenBottom());
        _defaultJoystick = new Vector2(GuiJoystick.Data.GetScreenLeft(), GuiJoystick.Data.GetScreenBottom());
        _defaultJoystickHat = new Vector2(GuiJoystickHat.Data.GetScreenLeft(), GuiJoystickHat.Data.GetScreenBottom());

        // Landscape only: both landscape orientations, never portrait.
        Screen.AutorotateToPortrait = false;
        Screen.AutorotateToPortraitUpsideDown = false;
        Screen.Orientation = ScreenOrientation.AutoRotation;
    }

    public void Start()
    {
        if (_removed)
        {
            return;
        }

        Application.TargetFrameRate = 60;
        if (Achievements.IsUserLogged())
        {
            GameAchievements.Instance?.SendLocalAchievements();
        }

        InvokeRepeating(nameof(CheckSleepTimeout), 0f, checkSleepFrequency);
    }

    public void Update()
    {
        if (!_removed)
        {
            _menuController?.Update();
        }
    }

    public void FixedUpdate()
    {
        if (_removed)
        {
            return;
        }

        if (TimeToClearHits < Time.TimeSinceLevelLoad && Hits > 0)
        {
            Hits = 0;
        }

        if (DelayInteractionHack > 0f)
        {
            DelayInteractionHack -= Time.DeltaTime;
        }
    }

    public void LateUpdate()
    {
        if (_removed)
        {
            return;
        }

        DeviceOrientation device = Screen.DeviceOrientation;
        if (device == DeviceOrientation.LandscapeLeft && Screen.Orientation != ScreenOrientation.LandscapeLeft)
        {
            Screen.Orientation = ScreenOrientation.LandscapeLeft;
        }
        else if (device == DeviceOrientation.LandscapeRight && Screen.Orientation != ScreenOrientation.LandscapeRight)
        {
            Screen.Orientation = ScreenOrientation.LandscapeRight;
        }
    }

    public void OnApplicationFocus(bool focused)
    {
        if (!_removed)
        {
            PauseSleepTimeout(120f);
        }
    }

    public void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
            Runtime.Current.Scenes.SceneUnloaded -= SharedPools.ForgetScene;
        }
    }

    /// <summary>Clears the scene singletons before a scene change.</summary>
    public static void ClearInstances()
    {
        Player.Instance = null;
        GuiManager.Instance = null;
        SpriteEffectsManager.Instance = null;
        CameraBehaviour.Instance = null;
        CombatEffectsManager.Instance = null;
        SoundDataManager.Instance = null;
        ProjectileManager.Instance = null;
        Mission.Instance = null;
    }

    /// <summary>Keeps the screen awake for at least <paramref name="pauseTime"/> seconds, unless it already never sleeps.</summary>
    public static void PauseSleepTimeout(float pauseTime)
    {
        if (!(pauseTime > 0f) || Screen.SleepTimeout < 1)
        {
            return;
        }

        if (pauseTime > sleepDelay)
        {
            sleepDelay = pauseTime;
        }

        Screen.SleepTimeout = SleepTimeout.NeverSleep;
    }

    /// <summary>Every two seconds: counts down the keep-awake time and lets the screen sleep again at its end.</summary>
    public void CheckSleepTimeout()
    {
        if (sleepDelay > 0f)
        {
            sleepDelay -= checkSleepFrequency;
            if (sleepDelay <= 0f)
            {
                EnableSleepTimeout();
            }
        }
    }

    public static void EnableSleepTimeout()
        => Screen.SleepTimeout = Gamepad.IsGamepadConnected() ? SleepTimeout.NeverSleep : SleepTimeout.SystemSetting;

    public static void DisableSleepTimeout() => Screen.SleepTimeout = SleepTimeout.NeverSleep;

    public void InitializeLogging()
    {
    }

    public void UpdateLogging()
    {
    }

    public void WriteScore()
    {
    }

    // Fresh statics for a fresh engine (tests run many engines in one process).
    internal static void ResetStatics()
    {
        Instance = null;
        LastChapterLeaderboardID = E_LeaderboardID.TLV2_NONE;
        s_deviceScreenSize = null;
        sleepDelay = 0f;
    }
}
