using System;
using Engine;
using Xunit;

namespace Talvane.Tests.World;

/// <summary>
/// The pause menu or the shop opened 0.3 s before a level's end loads the next scene: the opening
/// stops time in the very frame the load is asked for. The menu goes with its scene, and so must
/// its pause, or the next scene's fades and waits on game time never end.
/// </summary>
public sealed class PausedSceneChangeTests
{
    public enum Ending
    {
        SurvivalDeath,
        SurvivalWon,
        LevelExit,
        Quit,
    }

    public enum Menu
    {
        Pause,
        Shop,
    }

    [Theory]
    [InlineData(Ending.SurvivalDeath, Menu.Pause, "ScoreScreen")]
    [InlineData(Ending.SurvivalWon, Menu.Pause, "ScoreScreen")]
    [InlineData(Ending.SurvivalWon, Menu.Shop, "ScoreScreen")]
    [InlineData(Ending.LevelExit, Menu.Pause, "ScoreScreen")]
    [InlineData(Ending.LevelExit, Menu.Shop, "ScoreScreen")]
    [InlineData(Ending.Quit, Menu.Pause, "MainMenu")]
    public void A_menu_whose_opening_ends_as_the_next_scene_is_asked_for_does_not_stop_that_scene(Ending ending, Menu menu, string next)
    {
        bool survival = ending is Ending.SurvivalDeath or Ending.SurvivalWon;
        using var stage = new MissionStage(survival ? E_GameType.Survival : E_GameType.ChapterOnly, exit: ending == Ending.LevelExit);
        stage.Open();
        int framesToLoad = Begin(stage, ending);

        // The opening's 0.3 s of game time end in the frame that asks for the load.
        stage.Host.Step(framesToLoad - 18);
        if (menu == Menu.Pause)
        {
            stage.Gui.ShowIngameMenu();
        }
        else
        {
            stage.Gui.ShowShop();
        }

        Assert.True(stage.Host.StepUntil(() => Scenes.ActiveSceneName == next, 1f));

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(E_GameState.Game, stage.Game.GameState);
        if (next == "ScoreScreen")
        {
            // The score screen comes out of black and leaves for the main menu on game time.
            ScoreManager score = EngineObject.FindObjectOfType<ScoreManager>()!;
            stage.Host.StepSeconds(1.1f);
            Assert.Equal(0f, score.currentAlpha);
            score.GoToNextLevel();
            Assert.True(stage.Host.StepUntil(() => Scenes.ActiveSceneName == "MainMenu", 1.5f));
        }

        Assert.Empty(stage.Host.Errors);
    }

    // Starts the ending and gives the frames until its scene load is asked for.
    private static int Begin(MissionStage stage, Ending ending)
    {
        switch (ending)
        {
            case Ending.SurvivalDeath:
                stage.Mission.EndOfMission(false);
                return 246;
            case Ending.SurvivalWon:
                stage.Mission.EndOfMission(true);
                return 246;
            case Ending.LevelExit:
                stage.Walk(stage.Spawns[1].Position);
                LoadNextLevel exit = stage.Zones[1].LoadNextLevel!;
                exit.GameObject.SetActive(true);
                exit.OnTriggerEnter(stage.Hero.GetComponent<CharacterController>()!);
                return 120;
            case Ending.Quit:
                // The menu opens and its exit is chosen; the pause key is pressed again meanwhile.
                stage.Gui.ShowIngameMenu();
                stage.Host.StepSeconds(0.5f);
                Assert.Equal(IngameMenu.E_ShowState.On, stage.Gui.IngameMenu.IsOn);
                stage.Gui.IngameMenu.Quit();
                return 66;
            default:
                throw new ArgumentOutOfRangeException(nameof(ending));
        }
    }
}
