/*
 * Checks how a comic is left: when continue becomes available, where it leads, and what is played
 * and faded on the way out. The stage loads the scenes and feeds keys frame by frame, and the
 * tests read the viewer, the load history and the game's state. Timing matters throughout, since
 * each key or stick call itself uses up two frames of a sixtieth of a second.
 */
using System;
using System.Linq;
using Engine;
using Xunit;

namespace Talvane.Tests.Ui.Comics;

public sealed class ComixLevelLeavingTests : IDisposable
{
    private readonly ComicsStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void A_first_story_game_waits_five_seconds_for_continue_then_takes_it_once_into_the_comic_and_the_level()
    {
        _stage.Game.StartNewGame(E_GameDifficulty.Hard);
        ComixLevel tutorial = _stage.AwaitViewer();
        Assert.Equal("tutorial", Scenes.ActiveSceneName);
        // The delay is already back at 0 while the tutorial is still waiting, so it holds for this
        // viewer only and the next comic does not inherit it.
        Assert.Equal(0f, ComixLevel.DoneButtonShowDelay);
        // The five seconds count from one frame before the current time, as the frame that started
        // the viewer has already been added to the clock.
        float shownFrom = Time.GameTime - Time.DeltaTime + 5f;

        // Hidden until then: continue by cancel or by OK on the last page does nothing.
        _stage.Host.StepUntil(() => Time.GameTime >= shownFrom - 0.2f, 10f);
        Assert.False(tutorial.ButtonGame!.ActiveSelf);
        _stage.Key(KeyCode.Escape);
        _stage.Stick(1f);
        _stage.Stick(1f);
        _stage.Key(KeyCode.Return);
        // Two turns reach index 2, the last of the three pages, where OK would mean continue if
        // the button were visible.
        Assert.Equal(2, tutorial.CurrentPage);
        Assert.False(tutorial.IsLoadNextLevelInProgress);

        Assert.True(_stage.Host.StepUntil(() => tutorial.ButtonGame.ActiveSelf, 1f));
        Assert.InRange(Time.GameTime, shownFrom, shownFrom + 0.05f);

        // Two presses in a row: one leave.
        _stage.Key(KeyCode.Escape);
        _stage.Key(KeyCode.Escape);
        Assert.True(tutorial.IsLoadNextLevelInProgress);
        // The old viewer is passed in because it still counts as started until its scene is gone.
        ComixLevel comic = _stage.AwaitViewer(tutorial);

        Assert.Equal([GameObjectScene.Name, "empty", "tutorial", "tutorial_iPhone (additive)", "empty", "Comics01", "Comics01_iPhone (additive)"], _stage.History);
        Assert.Equal(E_GameType.SinglePlayer, _stage.Game.GameType);
        Assert.Equal(E_GameDifficulty.Hard, _stage.Game.GameDifficulty);
        Assert.Equal("Comics01", PlayerPreferences.GetString("SinglePlayerLevel", string.Empty));

        // The next comic shows continue at once.
        _stage.Host.Step();
        Assert.True(comic.ButtonGame!.ActiveSelf);
        _stage.Key(KeyCode.Escape);
        _stage.Host.StepUntil(() => Scenes.ActiveSceneName == "level01", 2f);
        // Skips the seven loads checked above. A second leave from the double press would have
        // shown up there as extra entries.
        Assert.Equal(["empty", "level01"], _stage.History.Skip(7));
        Assert.Equal("level01", _stage.Game.CurrentLevel);
        Assert.Equal(0, _stage.Game.CurrentGameZone);
    }

    [Theory]
    [InlineData("tutorial", "MainMenu")]
    [InlineData("chapter", "level01")]
    public void Continue_leaves_by_the_game_type(string start, string next)
    {
        // The tutorial started by itself returns to the menu, while in the new story game above
        // the same scene leads to Comics01. Loading Comics01 directly leaves the game type as it
        // was at start-up.
        if (start == "tutorial")
        {
            _stage.Game.StartTutorial();
        }
        else
        {
            _stage.Host.LoadScene("Comics01");
        }

        ComixLevel viewer = _stage.AwaitViewer();
        _stage.Host.Step();
        _stage.Key(KeyCode.Escape);
        Assert.True(_stage.Host.StepUntil(() => Scenes.ActiveSceneName == next, 2f));
        Assert.False(viewer.IsLoadNextLevelInProgress);
        Assert.Empty(_stage.Host.Errors);
    }

    [Fact]
    public void The_leave_plays_the_buttons_out_and_the_book_closed_and_fades_the_music()
    {
        ComixLevel viewer = _stage.Open("Comics01");
        // Longer than the quarter second the music needs to rise, so the fade starts from full
        // volume.
        _stage.Host.StepSeconds(0.3f);
        Assert.Equal(ComixLevel.MaxMusicVolume, viewer.Music!.Volume, 4);

        _stage.Key(KeyCode.Escape);
        // With the two frames of the key press this is about 0.23 s into the leave: the music is
        // almost silent but not yet at zero. The 0.1 s step further down takes it past the end of
        // the fade.
        _stage.Host.StepSeconds(0.2f);
        Assert.All([viewer.ButtonGame!, viewer.ButtonPrev!, viewer.ButtonNext!, viewer.ButtonRewind!],
            b => Assert.True(b.GetComponent<Animation>()!.IsPlaying("ComixButtonOut"), b.Name));
        Assert.False(viewer.Counter!.ActiveSelf);
        Assert.False(viewer.Counter8!.ActiveSelf);
        Assert.InRange(viewer.Music.Volume, 0.001f, 0.05f);

        _stage.Host.StepSeconds(0.1f);
        Assert.Equal(0f, viewer.Music.Volume);
        Assert.True(viewer.Background!.GetComponent<Animation>()!.IsPlaying("ComixPag8toLoad"));
        // The book must be seen closing before the next scene loads, so the comic is still the
        // active scene here.
        Assert.Equal("Comics01", Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_music_rises_to_its_full_volume_in_a_quarter_second()
    {
        // Opened unstarted so that the very first frame of the rise can be measured.
        ComixLevel viewer = _stage.OpenUnstarted("Comics01");
        _stage.Host.Step();
        Assert.InRange(viewer.Music!.Volume, 0.01f, 0.05f);

        // A sixtieth of a second a frame: 15 frames in all.
        _stage.Host.Step(13);
        // This is after 1 + 13 = 14 frames; the next one completes 15/60 = 0.25 s and must land
        // exactly on the maximum.
        Assert.True(viewer.Music.Volume < ComixLevel.MaxMusicVolume);
        _stage.Host.Step();
        Assert.Equal(ComixLevel.MaxMusicVolume, viewer.Music.Volume);
    }
}
