using System.Globalization;
using Engine;

namespace Talvane;

/// <summary>
/// The runner of one level scene: its zones in playing order and the current one, the pools of
/// enemies and dead bodies, the level music, the end of the mission and the checkpoint reload in
/// place. Every other world object reaches the level through <see cref="Instance"/>.
/// </summary>
public sealed partial class Mission : Behaviour, IAwake, IStart, IApplicationPauseHandler, IApplicationFocusHandler
{
    private const float PrepareDelay = 0.1f;
    private const float OpeningFadeIn = 2f;

    /// <summary>The level's zones in playing order; an empty slot is skipped.</summary>
    public GameZoneBaze?[] GameZones = new GameZoneBaze?[1];

    /// <summary>Level pieces that a checkpoint reload switches on again; an empty slot is skipped.</summary>
    public GameObject?[] ManagedGameObject = new GameObject?[1];

    /// <summary>Plays the level music.</summary>
    public AudioSource? Music;

    /// <summary>One pool per enemy type of the level.</summary>
    public LiveHumanCache?[] HumansCache = [];

    /// <summary>One dead-body pool per enemy type of the level.</summary>
    public DeadHumanCache?[] DeadBodies = [];

    /// <summary>Reported when the level is finished.</summary>
    public E_AchievementID AchievementID;

    /// <summary>The level's leaderboard, handed to the game object at start.</summary>
    public E_LeaderboardID LeaderBoardID = E_LeaderboardID.TLV2_NONE;

    /// <summary>The running mission.</summary>
    public static Mission? Instance { get; internal set; }

    /// <summary>The zone the player is in.</summary>
    public GameZoneBaze? CurrentGameZone { get; set; }

    /// <summary>The position of the current zone in <see cref="GameZones"/>; 0, with an error line, when it is not there or there is none.</summary>
    public int GameZoneIndex
    {
        get
        {
            int index = CurrentGameZone is null ? -1 : IndexOf(CurrentGameZone);
            if (index < 0)
            {
                Log.Error("Unknow game zone", this);
                return 0;
            }

            return index;
        }
    }

    public void Awake() => Instance = this;

    public void Start()
    {
        Game? game = Game.Instance;
        if (game is not null)
        {
            game.DisabledState = PlayerPreferences.GetInt("failed", 0);
            game.GameState = E_GameState.Game;
            game.CurrentLevel = Scenes.ActiveSceneName;
        }

        foreach (LiveHumanCache? pool in HumansCache)
        {
            pool?.Init();
        }

        foreach (DeadHumanCache? pool in DeadBodies)
        {
            pool?.Init();
        }

        int characters = CharacterCount();
        FightReserve.Reserve(characters);
        ReserveZoneLists(characters);

        int current = ZoneToStartIn(game?.CurrentGameZone ?? 0);
        for (int i = 0; i < GameZones.Length; i++)
        {
            if (GameZones[i] is not { } zone)
            {
                continue;
            }

            if (i == current)
            {
                CurrentGameZone = zone;
                zone.Enable();
            }
            else
            {
                zone.Disable();
            }
        }

        if (game is not null)
        {
            game.LeaderBoardID = LeaderBoardID;
        }

        Invoke(nameof(PrepareForStart), PrepareDelay);
    }

    // Room in every zone's and fight's lists for all the enemies the pools hold, so that the fight
    // with the most enemies grows no list whenever it comes.
    private void ReserveZoneLists(int characters)
    {
        foreach (GameZoneBaze? zone in GameZones)
        {
            if (zone is null)
            {
                continue;
            }

            if (zone.Enemies.Capacity < characters)
            {
                zone.Enemies.Capacity = characters;
            }

            if (zone is not GameZone { SpawnZones: { } fights })
            {
                continue;
            }

            foreach (SpawnZone? fight in fights)
            {
                if (fight is not null && fight.EnemiesAlive.Capacity < characters)
                {
                    fight.EnemiesAlive.Capacity = characters;
                }
            }
        }
    }

    // The player and every enemy the pools can field at once.
    private int CharacterCount()
    {
        int count = 1;
        foreach (LiveHumanCache? pool in HumansCache)
        {
            count += pool is null ? 0 : System.Math.Max(0, pool.MaxCount);
        }

        return count;
    }

    /// <summary>The level's opening: the player is placed in the current zone, calm music, the zone restarts, the screen fades in.</summary>
    public void PrepareForStart()
    {
        ActivatePlayerIn(CurrentGameZone);
        PlayCalmMusic();
        CurrentGameZone?.Restart();
        if (GuiManager.Instance is { } gui)
        {
            gui.Reset();
            gui.FadeIn(OpeningFadeIn);
        }
    }

    /// <summary>Switches on the zone after the current one, when there is one.</summary>
    public void UnlockNextGameZone()
    {
        int index = CurrentGameZone is null ? -1 : IndexOf(CurrentGameZone);
        if (index < 0)
        {
            return;
        }

        for (int i = index + 1; i < GameZones.Length; i++)
        {
            if (GameZones[i] is { } next)
            {
                next.Enable();
                return;
            }
        }
    }

    /// <summary>Switches off the zone before the current one, when there is one.</summary>
    public void LockPrevGameZone()
    {
        int index = CurrentGameZone is null ? -1 : IndexOf(CurrentGameZone);
        for (int i = index - 1; i >= 0; i--)
        {
            if (GameZones[i] is { } previous)
            {
                previous.Disable();
                return;
            }
        }
    }

    public void OnApplicationPause(bool paused) => OpenPauseMenu();

    public void OnApplicationFocus(bool focused) => OpenPauseMenu();

    private void OpenPauseMenu()
    {
        if (GuiManager.Instance is not { } gui || Game.Instance is { GameState: E_GameState.Shop or E_GameState.IngameMenu })
        {
            return;
        }

        gui.ShowIngameMenu();
    }

    private int IndexOf(GameZoneBaze zone)
    {
        for (int i = 0; i < GameZones.Length; i++)
        {
            if (ReferenceEquals(GameZones[i], zone))
            {
                return i;
            }
        }

        return -1;
    }

    // The saved index names the zone to play; one that names none (out of range, an empty slot) falls
    // back to the first zone with one line. A mission without zones has nothing to start, quietly.
    private int ZoneToStartIn(int index)
    {
        if (index >= 0 && index < GameZones.Length && GameZones[index] is not null)
        {
            return index;
        }

        for (int i = 0; i < GameZones.Length; i++)
        {
            if (GameZones[i] is not null)
            {
                Log.Warning("Mission: no game zone " + index.ToString(CultureInfo.InvariantCulture) + " among "
                    + GameZones.Length.ToString(CultureInfo.InvariantCulture) + " slots; zone " + i.ToString(CultureInfo.InvariantCulture) + " is used", this);
                return i;
            }
        }

        return -1;
    }

    // "Activate" with the zone's player marker goes to every component of the player's agent object.
    private void ActivatePlayerIn(GameZoneBaze? zone)
    {
        if (zone is null || Player.Instance?.Owner is not { } player)
        {
            return;
        }

        if (zone.PlayerSpawn is not { } spawn)
        {
            Log.Error("Mission: game zone '" + zone.Name + "' has no PlayerSpawn; the player is not placed", zone);
            return;
        }

        player.GameObject.SendMessage("Activate", spawn.Transform);
    }
}
