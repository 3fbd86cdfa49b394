/*
 * Turns pad and touch input into menu actions. Navigate moves MenuSelection between the enabled
 * entries of the current MenuState, and SelectedBone maps that index through Ids to an object
 * whose Layer carries the button id. PressedId reduces OK, cancel and the first touch to one such
 * id or null, and Dispatch chooses the clip, the next selection and the routine to start from that
 * id and MenuState. Dispatch has no case for Busy, so an id that arrives there during a transition
 * has no effect.
 */
using System.Collections;
using System.Collections.Generic;
using Engine;

namespace Talvane;

// Pad navigation, the pressed id (OK, cancel or a touch) and its dispatch by state.
public sealed partial class MainMenu
{
    /// <summary>
    /// One direction is handled per call, tested in the order right, left, up, down. Right and left
    /// walk the entry indexes in any state; up and down work on the main screen only, between the
    /// button row and the sign-in panel.
    /// </summary>
    private void Navigate()
    {
        MenuController menu = MenuController.Instance;
        int count = Items.Count;
        if (menu.PressedRight())
        {
            if (MenuSelection < count - 1)
            {
                int index = MenuSelection + 1;
                // Skips disabled entries but stops at the last index even when that one is
                // disabled; Select then refuses it and the selection stays. With five entries of
                // which 3 and 4 are disabled, pressing right on 2 walks to 4 and leaves 2
                // selected.
                while (!IsMenuButtonEnabled(MenuState, index) && index < count - 1)
                {
                    index++;
                }

                Select(index);
            }
        }
        else if (menu.PressedLeft())
        {
            if (MenuSelection > 0)
            {
                int index = MenuSelection - 1;
                // The mirror of the walk to the right: it ends at index 0 at the latest, and
                // Select has the final say on whether that entry may be taken.
                while (!IsMenuButtonEnabled(MenuState, index) && index > 0)
                {
                    index--;
                }

                Select(index);
            }
        }
        else if (menu.PressedUp())
        {
            if (MenuState == E_MenuState.MainMenu && MenuSelection <= MORE_GAMES_BTN_INDEX)
            {
                // The search direction depends on where the focus comes from: from
                // MORE_GAMES_BTN_INDEX it starts at the leaderboards index and counts down, from
                // any lower index it starts at the login index and counts up. The first enabled of
                // the three candidates wins; if none is enabled, nothing moves.
                bool fromEmpty = MenuSelection == MORE_GAMES_BTN_INDEX;
                for (int i = 0; i < 3; i++)
                {
                    int index = fromEmpty ? LEADERBOARDS_BTN_INDEX - i : ACHIEVEMENTS_LOGIN_BTN_INDEX + i;
                    if (IsMenuButtonEnabled(MenuState, index))
                    {
                        // Remembered so that pressing down can return to the entry the focus came
                        // from. The selection is assigned directly because the candidate has just
                        // passed the enabled test.
                        MenuSelectionBeforeFocusUp = MenuSelection;
                        MenuSelection = index;
                        break;
                    }
                }
            }
        }
        else if (menu.PressedDown())
        {
            if (MenuState == E_MenuState.MainMenu && MenuSelection is >= ACHIEVEMENTS_LOGIN_BTN_INDEX and <= LEADERBOARDS_BTN_INDEX)
            {
                // Leaderboards leads down to MORE_GAMES_BTN_INDEX; the other panel buttons lead
                // back to the remembered entry, with 3 in place of a remembered
                // MORE_GAMES_BTN_INDEX.
                int index = MenuSelection == LEADERBOARDS_BTN_INDEX ? MORE_GAMES_BTN_INDEX
                    : MenuSelectionBeforeFocusUp == MORE_GAMES_BTN_INDEX ? 3
                    : MenuSelectionBeforeFocusUp;
                // The target may be disabled, so the walk goes to lower indexes until one is
                // enabled. If 2 was remembered but is disabled and 1 is enabled, the focus lands
                // on 1.
                while (index > 0 && !IsMenuButtonEnabled(MenuState, index))
                {
                    index--;
                }

                Select(index);
            }
        }
    }

    /// <summary>
    /// Keeps the selection where it is when the target is disabled, which is why the walks in
    /// Navigate may end on a disabled index without checking it.
    /// </summary>
    private void Select(int index)
    {
        if (IsMenuButtonEnabled(MenuState, index))
        {
            MenuSelection = index;
        }
    }

    // The bone of the selected id; none for the empty slot (an id without an entry) or an index out of the list.
    private GameObject? SelectedBone()
    {
        List<int> ids = Ids;
        if (MenuSelection < 0 || MenuSelection >= ids.Count)
        {
            return null;
        }

        return Items.TryGetValue(ids[MenuSelection], out GameObject? bone) ? bone : null;
    }

    /// <summary>
    /// Returns at most one id per call, with OK ahead of cancel and cancel ahead of touch. Null
    /// means that there is nothing to dispatch.
    /// </summary>
    private int? PressedId(GameObject? selected)
    {
        MenuController menu = MenuController.Instance;
        if (menu.ButtonOK())
        {
            // With nothing selectable under the focus, OK ends the call here, and cancel and touch
            // are not looked at.
            if (!IsAlive(selected))
            {
                return null;
            }

            PlayPressSound();
            // Reset before the dispatch, so a branch of Dispatch that needs another selection has
            // to set it afterwards, as the submenu entries do with MenuDefaultButton.
            MenuSelection = 0;
            return selected.Layer;
        }

        if (menu.ButtonCancel())
        {
            return BackID;
        }

        if (Engine.Input.TouchCount == 0)
        {
            return null;
        }

        Touch touch = Engine.Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                // Touching down only highlights the button and remembers it; the press counts when
                // the finger lifts.
                if (TouchedObject(touch) is { } began)
                {
                    TouchedButton = began;
                    if (!IsAchievementsBone(began))
                    {
                        SetButtonHighlightedLook(began);
                    }
                }

                return null;
            case TouchPhase.Ended:
                // The id comes from what lies under the finger at its release, not from
                // TouchedButton, so sliding off a button cancels it and sliding onto another
                // presses that one. The highlight is taken back before any of the early returns.
                GameObject? ended = TouchedObject(touch);
                ReleaseTouchedButton();
                if (ended is null)
                {
                    return null;
                }

                int id = ended.Layer;
                if (IsRefusedByState(id))
                {
                    return null;
                }

                PlayPressSound();
                return id;
            case TouchPhase.Canceled:
                ReleaseTouchedButton();
                return null;
            default:
                return null;
        }
    }

    // The button that was under the finger gets its plain look back, whatever the touch ends on.
    private void ReleaseTouchedButton()
    {
        if (IsAlive(TouchedButton) && !IsAchievementsBone(TouchedButton))
        {
            SetButtonNotHighlightedLook(TouchedButton);
        }

        TouchedButton = null;
    }

    // A touch obeys the same enabling rules as the pad: a locked chapter or a resume without a save is not pressed.
    private bool IsRefusedByState(int id)
    {
        // An id that is not in Ids gives -1 and is not refused, because there is no entry whose
        // enabled state could be asked.
        int index = Ids.IndexOf(id);
        return index >= 0 && !IsMenuButtonEnabled(MenuState, index);
    }

    /// <summary>
    /// Compared by object name. The touch code leaves this object out of both the highlighted and
    /// the plain look.
    /// </summary>
    private bool IsAchievementsBone(GameObject button)
        => IsAlive(AchievementsBone) && button.Name == AchievementsBone.Name;

    private static GameObject? TouchedObject(Touch touch)
    {
        // Picks by casting a ray from the main camera through the touch position, so a button
        // needs a collider to be touchable. No camera or no hit gives null.
        Camera? camera = Camera.Main;
        if (camera is null)
        {
            return null;
        }

        Ray ray = camera.ScreenPointToRay(new Vector3(touch.Position.X, touch.Position.Y, 0f));
        return Physics.Raycast(ray, out RaycastHit hit) && hit.Collider is { } collider ? collider.GameObject : null;
    }

    // Empty press sounds are no reason to lose the press.
    private void PlayPressSound()
    {
        if (SoundsButton is not { Length: > 0 } sounds)
        {
            return;
        }

        AudioClip? clip = sounds[Random.Range(0, sounds.Length)];
        if (clip is not null)
        {
            AudioSource.PlayClipAtPoint(clip, Position);
        }
    }

    private void Dispatch(int id)
    {
        Game? game = Game.Instance;
        switch (MenuState)
        {
            case E_MenuState.MainMenu:
                DispatchMain(id);
                break;
            case E_MenuState.GameSubmenu:
                // Set for every id that arrives in this state; the confirm dialog and the main
                // screen both begin at index 0.
                MenuSelection = 0;
                // With a story save present, each difficulty button leads to the confirm question
                // instead of starting at once. Without a Game object this counts as no save.
                bool resumable = game?.IsResumePossible(E_GameType.SinglePlayer) ?? false;
                switch (id)
                {
                    case GameResumeID:
                        PlayClip(GameResume, "press");
                        StartCoroutine(StartResumeGame());
                        break;
                    case GameEasyID:
                        PlayClip(GameEasy, "press");
                        StartCoroutine(resumable ? StartConfirmNewGame(E_GameDifficulty.Easy) : StartNewEasyGame());
                        break;
                    case GameNormalID:
                        PlayClip(GameNormal, "press");
                        StartCoroutine(resumable ? StartConfirmNewGame(E_GameDifficulty.Normal) : StartNewNormalGame());
                        break;
                    case GameHardID:
                        PlayClip(GameHard, "press");
                        StartCoroutine(resumable ? StartConfirmNewGame(E_GameDifficulty.Hard) : StartNewHardGame());
                        break;
                    case BackID:
                        PlayClip(Back, "press");
                        StartCoroutine(StartFromGame2MainMenu());
                        break;
                }

                break;
            case E_MenuState.DojoSubmenu:
                switch (id)
                {
                    case BackID:
                        PlayClip(Back, "press");
                        MenuSelection = 1;
                        StartCoroutine(StartFromDojo2MainMenu());
                        break;
                    case DojoNewID:
                        PlayClip(DojoNew, "press");
                        StartCoroutine(StartNewDojo());
                        break;
                    case DojoResumeID:
                        PlayClip(DojoResume, "press");
                        StartCoroutine(StartResumeDojo());
                        break;
                }

                break;
            case E_MenuState.ChaptersSubmenu:
                if (id == BackID)
                {
                    PlayClip(Back, "press");
                    MenuSelection = 2;
                    StartCoroutine(StartFromChapters2MainMenu());
                }
                else if (id >= ChapterID[0] && id <= ChapterID[ChapterCount - 1])
                {
                    // The chapter ids must be consecutive, since the index is the distance from
                    // the first: ChapterID[0] + 2 gives chapter index 2.
                    int index = id - ChapterID[0];
                    PlayClip(Chapter[index], "press");
                    StartCoroutine(StartChapter(index));
                }

                break;
            case E_MenuState.ConfirmDialog:
                if (id == ConfirmYesID)
                {
                    StartCoroutine(NewGameRoutine(ConfirmDifficulty));
                }
                else if (id is ConfirmNoID or BackID)
                {
                    // Puts the focus back on the difficulty that was chosen, so the submenu must
                    // list the difficulties in enum order from index 1. An enum value of 1 gives
                    // index 2.
                    MenuSelection = (int)ConfirmDifficulty + 1;
                    StartCoroutine(FromConfirmToGameSubmenu());
                }

                break;
            case E_MenuState.QuitDialog:
                if (id == QuitYesID)
                {
                    StartCoroutine(StartQuitApp());
                }
                else if (id is QuitNoID or BackID)
                {
                    MenuSelection = 0;
                    StartCoroutine(FromConfirmExitToMainMenu());
                }

                break;
        }
    }

    /// <summary>
    /// The achievements, login and leaderboards routines play their own press clip, so none is
    /// played here. An id without a case, BackID among them, is ignored.
    /// </summary>
    private void DispatchMain(int id)
    {
        switch (id)
        {
            case AchievementsID:
                StartCoroutine(AchievementsButton());
                break;
            case AchievementsLoginID:
                StartCoroutine(LoginButton());
                break;
            case SinglePlayerID:
                PlayClip(SinglePlayer, "MainButtonsPress");
                // Chosen before the routine starts, so the selection already fits the submenu when
                // its state takes over from Busy.
                MenuSelection = MenuDefaultButton(E_MenuState.GameSubmenu);
                StartCoroutine(StartSinglePlayerSubMenu());
                break;
            case DojoID:
                PlayClip(Dojo, "MainButtonsPress");
                MenuSelection = MenuDefaultButton(E_MenuState.DojoSubmenu);
                StartCoroutine(StartDojoSubMenu());
                break;
            case ChaptersID:
                PlayClip(Chapters, "MainButtonsPress");
                MenuSelection = MenuDefaultButton(E_MenuState.ChaptersSubmenu);
                StartCoroutine(StartChaptersSubMenu());
                break;
            case LeaderboardsID:
                StartCoroutine(LeaderboardsButton());
                break;
            case HelpID:
                PlayClip(Help, "MainButtonsPress");
                StartCoroutine(StartTutorial());
                break;
        }
    }

    /// <summary>
    /// Only creates the routine; the caller has to start it. Any difficulty other than Easy or Hard
    /// starts a Normal game.
    /// </summary>
    private IEnumerator NewGameRoutine(E_GameDifficulty difficulty) => difficulty switch
    {
        E_GameDifficulty.Easy => StartNewEasyGame(),
        E_GameDifficulty.Hard => StartNewHardGame(),
        _ => StartNewNormalGame(),
    };
}
