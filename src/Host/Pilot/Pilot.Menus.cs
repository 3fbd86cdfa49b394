using Engine;

namespace Talvane.Host;

// The pilot in the main menu: it starts a new story game on Normal through the pad, as a player
// would: the stick walks the selection, the pad's OK key presses, its cancel key backs out of
// anything else.
internal sealed partial class Pilot
{
    // Seconds between two menu inputs: time for the stick to come back and the menu to take the next.
    private const double MenuInterval = 0.2;

    // The story submenu's normal difficulty.
    private const int NormalIndex = 2;

    private MainMenu? _menu;
    private double _nextMenuInput;
    private bool _menuStickOut;

    // True while the main menu is on screen (the pilot then plays it and nothing else).
    private bool DecideMenu(double now, InputEventBuffer events)
    {
        if (Game.Instance is not { GameState: E_GameState.MainMenu } || Scenes.ActiveSceneName != "MainMenu")
        {
            _menu = null;
            return false;
        }

        if (!EngineObject.IsAlive(_menu))
        {
            _menu = EngineObject.FindObjectOfType<MainMenu>();
            if (_menu is null)
            {
                return false;
            }
        }

        Doing = "in the menu";
        if (_menuStickOut)
        {
            // A push is one frame out and back, so the menu sees one step.
            _menuStickOut = false;
            events.Add(InputEvent.Axis(Horizontal, 0f));
            _stick = Vector2.Zero;
            return true;
        }

        GamepadConfig.Config keys = GamepadConfig.ActiveConfig;
        if (now < _nextMenuInput || _menu.MenuState == MainMenu.E_MenuState.Busy || keys.MenuOk == KeyCode.None)
        {
            return true;
        }

        _nextMenuInput = After(now, MenuInterval);
        int selection = _menu.MenuSelection;
        switch (_menu.MenuState)
        {
            case MainMenu.E_MenuState.MainMenu:
                MenuChoose(selection, 0, keys, events);
                break;
            case MainMenu.E_MenuState.GameSubmenu:
                MenuChoose(selection, NormalIndex, keys, events);
                break;
            case MainMenu.E_MenuState.ConfirmDialog:
                MenuChoose(selection, 0, keys, events);
                break;
            default:
                Press(keys.MenuCancel, events);
                break;
        }

        return true;
    }

    // Walks the selection to the wanted index, then presses OK on it.
    private void MenuChoose(int selection, int wanted, GamepadConfig.Config keys, InputEventBuffer events)
    {
        if (selection == wanted)
        {
            Press(keys.MenuOk, events);
            return;
        }

        events.Add(InputEvent.Axis(Horizontal, selection < wanted ? 1f : -1f));
        _menuStickOut = true;
    }
}
