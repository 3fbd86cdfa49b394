/*
 * Draws the shop's health entry from the game's health level and money, without changing either.
 * The shop calls Start once and hides the result, then calls Show at the opening and after a
 * purchase. In survival the sprites are still made, but the shop never calls Show on them, so they
 * stay hidden.
 */
using Engine;
using GuiObjectsDataNamespace;

namespace Talvane;

/// <summary>The shop's health item: frame, caption, the current level digit and the next level's price.</summary>
public sealed class GuiShopHealth
{
    public GuiManager? Gui;
    public SpriteUI? DefaultSpriteUI;
    public Sprite? SpriteB;
    public Sprite? SpriteC;

    /// <summary>One digit: the current health level.</summary>
    public GuiNumbers? Level;

    /// <summary>Four price digits; none in survival.</summary>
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

        SpriteB = GuiShopItem.MakeFrame(layer, (int)GuiShopComboButtons.E_Button.Money);
        SpriteC = GuiShop.Make(layer, GuiShopComboLabels.Data(0));
        GuiShopComboLabels.Data(0).Sprite = SpriteC;
        // The pattern also matches when there is no game at all, so the price row is missing in
        // survival only.
        if (Game.Instance is not { GameType: E_GameType.Survival })
        {
            GuiElementData price = GuiHealthNumbers.Data;
            Money = GuiShop.PriceRow(layer, price, price.ScreenLeft, price.ScreenBottom, price.ScreenWidth, price.ScreenHeight);
        }

        GuiElementData level = GuiHealthLevel.Data;
        // A single sprite wrapped as a number row, so the level goes through the same ShowNumbers
        // and HideAll calls as the price.
        Level = new GuiNumbers
        {
            Sprites = [GuiShop.Make(layer, level)],
            UvLeft = level.UvLeft,
            UvTop = level.UvTop,
            UvWidth = level.UvWidth,
            UvHeight = level.UvHeight,
        };
        level.Sprite = Level.Sprites[0];
        // Read while the frame has the size it was made with; ShowSelection needs these values at
        // each change.
        origW = SpriteB.width;
        origH = SpriteB.height;
    }

    public void Show()
    {
        if (DefaultSpriteUI is not { } layer || Gui is not { } gui || Game.Instance is not { } game)
        {
            return;
        }

        layer.ShowSprite(SpriteB);
        layer.ShowSprite(SpriteC);
        if (Level is { } level)
        {
            gui.ShowNumbers(level, (int)game.HealthLevel, 5);
        }

        // Checked after the level digit is updated, so buying the last level still shows the new
        // digit while the old price disappears.
        if (game.HealthLevelMaxed())
        {
            HideMoney();
            return;
        }

        if (Money is not { } money)
        {
            return;
        }

        // The present level selects the price, so after a purchase the same call gives the cost of
        // the following step; 9999 is the most that four digits can hold.
        gui.ShowNumbers(money, GuiShopItem.Price(Game.PriceHealth, (int)game.HealthLevel), 9999);
        // An item that cannot be bought keeps its price in view and only changes tint; white has
        // to be set again once it can.
        SetColor(money.Sprites, game.CouldBuyHealthLevel() ? Color.White : GuiManager.DisabledColor);
    }

    public void Hide()
    {
        // Runs even without a layer, ahead of the return below, so the highlight is dropped at
        // each close.
        ShowSelection(false);
        if (DefaultSpriteUI is not { } layer)
        {
            return;
        }

        layer.HideSprite(SpriteB);
        layer.HideSprite(SpriteC);
        HideMoney();
        if (Level is { } level)
        {
            GuiShop.HideAll(layer, level.Sprites);
        }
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
