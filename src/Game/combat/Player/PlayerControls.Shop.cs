namespace Talvane;

// The pad's selection over the shop: two columns of five, then the buy dialog's two buttons.
public sealed partial class PlayerControls
{
    private const int SelectionInfoBack = 10;
    private const int SelectionInfoBuy = 11;
    private const int SelectionCancel = 4;

    // The button of each selection.
    private static readonly E_ButtonsName[] s_selectionButtons =
    [
        E_ButtonsName.ShopHealth, E_ButtonsName.ShopCombo1, E_ButtonsName.ShopCombo3, E_ButtonsName.ShopCombo5, E_ButtonsName.ShopCancel,
        E_ButtonsName.ShopSword, E_ButtonsName.ShopCombo2, E_ButtonsName.ShopCombo4, E_ButtonsName.ShopCombo6, E_ButtonsName.ShopOk,
        E_ButtonsName.ShopInfoBack, E_ButtonsName.ShopInfoBuy,
    ];

    // The combo of each selection's item, -1 for the selections that are no combo.
    private static readonly int[] s_selectionCombos = [-1, 0, 2, 4, -1, -1, 1, 3, 5, -1, -1, -1];

    /// <summary>A combo item is enabled from its combo's sword level on; every other selection always.</summary>
    public bool IsShopButtonEnabled(int btnId)
    {
        if (btnId < 0 || btnId >= s_selectionCombos.Length || s_selectionCombos[btnId] < 0)
        {
            return true;
        }

        E_SwordLevel sword = Game.Instance?.SwordLevel ?? E_SwordLevel.One;
        return sword >= ComponentPlayer.ComboSwordLevel(s_selectionCombos[btnId]);
    }

    /// <summary>Steps the selection up (-1) or down (+1) past the disabled items.</summary>
    public int GetNexBestShopButtonId(int btnId, bool up)
    {
        while (!IsShopButtonEnabled(btnId))
        {
            btnId += up ? -1 : 1;
        }

        return btnId;
    }

    /// <summary>Presses the button of a selection as if finger 0 touched it, when it is live and free.</summary>
    public void GuiConfirm(int btnId)
    {
        E_ButtonsName name = s_selectionButtons[btnId];
        Button button = Buttons[(int)name];
        if (!button.On || button.FingerId != -1)
        {
            return;
        }

        button.FingerId = 0;
        button.Status = E_ButtonStatus.DownFirst;
        GuiManager.Instance?.ButtonDown(name);
    }

    private void ShopControl(Game? game)
    {
        if (game is not { GameState: E_GameState.Shop })
        {
            return;
        }

        MenuController menu = game.MenuController ?? MenuController.Instance;
        GuiManager? gui = GuiManager.Instance;
        if (ShopBuyMode)
        {
            if (Buttons[(int)E_ButtonsName.ShopInfoBuy].On)
            {
                int old = BuyButtonSel;
                if (menu.PressedRight() && BuyButtonSel == 0)
                {
                    BuyButtonSel = 1;
                }
                else if (menu.PressedLeft() && BuyButtonSel == 1)
                {
                    BuyButtonSel = 0;
                }

                if (old != BuyButtonSel)
                {
                    gui?.PlaySelectSound();
                }
            }

            gui?.ShowBuySelection(0, BuyButtonSel != 1);
            gui?.ShowBuySelection(1, BuyButtonSel == 1);
            if (menu.ButtonOK())
            {
                GuiConfirm(BuyButtonSel == 1 ? SelectionInfoBuy : SelectionInfoBack);
            }
            else if (menu.ButtonCancel())
            {
                GuiConfirm(SelectionInfoBack);
            }

            return;
        }

        bool survival = game.GameType == E_GameType.Survival;
        int s = ShopButtonSelection;
        int selection = s;
        if (menu.PressedLeft())
        {
            if (s >= 5)
            {
                selection = GetNexBestShopButtonId(s - 5, up: true);
            }
        }
        else if (menu.PressedRight())
        {
            if (s <= 4)
            {
                selection = GetNexBestShopButtonId(s + 5, up: false);
            }
        }
        else if (menu.PressedUp())
        {
            // In survival the top row (health and sword) cannot be bought.
            bool canRise = survival ? s >= 2 && s != 6 : s >= 1 && s != 5;
            if (canRise)
            {
                selection = GetNexBestShopButtonId(s - 1, up: true);
            }
        }
        else if (menu.PressedDown())
        {
            if (s <= 8 && s != 4)
            {
                selection = GetNexBestShopButtonId(s + 1, up: false);
            }
        }

        ShopButtonSelection = selection;
        gui?.ShowSelectedShopButton(s, false);
        gui?.ShowSelectedShopButton(selection, true);
        if (selection != s)
        {
            gui?.PlaySelectSound();
        }

        if (menu.ButtonOK())
        {
            GuiConfirm(selection);
        }
        else if (menu.ButtonCancel())
        {
            GuiConfirm(SelectionCancel);
        }
    }
}
