using GuiObjectsDataNamespace;

namespace Talvane;

/// <summary>
/// Puts every static of the game back to its start value. The engine's runtime is made fresh for
/// each run, but statics live as long as the process: a new run in the same process calls this first.
/// </summary>
public static class GameStatics
{
    /// <summary>Clears the singletons, caches and static settings of the game.</summary>
    public static void Reset()
    {
        Game.ClearInstances();
        Game.ResetStatics();
        GameAchievements.Instance = null;
        ComixLevel.DoneButtonShowDelay = 0f;
        GuiLayoutStatics.Reset();
        PlayerPreferences.Install(null);
        AgentActionFactory.ResetStatics();
        AgentOrderFactory.ResetStatics();
        WorldStatePropFactory.ResetStatics();
        FactsFactory.ResetStatics();
        Fact.ResetStatics();
        GOAPGoal.ResetStatics();
        MissionBlackBoard.Instance = null;
        MenuController.ResetStatics();
        Gamepad.ResetStatics();
        GamepadConfig.ResetStatics();
        Xperia.ResetStatics();
        Player.Instance = null;
        InputComponent.ResetStatics();
        TouchEvent.ResetStatics();
        Achievements.ResetStatics();
        Quellbrook.Game.Plugins.RateMe.ResetStatics();
        RemoteServiceAbstractfactory.ResetStatics();
        ScoreLayoutStatics.Reset();
        MainMenu.ResetStatics();
        PlayerPrefsAbstractFactory.ResetStatics();
        CloudDataResloverAbstractFactory.ResetStatics();
        StoreToCloud.ResetStatics();
        Quellbrook.Plugins.GooglePlayGames.Platform.ResetStatics();
        LiveHumanCache.ResetStatics();
        SpawnZone.ResetStatics();
        AfterWait<Engine.ParticleSystem>.ResetStatics();
        AfterWait<Engine.AudioSource>.ResetStatics();
        HudRoutine.ResetStatics();
    }
}
