/*
 * Draws the shop's sword entry and its upgrade price. Start must run first: it stores the layer
 * and builds the sprites, and without that layer Show and Hide have nothing to draw or hide. Show
 * reads the sword level and affordability from the game on each call, so the price follows a
 * purchase only when Show runs again.
 */
using Engine;
using GuiObjectsDataNamespace;

namespace Talvane;

/// <summary>The shop's sword item: frame, caption and the next level's price (caption and price none in survival).</summary>
public sealed class GuiShopSword
{
    public GuiManager? Gui;
    public SpriteUI? DefaultSpriteUI;
    public Sprite? SpriteB;
    public Sprite? SpriteC;
    public GuiNumbers? Money;
    public float origW;
    public float origH;

    public void Start(GuiManager manager)
    {
        Gui = manager;
        DefaultSpriteUI = manager.DefaultSpriteUI;
        if (DefaultSpriteUI is not { } layer)
        {
            return;
        }

        SpriteB = GuiShopItem.MakeFrame(layer, (int)GuiShopComboButtons.E_Button.SwordLv);
        // Selection scales from this stored size, not the current one, so repeated calls don't
        // compound: a frame 100 wide becomes 105 when selected and 100 again when cleared.
        origW = SpriteB.width;
        origH = SpriteB.height;
        // Survival leaves SpriteC and Money null, so later code must accept both as missing.
        if (Game.Instance is { GameType: E_GameType.Survival })
        {
            return;
        }

        SpriteC = GuiShop.Make(layer, GuiShopComboLabels.Data(1));
        GuiShopComboLabels.Data(1).Sprite = SpriteC;
        GuiElementData price = GuiNewComboNumbers.Data;
        Money = GuiShop.PriceRow(layer, price, price.ScreenLeft, price.ScreenBottom, price.ScreenWidth, price.ScreenHeight);
    }

    public void Show()
    {
        if (DefaultSpriteUI is not { } layer || Gui is not { } gui || Game.Instance is not { } game)
        {
            return;
        }

        layer.ShowSprite(SpriteB);
        layer.ShowSprite(SpriteC);
        if (!game.SwordLevelMaxed() && Money is { } money)
        {
            // The current level indexes the next level's price: at level 2 the row shows
            // PriceSword[2].
            gui.ShowNumbers(money, GuiShopItem.Price(Game.PriceSword, (int)game.SwordLevel), 9999);
            SetColor(money.Sprites, game.CouldBuySwordLevel() ? Color.White : GuiManager.DisabledColor);
        }
        else
        {
            HideMoney();
        }
    }

    public void Hide()
    {
        // Restores the white tint and made size, so the next Show opens unselected.
        ShowSelection(false);
        if (DefaultSpriteUI is not { } layer)
        {
            return;
        }

        layer.HideSprite(SpriteB);
        layer.HideSprite(SpriteC);
        HideMoney();
    }

    public void ShowSelection(bool on) => GuiShopItem.ShowSelection(DefaultSpriteUI, SpriteB, on, origW, origH);

    public void SetColor(Sprite?[] sprites, Color color) => GuiShop.SetColor(sprites, color);

    public void HideMoney()
    {
        if (DefaultSpriteUI is { } layer && Money is { } money)
        {
            GuiShop.HideAll(layer, money.Sprites);
        }
    }

    public void Reset() => Hide();
}
