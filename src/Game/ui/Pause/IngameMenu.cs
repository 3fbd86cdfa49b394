using System;
using System.Collections;
using System.Collections.Generic;
using Engine;
using GuiObjectsDataNamespace;

namespace Talvane;

/// <summary>
/// The pause menu of a level and the editor in which the player drags the on-screen controls to new
/// places. A plain object owned, started and updated by the GUI manager; its timed steps run as
/// routines on the manager's component. While it is open the time scale is 0, so its own timings
/// count real time.
/// </summary>
public partial class IngameMenu
{
    private const float SpriteDepth = 9f;
    private const float OpeningFadeTime = 0.2f;
    private const float OpenedAlpha = 0.7f;
    private const float OpeningWait = 0.3f;
    private const float PausedListenerVolume = 0.3f;
    private const float HighlightScale = 1.15f;
    private const float PressTime = 0.2f;
    private const float PressStep = 0.05f;
    private const float PressTop = 1.3f;
    private const float QuitWait = 1.1f;
    private const float QuitMusicFadeTime = 1f;

    /// <summary>The owner, given at start.</summary>
    public GuiManager? GuiManager;

    /// <summary>The owner's sprite layer, in which all eight sprites are made.</summary>
    public SpriteUI? DefaultSpriteUI;

    /// <summary>Visibility; <see cref="E_ShowState.FadingIn"/> until the start hides the menu.</summary>
    public E_ShowState IsOn;

    /// <summary>The page shown.</summary>
    public E_State State;

    /// <summary>The control being dragged in the editor.</summary>
    public E_Control SelectedControl;

    /// <summary>Finger position at the previous drag step, screen pixels.</summary>
    public Vector2 SelectedControlPrevTouchPos;

    /// <summary>Plain size of a pause-page button: the resume button's sprite size at start.</summary>
    public float buttonW;

    /// <summary>Plain size of a pause-page button: the resume button's sprite size at start.</summary>
    public float buttonH;

    /// <summary>A press animation is running.</summary>
    public bool buttonPressed;

    /// <summary>Current size factor of the pressed button.</summary>
    public float buttonPressedScale;

    /// <summary>Size-factor step per frame.</summary>
    public float value;

    /// <summary>Real time (seconds since start-up) at which the press animation ends.</summary>
    public float endTime;

    /// <summary>What the pressed button does, called when its animation ends.</summary>
    public Action? selectedButtonCallback;

    /// <summary>Index of the selected button in <see cref="m_MenuButtons"/>.</summary>
    public int m_SelButtonIndex;

    /// <summary>The four pause-page buttons in navigation order: achievements, resume, controls, exit.</summary>
    public List<GuiElementData> m_MenuButtons;

    // The button actions as delegates made once: pressing a button allocates nothing.
    private readonly Action _resume;
    private readonly Action _showControls;
    private readonly Action _showAchievements;
    private readonly Action _quit;

    // The running opening: a hide before it ends must not let it freeze the game afterwards.
    private Coroutine? _opening;

    // A quit under way and the game time at which it loads the main menu: a reset of the owner
    // (the checkpoint restore after a death) stops its routine, and the quit must still happen.
    // It holds the controls until the main menu has loaded, or its load has failed.
    private bool _quitting;
    private float _quitAt;

    // The scenes asked for the main menu, watched for its load failing, and what the level let go
    // of for it: a failed load gives them back with the level.
    private readonly Action<string, LoadSceneMode> _mainMenuFailed;
    private SceneManager? _leaving;
    private LeftLevel _left;

    public IngameMenu()
    {
        value = 0.01f;
        m_MenuButtons = new List<GuiElementData>(4);
        _resume = Resume;
        _showControls = ShowControls;
        _showAchievements = ShowAchievements;
        _quit = Quit;
        _mainMenuFailed = OnMainMenuFailed;
    }

    /// <summary>Visibility of the menu.</summary>
    public enum E_ShowState
    {
        FadingIn = 0,
        On = 1,
        Off = 2,
    }

    /// <summary>The page of the menu.</summary>
    public enum E_State
    {
        IngameMenu = 0,
        Controls = 1,
    }

    /// <summary>The control dragged in the editor.</summary>
    public enum E_Control
    {
        None = 0,
        ButtonX = 1,
        ButtonO = 2,
        ButtonRoll = 3,
        Joystick = 4,
    }

    /// <summary>The selected pause-page button.</summary>
    public GuiElementData SelectedButton => m_MenuButtons[m_SelButtonIndex];

    public GuiElementData ResumeBtn => GuiInGameMenuResumeButton.Data;

    public GuiElementData ControlsBtn => GuiInGameMenuControlsButton.Data;

    public GuiElementData ExitBtn => GuiInGameMenuExitButton.Data;

    public GuiElementData AchievementsBtn => GuiInGameMenuAchievementsButton.Data;

    /// <summary>
    /// Opening, open, or leaving the level after exit until the main menu loads (or fails to): the
    /// player's controls wait for it. Not before its start, whose hide ends the fading in that a new
    /// menu begins with.
    /// </summary>
    public bool HoldsPlayControls => GuiManager is not null && (IsOn != E_ShowState.Off || _quitting);

    private bool OwnerAlive => GuiManager is { } owner && !owner.IsDestroyed;

    /// <summary>Makes the eight sprites and hides the menu, so a level starts with it off.</summary>
    public void Start(GuiManager guiManager)
    {
        ArgumentNullException.ThrowIfNull(guiManager);
        GuiManager = guiManager;
        DefaultSpriteUI = guiManager.DefaultSpriteUI;
        if (DefaultSpriteUI is { } layer)
        {
            Add(layer, GuiInGameMenuAchievementsButton.Data);
            Add(layer, GuiInGameMenuResumeButton.Data);
            Add(layer, GuiInGameMenuControlsButton.Data);
            Add(layer, GuiInGameMenuExitButton.Data);
            Add(layer, GuiInGameMenuControlsButtonsBg.Data);
            Add(layer, GuiInGameMenuControlsOkButton.Data);
            Add(layer, GuiInGameMenuControlsCancelButton.Data);
            Add(layer, GuiInGameMenuControlsResetButton.Data);
            Sprite resume = GuiInGameMenuResumeButton.Data.Sprite!;
            buttonW = resume.width;
            buttonH = resume.height;
        }

        m_MenuButtons.Clear();
        m_MenuButtons.Add(GuiInGameMenuAchievementsButton.Data);
        m_MenuButtons.Add(GuiInGameMenuResumeButton.Data);
        m_MenuButtons.Add(GuiInGameMenuControlsButton.Data);
        m_MenuButtons.Add(GuiInGameMenuExitButton.Data);
        Hide(true);
    }

    /// <summary>Every frame, from the owner: the page's pad, key and touch input once the menu is open.</summary>
    public void Update()
    {
        if (IsOn != E_ShowState.On)
        {
            return;
        }

        if (State == E_State.IngameMenu)
        {
            UpdateMenuPage();
        }
        else
        {
            UpdateControlsPage();
        }
    }

    /// <summary>Opens the menu: the screen dims, play stops 0.3 s later. Only from off.</summary>
    public void Show()
    {
        if (IsOn != E_ShowState.Off || !OwnerAlive)
        {
            return;
        }

        // Nothing of play is live under the menu, and it asks for no mode of play: the close gives back
        // the one asked for before it opened or while it was up (a stop at a round's end stays).
        LivePlayer?.Controls.SwitchToIngameMenuMode();
        IsOn = E_ShowState.FadingIn;
        State = E_State.IngameMenu;
        buttonPressed = false;
        if (Game.Instance is { } game)
        {
            game.GameState = E_GameState.IngameMenu;
        }

        SetSelected(GuiInGameMenuResumeButton.Data);
        _opening = GuiManager!.StartCoroutine(Opening());
    }

    /// <summary>Hides every sprite and lets the game run again; with <paramref name="resume"/> the screen fades back to clear.</summary>
    public void Hide(bool resume)
    {
        if (_opening is not null)
        {
            if (OwnerAlive)
            {
                GuiManager!.StopCoroutine(_opening);
            }

            _opening = null;
        }

        HideMainMenuSprites();
        HideControlsMenuSprites();

        // At the pace play had: a slow motion that ran, or started, under the menu goes on.
        Time.TimeScale = CameraBehaviour.PlayTimeScale;
        if (Game.Instance is { } game)
        {
            game.GameState = E_GameState.Game;
        }

        if (resume && OwnerAlive)
        {
            GuiManager!.FadeIn();
        }

        IsOn = E_ShowState.Off;
    }

    /// <summary>
    /// The owner's reset stopped its routines. An opening cut by it would stay fading in for ever
    /// with the game stopped, so it goes back to off; an open menu is left as it is.
    /// </summary>
    public void Reset()
    {
        if (_quitting && _leaving is null && OwnerAlive)
        {
            GuiManager!.StartCoroutine(FinishQuitting());
        }

        if (IsOn != E_ShowState.FadingIn)
        {
            return;
        }

        AudioListener.Volume = 1f;
        Hide(false);
    }

    /// <summary>
    /// The menu goes with its scene: a quit under way is over, and the time scale, the game state and
    /// the listener volume it set while opening or open are given back, so the next scene does not
    /// start paused.
    /// </summary>
    public void ReleasePause()
    {
        StopWatchingMainMenu();
        _quitting = false;
        _left = default;
        if (IsOn == E_ShowState.Off)
        {
            return;
        }

        _opening = null;
        IsOn = E_ShowState.Off;
        Time.TimeScale = 1f;
        AudioListener.Volume = 1f;
        if (Game.Instance is { GameState: E_GameState.IngameMenu } game)
        {
            game.GameState = E_GameState.Game;
        }
    }

    /// <summary>Not called: touches are read in <see cref="Update"/>.</summary>
    public virtual void OnTouchUp(Sprite sprite, float x, float y, Touch touch)
    {
    }

    /// <summary>Back to play, in the mode of play asked for before the menu or while it was up.</summary>
    public void Resume()
    {
        AudioListener.Volume = 1f;
        GuiManager?.HideIngameMenu();
    }

    /// <summary>The service's achievements screen, for a signed-in player; the menu stays open.</summary>
    public void ShowAchievements()
    {
        if (Achievements.IsUserLogged())
        {
            Achievements.ShowAchievements();
        }
    }

    /// <summary>Leaves the level: the music and the screen fade out and the main menu loads.</summary>
    public void Quit()
    {
        AudioListener.Volume = 1f;
        if (OwnerAlive)
        {
            GuiManager!.StartCoroutine(Quitting());
        }
    }

    /// <summary>Opens the controls editor over the level, without the dimming.</summary>
    public void ShowControls()
    {
        State = E_State.Controls;
        GuiManager?.SetFadeOut(0f);
        HideMainMenuSprites();
        ShowControlsMenuSprites();
        GuiManager?.GuiControls.ShowForCustomize();
        SelectedControl = E_Control.None;
    }

    /// <summary>Selects <paramref name="record"/> when it is one of the page's buttons, else keeps the selection.</summary>
    public void SetSelected(GuiElementData record)
    {
        int index = m_MenuButtons.IndexOf(record);
        if (index >= 0)
        {
            m_SelButtonIndex = index;
        }
    }

    /// <summary>Every enabled button at its plain size, the selected one 1.15 times larger.</summary>
    public void HighlightSelectedButton()
    {
        for (int i = 0; i < m_MenuButtons.Count; i++)
        {
            if (IsButtonEnabled(i) && m_MenuButtons[i].Sprite is { } sprite)
            {
                float scale = i == m_SelButtonIndex ? HighlightScale : 1f;
                sprite.SetSizeXY(buttonW * scale, buttonH * scale);
            }
        }
    }

    /// <summary>Selects the next enabled button in the direction, or keeps the selection at the list's end.</summary>
    public void MoveToButton(bool next)
    {
        int step = next ? 1 : -1;
        for (int i = m_SelButtonIndex + step; i >= 0 && i < m_MenuButtons.Count; i += step)
        {
            if (IsButtonEnabled(i))
            {
                m_SelButtonIndex = i;
                return;
            }
        }
    }

    public void MoveToNextButton() => MoveToButton(true);

    public void MoveToPrevButton() => MoveToButton(false);

    /// <summary>A button is enabled while its sprite is shown.</summary>
    public bool IsButtonEnabled(GuiElementData record) => record?.Sprite is { hidden: false };

    /// <summary>As <see cref="IsButtonEnabled(GuiElementData)"/> by index; false outside the list.</summary>
    public bool IsButtonEnabled(int index) => index >= 0 && index < m_MenuButtons.Count && IsButtonEnabled(m_MenuButtons[index]);

    /// <summary>Pad and keyboard on the pause page; true when one of them acted.</summary>
    public bool KeyboardControl()
    {
        MenuController menu = MenuController.Instance;
        if (menu.PressedUp())
        {
            MoveToButton(false);
            HighlightSelectedButton();
            return true;
        }

        if (menu.PressedDown())
        {
            MoveToButton(true);
            HighlightSelectedButton();
            return true;
        }

        if (menu.ButtonCancel())
        {
            GuiManager?.PlayButtonSound();
            Engine.Input.ResetInputAxes();
            Resume();
            return true;
        }

        if (menu.ButtonOK())
        {
            GuiManager?.PlayButtonSound();
            OnButtonPress(ActionOf(SelectedButton));
            return true;
        }

        return false;
    }

    /// <summary>
    /// One frame of the press animation: the button grows by a fixed step a frame up to 1.3 times
    /// and shrinks again; the action follows 0.2 s of real time after the press, whatever the frame rate.
    /// </summary>
    public void ButtonAnimation()
    {
        if (Time.RealtimeSinceStartup >= endTime)
        {
            buttonPressed = false;
            selectedButtonCallback?.Invoke();
            return;
        }

        if (SelectedButton.Sprite is { } sprite)
        {
            sprite.SetSizeXY(buttonPressedScale * buttonW, buttonPressedScale * buttonH);
        }

        buttonPressedScale += value;
        if (buttonPressedScale >= PressTop)
        {
            value = -PressStep;
        }
    }

    /// <summary>Starts the press animation of the selected button; <paramref name="callback"/> runs when it ends. A new press replaces a pending one.</summary>
    public void OnButtonPress(Action callback)
    {
        buttonPressed = true;
        buttonPressedScale = 1f;
        value = PressStep;
        endTime = Time.RealtimeSinceStartup + PressTime;
        selectedButtonCallback = callback;
    }

    /// <summary>
    /// Resume and exit; achievements for a signed-in player only; the controls button without a pad.
    /// With a pad exit takes the controls button's place, so the editor cannot be reached.
    /// </summary>
    public void ShowMainMenuSprites()
    {
        if (DefaultSpriteUI is not { } layer)
        {
            return;
        }

        layer.ShowSprite(GuiInGameMenuResumeButton.Data.Sprite);
        layer.ShowSprite(GuiInGameMenuExitButton.Data.Sprite);
        if (Achievements.IsUserLogged())
        {
            layer.ShowSprite(GuiInGameMenuAchievementsButton.Data.Sprite);
        }
        else
        {
            layer.HideSprite(GuiInGameMenuAchievementsButton.Data.Sprite);
        }

        Sprite? exit = GuiInGameMenuExitButton.Data.Sprite;
        Sprite? controls = GuiInGameMenuControlsButton.Data.Sprite;
        if (exit is null || controls is null)
        {
            return;
        }

        if (Gamepad.IsConnected)
        {
            layer.HideSprite(controls);
            layer.SetSpritePosition(exit, layer.GetSpritePosition(controls));
        }
        else
        {
            layer.ShowSprite(controls);
            layer.SetSpritePosition(exit, Place(GuiInGameMenuExitButton.Data));
        }
    }

    public void HideMainMenuSprites()
    {
        if (DefaultSpriteUI is not { } layer)
        {
            return;
        }

        layer.HideSprite(GuiInGameMenuAchievementsButton.Data.Sprite);
        layer.HideSprite(GuiInGameMenuResumeButton.Data.Sprite);
        layer.HideSprite(GuiInGameMenuControlsButton.Data.Sprite);
        layer.HideSprite(GuiInGameMenuExitButton.Data.Sprite);
    }

    public void ShowControlsMenuSprites()
    {
        if (DefaultSpriteUI is not { } layer)
        {
            return;
        }

        layer.ShowSprite(GuiInGameMenuControlsButtonsBg.Data.Sprite);
        layer.ShowSprite(GuiInGameMenuControlsOkButton.Data.Sprite);
        layer.ShowSprite(GuiInGameMenuControlsCancelButton.Data.Sprite);
        layer.ShowSprite(GuiInGameMenuControlsResetButton.Data.Sprite);
    }

    public void HideControlsMenuSprites()
    {
        if (DefaultSpriteUI is not { } layer)
        {
            return;
        }

        layer.HideSprite(GuiInGameMenuControlsButtonsBg.Data.Sprite);
        layer.HideSprite(GuiInGameMenuControlsOkButton.Data.Sprite);
        layer.HideSprite(GuiInGameMenuControlsCancelButton.Data.Sprite);
        layer.HideSprite(GuiInGameMenuControlsResetButton.Data.Sprite);
    }

    /// <summary>Leaves the editor for the pause page; with <paramref name="save"/> the new places are stored and the touch areas follow, else the stored ones come back.</summary>
    public void HideControls(bool save)
    {
        State = E_State.IngameMenu;
        GuiManager?.SetFadeOut(OpenedAlpha);
        GuiManager?.GuiControls.HideAfterCustomize();
        HideControlsMenuSprites();
        ShowMainMenuSprites();
        Game? game = Game.Instance;
        if (save)
        {
            game?.SaveControls();
            if (LivePlayer is { } player)
            {
                player.UpdateControlsPosition();
            }
        }
        else
        {
            game?.LoadControls();
        }
    }

    /// <summary>Every control back at its layout place; nothing is stored until OK.</summary>
    public void ResetControls()
    {
        if (Game.Instance is { } game)
        {
            game.ControlsButtonXOffset = Vector2.Zero;
            game.ControlsButtonOOffset = Vector2.Zero;
            game.ControlsButtonRollOffset = Vector2.Zero;
            game.ControlsJoystickOffset = Vector2.Zero;
        }

        GuiManager?.GuiControls.ShowForCustomize();
    }

    private static ComponentPlayer? LivePlayer => Player.Instance is { } player && !player.IsDestroyed ? player : null;

    private static Vector2 Place(GuiElementData record) => new(record.ScreenLeft, record.ScreenBottom);

    private static void Add(SpriteUI layer, GuiElementData record)
        => record.Sprite = layer.AddElement(Place(record), record.ScreenWidth, record.ScreenHeight, SpriteDepth,
            record.UvLeft, record.UvTop, record.UvWidth, record.UvHeight);

    private IEnumerator Opening()
    {
        GuiManager!.FadeOut(OpeningFadeTime, OpenedAlpha);
        AudioListener.Volume = PausedListenerVolume;

        // Game time: play goes on while the screen dims.
        yield return new WaitForSeconds(OpeningWait);

        ShowMainMenuSprites();
        HideControlsMenuSprites();
        HighlightSelectedButton();
        Time.TimeScale = 0f;
        IsOn = E_ShowState.On;
        _opening = null;
    }

    private IEnumerator Quitting()
    {
        // Still holding the controls once hidden: the hero stays stopped until the level is left.
        _quitting = true;
        _quitAt = Time.GameTime + QuitWait;
        Time.TimeScale = 1f;
        Hide(false);
        if (Mission.Instance is { } mission && !mission.IsDestroyed)
        {
            mission.StartCoroutine(mission.FadeOutMusic(QuitMusicFadeTime));
        }

        GuiManager!.FadeOut();
        yield return new WaitForSeconds(QuitWait);

        LeaveLevel();
    }

    // The rest of a quit cut by a reset: the screen darkens again after the reset's own fade is set.
    private IEnumerator FinishQuitting()
    {
        yield return null;

        float left = _quitAt - Time.GameTime;
        GuiManager!.FadeOut(Mathf.Max(left, 0f), 1f);
        if (left > 0f)
        {
            yield return new WaitForSeconds(left);
        }

        LeaveLevel();
    }

    private void LeaveLevel()
    {
        if (!_quitting || _leaving is not null)
        {
            return;
        }

        // Taken before the ask: the main menu's load clears the singletons, the money and the level
        // before it is known to succeed.
        _left = LeftLevel.Take(Game.Instance);
        Mission.Instance = null;
        if (Game.Instance is not { } game)
        {
            Log.Warning("IngameMenu: no game to load the main menu with; the level stays");
            StayInLevel();
            return;
        }

        // Watched from before the ask: a scene missing from the build list fails at once.
        _leaving = Runtime.Current.Scenes;
        _leaving.SceneLoadFailed += _mainMenuFailed;
        game.LoadMainMenu();
    }

    // The replacing load the quit asked for did not happen: the level goes on.
    private void OnMainMenuFailed(string name, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            StopWatchingMainMenu();
            StayInLevel();
        }
    }

    private void StopWatchingMainMenu()
    {
        if (_leaving is { } scenes)
        {
            scenes.SceneLoadFailed -= _mainMenuFailed;
            _leaving = null;
        }
    }

    // The quit ends without leaving: the level's singletons are reached again (the controls and
    // their drawing find each other through them), its money and name are the game's again, and the
    // menu closes as a resume does, the screen clearing and the mode of play last asked for coming back.
    private void StayInLevel()
    {
        _quitting = false;
        LeftLevel left = _left;
        _left = default;
        if (!OwnerAlive)
        {
            return;
        }

        // Before the HUD is back: it never heard of the 0, so it has nothing to count back.
        left.GiveBack(Game.Instance);
        GuiManager.Instance ??= GuiManager;

        // With the camera back, the close takes up the pace of play it had.
        GuiManager!.HideIngameMenu();
    }

    private Action ActionOf(GuiElementData record)
    {
        if (ReferenceEquals(record, GuiInGameMenuAchievementsButton.Data))
        {
            return _showAchievements;
        }

        if (ReferenceEquals(record, GuiInGameMenuControlsButton.Data))
        {
            return _showControls;
        }

        return ReferenceEquals(record, GuiInGameMenuExitButton.Data) ? _quit : _resume;
    }
}
