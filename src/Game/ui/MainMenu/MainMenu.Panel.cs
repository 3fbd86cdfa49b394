/*
 * Keeps the panel in step with ServiceType and IsUserLogged, while AchievementsMenuState records
 * which of its forms is on screen. CheckPanel compares that record with the wanted form at
 * intervals and starts ShowAchievementsMenu when they differ. The screen transitions step the show
 * and hide routines inline. The button routines play a press clip, wait for it and then open the
 * service's screen or reload the first scene.
 */
using System.Collections;
using Engine;

namespace Talvane;

// The side panel of the sign-in service: the login button while nobody is signed in, achievements
// and leaderboards once someone is. Its routines hold Busy while they run.
public sealed partial class MainMenu
{
    private const float PanelWait = 0.2f;

    /// <summary>Shows what matches the sign-in state; only on the main screen and never while busy.</summary>
    public IEnumerator ShowAchievementsMenu(bool waitForAnimEnd)
    {
        // Read once, so the whole routine works with one service kind even if the property changes
        // during a wait.
        E_ServiceType kind = ServiceType;
        if (kind == E_ServiceType.NONE || MenuState != E_MenuState.MainMenu)
        {
            yield break;
        }

        MenuState = E_MenuState.Busy;
        // The old form slides out before the new one slides in. Going from the login button to the
        // signed-in buttons with waits takes 0.2 + 0.2 = 0.4 s; without waits the routine runs to
        // its end in a single step.
        if (IsUserLogged)
        {
            if (AchievementsMenuState == E_AchievementsMenuState.LoginShown)
            {
                PlayClip(ALBackground, "AandL_out");
                PlayClip(AchievementsLoginButton, "AandL_out");
                if (waitForAnimEnd)
                {
                    yield return new WaitForSeconds(PanelWait);
                }
            }

            PlayClip(ALBackground, "AandL_in");
            PlayClip(AchievementsObj, "AandL_in");
            PlayClip(Leaderboards, "AandL_in");
            if (waitForAnimEnd)
            {
                yield return new WaitForSeconds(PanelWait);
            }

            AchievementsMenuState = E_AchievementsMenuState.MenuShown;
        }
        else
        {
            if (AchievementsMenuState == E_AchievementsMenuState.MenuShown)
            {
                PlayClip(ALBackground, "AandL_out");
                PlayClip(AchievementsObj, "AandL_out");
                PlayClip(Leaderboards, "AandL_out");
                if (waitForAnimEnd)
                {
                    yield return new WaitForSeconds(PanelWait);
                }

                // Only the games service offers a login button; with another kind the panel is simply gone.
                AchievementsMenuState = E_AchievementsMenuState.NotShown;
            }

            if (kind == E_ServiceType.GOOGLE_PLAY)
            {
                PlayClip(ALBackground, "AandL_in");
                PlayClip(AchievementsLoginButton, "AandL_in");
                if (waitForAnimEnd)
                {
                    yield return new WaitForSeconds(PanelWait);
                }

                AchievementsMenuState = E_AchievementsMenuState.LoginShown;
            }
        }

        // The check at the top let only the main screen through, so this restores the state found
        // on entry.
        MenuState = E_MenuState.MainMenu;
    }

    /// <summary>Takes whatever the panel shows away.</summary>
    public IEnumerator HideAchievementsMenu(bool waitForAnimEnd)
    {
        if (ServiceType == E_ServiceType.NONE)
        {
            yield break;
        }

        // Unlike the show routine, this one runs in any state and puts back what it found. Inside
        // a transition that is Busy, so input stays blocked after the panel has gone.
        E_MenuState entry = MenuState;
        MenuState = E_MenuState.Busy;
        if (AchievementsMenuState == E_AchievementsMenuState.MenuShown)
        {
            PlayClip(ALBackground, "AandL_out");
            PlayClip(AchievementsObj, "AandL_out");
            PlayClip(Leaderboards, "AandL_out");
            if (waitForAnimEnd)
            {
                yield return new WaitForSeconds(PanelWait);
            }
        }
        else if (AchievementsMenuState == E_AchievementsMenuState.LoginShown)
        {
            PlayClip(ALBackground, "AandL_out");
            PlayClip(AchievementsLoginButton, "AandL_out");
            if (waitForAnimEnd)
            {
                yield return new WaitForSeconds(PanelWait);
            }
        }

        AchievementsMenuState = E_AchievementsMenuState.NotShown;
        MenuState = entry;
    }

    /// <summary>
    /// Steps both routines inline, one after the other. The second part acts only if this was
    /// started on the main screen, because hiding restores the entry state and showing refuses any
    /// other.
    /// </summary>
    public IEnumerator HideShowAchievementsMenu()
    {
        for (IEnumerator step = HideAchievementsMenu(true); step.MoveNext();)
        {
            yield return step.Current;
        }

        for (IEnumerator step = ShowAchievementsMenu(true); step.MoveNext();)
        {
            yield return step.Current;
        }
    }

    // Every 2 s, in every state: a panel that does not match the sign-in state is shown again.
    private void CheckPanel()
    {
        float now = Time.GameTime;
        if (now - lastCheckTime < PanelCheckInterval)
        {
            return;
        }

        E_ServiceType kind = ServiceType;
        if (kind != E_ServiceType.NONE)
        {
            // Signed out, only the games service has something to show: the login button.
            E_AchievementsMenuState wanted = IsUserLogged ? E_AchievementsMenuState.MenuShown
                : kind == E_ServiceType.GOOGLE_PLAY ? E_AchievementsMenuState.LoginShown
                : E_AchievementsMenuState.NotShown;
            // After a sign-in the record still says LoginShown while MenuShown is wanted, so the
            // swap starts. Away from the main screen the started routine ends at once.
            if (AchievementsMenuState != wanted)
            {
                StartCoroutine(ShowAchievementsMenu(true));
            }
        }

        // The time moves on even when the show routine refused, so the next attempt comes one
        // interval later.
        lastCheckTime = now;
    }

    /// <summary>
    /// Busy covers both waits: 0.2 s for the press clip before the service's screen opens, and 0.2
    /// s more before the menu takes input again.
    /// </summary>
    private IEnumerator AchievementsButton()
    {
        MenuState = E_MenuState.Busy;
        PlayClip(AchievementsObj, "AandL_press");
        yield return new WaitForSeconds(PanelWait);
        Achievements.ShowAchievements();
        yield return new WaitForSeconds(PanelWait);
        MenuState = E_MenuState.MainMenu;
    }

    private IEnumerator LeaderboardsButton()
    {
        MenuState = E_MenuState.Busy;
        PlayClip(Leaderboards, "AandL_press");
        yield return new WaitForSeconds(PanelWait);
        Achievements.ShowLeaderboards();
        yield return new WaitForSeconds(PanelWait);
        MenuState = E_MenuState.MainMenu;
    }

    private IEnumerator LoginButton()
    {
        MenuState = E_MenuState.Busy;
        PlayClip(AchievementsLoginButton, "AandL_press");
        yield return new WaitForSeconds(PanelWait);
        // Busy is released before the service check, so the menu stays usable when the kind is not
        // GOOGLE_PLAY and nothing is loaded.
        MenuState = E_MenuState.MainMenu;
        if (ServiceType == E_ServiceType.GOOGLE_PLAY)
        {
            // The flag is written before the load, so code that runs with scene 0 can already read
            // it.
            Settings.SetInt("SocialLoginEnabled", 1);
            SceneUtility.Load(0, LoadSceneMode.Single);
        }
    }
}
