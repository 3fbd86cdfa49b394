using Engine;

namespace Talvane.Host;

// Between fights the pilot spends its money: it opens the shop with the pad's shop key, walks the
// highlight with the stick to the first item the money pays, buys it in the dialog with OK, and
// once nothing more is payable leaves with OK (keeping the purchases).
internal sealed partial class Pilot
{
    // Seconds between two pad actions in the shop: a stick push, its release, or a key.
    private const double ShopActionInterval = 0.1;

    // A visit that has not ended by then leaves with what it bought.
    private const double ShopVisit = 15;

    // Seconds after a visit before the next may open, and before another try when the key did not open it.
    private const double ShopCooldown = 10;
    private const double ShopRetry = 0.5;

    // The selection id of each combo's item in the shop's two columns of five.
    private static readonly int[] s_comboSelections = [1, 6, 2, 7, 3, 8];

    private const int SelectionHealth = 0;
    private const int SelectionSword = 5;
    private const int SelectionOk = 9;

    private bool _shopping;
    private double _shopOpened;
    private double _nextShopAction;
    private double _nextShopVisit;
    private bool _shopStickOut;
    private bool _shopSeenOpening;

    // The visit in progress, when there is one: true while the pilot keeps the frame for the shop.
    private bool Shopping(double now, InputEventBuffer events)
    {
        if (!_shopping)
        {
            return false;
        }

        Game? game = Game.Instance;
        ComponentPlayer? player = Player.Instance;
        bool opening = GuiManager.Instance is { IsShopOpeningOrOpen: true };
        if (game is null || player is null || !opening)
        {
            // Closed (by OK, or by the game itself), or the key opened nothing: back to play.
            _shopping = false;
            _nextShopVisit = After(now, _shopSeenOpening ? ShopCooldown : ShopRetry);
            ShopStick(Vector2.Zero, events);
            return false;
        }

        _shopSeenOpening = true;

        Doing = "shopping";
        if (game.GameState != E_GameState.Shop || now < _nextShopAction)
        {
            return true;
        }

        _nextShopAction = After(now, ShopActionInterval);
        if (_shopStickOut)
        {
            ShopStick(Vector2.Zero, events);
            return true;
        }

        PlayerControls controls = player.Controls;
        GamepadConfig.Config keys = GamepadConfig.ActiveConfig;
        if (controls.ShopBuyMode)
        {
            // Buy when the dialog offers it (its highlight starts on Buy), else its Cancel.
            Press(keys.MenuOk, events);
            return true;
        }

        int target = now - _shopOpened > ShopVisit + Slack ? SelectionOk : NextPurchase(game);
        int at = controls.ShopButtonSelection;
        if (at == target)
        {
            Press(keys.MenuOk, events);
        }
        else if ((at >= 5) != (target >= 5))
        {
            ShopStick(new Vector2(target >= 5 ? 1f : -1f, 0f), events);
        }
        else
        {
            ShopStick(new Vector2(0f, target > at ? -1f : 1f), events);
        }

        return true;
    }

    // With no enemy near and money for something, the shop key; true when pressed.
    private bool OpenShop(double now, InputEventBuffer events)
    {
        KeyCode key = GamepadConfig.ActiveConfig.Shop;
        if (now < _nextShopVisit || key == KeyCode.None || Game.Instance is not { } game || NextPurchase(game) == SelectionOk)
        {
            return false;
        }

        Doing = "to the shop";
        _shopping = true;
        _shopSeenOpening = false;
        _shopOpened = now;
        _nextShopAction = After(now, ShopActionInterval);
        Stick(Vector3.Zero, events);
        Press(key, events);
        return true;
    }

    // The selection of the first item the money pays: the sword (it opens combos), then health, then
    // the combos the sword allows; OK when there is none.
    private static int NextPurchase(Game game)
    {
        bool survival = game.GameType == E_GameType.Survival;
        if (!survival && game.CouldBuySwordLevel())
        {
            return SelectionSword;
        }

        if (!survival && game.CouldBuyHealthLevel())
        {
            return SelectionHealth;
        }

        for (int c = 0; c < s_comboSelections.Length; c++)
        {
            if (game.SwordLevel >= ComponentPlayer.ComboSwordLevel(c) && game.CouldBuyComboLevel(c))
            {
                return s_comboSelections[c];
            }
        }

        return SelectionOk;
    }

    // The stick as the menus read it: a push one way, then back to rest before the next.
    private void ShopStick(Vector2 stick, InputEventBuffer events)
    {
        _shopStickOut = stick != Vector2.Zero;
        if (stick == _stick)
        {
            return;
        }

        _stick = stick;
        events.Add(InputEvent.Axis(Horizontal, stick.X));
        events.Add(InputEvent.Axis(Vertical, stick.Y));
    }
}
