/*
 * Drives the main menu scene with scripted input and checks what a player would notice: state,
 * selection, clips, materials, sounds and loaded scenes. Each test builds a MainMenuStage, whose
 * callback runs on the fresh engine before the scene loads, so saves and overrides must be set
 * there for the menu to see them at start. Input is queued for the next frame and takes effect
 * only when the host steps, so a test alternates between queuing, stepping and asserting. During
 * transitions the menu is in the Busy state and ignores input, which is why tests wait for a state
 * before the next press. Disposing the stage disposes its engine.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Xunit;
using S = Talvane.MainMenu.E_MenuState;

namespace Talvane.Tests.Ui.Menus;

// The shipped main menu played through its real loop: pad navigation, presses, touches and the
// timed transitions into the game's modes.
public sealed class MainMenuTests
{
    // The navigation table. Panel "login": nobody signed in (the panel shows the login button);
    // "menu": signed in (achievements and leaderboards). Saves: "s" story, "d" survival; then the
    // unlocked chapters. The pushes start from the index given, in the state given.
    [Theory]
    [InlineData(S.MainMenu, "login", "", 0, 3, "R", 4)]
    [InlineData(S.MainMenu, "login", "", 0, 4, "R", 5)]
    [InlineData(S.MainMenu, "login", "", 0, 5, "R", 5)]
    [InlineData(S.MainMenu, "menu", "", 0, 5, "R", 6)]
    [InlineData(S.MainMenu, "menu", "", 0, 6, "R", 6)]
    [InlineData(S.MainMenu, "login", "", 0, 0, "L", 0)]
    [InlineData(S.MainMenu, "login", "", 0, 2, "L", 1)]
    [InlineData(S.MainMenu, "login", "", 0, 2, "U", 5)]
    [InlineData(S.MainMenu, "login", "", 0, 4, "U", 5)]
    [InlineData(S.MainMenu, "menu", "", 0, 4, "U", 7)]
    [InlineData(S.MainMenu, "menu", "", 0, 4, "U D", 4)]
    [InlineData(S.MainMenu, "login", "", 0, 4, "U D", 3)]
    [InlineData(S.MainMenu, "menu", "", 0, 1, "U R D", 1)]
    [InlineData(S.MainMenu, "menu", "", 0, 7, "L", 6)]
    [InlineData(S.MainMenu, "login", "", 0, 1, "D", 1)]
    [InlineData(S.GameSubmenu, "login", "", 0, 2, "L", 1)]
    [InlineData(S.GameSubmenu, "login", "", 0, 2, "L L", 1)]
    [InlineData(S.GameSubmenu, "login", "s", 0, 2, "L L", 0)]
    [InlineData(S.GameSubmenu, "login", "", 0, 1, "R R R R", 4)]
    [InlineData(S.GameSubmenu, "login", "", 0, 2, "U", 2)]
    [InlineData(S.DojoSubmenu, "login", "", 0, 1, "L", 1)]
    [InlineData(S.DojoSubmenu, "login", "d", 0, 1, "L", 0)]
    [InlineData(S.DojoSubmenu, "login", "", 0, 1, "R R", 2)]
    [InlineData(S.ChaptersSubmenu, "login", "", 0, 7, "L", 7)]
    [InlineData(S.ChaptersSubmenu, "login", "", 3, 0, "R R R", 7)]
    [InlineData(S.ChaptersSubmenu, "login", "", 3, 7, "L", 2)]
    [InlineData(S.ChaptersSubmenu, "login", "", 9, 5, "R R", 7)]
    [InlineData(S.ConfirmDialog, "login", "", 0, 0, "R R", 1)]
    [InlineData(S.QuitDialog, "login", "", 0, 1, "L", 0)]
    [InlineData(S.Busy, "login", "", 0, 0, "R", 0)]
    public void Pad_navigation_follows_the_table_of_each_state(S state, string panel, string saves, int chapters, int from, string pushes, int expected)
    {
        // The sign-in state and the saves go into the callback because the menu decides while
        // starting which panel and which buttons are available.
        using var stage = new MainMenuStage(() =>
        {
            SignedIn(panel == "menu");
            MainMenuStage.Saves(story: saves.Contains('s', StringComparison.Ordinal), survival: saves.Contains('d', StringComparison.Ordinal), chapters: chapters);
        });
        MainMenu menu = stage.Menu;
        // The panel slides in after the start and the menu can be busy meanwhile. Without this
        // wait a push could be ignored, or be judged before the panel state is known.
        Assert.True(stage.Host.StepUntil(() => menu.AchievementsMenuState != MainMenu.E_AchievementsMenuState.NotShown && menu.MenuState == S.MainMenu, 3f));

        // No panel check comes in between.
        menu.lastCheckTime = Time.GameTime;
        // The state is written directly, without playing the way into the submenu, so a row tests
        // only the navigation rule. For example, with three chapters unlocked, "R R R" from 0
        // passes 1 and 2 and then skips the locked ones to 7.
        menu.MenuState = state;
        menu.MenuSelection = from;
        // A push takes two frames, one for the deflection and one for letting go, so "R R" counts
        // as two moves and not as one held stick.
        stage.Push(pushes);

        Assert.Equal(expected, menu.MenuSelection);
        Assert.Empty(stage.Host.Errors);
    }

    /// <summary>
    /// The default depends on the saves: a story save puts the selection on 0 and its absence on 2,
    /// a survival save on 0 instead of 1. With no chapter unlocked the selection goes to 7, the
    /// slot after the seven chapters; with any unlocked it goes to 0.
    /// </summary>
    [Theory]
    [InlineData(0, "", 0, S.GameSubmenu, 2)]
    [InlineData(0, "s", 0, S.GameSubmenu, 0)]
    [InlineData(1, "", 0, S.DojoSubmenu, 1)]
    [InlineData(1, "d", 0, S.DojoSubmenu, 0)]
    [InlineData(2, "", 0, S.ChaptersSubmenu, 7)]
    [InlineData(2, "", 3, S.ChaptersSubmenu, 0)]
    [InlineData(2, "", 9, S.ChaptersSubmenu, 0)]
    public void A_submenu_opens_on_its_default_button(int mainIndex, string saves, int chapters, S submenu, int expected)
    {
        using var stage = new MainMenuStage(() => MainMenuStage.Saves(
            story: saves.Contains('s', StringComparison.Ordinal), survival: saves.Contains('d', StringComparison.Ordinal), chapters: chapters));
        // Setting the selection replaces navigation, and Return then presses whatever is selected.
        stage.Menu.MenuSelection = mainIndex;
        stage.Press(KeyCode.Return);

        Assert.True(stage.StepUntilState(submenu));
        Assert.Equal(expected, stage.Menu.MenuSelection);
        // The method is asked again once the submenu is open and must agree with the selection the
        // menu really made.
        Assert.Equal(expected, stage.Menu.MenuDefaultButton(submenu));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(9, 7)]
    public void The_chapters_submenu_brings_in_only_the_unlocked_chapters(int unlocked, int shown)
    {
        using var stage = new MainMenuStage(() => MainMenuStage.Saves(chapters: unlocked));
        stage.Menu.MenuSelection = 2;
        stage.Press(KeyCode.Return);
        Assert.True(stage.StepUntilState(S.ChaptersSubmenu));

        // Shown is read from each chapter's slide, in chapter order. With 9 unlocked, i < 7 holds
        // for all seven indexes, so a count above the number of chapters brings in just the seven.
        bool[] inView = stage.Menu.Chapter.Select(c => c!.GetComponent<MainMenuSlide>()!.Shown).ToArray();
        Assert.Equal(Enumerable.Range(0, 7).Select(i => i < shown), inView);
    }

    [Fact]
    public void A_touch_that_begins_on_one_button_and_ends_on_another_presses_the_second()
    {
        using var stage = new MainMenuStage(() => MainMenuStage.Saves());
        MainMenu menu = stage.Menu;
        // Taken before the touch, so that the sounds counted later are only those started from
        // this frame on.
        int frame = Time.FrameCount;
        // The events are sent one by one instead of through the Touch helper, because the look of
        // the first button has to be checked while the finger is still down.
        stage.Now(InputEvent.TouchBegan(0, MainMenuStage.OnScreen(menu.DojoBone!)));
        stage.Host.Step();

        // Under the finger, the first button looks pressed.
        Assert.Equal(menu.MaterialSelect!.Name, MainMenuStage.Look(menu.DojoBone!));
        // The finger moves before it lifts, as a real drag does; the place where it ends decides
        // which button is pressed.
        stage.Now(InputEvent.TouchMoved(0, MainMenuStage.OnScreen(menu.SinglePlayerBone!)));
        stage.Host.Step();
        stage.Now(InputEvent.TouchEnded(0, MainMenuStage.OnScreen(menu.SinglePlayerBone!)));
        stage.Host.Step();

        // The story button is pressed: its clip plays and the story submenu follows; the first is plain again.
        Assert.True(MainMenuStage.Playing(menu.SinglePlayer!, "MainButtonsPress"));
        // The button where the touch began must not react as well, or one drag would start two
        // transitions.
        Assert.False(MainMenuStage.Playing(menu.Dojo!, "MainButtonsPress"));
        Assert.Equal(menu.MaterialUnselect!.Name, MainMenuStage.Look(menu.DojoBone!));
        Assert.Contains(stage.SoundsSince(frame), c => c.Contains("ButtonPress", StringComparison.Ordinal));
        Assert.True(stage.StepUntilState(S.GameSubmenu));
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void Escape_opens_the_quit_dialog_on_the_main_screen_closes_it_again_and_backs_out_of_a_submenu_onto_story()
    {
        using var stage = new MainMenuStage(() => MainMenuStage.Saves());
        MainMenu menu = stage.Menu;

        // The main screen: the quit dialog.
        stage.Press(KeyCode.Escape);
        // The dialog opens through a transition, so the second Escape is sent only after this
        // state is reached; while busy it would be ignored.
        Assert.True(stage.StepUntilState(S.QuitDialog));
        Assert.True(menu.QuitYes!.GetComponent<MainMenuSlide>()!.Shown);

        // The quit dialog: closed, and no second dialog opens behind it.
        stage.Press(KeyCode.Escape);
        // The press has stepped two frames and the closing is still under way, so the menu is busy
        // and has not jumped straight to the main screen.
        Assert.Equal(S.Busy, menu.MenuState);
        Assert.True(stage.StepUntilState(S.MainMenu));
        // A second of idle frames gives an unwanted second dialog the time to open before the
        // state is checked again.
        stage.Host.StepSeconds(1f);
        Assert.Equal(S.MainMenu, menu.MenuState);
        Assert.False(menu.QuitYes!.GetComponent<MainMenuSlide>()!.Shown);

        // A submenu: back to the main screen, on story rather than on the survival button back chose.
        menu.MenuSelection = 1;
        stage.Press(KeyCode.Return);
        Assert.True(stage.StepUntilState(S.DojoSubmenu));
        stage.Press(KeyCode.Escape);
        // Checked at once and again when the main screen is back, because the selection must be
        // right from the press on and must not be changed by the transition's end.
        Assert.Equal(0, menu.MenuSelection);
        Assert.True(stage.StepUntilState(S.MainMenu));
        Assert.Equal(0, menu.MenuSelection);
        Assert.True(menu.SinglePlayer!.GetComponent<MainMenuSlide>()!.Shown);
        // Escape opens and closes the dialog but does not confirm it, so no quit may have been
        // asked for.
        Assert.False(Application.QuitRequested);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void The_story_press_plays_its_clip_at_once_the_out_clips_after_a_tenth_and_opens_the_submenu_after_four_tenths_ignoring_input_before()
    {
        using var stage = new MainMenuStage(() => MainMenuStage.Saves());
        MainMenu menu = stage.Menu;
        // Only the key down is sent, and one frame stepped, so that the time taken next is that of
        // the frame in which the press arrives. The key up follows inside the loop.
        stage.Now(InputEvent.KeyDown(KeyCode.Return));
        stage.Host.Step();
        float pressed = Time.GameTime;
        Assert.True(MainMenuStage.Playing(menu.SinglePlayer!, "MainButtonsPress"));
        Assert.Equal(S.Busy, menu.MenuState);

        // Null means not seen yet; each is filled once, with the time since the press.
        float? outClips = null;
        float? submenu = null;
        bool backIgnored = false;
        // The one-second limit ends the loop if the submenu does not open; the test then fails on
        // the missing value instead of hanging.
        while (submenu is null && Time.GameTime - pressed < 1f)
        {
            // A back press while busy goes nowhere.
            if (Time.GameTime - pressed is > 0.2f and < 0.25f && !backIgnored)
            {
                // Sent once, halfway between the press and the submenu, when the menu is certain
                // to be busy.
                stage.Now(InputEvent.KeyUp(KeyCode.Return), InputEvent.KeyDown(KeyCode.Escape));
                backIgnored = true;
            }

            stage.Host.Step();
            // The assignment runs only while the value is null, so the first frame in which the
            // clip plays is kept and later frames don't overwrite it.
            outClips ??= MainMenuStage.Playing(menu.Dojo!, "MainButtonsOut") ? Time.GameTime - pressed : null;
            submenu ??= menu.MenuState == S.GameSubmenu ? Time.GameTime - pressed : null;
        }

        // The millisecond either way covers float error in the summed frame times and is far
        // shorter than a frame, so a clip that is one frame late still fails.
        Assert.InRange(outClips!.Value, 0.1f - 0.001f, 0.1f + 0.001f);
        Assert.InRange(submenu!.Value, 0.4f - 0.001f, 0.4f + 0.001f);
        Assert.True(MainMenuStage.Playing(menu.GameEasy!, "in"));
        Assert.True(menu.GameEasy!.GetComponent<MainMenuSlide>()!.Shown);

        // Without a story save the resume button stays out.
        Assert.False(menu.GameResume!.GetComponent<MainMenuSlide>()!.Shown);
        // An Escape that had been stored rather than dropped would take effect now and lead out of
        // the submenu.
        stage.Host.StepSeconds(1f);
        Assert.Equal(S.GameSubmenu, menu.MenuState);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void A_new_game_fades_the_music_shows_the_loading_sign_and_loads_empty_then_the_first_comic()
    {
        using var stage = new MainMenuStage(() => MainMenuStage.Saves());
        MainMenu menu = stage.Menu;
        stage.Press(KeyCode.Return);
        Assert.True(stage.StepUntilState(S.GameSubmenu));
        // Without a story save the submenu opens on 2, the normal difficulty, so the next Return
        // starts a normal game without asking first.
        Assert.Equal(2, menu.MenuSelection);
        Assert.True(menu.Music!.IsPlaying);

        stage.Press(KeyCode.Return);
        Assert.True(MainMenuStage.Playing(menu.GameNormal!, "press"));
        Assert.False(menu.Loading!.ActiveSelf);
        // Fetched before the fade begins, so that the alpha of this same material can be read
        // afterwards.
        Material loading = menu.Loading!.GetComponent<Renderer>()!.Material!;

        // 0.1 s in: the music fades out over 0.25 s and the sign fades in over 0.1 s.
        stage.Host.StepSeconds(0.25f);
        // A little over 0.25 s has passed since the press. The sign's fade ran from 0.1 to 0.2 s,
        // so its alpha is full; the music's fade runs from 0.1 to 0.35 s, so it still plays, but
        // below its full volume.
        Assert.True(menu.Loading.ActiveSelf);
        Assert.Equal(1f, loading.GetColor(Material.ColorProperty).A);
        Assert.True(menu.Music.IsPlaying);
        Assert.True(menu.Music.Volume < MainMenu.MaxMusicVolume);
        // The first entry is the menu scene loaded by the stage; nothing may have been added to it
        // while the fades run.
        Assert.Empty(stage.Host.Runtime.Scenes.LoadHistory.Skip(1));

        // 0.4 s in: the new story game.
        Assert.True(stage.Host.StepUntil(() => stage.Host.Runtime.Scenes.ActiveSceneName == "Comics01", 1f));
        // The whole history is compared, so the order counts: the empty scene comes between the
        // menu and the comic, and the comic's page scene is added last.
        Assert.Equal(["MainMenu", "empty", "Comics01", "Comics01_iPhone (additive)"], stage.Host.Runtime.Scenes.LoadHistory);
        Assert.Equal(E_GameType.SinglePlayer, Game.Instance!.GameType);
        Assert.Equal(E_GameDifficulty.Normal, Game.Instance.GameDifficulty);
        Assert.Equal("Comics01", Game.Instance.CurrentLevel);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void With_a_story_save_a_difficulty_asks_first_and_no_returns_to_the_pressed_difficulty()
    {
        // The story save is what makes the difference to a new game: a start would replace it, so
        // the difficulty leads to a confirm dialog and not to a scene.
        using var stage = new MainMenuStage(() => MainMenuStage.Saves(story: true));
        MainMenu menu = stage.Menu;
        stage.Press(KeyCode.Return);
        Assert.True(stage.StepUntilState(S.GameSubmenu));
        stage.Tap(menu.GameHardBone!);
        Assert.True(stage.StepUntilState(S.ConfirmDialog));
        // The chosen difficulty has to be kept while the dialog is open, since the answer arrives
        // in a later press.
        Assert.Equal(E_GameDifficulty.Hard, menu.ConfirmDifficulty);
        Assert.True(menu.GameHard!.GetComponent<MainMenuSlide>()!.Shown);

        stage.Tap(menu.ConfirmNoBone!);
        Assert.True(stage.StepUntilState(S.GameSubmenu));
        // Index 3 is the hard button that was tapped. The submenu's default with a story save
        // would be 0, so this shows that the selection is restored and not reset.
        Assert.Equal(3, menu.MenuSelection);
        Assert.Equal(["MainMenu"], stage.Host.Runtime.Scenes.LoadHistory);
        Assert.Empty(stage.Host.Errors);
    }

    /// <summary>
    /// One row is a 16:9 screen (1280 / 720 = 1.78) and the other a 4:3 screen (1024 / 768 = 1.33).
    /// The narrower shape gets the larger view, 0.7568 against 0.67, and a higher camera.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, -0.02f, 0.67f)]
    [InlineData(1024, 768, 0.02f, 0.7568f)]
    public void The_menu_camera_fits_the_screen_shape(int width, int height, float y, float size)
    {
        using var stage = new MainMenuStage(width: width, height: height);
        Camera camera = Camera.Main!;
        Assert.Equal(y, camera.Transform.Position.Y, 0.0005f);
        Assert.Equal(size, camera.OrthographicSize, 0.0005f);

        // The buttons of the main row are where a finger on the screen meets them.
        Vector2 story = MainMenuStage.OnScreen(stage.Menu.SinglePlayerBone!);
        // The bone's place is projected through the fitted camera, so a wrong height or size that
        // pushes the button off the screen fails here.
        Assert.InRange(story.X, 0f, width);
        Assert.InRange(story.Y, 0f, height);
    }

    // When the menu connects, what the panel shows, and when it comes back.
    [Fact]
    public void The_first_start_is_stored_and_a_signed_in_player_sees_achievements_and_leaderboards_within_two_seconds()
    {
        // The lambda below captures this variable, so changing it later signs the player in
        // without any call to the menu.
        bool signedIn = false;
        using var stage = new MainMenuStage(() =>
        {
            MainMenuStage.Saves();
            UserLogged(() => signedIn);
        });
        MainMenu menu = stage.Menu;
        Assert.Equal(1, Settings.GetInt("FirstStart", 0));
        // The fallback of -1 differs from the expected 0, so the check passes only if the value
        // was really stored.
        Assert.Equal(0, Settings.GetInt("failed", -1));
        Assert.Equal(E_GameState.MainMenu, stage.Game.GameState);
        Assert.Equal(MainMenu.E_AchievementsMenuState.LoginShown, menu.AchievementsMenuState);
        Assert.True(menu.GooglePlayGameServices!.GetComponent<MainMenuSlide>()!.Shown);

        signedIn = true;
        // The menu notices the sign-in by its own repeated check; 2.5 s leaves some room above the
        // two seconds it may take.
        Assert.True(stage.Host.StepUntil(() => menu.AchievementsMenuState == MainMenu.E_AchievementsMenuState.MenuShown, 2.5f));
        Assert.True(menu.AchievementsObj!.GetComponent<MainMenuSlide>()!.Shown);
        Assert.False(menu.GooglePlayGameServices.GetComponent<MainMenuSlide>()!.Shown);

        // The achievements button: the service's screen, and the menu back on story.
        Assert.True(stage.StepUntilState(S.MainMenu));
        // Index 6 is used only after the signed-in panel is shown and the menu is free; without
        // that panel the row ends at 5.
        menu.MenuSelection = 6;
        stage.Press(KeyCode.Return);
        Assert.True(stage.StepUntilState(S.MainMenu));
        // The complete call list is compared, so a repeated call or a different one would fail as
        // well.
        Assert.Equal(["ShowAchievements"], AchievementCalls());
        Assert.Equal(0, menu.MenuSelection);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void A_sign_out_with_another_service_kind_leaves_the_panel_not_shown_and_the_menu_free()
    {
        bool signedIn = true;
        using var stage = new MainMenuStage(() =>
        {
            MainMenuStage.Saves();
            // The service kind decides which panel a signed-out player gets; with this kind the
            // panel ends as NotShown, where the test above finds LoginShown.
            MainMenu.ServiceTypeOverride = E_ServiceType.APPLE_GAMECENTER;
            UserLogged(() => signedIn);
        });
        MainMenu menu = stage.Menu;
        Assert.Equal(MainMenu.E_AchievementsMenuState.MenuShown, menu.AchievementsMenuState);

        signedIn = false;
        // Only the variable changes, so the menu has to find the sign-out by itself.
        Assert.True(stage.Host.StepUntil(() => menu.AchievementsMenuState == MainMenu.E_AchievementsMenuState.NotShown, 2.5f));
        Assert.False(menu.AchievementsObj!.GetComponent<MainMenuSlide>()!.Shown);

        // Once the last out-clip is over, the panel's clips rest and every frame takes input.
        stage.Host.StepSeconds(0.5f);
        Assert.Equal(S.MainMenu, menu.MenuState);
        var busy = new List<int>();
        int outClips = 0;
        // These are 360 frames, six seconds at sixty frames a second, which gives the repeated
        // panel check several chances to start a clip again or to block input.
        for (int i = 0; i < 6 * 60; i++)
        {
            stage.Host.Step();
            // Frame numbers are collected instead of a flag, so a failure lists when the menu was
            // busy.
            busy.AddRange(menu.MenuState == S.Busy ? [Time.FrameCount] : []);
            outClips += MainMenuStage.Playing(menu.ALBackground!, "AandL_out") ? 1 : 0;
        }

        Assert.Empty(busy);
        Assert.Equal(0, outClips);
        Assert.Equal(MainMenu.E_AchievementsMenuState.NotShown, menu.AchievementsMenuState);
        Assert.False(menu.GameCenter!.GetComponent<MainMenuSlide>()!.Shown);
    }

    [Fact]
    public void Touches_obey_the_enabling_rules_a_locked_chapter_and_a_resume_without_a_save_are_not_pressed()
    {
        // Three unlocked chapters are the indexes 0 to 2, so index 4 below is locked and index 2
        // is the last one allowed.
        using var stage = new MainMenuStage(() => MainMenuStage.Saves(chapters: 3));
        MainMenu menu = stage.Menu;
        menu.MenuSelection = 2;
        stage.Press(KeyCode.Return);
        Assert.True(stage.StepUntilState(S.ChaptersSubmenu));

        // Brought into view by hand, the locked fifth chapter still does nothing.
        menu.Chapter[4]!.GetComponent<MainMenuSlide>()!.MoveIn();
        stage.Tap(menu.ChapterBone[4]!);
        // Half a second is longer than the four tenths a press needs to change the state, so a
        // wrongly accepted tap would show.
        stage.Host.StepSeconds(0.5f);
        Assert.Equal(S.ChaptersSubmenu, menu.MenuState);
        Assert.False(MainMenuStage.Playing(menu.Chapter[4]!, "press"));

        // An unlocked one starts its chapter.
        stage.Tap(menu.ChapterBone[2]!);
        Assert.True(stage.Host.StepUntil(() => stage.Host.Runtime.Scenes.ActiveSceneName == Game.Chapters[2], 1f));
        Assert.Equal(E_GameType.ChapterOnly, Game.Instance!.GameType);
    }

    [Fact]
    public void A_touch_on_the_resume_button_without_a_story_save_does_nothing()
    {
        using var stage = new MainMenuStage(() => MainMenuStage.Saves());
        MainMenu menu = stage.Menu;
        stage.Press(KeyCode.Return);
        Assert.True(stage.StepUntilState(S.GameSubmenu));
        // Without a save the resume button stays out of view; it is moved in by hand so that the
        // tap really lands on it.
        menu.GameResume!.GetComponent<MainMenuSlide>()!.MoveIn();
        stage.Tap(menu.GameResumeBone!);
        stage.Host.StepSeconds(0.5f);

        Assert.Equal(S.GameSubmenu, menu.MenuState);
        Assert.False(MainMenuStage.Playing(menu.GameResume, "press"));
        // The stage's own load must remain the only one, which shows that no game was resumed.
        Assert.Equal(["MainMenu"], stage.Host.Runtime.Scenes.LoadHistory);
    }

    /// <summary>
    /// Both endings must undo the pressed look without counting as a press: one lifts the finger
    /// away from the buttons, the other is cancelled while still over the button.
    /// </summary>
    [Theory]
    [InlineData("nothing")]
    [InlineData("cancel")]
    public void A_touch_that_ends_on_nothing_or_is_cancelled_gives_the_button_its_plain_look_back(string end)
    {
        using var stage = new MainMenuStage(() => MainMenuStage.Saves());
        MainMenu menu = stage.Menu;
        Vector2 story = MainMenuStage.OnScreen(menu.SinglePlayerBone!);
        stage.Now(InputEvent.TouchBegan(0, story));
        stage.Host.Step();
        Assert.Equal(menu.MaterialSelect!.Name, MainMenuStage.Look(menu.SinglePlayerBone!));

        // Off every button: the corner of the screen, where only the background lies behind.
        var corner = new Vector2(20f, 20f);
        // The cancelled touch stays on the story button on purpose. An end at that place would be
        // a press, so the kind of event alone has to prevent it.
        stage.Now(end == "cancel" ? InputEvent.TouchCanceled(0, story) : InputEvent.TouchEnded(0, corner));
        stage.Host.Step(2);

        Assert.Equal(menu.MaterialUnselect!.Name, MainMenuStage.Look(menu.SinglePlayerBone!));
        Assert.Equal(S.MainMenu, menu.MenuState);
        Assert.False(MainMenuStage.Playing(menu.SinglePlayer!, "MainButtonsPress"));
    }

    [Fact]
    public void A_touched_object_without_a_renderer_and_the_empty_slot_are_tolerated()
    {
        using var stage = new MainMenuStage(() => MainMenuStage.Saves());
        MainMenu menu = stage.Menu;

        // A bare collider in front of the help button.
        var bare = new GameObject("BareCollider") { Layer = MainMenu.HelpID };
        // The object gets a collider but no renderer, and carries the help button's layer, so a
        // touch on it can be recognised as help although there is no material to change.
        bare.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.1f);
        // One unit nearer on the z axis, so a ray aimed at the help button meets this collider
        // first.
        bare.Transform.Position = menu.HelpBone!.Transform.Position + new Vector3(0f, 0f, -1f);
        stage.Tap(menu.HelpBone);
        // The press must still reach the help button, even though the object that was hit could
        // not be highlighted.
        Assert.True(MainMenuStage.Playing(menu.Help!, "MainButtonsPress"));
        stage.Host.Step();

        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void Ok_on_the_empty_slot_does_nothing_and_highlights_nothing()
    {
        using var stage = new MainMenuStage(() => MainMenuStage.Saves());
        MainMenu menu = stage.Menu;
        // The slot is selected by its index, since it has no button object to tap.
        menu.MenuSelection = MainMenu.MORE_GAMES_BTN_INDEX;
        stage.Press(KeyCode.Return);
        stage.Host.StepSeconds(0.5f);

        Assert.Equal(S.MainMenu, menu.MenuState);
        Assert.Equal(MainMenu.MORE_GAMES_BTN_INDEX, menu.MenuSelection);
        // With no button in the slot there is nothing to highlight, so the value has to be null
        // and not the button highlighted before.
        Assert.Null(menu.HighlightedButton);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void Without_press_sounds_a_press_still_counts()
    {
        using var stage = new MainMenuStage(() => MainMenuStage.Saves());
        MainMenu menu = stage.Menu;
        // An empty array leaves no clip to choose, and the press must neither fail on that nor be
        // dropped.
        menu.SoundsButton = [];
        stage.Press(KeyCode.Return);
        Assert.True(stage.StepUntilState(S.GameSubmenu));

        // The way back is tried too, by touch this time, so both kinds of press are covered
        // without sounds.
        stage.Tap(menu.BackBone!);
        Assert.True(stage.StepUntilState(S.MainMenu));
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void With_a_pad_the_selection_is_highlighted_and_follows_the_stick()
    {
        using var stage = new MainMenuStage(() => MainMenuStage.Saves());
        MainMenu menu = stage.Menu;
        stage.Now(InputEvent.Joysticks("Microsoft X-Box 360 pad"));
        // The pad is not expected to be noticed in the very next frame; the menu is given 2.1 s
        // before the highlight is checked.
        stage.Host.StepSeconds(2.1f);
        Assert.True(MainMenu.HighlightEnabled);
        Assert.Equal(menu.MaterialSelect!.Name, MainMenuStage.Look(menu.SinglePlayerBone!));

        stage.Push("R");
        // The old button must lose the look in the same move that gives it to the new one, or two
        // would appear selected.
        Assert.Equal(menu.MaterialUnselect!.Name, MainMenuStage.Look(menu.SinglePlayerBone!));
        Assert.Equal(menu.MaterialSelect.Name, MainMenuStage.Look(menu.DojoBone!));
        Assert.Same(menu.DojoBone, menu.HighlightedButton);
    }

    /// <summary>
    /// Help and a new survival game share the busy time and the delay but not the music: help fades
    /// it out before its scene loads, survival lets it play on.
    /// </summary>
    [Theory]
    [InlineData("help", "tutorial", false)]
    [InlineData("survival new", "dojo", true)]
    public void A_mode_start_holds_the_menu_busy_and_loads_its_scene_after_four_tenths(string path, string scene, bool musicPlaysOn)
    {
        using var stage = new MainMenuStage(() => MainMenuStage.Saves());
        MainMenu menu = stage.Menu;
        if (path == "help")
        {
            menu.MenuSelection = 3;
            stage.Press(KeyCode.Return);
        }
        else
        {
            menu.MenuSelection = 1;
            stage.Press(KeyCode.Return);
            Assert.True(stage.StepUntilState(S.DojoSubmenu));
            // Without a survival save the submenu opens on 1, the new game, so the next Return
            // starts it.
            Assert.Equal(1, menu.MenuSelection);
            stage.Press(KeyCode.Return);
        }

        // A second press while the start runs is ignored.
        Assert.Equal(S.Busy, menu.MenuState);
        // If this Escape were accepted, it would open the quit dialog or leave the submenu, and
        // the expected scene would not follow.
        stage.Press(KeyCode.Escape);

        // The music fades out before the scene changes, except for survival.
        AudioSource music = menu.Music!;
        // Remembers whether the music was silent at any moment while the menu scene was still
        // active.
        bool stopped = false;
        Assert.True(stage.Host.StepUntil(
            () =>
            {
                // Checked in each polled frame and kept once true. The scene name is part of the
                // test because silence after the change of scene says nothing about a fade in the
                // menu.
                stopped |= stage.Host.Runtime.Scenes.ActiveSceneName == "MainMenu" && !music.IsPlaying;
                return stage.Host.Runtime.Scenes.ActiveSceneName == scene;
            },
            0.5f));
        Assert.Equal(!musicPlaysOn, stopped);
        // A comic scene brings its page scene beside it.
        Assert.Equal(["MainMenu", scene], stage.Host.Runtime.Scenes.LoadHistory.Where(static s => !s.EndsWith(" (additive)", StringComparison.Ordinal)));
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void The_login_button_remembers_the_wish_and_goes_back_to_the_start_up_scene()
    {
        using var stage = new MainMenuStage(() => MainMenuStage.Saves());
        MainMenu menu = stage.Menu;
        // The selection can be moved onto the login button only when the panel has finished
        // sliding in and the menu takes input again.
        Assert.True(stage.Host.StepUntil(() => menu.MenuState == S.MainMenu, 1f));
        // Up from the first button leads into the panel above the row, which shows the login
        // button because nobody is signed in.
        stage.Push("U");
        Assert.Equal(MainMenu.ACHIEVEMENTS_LOGIN_BTN_INDEX, menu.MenuSelection);
        stage.Press(KeyCode.Return);

        Assert.True(MainMenuStage.Playing(menu.GooglePlayGameServices!, "AandL_press"));
        Assert.True(stage.Host.StepUntil(() => stage.Host.Runtime.Scenes.ActiveSceneName == "Startup", 0.5f));
        // The wish has to be stored, because the menu scene is gone by now and the start-up scene
        // can learn of it only from the settings.
        Assert.Equal(1, Settings.GetInt("SocialLoginEnabled", 0));
    }

    /// <summary>
    /// Either condition is enough: a stored wish of 1, or a service kind other than Google Play.
    /// Only the first row has neither, so it must not connect.
    /// </summary>
    [Theory]
    [InlineData(0, E_ServiceType.GOOGLE_PLAY, false)]
    [InlineData(1, E_ServiceType.GOOGLE_PLAY, true)]
    [InlineData(0, E_ServiceType.APPLE_GAMECENTER, true)]
    public void The_menu_connects_the_sign_in_service_at_start_when_asked_to_or_for_another_kind(int socialLogin, E_ServiceType kind, bool connects)
    {
        int connected = 0;
        using var stage = new MainMenuStage(() =>
        {
            MainMenuStage.Saves();
            Settings.SetInt("SocialLoginEnabled", socialLogin);
            MainMenu.ServiceTypeOverride = kind;
            // The factory hands out the counting service in place of a real one; it has to be set
            // before the scene loads because the connection is made at the menu's start.
            RemoteServiceAbstractfactory.Override = () => new CountingService(() => connected++);
        });

        // The stage has already run the scene for half a second, so a second connection attempt in
        // that time would be counted too.
        Assert.Equal(connects ? 1 : 0, connected);
        // The achievement login follows a successful connection, so the list holds one LogUser
        // exactly where a connection was made.
        Assert.Equal(connects ? ["LogUser"] : [], AchievementCalls());
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void The_idle_main_screen_allocates_nothing_per_frame_with_a_pad_connected()
    {
        using var stage = new MainMenuStage(() => MainMenuStage.Saves());
        stage.Now(InputEvent.Joysticks("Microsoft X-Box 360 pad"));
        // Time for the pad to be noticed and the panel to settle, so that one-time allocations
        // fall before the measurement.
        stage.Host.StepSeconds(3f);
        // Moves the highlight there and back, so that whatever is made on first use exists
        // already; the selection ends where it began.
        stage.Push("R L R L");
        long before = GC.GetAllocatedBytesForCurrentThread();
        // All 600 frames run in one call, so the test adds no allocations of its own between the
        // two readings. The counter covers this thread only, so the reading must be taken on the
        // thread that steps the engine.
        stage.Host.Step(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // The sign-in state the menu sees; the achievement facade's stand-in has nobody signed in.
    private static void SignedIn(bool signedIn) => UserLogged(() => signedIn);

    /// <summary>
    /// Stores a function rather than a value, so that the menu asks anew at each check and a test
    /// can change the answer while the scene runs.
    /// </summary>
    private static void UserLogged(Func<bool> logged) => MainMenu.UserLoggedOverride = logged;

    // What the menu asked of the achievements facade.
    private static List<string> AchievementCalls() => ((Talvane.Tests.Services.Achievements.RecordingAchievementService)Achievements.Service!).Calls;

    /// <summary>
    /// Counts connections through the action it is given and reports success each time.
    /// </summary>
    private sealed class CountingService(Action connected) : IRemoteService
    {
        public void Connect(Action<bool> callback)
        {
            connected();
            // The answer comes before Connect returns, so the caller must cope with a callback
            // inside its own call and no frame has to pass.
            callback(true);
        }

        public void Disconnect()
        {
        }
    }
}
