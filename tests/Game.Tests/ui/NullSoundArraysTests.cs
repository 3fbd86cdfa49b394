/*
 * Runs one theory over the sound and clip arrays named in its rows, sending each name to the
 * helper for the screen that owns the array. A helper builds its own stage, sets the array to
 * null, makes a real press, and then checks three things: the press took effect, the sound count
 * is as expected, and the host logged no errors. The stages are disposed when the helper ends, so
 * rows share no state.
 */
using System;
using Engine;
using GuiObjectsDataNamespace;
using Talvane.Tests.Ui.Comics;
using Talvane.Tests.Ui.Menus;
using Talvane.Tests.Ui.Pause;
using Talvane.Tests.Ui.Score;
using Xunit;

namespace Talvane.Tests.Ui;

/// <summary>
/// Scene data may leave a sound or clip array of the menus, comics, shop, pause menu and score screen
/// null: the press plays nothing (or turns without its clip) and still acts, with no error.
/// </summary>
public sealed class NullSoundArraysTests
{
    [Theory]
    [InlineData("MainMenu.SoundsButton")]
    [InlineData("ComixLevel.NextPage")]
    [InlineData("ComixLevel.AnimForward")]
    [InlineData("ComixLevel.AnimBackward")]
    [InlineData("ComixLevel.CountForward")]
    [InlineData("ComixLevel.CountBackward")]
    [InlineData("ScoreManager.ControlSounds")]
    [InlineData("SoundDataManager.ControlSounds in the pause menu")]
    [InlineData("SoundDataManager.ControlSounds in the shop")]
    public void A_null_array_plays_nothing_and_the_press_still_acts(string array)
    {
        switch (array)
        {
            case "MainMenu.SoundsButton":
                MainMenuPress();
                break;
            case "ScoreManager.ControlSounds":
                ScorePress();
                break;
            case "SoundDataManager.ControlSounds in the pause menu":
                PausePress();
                break;
            case "SoundDataManager.ControlSounds in the shop":
                ShopPress();
                break;
            default:
                // Any other name ends up here with its prefix cut off: "ComixLevel.AnimForward"
                // becomes "AnimForward". The rest must name a public field of ComixLevel, because
                // ComicPress looks it up by reflection.
                ComicPress(array["ComixLevel.".Length..]);
                break;
        }
    }

    private static void MainMenuPress()
    {
        using var stage = new MainMenuStage(() => MainMenuStage.Saves());
        stage.Menu.SoundsButton = null!;
        // Marks the frame before the press, so that the sound check below covers only what is
        // played from the press on.
        int frame = Time.FrameCount;

        stage.Press(KeyCode.Return);

        // The story press opens its submenu, silent.
        Assert.True(stage.StepUntilState(MainMenu.E_MenuState.GameSubmenu));
        Assert.DoesNotContain(stage.SoundsSince(frame), c => c.StartsWith("ButtonPress", StringComparison.Ordinal));
        Assert.Empty(stage.Host.Errors);
    }

    private static void ComicPress(string field)
    {
        using var stage = new ComicsStage();
        ComixLevel viewer = stage.OpenUnstarted("Comics01");
        // Cleared before AwaitViewer, so the viewer is already without the array when the first
        // push comes.
        typeof(ComixLevel).GetField(field)!.SetValue(viewer, null);
        stage.AwaitViewer();

        // Two pages on and one back: each press turns the page.
        stage.Stick(1f);
        stage.Stick(1f);
        stage.Stick(-1f);

        Assert.Equal(1, viewer.CurrentPage);
        // Only NextPage holds the click: without it the three pushes are silent, while a missing
        // animation or count array still leaves one click per push. The page above is 1 + 1 - 1 =
        // 1.
        Assert.Equal(field == nameof(ComixLevel.NextPage) ? 0 : 3, stage.Clicks);
        Assert.Empty(stage.Host.Errors);
    }

    private static void ScorePress()
    {
        // The array is cleared in the signIn callback, which hands over the manager while the
        // stage is being built.
        using var stage = new ScoreStage(E_GameType.ChapterOnly, signIn: m => m.ControlSounds = null!);
        stage.Host.StepSeconds(1.1f);

        stage.Press(KeyCode.Return);
        stage.Host.Step();

        // Continue leaves, without its sound.
        Assert.True(stage.Manager.Leaving);
        Assert.Equal(0, stage.ButtonSounds);
        Assert.Null(stage.Manager.ControlSound);
        Assert.Empty(stage.Host.Errors);
    }

    private static void PausePress()
    {
        using var stage = new PauseStage(60f, "Sounds/buttonClick01");
        SoundDataManager.Instance!.ControlSounds = null!;
        stage.Pause();

        stage.Press(GuiInGameMenuResumeButton.Data);

        Assert.Equal(IngameMenu.E_ShowState.Off, stage.Menu.IsOn);
        // Plays are counted by the bare clip name, without the "Sounds/" folder used to load it.
        Assert.Equal(0, stage.Host.Runtime.Audio.Plays.CountOf("buttonClick01"));
        Assert.Empty(stage.Host.Errors);
    }

    private static void ShopPress()
    {
        using var stage = new PauseStage(60f, "Sounds/buttonClick01");
        SoundDataManager.Instance!.ControlSounds = null!;
        stage.Gui.ShowShop();
        stage.Controls.SwitchToShopMode(true);
        // Waits at most one second for the shop state; Escape must not be sent earlier, or it
        // would not test closing the shop.
        Assert.True(stage.Host.StepUntil(() => stage.Game.GameState == E_GameState.Shop, 1f));

        stage.Key(KeyCode.Escape);
        stage.Host.Step();

        // Back closed the shop and time runs again.
        Assert.Equal((E_GameState.Game, 1f), (stage.Game.GameState, Time.TimeScale));
        Assert.Equal(0, stage.Host.Runtime.Audio.Plays.CountOf("buttonClick01"));
        Assert.Empty(stage.Host.Errors);
    }
}
