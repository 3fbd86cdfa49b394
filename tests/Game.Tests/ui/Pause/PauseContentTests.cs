/*
 * Runs each listed scene in its own game host, opens the pause menu through the HUD's manager and
 * resumes by calling the press and its sound directly, with no scripted touch. The sound check
 * compares two readings of the play counts, taken before and after the press.
 */
using Engine;
using GuiObjectsDataNamespace;
using Xunit;

namespace Talvane.Tests.Ui.Pause;

/// <summary>The shipped levels: each one's HUD carries the pause menu, which opens, freezes play and resumes.</summary>
public sealed class PauseContentTests
{
    [Theory]
    [InlineData("level01", true)]
    [InlineData("dojo", true)]
    [InlineData("level01b", false)]
    [InlineData("level02", false)]
    [InlineData("level03", false)]
    [InlineData("level05", false)]
    [InlineData("level06", false)]
    [InlineData("level07", false)]
    public void Every_level_pauses_in_its_HUD_and_resumes_with_a_click_where_it_has_control_sounds(string scene, bool clicks)
    {
        using var game = new GameHost();
        game.Host.LoadScene(scene);
        game.Host.StepSeconds(0.5f);
        GuiManager gui = GuiManager.Instance!;
        IngameMenu menu = gui.IngameMenu;
        Assert.Equal(IngameMenu.E_ShowState.Off, menu.IsOn);

        gui.ShowIngameMenu();
        // The opening takes 0.3 s of play, so 1 s leaves room.
        Assert.True(game.Host.StepUntil(() => menu.IsOn == IngameMenu.E_ShowState.On, 1f));
        Assert.Equal(0f, Time.TimeScale);
        Sprite resume = GuiInGameMenuResumeButton.Data.Sprite!;
        Assert.False(resume.hidden);
        Assert.Equal(gui.DefaultSpriteUI!.GameObject.Layer, resume.client!.Layer);

        int before = Clicks(game);
        menu.OnButtonPress(menu.Resume);
        gui.PlayButtonSound();
        // The resume runs 0.2 s of real time after the press, so time scale 0 does not hold it.
        Assert.True(game.Host.StepUntil(() => menu.IsOn == IngameMenu.E_ShowState.Off, 1f));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(clicks ? 1 : 0, Clicks(game) - before);
        Assert.Empty(game.Host.Errors);
    }

    /// <summary>
    /// Sums both clips, as a press may play either one.
    /// </summary>
    private static int Clicks(GameHost game)
        => game.Runtime.Audio.Plays.CountOf("buttonClick01") + game.Runtime.Audio.Plays.CountOf("buttonClick02");
}
