using Engine;

namespace Talvane;

/// <summary>
/// The start-up work: signs in when this is the first start, reconciles the cloud copy of the
/// preferences with the local one (asking the player when they differ), then initialises the
/// achievements, reloads the preferences and loads the main menu.
/// </summary>
public sealed class GameLoaderScene : Behaviour, IStart, IUpdate, IOnDestroy
{
    private const string MainMenuScene = "MainMenu";
    private const string FirstStartKey = "FirstStart";

    public CloudDataConflictDialog? m_CloudConflictDialog;

    private IRemoteService? remoteService;
    private CloudDataReslover? dataResolver;

    /// <summary>The conflict dialog is showing and its answer is awaited.</summary>
    public bool NeedUserChoice;

    private CloudDataConflictDialog? _subscribed;
    private bool _finished;

    /// <summary>The sign-in service asked for at start, if any.</summary>
    public IRemoteService? RemoteService => remoteService;

    /// <summary>The resolver given after a successful sign-in, if any.</summary>
    public CloudDataReslover? DataResolver => dataResolver;

    /// <summary>The main menu has been asked for.</summary>
    public bool Finished => _finished;

    public void Start()
    {
        if (m_CloudConflictDialog is null || m_CloudConflictDialog.IsDestroyed)
        {
            Log.Warning("GameLoaderScene: no cloud conflict dialog; going on without asking", this);
            CloudConflictDialogClosed(CloudDataConflictDialog.E_Button.None);
            return;
        }

        _subscribed = m_CloudConflictDialog;
        _subscribed.Closed += OnDialogClosed;
        remoteService = RemoteServiceAbstractfactory.GetService();
        if (remoteService is null || Settings.GetInt(FirstStartKey, 0) != 0)
        {
            CloudConflictDialogClosed(CloudDataConflictDialog.E_Button.None);
            return;
        }

        remoteService.Connect(OnServiceConnected);
    }

    public void Update()
    {
        if (dataResolver is not null && !_finished)
        {
            InitGame();
        }
    }

    public void OnDestroy()
    {
        if (_subscribed is not null)
        {
            _subscribed.Closed -= OnDialogClosed;
            _subscribed = null;
        }
    }

    /// <summary>The sign-in's answer: on success the cloud resolver takes over in the frame step.</summary>
    public void OnServiceConnected(bool state)
    {
        if (_finished || IsDestroyed)
        {
            return;
        }

        if (state)
        {
            dataResolver = CloudDataResloverAbstractFactory.Get();
            if (dataResolver is not null)
            {
                return;
            }
        }

        CloudConflictDialogClosed(CloudDataConflictDialog.E_Button.None);
    }

    /// <summary>One step of the cloud resolution; shows the dialog on a conflict.</summary>
    public void InitGame()
    {
        Game.PauseSleepTimeout(120f);
        if (dataResolver is null || NeedUserChoice || !dataResolver.NeedInit())
        {
            return;
        }

        if (dataResolver.IsFirstTimeLogin())
        {
            dataResolver.FirstTimeInit(TalvaneAllGameKeys.Get());
        }

        if (dataResolver.Init())
        {
            CloudConflictDialogClosed(CloudDataConflictDialog.E_Button.None);
            return;
        }

        NeedUserChoice = true;
        m_CloudConflictDialog!.Show(0f);
    }

    /// <summary>Merges by the player's answer, then initialises the services and loads the main menu.</summary>
    public void CloudConflictDialogClosed(CloudDataConflictDialog.E_Button pressedButton)
    {
        if (_finished)
        {
            return;
        }

        _finished = true;
        NeedUserChoice = false;
        Log.Info("CloudConflictDialogClosed " + pressedButton.ToString());
        switch (pressedButton)
        {
            case CloudDataConflictDialog.E_Button.No:
                dataResolver?.MergeByUserChoice(false);
                break;
            case CloudDataConflictDialog.E_Button.Yes:
                dataResolver?.MergeByUserChoice(true);
                break;
            default:
                break;
        }

        Achievements.Init();
        PlayerPreferences.ReloadPlayerPrefs();
        if (dataResolver is not null && PlayerPreferences.IsStoredLocally())
        {
            Log.Warning("CloudConflictDialogClosed: no cloud store is installed, so the resolved cloud copy (" + pressedButton.ToString() + ") does not reach the preferences", this);
        }

        GameAchievements.Instance?.LoadLocalAchievements();
        SceneUtility.Load(MainMenuScene, LoadSceneMode.Single);
    }

    // Only the answer to a showing counts: a stray closing before or after is ignored.
    private void OnDialogClosed(CloudDataConflictDialog.E_Button pressedButton)
    {
        if (!NeedUserChoice)
        {
            Log.Warning("GameLoaderScene: the cloud conflict dialog closed (" + pressedButton.ToString() + ") while no choice was awaited; ignored", this);
            return;
        }

        CloudConflictDialogClosed(pressedButton);
    }
}
