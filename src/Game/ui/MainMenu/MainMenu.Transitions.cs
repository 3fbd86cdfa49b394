/*
 * Carries the menu between the main screen, its submenus, the two dialogs and the start of a game
 * mode. Submenus are entered through EnterSubmenu and left through LeaveSubmenuFirst and
 * LeaveSubmenuLast, with the screen's own clips played in between. A change of screen sets its
 * target MenuState at the end, and only then does Dispatch act on input again. The shared hide and
 * show routines restore the state they found, so inside a transition they leave Busy in place.
 * ModeStart runs its fades beside its own wait and then hands over to Game.
 */
using System;
using System.Collections;
using Engine;

namespace Talvane;

// Every change of screen: a routine on this component that holds Busy, plays the clips of what
// leaves and enters, plays the transition sounds and waits fixed times (not the clips' lengths).
// A routine that runs another and waits for its end steps it inline, so the waits add up exactly
// (a started routine would cost a frame at each hand-over).
public sealed partial class MainMenu
{
    private const float StepWait = 0.1f;
    private const float ClipWait = 0.3f;

    /// <summary>Plays the music from its start at volume 0 and raises it to the menu's volume at the given speed.</summary>
    public IEnumerator FadeInMusic(float speed)
    {
        AudioSource? music = Music;
        if (!IsAlive(music))
        {
            yield break;
        }

        music.Volume = 0f;
        music.Stop();
        music.Play();
        // The speed is in full volumes per second, so 4 takes about 0.25 s whatever MaxMusicVolume
        // is. The minimum keeps the last step from overshooting and lets the loop end.
        while (music.Volume < MaxMusicVolume)
        {
            yield return WaitForEndOfFrame.Instance;
            music.Volume = MathF.Min(music.Volume + (speed * Time.DeltaTime * MaxMusicVolume), MaxMusicVolume);
        }
    }

    /// <summary>Lowers the music from the menu's volume to silence at the given speed, then stops it.</summary>
    public IEnumerator FadeOutMusic(float speed)
    {
        AudioSource? music = Music;
        if (!IsAlive(music))
        {
            yield break;
        }

        // The fade begins at MaxMusicVolume whatever the source's current volume is, so its length
        // depends on the speed alone.
        float volume = MaxMusicVolume;
        music.Volume = volume;
        while (volume > 0f)
        {
            yield return WaitForEndOfFrame.Instance;
            volume -= speed * Time.DeltaTime * MaxMusicVolume;
            if (volume < 0f)
            {
                music.Stop();
                volume = 0f;
            }

            music.Volume = volume;
        }
    }

    /// <summary>Shows the loading sign and fades it in over 0.1 s.</summary>
    public IEnumerator FadeInLoading()
    {
        if (!IsAlive(Loading))
        {
            yield break;
        }

        Loading.SetActive(true);
        Material? material = Loading.GetComponent<Renderer>()?.Material;
        // Without a renderer or material there is nothing to fade, and the sign stays active with
        // the look it has.
        if (material is null)
        {
            yield break;
        }

        float alpha = 0f;
        // Made transparent before the first wait, so the sign does not appear at full strength for
        // a frame.
        material.SetColor(Material.ColorProperty, new Color(1f, 1f, 1f, alpha));
        while (alpha < 1f)
        {
            yield return WaitForEndOfFrame.Instance;
            // A rate of 10 per second gives the 0.1 s: at 60 frames per second each frame adds
            // about 0.17, and the minimum ends the loop at exactly 1.
            alpha = MathF.Min(alpha + (10f * Time.DeltaTime), 1f);
            material.SetColor(Material.ColorProperty, new Color(1f, 1f, 1f, alpha));
        }
    }

    public IEnumerator HideMainMenuGuiElements()
    {
        // Restored at the end instead of a fixed state: a transition that has already set Busy
        // stays Busy and decides itself when input returns.
        E_MenuState entry = MenuState;
        MenuState = E_MenuState.Busy;
        // Passing false means the panel routine does not wait, so the panel leaves together with
        // the buttons and the whole step takes 0.3 s.
        for (IEnumerator step = HideAchievementsMenu(false); step.MoveNext();)
        {
            yield return step.Current;
        }
        PlayClip(MainBackground, "toSubmenu");
        PlayClip(MainLine, "ButtonLineOut");
        PlayClip(SinglePlayer, "MainButtonsOut");
        PlayClip(Dojo, "MainButtonsOut");
        PlayClip(Chapters, "MainButtonsOut");
        PlayClip(Help, "MainButtonsOut");
        yield return new WaitForSeconds(ClipWait);
        MenuState = entry;
    }

    public IEnumerator ShowMainMenuGuiElements()
    {
        // As in the hide routine, the state found here comes back at the end, so a caller that set
        // Busy must set MainMenu itself afterwards.
        E_MenuState entry = MenuState;
        MenuState = E_MenuState.Busy;

        // Refused while busy: the periodic check brings the panel back once the menu is free.
        for (IEnumerator step = ShowAchievementsMenu(false); step.MoveNext();)
        {
            yield return step.Current;
        }
        PlayClip(MainBackground, "toMainMenu");
        PlayClip(MainLine, "ButtonLineIn");
        PlayClip(SinglePlayer, "MainButtonsIn");
        PlayClip(Dojo, "MainButtonsIn");
        PlayClip(Chapters, "MainButtonsIn");
        PlayClip(Help, "MainButtonsIn");
        yield return new WaitForSeconds(ClipWait);
        MenuState = entry;
    }

    public IEnumerator StartSinglePlayerSubMenu()
    {
        for (IEnumerator step = EnterSubmenu(); step.MoveNext();)
        {
            yield return step.Current;
        }
        PlayClip(GameBackground, "in");
        PlayClip(GameTitle, "TitleIn");
        // The resume button comes in only when there is a save. StartFromGame2MainMenu asks the
        // same question on the way out, so that the button that came in is the one taken away.
        if (IsResumable(E_GameType.SinglePlayer))
        {
            PlayClip(GameResume, "in");
        }

        PlayClip(GameEasy, "in");
        PlayClip(GameNormal, "in");
        PlayClip(GameHard, "in");
        PlayClip(Back, "in");
        // Input is accepted as soon as the clips have started, 0.1 + 0.3 = 0.4 s after the press;
        // their end is not awaited.
        MenuState = E_MenuState.GameSubmenu;
    }

    public IEnumerator StartDojoSubMenu()
    {
        for (IEnumerator step = EnterSubmenu(); step.MoveNext();)
        {
            yield return step.Current;
        }
        PlayClip(DojoBackground, "in");
        PlayClip(DojoTitle, "TitleIn");
        if (IsResumable(E_GameType.Survival))
        {
            PlayClip(DojoResume, "in");
        }

        PlayClip(DojoNew, "in");
        PlayClip(Back, "in");
        MenuState = E_MenuState.DojoSubmenu;
    }

    public IEnumerator StartChaptersSubMenu()
    {
        for (IEnumerator step = EnterSubmenu(); step.MoveNext();)
        {
            yield return step.Current;
        }
        PlayClip(ChaptersBackground, "in");
        PlayClip(ChaptersTitle, "TitleIn");
        PlayClip(ChaptersLocked, "in");
        // Only unlocked chapters slide in. With 3 unlocked, indexes 0 to 2 are played; with 0,
        // only the background, title, locked picture and Back button appear.
        int shown = ShownChapters();
        for (int i = 0; i < shown; i++)
        {
            PlayClip(Chapter[i], "in");
        }

        PlayClip(Back, "in");
        MenuState = E_MenuState.ChaptersSubmenu;
    }

    public IEnumerator StartFromGame2MainMenu()
    {
        for (IEnumerator step = LeaveSubmenuFirst(); step.MoveNext();)
        {
            yield return step.Current;
        }
        PlayClip(GameBackground, "out");
        PlayClip(GameTitle, "TitleOut");
        if (IsResumable(E_GameType.SinglePlayer))
        {
            PlayClip(GameResume, "out");
        }

        PlayClip(GameEasy, "out");
        PlayClip(GameNormal, "out");
        PlayClip(GameHard, "out");
        PlayClip(Back, "out");
        // Lets the submenu leave before the main screen enters. The whole way back takes 0.1 + 0.3
        // + 0.3 = 0.7 s.
        yield return new WaitForSeconds(ClipWait);
        for (IEnumerator step = LeaveSubmenuLast(); step.MoveNext();)
        {
            yield return step.Current;
        }
    }

    public IEnumerator StartFromDojo2MainMenu()
    {
        for (IEnumerator step = LeaveSubmenuFirst(); step.MoveNext();)
        {
            yield return step.Current;
        }
        PlayClip(DojoBackground, "out");
        PlayClip(DojoTitle, "TitleOut");
        if (IsResumable(E_GameType.Survival))
        {
            PlayClip(DojoResume, "out");
        }

        PlayClip(DojoNew, "out");
        PlayClip(Back, "out");
        yield return new WaitForSeconds(ClipWait);
        for (IEnumerator step = LeaveSubmenuLast(); step.MoveNext();)
        {
            yield return step.Current;
        }
    }

    public IEnumerator StartFromChapters2MainMenu()
    {
        for (IEnumerator step = LeaveSubmenuFirst(); step.MoveNext();)
        {
            yield return step.Current;
        }
        PlayClip(ChaptersLocked, "out");
        PlayClip(ChaptersBackground, "out");
        PlayClip(ChaptersTitle, "TitleOut");
        int shown = ShownChapters();
        for (int i = 0; i < shown; i++)
        {
            PlayClip(Chapter[i], "out");
        }

        PlayClip(Back, "out");
        // Shorter than in the other two submenus: the main screen starts to enter after 0.1 s,
        // while longer chapter clips may still be running, and the way back takes 0.5 s.
        yield return new WaitForSeconds(StepWait);
        for (IEnumerator step = LeaveSubmenuLast(); step.MoveNext();)
        {
            yield return step.Current;
        }
    }

    /// <summary>
    /// Hides the whole main screen first, so FromConfirmExitToMainMenu has to bring all of it back
    /// when the answer is no.
    /// </summary>
    public IEnumerator StartConfirmExitDialog()
    {
        MenuState = E_MenuState.Busy;
        yield return new WaitForSeconds(StepWait);
        PlaySound(SoundMainMenuOut);
        for (IEnumerator step = HideMainMenuGuiElements(); step.MoveNext();)
        {
            yield return step.Current;
        }
        PlaySound(SoundSubMenuIn);
        PlayClip(ConfirmTitleQuit, "in");
        PlayClip(QuitYes, "in");
        PlayClip(QuitNo, "in");
        MenuState = E_MenuState.QuitDialog;
    }

    public IEnumerator FromConfirmExitToMainMenu()
    {
        MenuState = E_MenuState.Busy;
        yield return new WaitForSeconds(StepWait);
        PlaySound(SoundSubMenuOut);
        PlayClip(ConfirmTitleQuit, "out");
        PlayClip(QuitYes, "out");
        PlayClip(QuitNo, "out");
        yield return new WaitForSeconds(ClipWait);
        PlaySound(SoundMainMenuIn);
        for (IEnumerator step = ShowMainMenuGuiElements(); step.MoveNext();)
        {
            yield return step.Current;
        }
        // Needed because ShowMainMenuGuiElements restores the Busy set at the top of this routine.
        MenuState = E_MenuState.MainMenu;
    }

    /// <summary>The question before a new story game replaces the story save; the difficulty buttons stay.</summary>
    public IEnumerator StartConfirmNewGame(E_GameDifficulty difficulty)
    {
        MenuState = E_MenuState.Busy;
        yield return new WaitForSeconds(StepWait);
        PlaySound(SoundSubMenuOut);
        // Only the title and the Back button make room for the question, and
        // FromConfirmToGameSubmenu brings back exactly these two. A clip added to one routine
        // needs its counterpart in the other.
        PlayClip(GameTitle, "TitleOut");
        PlayClip(Back, "out");
        yield return new WaitForSeconds(ClipWait);
        PlaySound(SoundMainMenuIn);
        PlayClip(ConfirmTitleSave, "in");
        PlayClip(ConfirmYes, "in");
        PlayClip(ConfirmNo, "in");
        MenuState = E_MenuState.ConfirmDialog;
        // Kept for the answer: yes starts a game of this difficulty, no uses it to find the button
        // to select. No wait separates this from the state change, so the dialog takes no input
        // before it is set.
        ConfirmDifficulty = difficulty;
    }

    public IEnumerator FromConfirmToGameSubmenu()
    {
        MenuState = E_MenuState.Busy;
        yield return new WaitForSeconds(StepWait);
        PlaySound(SoundMainMenuOut);
        PlayClip(ConfirmTitleSave, "out");
        PlayClip(ConfirmYes, "out");
        PlayClip(ConfirmNo, "out");
        yield return new WaitForSeconds(ClipWait);
        PlayClip(GameTitle, "TitleIn");
        PlayClip(Back, "in");
        PlaySound(SoundSubMenuIn);
        MenuState = E_MenuState.GameSubmenu;
    }

    /// <summary>
    /// The lambda runs only after ModeStart's waits, so the game is started about 0.4 s after the
    /// press.
    /// </summary>
    public IEnumerator StartNewEasyGame() => ModeStart(true, true, static game => game.StartNewGame(E_GameDifficulty.Easy));

    public IEnumerator StartNewNormalGame() => ModeStart(true, true, static game => game.StartNewGame(E_GameDifficulty.Normal));

    public IEnumerator StartNewHardGame() => ModeStart(true, true, static game => game.StartNewGame(E_GameDifficulty.Hard));

    public IEnumerator StartResumeGame() => ModeStart(true, true, static game => game.ResumeSinglePlayer());

    // The survival starts keep the music playing until the scene changes.
    public IEnumerator StartNewDojo() => ModeStart(false, true, static game => game.StartSurvivalMode());

    public IEnumerator StartResumeDojo() => ModeStart(false, true, static game => game.ResumeSurvivalMode());

    /// <summary>
    /// The lambda captures the index and so cannot be static like the others. The index counts from
    /// 0, as Dispatch computes it.
    /// </summary>
    public IEnumerator StartChapter(int index) => ModeStart(true, true, game => game.StartChapterMode(index));

    public IEnumerator StartTutorial()
    {
        for (IEnumerator step = ModeStart(true, true, static game => game.StartTutorial()); step.MoveNext();)
        {
            yield return step.Current;
        }

        // ModeStart leaves Busy set. This is the one mode start here that puts the main screen's
        // state back afterwards.
        MenuState = E_MenuState.MainMenu;
    }

    public IEnumerator StartQuitApp()
    {
        MenuState = E_MenuState.Busy;
        yield return new WaitForSeconds(StepWait);
        // Started beside this routine, not stepped inline: at speed 4 the fade takes about 0.25 s
        // and fits into the 0.3 s wait before the application quits.
        StartCoroutine(FadeOutMusic(4f));
        yield return new WaitForSeconds(ClipWait);
        Application.Quit();
    }

    /// <summary>
    /// Shared start of every game mode: blocks input, waits 0.1 s, starts the wanted fades, waits
    /// 0.3 s and calls the start action. It does not change MenuState again, so the menu remains
    /// Busy unless the caller resets it.
    /// </summary>
    private IEnumerator ModeStart(bool musicOut, bool loading, System.Action<Game> start)
    {
        MenuState = E_MenuState.Busy;
        yield return new WaitForSeconds(StepWait);
        if (musicOut)
        {
            // Both fades run as separate routines, so they overlap each other and the wait below.
            // The loading sign needs 0.1 s and the music about 0.25 s, both less than the 0.3 s.
            StartCoroutine(FadeOutMusic(4f));
        }

        if (loading)
        {
            StartCoroutine(FadeInLoading());
        }

        yield return new WaitForSeconds(ClipWait);
        // Looked up after the waits, so the action gets the Game object that exists at that
        // moment; without one only an error is logged.
        if (Game.Instance is { } game)
        {
            start(game);
        }
        else
        {
            Log.Error("MainMenu: no Game object to start the mode from", this);
        }
    }

    // Steps 1 and 2 of every way into a submenu; step 3 is the caller's.
    private IEnumerator EnterSubmenu()
    {
        // Still set when this routine ends, since hiding the main screen restores it. The caller
        // plays its clips and then sets the submenu's own state.
        MenuState = E_MenuState.Busy;
        yield return new WaitForSeconds(StepWait);
        PlaySound(SoundMainMenuOut);
        for (IEnumerator step = HideMainMenuGuiElements(); step.MoveNext();)
        {
            yield return step.Current;
        }
        PlaySound(SoundSubMenuIn);
    }

    /// <summary>
    /// Opens every way back to the main screen. The caller then plays the clips that leave, waits,
    /// and steps LeaveSubmenuLast.
    /// </summary>
    private IEnumerator LeaveSubmenuFirst()
    {
        MenuState = E_MenuState.Busy;
        yield return new WaitForSeconds(StepWait);
        PlaySound(SoundSubMenuOut);
    }

    private IEnumerator LeaveSubmenuLast()
    {
        PlaySound(SoundMainMenuIn);
        for (IEnumerator step = ShowMainMenuGuiElements(); step.MoveNext();)
        {
            yield return step.Current;
        }
        // The show routine hands back Busy, so the main screen's state is set here and no caller
        // needs to do it.
        MenuState = E_MenuState.MainMenu;
    }

    /// <summary>
    /// Capped at ChapterCount because the result bounds the loops over Chapter; without a Game
    /// object no chapter is shown.
    /// </summary>
    private int ShownChapters() => Math.Min(Game.Instance?.GetUnlockedMission() ?? 0, ChapterCount);

    private static bool IsResumable(E_GameType type) => Game.Instance?.IsResumePossible(type) ?? false;

    /// <summary>
    /// A sound that is not assigned is skipped without a message, so a transition runs the same
    /// without it.
    /// </summary>
    private void PlaySound(AudioClip? clip)
    {
        if (clip is not null)
        {
            AudioSource.PlayClipAtPoint(clip, Position);
        }
    }

    // A quoted clip on an object: the object's animation plays the clip of that name.
    private void PlayClip(GameObject? target, string clip)
    {
        // A missing object is passed over in silence, so screens may lack some of their parts.
        if (!IsAlive(target))
        {
            return;
        }

        // The clip is looked up by name before playing, so a missing animation or a misspelt name
        // gives a warning and the transition goes on.
        if (target.GetComponent<Animation>() is not { } animation || animation[clip] is null)
        {
            Log.Warning("MainMenu: '" + target.Name + "' has no clip '" + clip + "'", this);
            return;
        }

        animation.Play(clip);
    }
}
