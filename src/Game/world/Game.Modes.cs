using Engine;

namespace Talvane;

// Mode starts and scene changes. Each begins by keeping the screen awake and clearing the scene
// singletons; two loads in one call run one after the other at the end of the frame.
public sealed partial class Game
{
    /// <summary>A new story game (or, for a first-time player, the tutorial first).</summary>
    public void StartNewGame(E_GameDifficulty difficulty)
    {
        PauseSleepTimeout(120f);
        ClearInstances();
        GameType = E_GameType.SinglePlayer;
        Save_Clear();
        Save_Load();
        ClearStatistics();
        GameDifficulty = difficulty;
        Money = 0;
        string target = "Comics01";
        if (FirstTimePlayer)
        {
            GameType = E_GameType.FirstTimeTutorial;
            PlayerPreferences.SetInt("firstTime", 1);
            ComixLevel.DoneButtonShowDelay = 5f;
            target = "tutorial";
        }

        CurrentLevel = target;
        SceneUtility.Load("empty", LoadSceneMode.Single);
        SceneUtility.Load(CurrentLevel, LoadSceneMode.Single);
    }

    /// <summary>Resumes the story from its slot.</summary>
    public void ResumeSinglePlayer()
    {
        PauseSleepTimeout(120f);
        ClearInstances();
        GameType = E_GameType.SinglePlayer;
        Save_Load();
        LoadStatistics();
        SceneUtility.Load(CurrentLevel, LoadSceneMode.Single);
    }

    /// <summary>Replays one chapter on Hard with the upgrades unlocked so far.</summary>
    public void StartChapterMode(int index)
    {
        PauseSleepTimeout(120f);
        ClearInstances();
        GameType = E_GameType.ChapterOnly;
        Save_Clear();
        Save_Load();
        ClearStatistics();
        GameDifficulty = E_GameDifficulty.Hard;
        CurrentLevel = Chapters[index];
        TakeUnlockedLevels();
        SceneUtility.Load(CurrentLevel, LoadSceneMode.Single);
    }

    /// <summary>A new survival run in the dojo.</summary>
    public void StartSurvivalMode()
    {
        PauseSleepTimeout(120f);
        ClearInstances();
        GameType = E_GameType.Survival;
        ClearStatistics();
        Save_Clear();
        Save_Load();
        GameDifficulty = E_GameDifficulty.Hard;
        TakeUnlockedLevels();
        CurrentLevel = "dojo";
        SceneUtility.Load("dojo", LoadSceneMode.Single);
    }

    /// <summary>Resumes the survival run from its slot.</summary>
    public void ResumeSurvivalMode()
    {
        PauseSleepTimeout(120f);
        ClearInstances();
        GameType = E_GameType.Survival;
        Save_Load();
        LoadStatistics();
        GameDifficulty = E_GameDifficulty.Hard;
        CurrentLevel = "dojo";
        SceneUtility.Load("dojo", LoadSceneMode.Single);
    }

    /// <summary>The tutorial chosen in the menu; money, levels and slot stay.</summary>
    public void StartTutorial()
    {
        PauseSleepTimeout(120f);
        ClearInstances();
        PlayerPreferences.SetInt("firstTime", 1);
        GameState = E_GameState.Tutorial;
        GameType = E_GameType.Tutorial;
        CurrentLevel = "tutorial";
        SceneUtility.Load("tutorial", LoadSceneMode.Single);
    }

    /// <summary>Does nothing.</summary>
    public void StartSaleScreens()
    {
    }

    /// <summary>Back to the main menu, unless it is already shown.</summary>
    public void LoadMainMenu()
    {
        PauseSleepTimeout(120f);
        ClearInstances();
        if (GameState == E_GameState.MainMenu)
        {
            return;
        }

        Time.TimeScale = 1f;
        Money = 0;
        CurrentLevel = "MainMenu";
        SceneUtility.Load("MainMenu", LoadSceneMode.Single);
    }

    /// <summary>The score screen, through "empty".</summary>
    public void LoadScoreScreen()
    {
        PauseSleepTimeout(120f);
        ClearInstances();
        SceneUtility.Load("empty", LoadSceneMode.Single);
        SceneUtility.Load("ScoreScreen", LoadSceneMode.Single);
    }

    /// <summary>The next level at a zone, through "empty", with fresh statistics.</summary>
    public void LoadNextLevel(string nextLevel, int currentZone)
    {
        PauseSleepTimeout(120f);
        CurrentLevel = nextLevel;
        CurrentGameZone = currentZone;
        ClearInstances();
        ClearStatistics();
        SceneUtility.Load("empty", LoadSceneMode.Single);
        Resources.UnloadUnusedAssets();
        SceneUtility.Load(nextLevel, LoadSceneMode.Single);
    }

    private void TakeUnlockedLevels()
    {
        var combos = new E_ComboLevel[6];
        for (int i = 0; i < combos.Length; i++)
        {
            combos[i] = (E_ComboLevel)GetUnlockedCombo(i);
        }

        ComboLevel = combos;
        SwordLevel = (E_SwordLevel)GetUnlockedSword();
        HealthLevel = (E_HealthLevel)GetUnlockedHealth();
    }
}
