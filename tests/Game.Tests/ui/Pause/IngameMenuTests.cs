using System.Collections.Generic;
using System.IO;
using Engine;
using Engine.Testing;
using GuiObjectsDataNamespace;
using Xunit;
using Name = Talvane.PlayerControls.E_ButtonsName;
using Show = Talvane.IngameMenu.E_ShowState;

namespace Talvane.Tests.Ui.Pause;

/// <summary>The pause menu in a small level run through the real loop: opening, its page, presses, resume, quit and the guards around it.</summary>
public sealed class IngameMenuTests
{
    [Fact]
    public void Opening_dims_and_quiets_for_0_3_s_of_play_then_freezes_time_with_the_page_and_cancel_resumes()
    {
        using var stage = new PauseStage();
        IngameMenu menu = stage.Menu;
        Assert.Equal(Show.Off, menu.IsOn);
        Assert.True(GuiInGameMenuResumeButton.Data.Sprite!.hidden);

        // The opening: game state and player stopped at once, the overlay rising, the sound at 0.3.
        stage.Gui.ShowIngameMenu();
        float opened = Time.GameTime;
        Assert.Equal(Show.FadingIn, menu.IsOn);
        Assert.Equal(E_GameState.IngameMenu, stage.Game.GameState);
        Assert.False(stage.Controls[Name.AttackX].On);
        Assert.Equal(0.3f, AudioListener.Volume);
        Assert.Equal(1f, Time.TimeScale);

        // A second opening changes nothing: the first one's 0.3 s still count.
        stage.Host.Step(3);
        stage.Gui.ShowIngameMenu();
        Assert.True(stage.Host.StepUntil(() => menu.IsOn == Show.On, 1f));
        Assert.InRange(Time.GameTime - opened, 0.3f - 1e-4f, 0.3f + (1f / 60f) + 1e-4f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.InRange(stage.Gui.currentAlpha, 0.7f, 0.76f);

        // Without a pad and signed out: resume, controls and exit, the resume button highlighted.
        Assert.True(GuiInGameMenuAchievementsButton.Data.Sprite!.hidden);
        Assert.False(GuiInGameMenuResumeButton.Data.Sprite.hidden);
        Assert.False(GuiInGameMenuControlsButton.Data.Sprite!.hidden);
        Assert.False(GuiInGameMenuExitButton.Data.Sprite!.hidden);
        Assert.Equal(new Vector2(GuiInGameMenuExitButton.Data.ScreenLeft, GuiInGameMenuExitButton.Data.ScreenBottom), stage.Drawn(GuiInGameMenuExitButton.Data.Sprite));
        Assert.True(GuiInGameMenuControlsButtonsBg.Data.Sprite!.hidden);
        Assert.Equal(1.15f * menu.buttonW, GuiInGameMenuResumeButton.Data.Sprite.width, 3);
        Assert.Equal(menu.buttonW, GuiInGameMenuExitButton.Data.Sprite.width, 3);

        // Escape is cancel here: play again, and the same key does not open the menu again.
        stage.Key(KeyCode.Escape);
        stage.Host.Step(2);
        Assert.Equal(Show.Off, menu.IsOn);
        Assert.Equal((1f, 1f), (Time.TimeScale, AudioListener.Volume));
        Assert.Equal(E_GameState.Game, stage.Game.GameState);
        Assert.True(stage.Controls[Name.AttackX].On);
        Assert.True(GuiInGameMenuResumeButton.Data.Sprite.hidden);
        Assert.True(stage.Host.StepUntil(() => stage.Gui.currentAlpha == 0f, 1.2f));
        Assert.Empty(stage.Complaints);
    }

    // The button grows 0.05 a frame up to 1.3 and shrinks again, at any frame rate, while the action
    // waits for 0.2 s of real time: time scale 0 does not hold it.
    [Theory]
    [InlineData(60f)]
    [InlineData(30f)]
    public void A_press_animates_per_frame_and_acts_after_0_2_s_of_real_time_at_time_scale_0(float fps)
    {
        using var stage = new PauseStage(fps);
        IngameMenu menu = stage.Menu;
        stage.Pause();
        Sprite resume = GuiInGameMenuResumeButton.Data.Sprite!;

        stage.Tap(GuiInGameMenuResumeButton.Data);
        stage.Host.Step();
        float pressed = Time.RealtimeSinceStartup;
        Assert.True(menu.buttonPressed);
        var scales = new List<float>();
        while (menu.IsOn == Show.On)
        {
            float before = Time.RealtimeSinceStartup;
            stage.Host.Step();
            if (menu.IsOn == Show.On)
            {
                Assert.Equal(0f, Time.TimeScale);
                Assert.True(Time.RealtimeSinceStartup - pressed < 0.2f);
                scales.Add(resume.width / menu.buttonW);
            }
            else
            {
                // The action ran in the first frame at or past 0.2 s.
                Assert.True(before - pressed < 0.2f);
                Assert.True(Time.RealtimeSinceStartup - pressed >= 0.2f - 1e-4f);
            }
        }

        // 1 and then +0.05 a frame until the factor reaches 1.3 (float sums may need one step more), then -0.05 a frame.
        Assert.Equal((int)System.Math.Round(0.2f * fps) - 1, scales.Count);
        Assert.Equal(1f, scales[0], 3);
        int peak = scales.Count - 1;
        for (int i = 1; i < scales.Count; i++)
        {
            if (scales[i] < scales[i - 1])
            {
                peak = i - 1;
                break;
            }
        }

        Assert.True(peak < scales.Count - 1 || fps < 60f);
        Assert.InRange(scales[peak], fps < 60f ? 1f : 1.3f - 1e-3f, 1.35f + 1e-3f);
        for (int i = 1; i < scales.Count; i++)
        {
            Assert.Equal(scales[i - 1] + (i <= peak ? 0.05f : -0.05f), scales[i], 3);
        }

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(E_GameState.Game, stage.Game.GameState);
    }

    // The page is shown every frame while paused: its frames and its pad browsing allocate nothing once warmed up.
    [Fact]
    public void The_open_menu_allocates_nothing_per_frame()
    {
        using var stage = new PauseStage();
        stage.Pause();

        // The script is written before the count: only the game's own frames are measured.
        void Script(int from)
        {
            for (int i = 0; i < 4; i++)
            {
                stage.Input.Axis("Vertical", i % 2 == 0 ? -1f : 1f, from + (i * 6), from + (i * 6) + 2);
            }
        }

        Script(PauseStage.NextFrame);
        Script(PauseStage.NextFrame + 90);
        stage.Host.Step(90);
        long before = System.GC.GetAllocatedBytesForCurrentThread();
        stage.Host.Step(90);
        Assert.Equal(0, System.GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(IngameMenu.E_ShowState.On, stage.Menu.IsOn);
    }

    [Fact]
    public void A_second_press_during_the_animation_replaces_the_pending_action()
    {
        using var stage = new PauseStage();
        IngameMenu menu = stage.Menu;
        stage.Pause();

        // Controls first; 0.1 s later resume: the resume comes 0.2 s after its own press, the editor never.
        stage.Tap(GuiInGameMenuControlsButton.Data);
        stage.Host.Step(6);
        stage.Tap(GuiInGameMenuResumeButton.Data);
        stage.Host.Step();
        Assert.Same(GuiInGameMenuResumeButton.Data, menu.SelectedButton);
        stage.Host.Step(10);
        Assert.Equal(Show.On, menu.IsOn);
        Assert.Equal(IngameMenu.E_State.IngameMenu, menu.State);
        stage.Host.Step(2);
        Assert.Equal(Show.Off, menu.IsOn);
        Assert.True(GuiInGameMenuControlsButtonsBg.Data.Sprite!.hidden);
    }

    // With a pad the editor cannot be reached: exit takes the controls button's place, and down from
    // resume goes to it; without a pad down goes to controls. OK presses the selection.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Down_from_resume_goes_to_the_next_shown_button_and_OK_presses_it(bool pad)
    {
        using var stage = new PauseStage();
        IngameMenu menu = stage.Menu;
        if (pad)
        {
            stage.Input.Joysticks(PauseStage.NextFrame, PauseStage.Pad);
            Assert.True(stage.Host.StepUntil(() => Gamepad.IsConnected, 3f));
        }

        stage.Pause();
        Assert.Equal(!pad, !GuiInGameMenuControlsButton.Data.Sprite!.hidden);
        Vector2 exitPlace = pad ? stage.Drawn(GuiInGameMenuControlsButton.Data.Sprite)
            : new Vector2(GuiInGameMenuExitButton.Data.ScreenLeft, GuiInGameMenuExitButton.Data.ScreenBottom);
        Assert.Equal(exitPlace, stage.Drawn(GuiInGameMenuExitButton.Data.Sprite));

        stage.Input.Axis("Vertical", -1f, PauseStage.NextFrame, PauseStage.NextFrame + 2);
        stage.Host.Step(4);
        GuiElementData expected = pad ? GuiInGameMenuExitButton.Data : GuiInGameMenuControlsButton.Data;
        Assert.Same(expected, menu.SelectedButton);
        Assert.Equal(1.15f * menu.buttonW, expected.Sprite!.width, 3);
        Assert.Equal(menu.buttonW, GuiInGameMenuResumeButton.Data.Sprite!.width, 3);

        // Up twice stops at resume: achievements is hidden while signed out.
        stage.Input.Axis("Vertical", 1f, PauseStage.NextFrame, PauseStage.NextFrame + 2);
        stage.Host.Step(6);
        stage.Input.Axis("Vertical", 1f, PauseStage.NextFrame, PauseStage.NextFrame + 2);
        stage.Host.Step(6);
        Assert.Same(GuiInGameMenuResumeButton.Data, menu.SelectedButton);
    }

    [Fact]
    public void Exit_goes_off_without_fading_back_darkens_the_screen_and_loads_the_main_menu_1_1_s_later()
    {
        using var stage = new PauseStage();
        IngameMenu menu = stage.Menu;
        stage.Pause();

        stage.Press(GuiInGameMenuExitButton.Data);
        Assert.Equal(Show.Off, menu.IsOn);
        Assert.Equal((1f, 1f), (Time.TimeScale, AudioListener.Volume));
        Assert.Equal(E_GameState.Game, stage.Game.GameState);
        float left = Time.GameTime;
        stage.Host.StepSeconds(0.5f);
        Assert.InRange(stage.Gui.currentAlpha, 0.8f, 0.9f);
        Assert.True(stage.Host.StepUntil(() => Mission.Instance is null, 1f));
        Assert.Equal(1f, stage.Gui.currentAlpha);
        Assert.InRange(Time.GameTime - left, 1.1f - 1e-3f, 1.1f + (2f / 60f));
        stage.Host.Step(2);
        Assert.Equal("MainMenu", stage.Host.Runtime.Scenes.ActiveSceneName);
    }

    // A main menu that does not load leaves the player in the level: the exit holds the controls
    // only until its load is over, then closes as a resume does, and what was noted under it is
    // drawn once, not again at a later close.
    [Fact]
    public void An_exit_whose_main_menu_does_not_load_gives_the_level_and_its_controls_back()
    {
        using var stage = new PauseStage();
        stage.Host.Runtime.Scenes.AddInlineScene("MainMenu", "{ \"objects\": [");
        GuiControls drawn = stage.Gui.GuiControls;
        Transform hero = stage.Player.Owner!.Transform;
        stage.Pause();

        // The exit; while the screen darkens the hero is carried beside the lever: use mode, only noted.
        stage.Press(GuiInGameMenuExitButton.Data);
        hero.Position = stage.Lever.Transform.Position;
        Assert.True(stage.Host.StepUntil(() => stage.Player.InUseMode, 0.5f));
        Assert.True(stage.Gui.HoldsPlayControls);
        Assert.All(stage.Controls.Buttons, b => Assert.False(b.On));

        // The load is asked for 1.1 s after the exit and fails at the end of that frame: the level stays.
        Assert.True(stage.Host.StepUntil(() => !stage.Gui.HoldsPlayControls, 1.5f));
        LogEntry failed = Assert.Single(stage.Complaints);
        Assert.Contains("MainMenu", failed.Message, System.StringComparison.Ordinal);
        Assert.Same(stage.Player, Player.Instance);
        Assert.Same(stage.Gui, GuiManager.Instance);
        Assert.NotNull(Mission.Instance);

        // The screen clears, and the controls are back in use mode, live and drawn.
        Assert.True(stage.Host.StepUntil(() => stage.Gui.currentAlpha == 0f, 1.5f));
        Assert.Equal((E_GameState.Game, 1f), (stage.Game.GameState, Time.TimeScale));
        Assert.True(stage.Player.InUseMode);
        Assert.Equal((true, false, true), (stage.Controls[Name.Use].On, stage.Controls[Name.AttackX].On, stage.Controls.Joystick.On));
        Assert.Equal(stage.Game.ButtonOPositon, stage.Drawn(GuiButtonUse.Data.Sprite));

        // Away from the lever, and then a pause and its resume: combat mode, nothing of the use mode drawn.
        hero.Position = stage.Lever.Transform.Position + new Vector3(-6f, 0f, 0f);
        Assert.True(stage.Host.StepUntil(() => !stage.Player.InUseMode, 0.5f));
        stage.Host.StepSeconds(0.5f);
        stage.Pause();
        stage.Press(GuiInGameMenuResumeButton.Data);
        stage.Host.StepSeconds(0.5f);
        Assert.Equal((false, true, true), (stage.Controls[Name.Use].On, stage.Controls[Name.AttackX].On, stage.Controls.Joystick.On));
        Assert.Equal(drawn.HidePosButtonUse, stage.Drawn(GuiButtonUse.Data.Sprite));
        Assert.Equal(stage.Game.ButtonXPositon, stage.Drawn(GuiButtonX.Data.Sprite));
        Assert.Single(stage.Complaints);
    }

    // The shipped level01 from a copy of the data whose main menu does not load (its file damaged, or
    // left out of the build list): pause, down and OK on the pad. The exit's load fails, and the level
    // goes on with its money, its name and every scene singleton it had; the failure is the one line
    // the engine writes. With the file mended a second exit leaves as it always did.
    [Theory]
    [InlineData(false, "scenes/MainMenu.json: not valid JSON")]
    [InlineData(true, "Scene 'MainMenu' is not in the build list")]
    public void An_exit_from_level01_whose_main_menu_does_not_load_leaves_its_money_level_and_managers_as_they_were(bool unlisted, string error)
    {
        using var data = new DataCopy();
        string menuFile = data.At("scenes/MainMenu.json");
        string menuScene = File.ReadAllText(menuFile);
        if (unlisted)
        {
            string list = data.At("scenes/build.json");
            File.WriteAllText(list, File.ReadAllText(list).Replace("\"MainMenu\",", string.Empty, System.StringComparison.Ordinal));
        }
        else
        {
            File.WriteAllText(menuFile, "{ \"objects\": [");
        }

        using var game = new GameHost(dataPath: data.Root);
        TestHost host = game.Host;
        var input = new ScriptedInput();
        host.Runtime.Input.Source = input;
        input.Joysticks(1, PauseStage.Pad);
        host.LoadGameObject();
        Game.Instance!.StartChapterMode(0);
        host.Step();
        GuiManager gui = GuiManager.Instance!;
        Assert.True(host.StepUntil(() => Gamepad.IsConnected && gui.currentAlpha == 0f, 5f));
        Game.Instance.Money = 250;
        host.StepSeconds(1f);
        object?[] managers = Managers();
        Assert.All(managers, Assert.NotNull);
        Transform hero = Player.Instance!.Owner!.Transform;

        // Pause, down to exit (the pad hides controls), OK: the load is asked 1.1 s after the press and fails.
        Exit(host, input, gui);
        Assert.True(host.StepUntil(() => !gui.HoldsPlayControls, 3f));
        LogEntry failed = Assert.Single(host.Logs, l => l.Type != LogType.Log);
        Assert.Equal(LogType.Error, failed.Type);
        Assert.StartsWith(error, failed.Message, System.StringComparison.Ordinal);
        Assert.Equal((250, "level01", "level01"), (Game.Instance.Money, Game.Instance.CurrentLevel, host.Runtime.Scenes.ActiveSceneName));
        Assert.Equal(managers, Managers());

        // Play goes on: the screen clears at the pace of play and the stick walks the hero.
        Assert.True(host.StepUntil(() => gui.currentAlpha == 0f, 1.5f));
        Assert.Equal((E_GameState.Game, 1f, 1f), (Game.Instance.GameState, Time.TimeScale, AudioListener.Volume));
        Vector3 from = hero.Position;
        input.Axis("Horizontal", 1f, PauseStage.NextFrame, PauseStage.NextFrame + 60);
        host.Step(62);
        Assert.True(Vector3.Distance(from, hero.Position) > 1f, "the hero did not walk after the failed exit");
        Assert.Equal(250, Game.Instance.Money);
        Assert.Single(host.Logs, l => l.Type != LogType.Log);
        if (unlisted)
        {
            return;
        }

        // Mended, the main menu loads on the next exit, which clears the money and names the menu as ever.
        File.WriteAllText(menuFile, menuScene);
        host.Step(10);
        Exit(host, input, gui);
        Assert.True(host.StepUntil(() => host.Runtime.Scenes.ActiveSceneName == "MainMenu", 3f));
        Assert.Equal((0, "MainMenu"), (Game.Instance.Money, Game.Instance.CurrentLevel));
        Assert.Single(host.Logs, l => l.Type != LogType.Log);

        static object?[] Managers() =>
        [
            Player.Instance, GuiManager.Instance, SpriteEffectsManager.Instance, CameraBehaviour.Instance,
            CombatEffectsManager.Instance, SoundDataManager.Instance, ProjectileManager.Instance, Mission.Instance,
        ];
    }

    // A stop asked for while the pause menu opens (the last survival round won, the level's exit
    // walked into) is still the hero's when the menu closes: the resume asks for no mode of its own.
    // Without one the resume gives combat mode back.
    [Theory]
    [InlineData("none")]
    [InlineData("survival won")]
    [InlineData("level exit")]
    public void A_stop_asked_for_under_the_pause_menu_outlasts_its_resume(string stop)
    {
        using var stage = new World.MissionStage(stop == "survival won" ? E_GameType.Survival : E_GameType.ChapterOnly, exit: stop == "level exit");
        stage.Open();
        if (stop == "level exit")
        {
            stage.Walk(stage.Spawns[1].Position);
        }

        PlayerControls controls = stage.Player.Controls;
        Assert.True(controls[Name.AttackX].On);

        // The pause, and 0.1 s into its 0.3 s opening the stop.
        stage.Gui.ShowIngameMenu();
        stage.Host.Step(6);
        if (stop == "survival won")
        {
            stage.Mission.EndOfMission(true);
        }
        else if (stop == "level exit")
        {
            LoadNextLevel exit = stage.Zones[1].LoadNextLevel!;
            exit.GameObject.SetActive(true);
            exit.OnTriggerEnter(stage.Hero.GetComponent<CharacterController>()!);
        }

        Assert.True(stage.Host.StepUntil(() => stage.Gui.IngameMenu.IsOn == Show.On, 1f));
        stage.Host.Step(3);
        stage.Gui.IngameMenu.Resume();
        Assert.False(stage.Gui.HoldsPlayControls);
        if (stop == "none")
        {
            Assert.Equal((true, true, true, false), (controls[Name.AttackX].On, controls[Name.Roll].On, controls.Joystick.On, controls[Name.Use].On));
            Assert.Empty(stage.Host.Errors);
            return;
        }

        // Stopped, with nothing live, every frame until the score screen replaces the level.
        Assert.True(stage.Hero.BlackBoard.Stop);
        float resumed = Time.GameTime;
        while (Scenes.ActiveSceneName != "ScoreScreen")
        {
            Assert.True(Time.GameTime - resumed < 10f, "the score screen did not come");
            Assert.All(controls.Buttons, b => Assert.False(b.On));
            Assert.False(controls.Joystick.On);
            stage.Host.Step();
        }

        Assert.Empty(stage.Host.Errors);
    }

    // A dead player may pause and quit: the checkpoint restore that follows the death resets the
    // HUD during the quit's wait, and the main menu must load all the same.
    [Fact]
    public void A_quit_cut_by_the_checkpoint_restore_still_loads_the_main_menu()
    {
        using var stage = new PauseStage();
        Mission.Instance!.EndOfMission(false);
        stage.Host.StepSeconds(3.5f);
        stage.Pause();

        stage.Press(GuiInGameMenuExitButton.Data);
        float left = Time.GameTime;
        Assert.True(stage.Host.StepUntil(() => stage.Host.Runtime.Scenes.ActiveSceneName == "MainMenu", 3f));
        Assert.InRange(Time.GameTime - left, 1.1f - 1e-3f, 1.1f + (3f / 60f));
        Assert.Empty(stage.Host.Errors);
    }

    // A pause during the shop's opening froze both screens at time scale 0: the menu stays off
    // while the shop opens or is open, from the pause key and from the application's pause alike.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void The_pause_menu_is_refused_while_the_shop_is_opening_or_open(bool open, bool fromApplication)
    {
        using var stage = new PauseStage();
        if (open)
        {
            stage.Game.GameState = E_GameState.Shop;
        }
        else
        {
            // The shop's own opening: the screen dims, the game state is not yet the shop's.
            stage.Gui.ShowShop();
            stage.Host.Step();
            Assert.True(stage.Gui.IsShopOpeningOrOpen);
            Assert.NotEqual(E_GameState.Shop, stage.Game.GameState);
        }

        bool hudOn = stage.Gui.GuiHud.On;
        if (fromApplication)
        {
            Mission.Instance!.OnApplicationPause(true);
            stage.Host.Step();
        }
        else
        {
            stage.Key(KeyCode.Escape);
        }

        stage.Host.Step();
        Assert.Equal(Show.Off, stage.Menu.IsOn);
        Assert.True(GuiInGameMenuResumeButton.Data.Sprite!.hidden);
        Assert.Equal(1f, AudioListener.Volume);
        if (!open)
        {
            return;
        }

        stage.Host.StepSeconds(0.5f);
        Assert.Equal(Show.Off, stage.Menu.IsOn);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(hudOn, stage.Gui.GuiHud.On);
        Assert.Equal(E_GameState.Shop, stage.Game.GameState);
        Assert.True(GuiInGameMenuResumeButton.Data.Sprite!.hidden);
    }

    // The checkpoint restore after a death resets the HUD; a pause pressed just before it used to
    // stay fading in for ever, with the player stopped and the sound low.
    [Fact]
    public void A_checkpoint_restore_during_the_opening_puts_the_menu_back_off_with_sound_state_and_controls()
    {
        using var stage = new PauseStage();
        IngameMenu menu = stage.Menu;
        Mission.Instance!.EndOfMission(false);

        // The restore resets the HUD 4.1 s after the death; the pause comes 0.05 s before.
        stage.Host.StepSeconds(4.05f);
        stage.Gui.ShowIngameMenu();
        Assert.Equal(Show.FadingIn, menu.IsOn);
        Assert.True(stage.Host.StepUntil(() => menu.IsOn != Show.FadingIn, 0.3f));
        Assert.True(Time.GameTime > 0f);

        Assert.Equal(Show.Off, menu.IsOn);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(E_GameState.Game, stage.Game.GameState);
        Assert.True(stage.Controls[Name.AttackX].On);

        // Nothing freezes later, the screen clears and the controls come back.
        Assert.True(stage.Host.StepUntil(() => stage.Gui.currentAlpha == 0f, 3f));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(Show.Off, menu.IsOn);
        Assert.True(stage.Gui.GuiControls.On);
        Assert.True(stage.Gui.GuiHud.On);
        Assert.True(GuiInGameMenuResumeButton.Data.Sprite!.hidden);

        // And the menu opens again as usual.
        stage.Pause();
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Resuming_beside_a_lever_keeps_the_use_mode_the_controls_show()
    {
        using var stage = new PauseStage();
        stage.Player.Owner!.Transform.Position = stage.Lever.Transform.Position;
        Assert.True(stage.Host.StepUntil(() => stage.Player.InUseMode, 0.5f));
        stage.Host.StepSeconds(0.5f);
        Assert.True(stage.Controls[Name.Use].On);

        stage.Pause();
        stage.Press(GuiInGameMenuResumeButton.Data);
        stage.Host.StepSeconds(0.3f);

        Assert.True(stage.Player.InUseMode);
        Assert.True(stage.Controls[Name.Use].On);
        Assert.False(stage.Controls[Name.AttackX].On);
        Assert.False(stage.Controls[Name.Roll].On);
        Assert.Equal(stage.Game.ButtonOPositon, stage.Drawn(GuiButtonUse.Data.Sprite));
        Assert.Equal(stage.Gui.GuiControls.HidePosButtonX, stage.Drawn(GuiButtonX.Data.Sprite));
    }

    // A scene without control clicks plays nothing and the press still acts; with clicks each press plays one.
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_press_clicks_once_when_the_scene_has_control_sounds_and_acts_either_way(int clicks)
    {
        string[] names = clicks == 0 ? [] : ["Sounds/buttonClick01", "Sounds/buttonClick02"];
        using var stage = new PauseStage(60f, names);
        stage.Pause();
        int before = ClickCount(stage);

        stage.Press(GuiInGameMenuResumeButton.Data);

        Assert.Equal(Show.Off, stage.Menu.IsOn);
        Assert.Equal(clicks == 0 ? 0 : 1, ClickCount(stage) - before);
        Assert.Empty(stage.Complaints);
    }

    private static int ClickCount(PauseStage stage)
        => stage.Host.Runtime.Audio.Plays.CountOf("buttonClick01") + stage.Host.Runtime.Audio.Plays.CountOf("buttonClick02");

    // With a pad: Escape opens the pause menu, down selects exit, Return presses it.
    private static void Exit(TestHost host, ScriptedInput input, GuiManager gui)
    {
        input.Hold(KeyCode.Escape, PauseStage.NextFrame, 1);
        Assert.True(host.StepUntil(() => gui.IngameMenu.IsOn == Show.On, 1f));
        input.Axis("Vertical", -1f, PauseStage.NextFrame, PauseStage.NextFrame + 2);
        host.Step(4);
        Assert.Same(GuiInGameMenuExitButton.Data, gui.IngameMenu.SelectedButton);
        input.Hold(KeyCode.Return, PauseStage.NextFrame, 1);
        host.Step();
        Assert.True(gui.IngameMenu.buttonPressed);
    }
}
