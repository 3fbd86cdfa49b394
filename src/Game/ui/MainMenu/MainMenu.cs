/*
 * Runs the main menu's per-frame loop, its tables of buttons, the highlight of the selected one
 * and the reaction to sign-in. Start fills MenuIDs and MenuItems from the bones set on the
 * component, and after that MenuState picks the list and dictionary in force. Update then goes
 * from navigation to the selected bone, its highlight, a possible press and Dispatch, and stops
 * early while the state is Busy. Button ids repeat between states, so an id has a meaning only
 * together with MenuState. Sign-in runs beside this loop through callbacks, which start the
 * coroutines that change the panel.
 */
using System;
using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>
/// The main menu: animated scene objects seen by the menu camera, a button being the collider of a
/// "bone" whose layer is the button's id. A small state machine (main screen, three submenus, two
/// yes/no dialogs, busy while a transition plays) reads the pad through <see cref="MenuController"/>,
/// touches by a ray cast through the finger, and Escape, and starts the game's modes through its
/// transition routines. The side panel follows the sign-in state.
/// </summary>
public sealed partial class MainMenu : Behaviour, IAwake, IStart, IUpdate, IApplicationFocusHandler
{
    public const float MaxMusicVolume = 0.7f;

    /// <summary>
    /// These are positions in the main screen's MenuIDs list, not ids, and they follow from the
    /// order of the Add calls in BuildMenuTables: four mode buttons take 0 to 3, the empty slot 4,
    /// login 5, achievements 6 and leaderboards 7. Reordering those calls means changing these
    /// numbers too.
    /// </summary>
    public const int MORE_GAMES_BTN_INDEX = 4;
    public const int ACHIEVEMENTS_LOGIN_BTN_INDEX = 5;
    public const int ACHIEVEMENTS_BTN_INDEX = 6;
    public const int LEADERBOARDS_BTN_INDEX = 7;

    /// <summary>
    /// Ids are unique within one state but shared between states: 20 is single player on the main
    /// screen, resume in the game and dojo submenus, and by default the first chapter in the
    /// chapters submenu. Look one up only through the table of the current state.
    /// </summary>
    public const int AchievementsID = 18;
    public const int AchievementsLoginID = 19;
    public const int SinglePlayerID = 20;
    public const int DojoID = 21;
    public const int ChaptersID = 22;
    public const int LeaderboardsID = 23;
    public const int HelpID = 24;
    public const int GameResumeID = 20;
    public const int GameNormalID = 21;
    public const int GameHardID = 22;
    public const int GameEasyID = 24;
    public const int DojoResumeID = 20;
    public const int DojoNewID = 21;
    public const int ConfirmYesID = 18;
    public const int ConfirmNoID = 19;
    public const int QuitYesID = 18;
    public const int QuitNoID = 19;
    public const int BackID = 30;

    /// <summary>
    /// Covers the states 0 to 5 of E_MenuState; Busy is -1 and has no table. A new state needs this
    /// raised, or indexing the tables with it runs past their end.
    /// </summary>
    private const int StateCount = 6;
    private const int ChapterCount = 7;
    private const float PanelCheckInterval = 2f;

    public GameObject? MainLine;
    public GameObject? MainBackground;
    public GameObject? SinglePlayer;
    public GameObject? Dojo;
    public GameObject? Chapters;
    public GameObject? Help;

    public GameObject? GameTitle;
    public GameObject? GameBackground;
    public GameObject? GameResume;
    public GameObject? GameEasy;
    public GameObject? GameNormal;
    public GameObject? GameHard;

    public GameObject? DojoTitle;
    public GameObject? DojoBackground;
    public GameObject? DojoResume;
    public GameObject? DojoNew;

    public GameObject? ChaptersTitle;
    public GameObject? ChaptersBackground;
    public GameObject? ChaptersLocked;

    [DataLength(ChapterCount)]
    public GameObject?[] Chapter;

    public GameObject? Back;

    /// <summary>The loading sign: a mesh whose material has a "_Color".</summary>
    public GameObject? Loading;

    public GameObject? ALBackground;
    public GameObject? AchievementsObj;
    public GameObject? Leaderboards;
    public GameObject? GameCenter;
    public GameObject? GooglePlayGameServices;

    /// <summary>Press sounds; one is picked at random per press.</summary>
    public AudioClip?[] SoundsButton = [];

    public AudioClip? SoundMainMenuIn;
    public AudioClip? SoundMainMenuOut;
    public AudioClip? SoundSubMenuIn;
    public AudioClip? SoundSubMenuOut;

    /// <summary>
    /// Runs parallel to ChapterBone: BuildMenuTables pairs ChapterID[i] with ChapterBone[i]. The
    /// ids must differ from each other and from BackID, because a repeated id overwrites an entry
    /// in MenuItems and lowers the count by which IsMenuButtonEnabled finds the Back button.
    /// </summary>
    [DataLength(ChapterCount)]
    public int[] ChapterID;

    /// <summary>Where every sound of the menu plays: the component's position when it was created.</summary>
    [NonSerialized]
    public Vector3 Position;

    public E_MenuState MenuState = E_MenuState.MainMenu;

    [NonSerialized]
    public E_GameDifficulty ConfirmDifficulty;

    [NonSerialized]
    public AudioSource? Music;

    public GameObject? ConfirmTitleSave;
    public GameObject? ConfirmTitleQuit;
    public GameObject? ConfirmYes;
    public GameObject? ConfirmNo;
    public GameObject? QuitYes;
    public GameObject? QuitNo;

    public GameObject? SinglePlayerBone;
    public GameObject? DojoBone;
    public GameObject? ChaptersBone;
    public GameObject? HelpBone;
    public GameObject? GameCenterBone;
    public GameObject? GooglePlayGameServicesBone;
    public GameObject? AchievementsBone;
    public GameObject? LeaderboardsBone;
    public GameObject? GameResumeBone;
    public GameObject? GameEasyBone;
    public GameObject? GameNormalBone;
    public GameObject? GameHardBone;
    public GameObject? DojoResumeBone;
    public GameObject? DojoNewBone;
    public GameObject? BackBone;

    public GameObject? QuellbrookLogo;

    public Material? MaterialSelect;
    public Material? MaterialUnselect;
    public Material? MaterialEasySelect;
    public Material? MaterialEasyUnselect;
    public Material? MaterialGoogleGameServicesSelect;
    public Material? MaterialGoogleGameServicesUnselect;
    public Material? MaterialAchievementsSelect;
    public Material? MaterialAchievementsUnselect;

    public AudioClip? SoundButtonSelection;

    /// <summary>Never played.</summary>
    public AudioClip? SoundButtonWrongClick;

    [DataLength(ChapterCount)]
    public GameObject?[] ChapterBone;

    public GameObject? ConfirmYesBone;
    public GameObject? ConfirmNoBone;
    public GameObject? QuitYesBone;
    public GameObject? QuitNoBone;

    public Color SelectionColorA = Color.White;
    public Color SelectionColorB = Color.Yellow;

    /// <summary>
    /// The pad's presence as of the last highlight redraw, not a live reading;
    /// UpdateButtonHighlight compares it with Gamepad.IsConnected to notice a pad being plugged in
    /// or pulled out.
    /// </summary>
    [NonSerialized]
    public bool IsGamepadConnected;

    /// <summary>
    /// The bone last passed through UpdateButtonHighlight. It is remembered even when highlights
    /// are disabled, so it does not prove that the bone looks highlighted.
    /// </summary>
    [NonSerialized]
    public GameObject? HighlightedButton;

    [NonSerialized]
    public GameObject? TouchedButton;

    /// <summary>Button ids of each state in navigation order, indexed by <see cref="E_MenuState"/>.</summary>
    [NonSerialized]
    [DataLength(StateCount)]
    public List<int>[] MenuIDs;

    /// <summary>The bone of each id of each state, indexed by <see cref="E_MenuState"/>.</summary>
    [NonSerialized]
    [DataLength(StateCount)]
    public Dictionary<int, GameObject?>[] MenuItems;

    /// <summary>
    /// A position in the current state's MenuIDs, not a button id. Back, for example, has id 30
    /// everywhere but sits at index 4 in the game submenu, 2 in the dojo submenu and 7 in the
    /// chapters submenu.
    /// </summary>
    [NonSerialized]
    public int MenuSelection;

    [NonSerialized]
    public int MenuSelectionBeforeFocusUp;

    [NonSerialized]
    public E_AchievementsMenuState AchievementsMenuState;

#pragma warning disable IDE1006 // the periodic panel check's name as the menu has always had it
    [NonSerialized]
    public float lastCheckTime;
#pragma warning restore IDE1006

    public MainMenu()
    {
        Chapter = new GameObject?[ChapterCount];
        ChapterBone = new GameObject?[ChapterCount];
        ChapterID = [20, 21, 22, 23, 24, 25, 26];
        MenuIDs = new List<int>[StateCount];
        MenuItems = new Dictionary<int, GameObject?>[StateCount];
        for (int i = 0; i < StateCount; i++)
        {
            // Eight is the longest list, reached by the main screen and by the chapters submenu
            // (seven chapters and Back).
            MenuIDs[i] = new List<int>(8);
            MenuItems[i] = new Dictionary<int, GameObject?>(8);
        }
    }

    public enum E_MenuState
    {
        /// <summary>
        /// Lies outside the tables on purpose of indexing: Items and Ids throw for it, so code must
        /// test for Busy before touching either.
        /// </summary>
        Busy = -1,
        MainMenu = 0,
        GameSubmenu = 1,
        DojoSubmenu = 2,
        ChaptersSubmenu = 3,
        ConfirmDialog = 4,
        QuitDialog = 5,
    }

    public enum E_AchievementsMenuState
    {
        NotShown = 0,
        LoginShown = 1,
        MenuShown = 2,
    }

    /// <summary>Declared for the dialogs; nothing uses it.</summary>
    public enum E_Confirm
    {
        Quit = 0,
        NewGame = 1,
    }

    /// <summary>Selection highlights and the selection sound show only while a pad is connected.</summary>
    public static bool HighlightEnabled => Gamepad.IsConnected || Application.IsEditor;

    /// <summary>The login button of the service in use.</summary>
    public GameObject? AchievementsLoginButton => ServiceType == E_ServiceType.GOOGLE_PLAY ? GooglePlayGameServices : GameCenter;

    /// <summary>The bone of the login button of the service in use.</summary>
    public GameObject? AchievementsLoginButtonBone => ServiceType == E_ServiceType.GOOGLE_PLAY ? GooglePlayGameServicesBone : GameCenterBone;

    /// <summary>Tests choose the sign-in service's kind here; null asks the achievements facade.</summary>
    internal static E_ServiceType? ServiceTypeOverride { get; set; }

    /// <summary>Tests say whether a player is signed in here; null asks the achievements facade.</summary>
    internal static Func<bool>? UserLoggedOverride { get; set; }

    /// <summary>
    /// Asked anew on each read, whereas the login bone stored in MenuItems is the one chosen when
    /// BuildMenuTables ran.
    /// </summary>
    private static E_ServiceType ServiceType => ServiceTypeOverride ?? Achievements.GetServiceType();

    private static bool IsUserLogged => UserLoggedOverride is { } logged ? logged() : Achievements.IsUserLogged();

    private Dictionary<int, GameObject?> Items => MenuItems[(int)MenuState];

    private List<int> Ids => MenuIDs[(int)MenuState];

    public void Awake()
    {
        Music = GetComponent<AudioSource>();
        Position = Transform.Position;
        Loading?.SetActive(false);
    }

    /// <summary>
    /// The tables are built here, after Awake has found Music and before the first Update needs
    /// them.
    /// </summary>
    public void Start()
    {
        Resources.UnloadUnusedAssets();
        StartCoroutine(FadeInMusic(0.1f));
        if (Game.Instance is { } game)
        {
            game.GameState = E_GameState.MainMenu;
        }

        Settings.SetInt("failed", 0);
        BuildMenuTables();
        if (!IsUserLogged)
        {
            if (Settings.GetInt("FirstStart", 0) == 0)
            {
                Settings.SetInt("FirstStart", 1);
                Settings.Save();
            }

            // On Google Play the automatic connect waits until SocialLoginEnabled is 1, which
            // AchievementsLoginCompleted writes after a successful sign-in. With another service
            // type the connect is asked at each start without a signed-in player. The answer
            // arrives in OnServiceConnected.
            if (Settings.GetInt("SocialLoginEnabled", 0) == 1 || ServiceType != E_ServiceType.GOOGLE_PLAY)
            {
                RemoteServiceAbstractfactory.GetService()?.Connect(OnServiceConnected);
            }
        }

        SetQuellbrookLogoPosition();
        StartCoroutine(HideShowAchievementsMenu());
    }

    public void OnApplicationFocus(bool focused)
    {
        // Music is null until Awake has run and may already be destroyed, so a focus event outside
        // the menu's life starts no fade.
        if (focused && IsAlive(Music))
        {
            StartCoroutine(FadeInMusic(0.1f));
        }
    }

    public void Update()
    {
        // Comes before the Busy test so that the panel check also goes on during transitions.
        CheckPanel();
        // Everything below may index the tables by MenuState, and Busy would give index -1.
        if (MenuState == E_MenuState.Busy)
        {
            return;
        }

        Navigate();
        GameObject? selected = SelectedBone();
        // Runs after Navigate, so the highlight follows the selection in the same frame as the
        // input that moved it.
        UpdateButtonHighlight(selected);
        bool escape = Engine.Input.GetKeyDown(KeyCode.Escape);
        if (PressedId(selected) is { } id)
        {
            Dispatch(id);
        }

        if (escape)
        {
            Engine.Input.ResetInputAxes();
            MenuSelection = 0;
            // Tests the state as Dispatch left it: if a press in this same frame has already moved
            // the menu away from the main screen, Escape does not open the exit dialog on top of
            // that.
            if (MenuState == E_MenuState.MainMenu)
            {
                StartCoroutine(StartConfirmExitDialog());
            }
        }
    }

    /// <summary>Whether pad navigation may rest on that index of that state.</summary>
    public bool IsMenuButtonEnabled(E_MenuState menu, int selectionIndex)
    {
        Game? game = Game.Instance;
        switch (menu)
        {
            case E_MenuState.MainMenu:
                // Indexes 6 and 7 can be selected only while the signed-in panel is shown; the
                // other positions do not depend on it.
                return selectionIndex is not (ACHIEVEMENTS_BTN_INDEX or LEADERBOARDS_BTN_INDEX)
                    || AchievementsMenuState == E_AchievementsMenuState.MenuShown;
            case E_MenuState.GameSubmenu:
                // Index 0 is Resume, which needs a saved game to go on from; without a Game
                // instance it counts as disabled.
                return selectionIndex != 0 || (game?.IsResumePossible(E_GameType.SinglePlayer) ?? false);
            case E_MenuState.DojoSubmenu:
                return selectionIndex != 0 || (game?.IsResumePossible(E_GameType.Survival) ?? false);
            case E_MenuState.ChaptersSubmenu:
                // The first test finds Back, the last entry: with eight items that is index 7. The
                // second admits chapters below the unlocked count, so a count of 3 enables indexes
                // 0, 1 and 2. Without a Game instance only Back stays enabled.
                return selectionIndex + 1 == MenuItems[(int)menu].Count || selectionIndex < (game?.GetUnlockedMission() ?? 0);
            default:
                return true;
        }
    }

    /// <summary>The index selected when a submenu opens.</summary>
    public int MenuDefaultButton(E_MenuState menu)
    {
        Game? game = Game.Instance;
        // Picks an index that IsMenuButtonEnabled accepts. Without a resumable game the game
        // submenu starts on Normal (2) and the dojo submenu on New (1); with no chapter unlocked
        // the chapters submenu starts on index 7, just past the chapters, which is Back.
        return menu switch
        {
            E_MenuState.GameSubmenu => game?.IsResumePossible(E_GameType.SinglePlayer) == true ? 0 : 2,
            E_MenuState.DojoSubmenu => game?.IsResumePossible(E_GameType.Survival) == true ? 0 : 1,
            E_MenuState.ChaptersSubmenu => (game?.GetUnlockedMission() ?? 0) <= 0 ? ChapterCount : 0,
            _ => 0,
        };
    }

    /// <summary>Moves the pad highlight to the bone, redrawing when the bone or the pad's presence changed.</summary>
    public void UpdateButtonHighlight(GameObject? selectedButton)
    {
        bool pad = Gamepad.IsConnected;
        // Update calls this on each frame that is not Busy, so without this exit the selection
        // sound would restart every frame.
        if (selectedButton == HighlightedButton && pad == IsGamepadConnected)
        {
            return;
        }

        // The old bone is reset before the new one is lit. When only the pad's presence changed
        // both are the same bone, and this order leaves it lit if highlights are enabled and plain
        // if not.
        SetButtonNotHighlightedLook(HighlightedButton);
        if (HighlightEnabled)
        {
            if (IsAlive(Music) && SoundButtonSelection is not null)
            {
                Music.PlayOneShot(SoundButtonSelection);
            }

            SetButtonHighlightedLook(selectedButton);
        }

        // Stored even when nothing was lit, so that a pad connected later differs from the stored
        // value and triggers a redraw.
        IsGamepadConnected = pad;
        HighlightedButton = selectedButton;
    }

    /// <summary>The highlighted material of the bone, tinted by the pulsing selection colour.</summary>
    public void SetButtonHighlightedLook(GameObject? button)
    {
        // A null or destroyed button, or one without a renderer, is silently passed over, so
        // callers need not check an empty selection.
        if (BoneRenderer(button) is not { } renderer)
        {
            return;
        }

        renderer.Material = SelectMaterial(button!);
        if (renderer.Material is { } own)
        {
            // Maps the sine's range of -1 to 1 onto 0 to 1: a sine of -1 gives SelectionColorA, 0
            // an even mix and 1 SelectionColorB. A full pulse takes 2π/8, about 0.79 units of
            // GameTime.
            float t = 0.5f + (0.5f * MathF.Sin(8f * Time.GameTime));
            own.Color = Color.Lerp(SelectionColorA, SelectionColorB, t);
        }
    }

    /// <summary>The highlighted material in plain yellow.</summary>
    public void SetButtonHighlightedLookOnPress(GameObject? button)
    {
        if (BoneRenderer(button) is not { } renderer)
        {
            return;
        }

        renderer.Material = SelectMaterial(button!);
        if (renderer.Material is { } own)
        {
            own.Color = Color.Yellow;
        }
    }

    /// <summary>The plain material of the bone; its colour stays.</summary>
    public void SetButtonNotHighlightedLook(GameObject? button)
    {
        if (BoneRenderer(button) is not { } renderer)
        {
            return;
        }

        // The cases must match those of SelectMaterial, or a bone would come back from its
        // highlight with another button's look. The Game Center bone has no case and takes the
        // general material.
        renderer.Material = button == GameEasyBone ? MaterialEasyUnselect
            : button == GooglePlayGameServicesBone ? MaterialGoogleGameServicesUnselect
            : button == AchievementsBone || button == LeaderboardsBone ? MaterialAchievementsUnselect
            : MaterialUnselect;
    }

    /// <summary>Puts the maker's logo in the upper-left corner of this object's camera, at its own depth.</summary>
    public void SetQuellbrookLogoPosition()
    {
        if (!IsAlive(QuellbrookLogo))
        {
            return;
        }

        Camera? camera = GetComponent<Camera>() ?? Camera.Main;
        if (camera is null)
        {
            return;
        }

        // Viewport (0, 1) is the upper-left corner. The logo's origin goes 0.18 to the left of it
        // and 0.1 below: a corner at (-1.2, 0.7) puts it at (-1.38, 0.6). The corner's Z is
        // dropped in favour of the logo's own.
        Vector3 corner = camera.ViewportToWorldPoint(new Vector3(0f, 1f, 0f));
        Transform logo = QuellbrookLogo.Transform;
        logo.Position = new Vector3(corner.X - 0.18f, corner.Y - 0.1f, logo.Position.Z);
    }

    /// <summary>The end of the menu's intro: the menu takes input.</summary>
    public void FadeIn() => MenuState = E_MenuState.MainMenu;

    /// <summary>The sign-in service's answer to the connect asked at start.</summary>
    public void OnServiceConnected(bool state)
    {
        if (!state)
        {
            return;
        }

        Achievements.LogUser(_ =>
        {
            // The answer can come long after the request, when the menu is destroyed or the
            // tutorial is running, and a coroutine must not start on a dead component. With no
            // Game instance the level compares as null, which passes the test.
            if (Game.Instance?.CurrentLevel != "tutorial" && IsAlive(this))
            {
                StartCoroutine(ShowAchievementsMenu(false));
            }
        });
    }

    /// <summary>A finished sign-in: remember it, send the stored achievements and redraw the panel.</summary>
    public void AchievementsLoginCompleted(bool isUserLogged)
    {
        if (isUserLogged)
        {
            // Lets later starts connect on Google Play without the player pressing the login
            // button.
            Settings.SetInt("SocialLoginEnabled", 1);
            GameAchievements.Instance?.SendLocalAchievements();
        }

        // Runs after a failed sign-in too, so the panel is brought up to date either way.
        StartCoroutine(HideShowAchievementsMenu());
    }

    internal static void ResetStatics()
    {
        // Static values outlive a single menu, so an override left set would reach the next one
        // created.
        ServiceTypeOverride = null;
        UserLoggedOverride = null;
    }

    private static Renderer? BoneRenderer(GameObject? button) => IsAlive(button) ? button.GetComponent<Renderer>() : null;

    private Material? SelectMaterial(GameObject button)
        => button == GameEasyBone ? MaterialEasySelect
        : button == GooglePlayGameServicesBone ? MaterialGoogleGameServicesSelect
        : button == AchievementsBone || button == LeaderboardsBone ? MaterialAchievementsSelect
        : MaterialSelect;

    /// <summary>
    /// Clears before filling, so a repeated call does not append the ids a second time. The order
    /// of the Add calls is the navigation order, and the index constants, IsMenuButtonEnabled and
    /// MenuDefaultButton all rely on it.
    /// </summary>
    private void BuildMenuTables()
    {
        foreach (List<int> ids in MenuIDs)
        {
            ids.Clear();
        }

        foreach (Dictionary<int, GameObject?> items in MenuItems)
        {
            items.Clear();
        }

        Add(E_MenuState.MainMenu, SinglePlayerID, SinglePlayerBone);
        Add(E_MenuState.MainMenu, DojoID, DojoBone);
        Add(E_MenuState.MainMenu, ChaptersID, ChaptersBone);
        Add(E_MenuState.MainMenu, HelpID, HelpBone);

        // The empty fifth slot of the main row: an id without a bone.
        MenuIDs[(int)E_MenuState.MainMenu].Add(0);
        Add(E_MenuState.MainMenu, AchievementsLoginID, AchievementsLoginButtonBone);
        Add(E_MenuState.MainMenu, AchievementsID, AchievementsBone);
        Add(E_MenuState.MainMenu, LeaderboardsID, LeaderboardsBone);

        // Resume must stay first and Normal third, since other methods address them as indexes 0
        // and 2.
        Add(E_MenuState.GameSubmenu, GameResumeID, GameResumeBone);
        Add(E_MenuState.GameSubmenu, GameEasyID, GameEasyBone);
        Add(E_MenuState.GameSubmenu, GameNormalID, GameNormalBone);
        Add(E_MenuState.GameSubmenu, GameHardID, GameHardBone);
        Add(E_MenuState.GameSubmenu, BackID, BackBone);

        Add(E_MenuState.DojoSubmenu, DojoResumeID, DojoResumeBone);
        Add(E_MenuState.DojoSubmenu, DojoNewID, DojoNewBone);
        Add(E_MenuState.DojoSubmenu, BackID, BackBone);

        for (int i = 0; i < ChapterCount; i++)
        {
            Add(E_MenuState.ChaptersSubmenu, ChapterID[i], ChapterBone[i]);
        }

        // Back must come after the chapters: it is recognised by being last. The same bone and id
        // serve three submenus.
        Add(E_MenuState.ChaptersSubmenu, BackID, BackBone);

        Add(E_MenuState.ConfirmDialog, ConfirmYesID, ConfirmYesBone);
        Add(E_MenuState.ConfirmDialog, ConfirmNoID, ConfirmNoBone);
        Add(E_MenuState.QuitDialog, QuitYesID, QuitYesBone);
        Add(E_MenuState.QuitDialog, QuitNoID, QuitNoBone);
    }

    private void Add(E_MenuState state, int id, GameObject? bone)
    {
        // A null bone still takes its place in both tables, so a button missing from the scene
        // does not shift the indexes of those after it.
        MenuIDs[(int)state].Add(id);
        MenuItems[(int)state][id] = bone;
    }
}
