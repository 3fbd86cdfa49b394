using Engine;

namespace Talvane.Host;

// The main menu's route on the timeline: one line per choice made in it, read from the menu as a
// spectator sees it (a button's press clip starts, the menu turns busy, what it turns into).
internal sealed partial class GameWatch
{
    private static readonly string[] s_pressClips = ["press", "MainButtonsPress", "AandL_press"];

    private MainMenu? _mainMenu;
    private MainMenu.E_MenuState _menuState;

    // A choice seen without a press clip (a dialog's answer, Escape), told by what follows it.
    private MainMenu.E_MenuState? _pendingChoice;

    private void WatchMenu()
    {
        if (!EngineObject.IsAlive(_mainMenu))
        {
            if (_pendingChoice is { } left && left != MainMenu.E_MenuState.MainMenu && _mainMenu is not null)
            {
                // The menu went away with a scene load: the dialog was answered yes (a busy main
                // screen was the side panel's, with a mode started from outside the menu).
                Add("menu", "menu " + Describe(left) + ": yes");
            }

            _pendingChoice = null;
            _mainMenu = Scenes.ActiveSceneName == "MainMenu" ? EngineObject.FindObjectOfType<MainMenu>() : null;
            _menuState = _mainMenu?.MenuState ?? MainMenu.E_MenuState.Busy;
            return;
        }

        MainMenu menu = _mainMenu;
        if (_pendingChoice is { } asked && (Application.QuitRequested || (EngineObject.IsAlive(menu.Loading) && menu.Loading.ActiveSelf)))
        {
            // The answer starts a game (the loading sign shows) or quits.
            _pendingChoice = null;
            Add("menu", "menu " + Describe(asked) + ": yes");
        }

        MainMenu.E_MenuState now = menu.MenuState;
        if (now == _menuState)
        {
            return;
        }

        if (now == MainMenu.E_MenuState.Busy)
        {
            if (Pressed(menu) is { } button)
            {
                Add("menu", "menu " + Describe(_menuState) + ": " + button, ("button", button));
            }
            else
            {
                _pendingChoice = _menuState;
            }
        }
        else if (_pendingChoice is { } from)
        {
            _pendingChoice = null;

            // The side panel's own routines turn the main screen busy too: only the quit dialog following it was a choice.
            if (from != MainMenu.E_MenuState.MainMenu)
            {
                Add("menu", "menu " + Describe(from) + ": no");
            }
            else if (now == MainMenu.E_MenuState.QuitDialog)
            {
                Add("menu", "menu main screen: escape");
            }
        }

        _menuState = now;
    }

    private static string? Pressed(MainMenu menu)
    {
        GameObject?[] buttons =
        [
            menu.SinglePlayer, menu.Dojo, menu.Chapters, menu.Help, menu.GameResume, menu.GameEasy, menu.GameNormal, menu.GameHard,
            menu.DojoResume, menu.DojoNew, menu.Back, menu.AchievementsObj, menu.Leaderboards, menu.AchievementsLoginButton,
            .. menu.Chapter,
        ];
        foreach (GameObject? button in buttons)
        {
            if (!EngineObject.IsAlive(button) || button.GetComponent<Animation>() is not { } animation)
            {
                continue;
            }

            foreach (string clip in s_pressClips)
            {
                // Started this frame: at most one frame of its time has passed.
                if (animation[clip] is { Enabled: true, Time: < 0.05f })
                {
                    return button.Name;
                }
            }
        }

        return null;
    }

    private static string Describe(MainMenu.E_MenuState state) => state switch
    {
        MainMenu.E_MenuState.MainMenu => "main screen",
        MainMenu.E_MenuState.GameSubmenu => "story",
        MainMenu.E_MenuState.DojoSubmenu => "survival",
        MainMenu.E_MenuState.ChaptersSubmenu => "chapters",
        MainMenu.E_MenuState.ConfirmDialog => "overwrite the story save",
        MainMenu.E_MenuState.QuitDialog => "quit",
        _ => "busy",
    };
}
