using Engine;
using GuiObjectsDataNamespace;

namespace Talvane;

/// <summary>The buy dialog over the open shop: dimmer, background, the item's caption and description, Buy and Cancel.</summary>
public sealed class GuiShopInfo
{
    public SpriteUI? DefaultSpriteUI;
    public Sprite? SpriteC;
    public Sprite? SpriteB;
    public Sprite? SpriteS;
    public Sprite? SpriteI;
    public Sprite? SpriteBuy;
    public Sprite? SpriteCancel;

    /// <summary>The item index of the dialog's item: 0 health, 1 sword, 2 to 7 the combos.</summary>
    public int ButtonIndex;

    // The dialog keeps its sprites itself; its records' Sprite stays empty.
    public void Start(GuiManager manager)
    {
        DefaultSpriteUI = manager.DefaultSpriteUI;
        if (DefaultSpriteUI is not { } layer)
        {
            return;
        }

        SpriteS = GuiShop.Make(layer, GuiShopBuyInfoBlackBg.Data);
        SpriteB = GuiShop.Make(layer, GuiShopBuyInfoBg.Data);
        SpriteC = GuiShop.Make(layer, GuiShopBuyInfoTitle.Data);
        SpriteI = GuiShop.Make(layer, GuiShopBuyInfoText.Data);
        SpriteBuy = GuiShop.Make(layer, GuiShopBuyInfoOkButton.Data);
        SpriteCancel = GuiShop.Make(layer, GuiShopBuyInfoCancelButton.Data);
    }

    /// <summary>Opens the dialog for an item: its caption as the title, its description row, Buy only when <paramref name="showBuy"/>.</summary>
    public void Show(bool showBuy, int buttonIndex)
    {
        ButtonIndex = buttonIndex;
        if (DefaultSpriteUI is not { } layer)
        {
            return;
        }

        layer.ShowSprite(SpriteS);
        layer.ShowSprite(SpriteB);
        if ((uint)buttonIndex < (uint)GuiShopBuyInfoText.UvTop.Length)
        {
            GuiElementData caption = GuiShopComboLabels.Data(buttonIndex);
            if (SpriteC is { } title)
            {
                title.lowerLeftUV = layer.PixelCoordToUVCoord(caption.UvLeft, caption.UvTop);
            }

            if (SpriteI is { } text)
            {
                text.lowerLeftUV = layer.PixelCoordToUVCoord(GuiShopBuyInfoText.Data.UvLeft, GuiShopBuyInfoText.UvTop[buttonIndex]);
            }
        }

        layer.ShowSprite(SpriteC);
        layer.ShowSprite(SpriteI);
        if (showBuy)
        {
            layer.ShowSprite(SpriteBuy);
        }

        layer.ShowSprite(SpriteCancel);
    }

    /// <summary>Buys the dialog's item when <paramref name="buy"/>, then closes.</summary>
    public void Hide(bool buy)
    {
        if (buy && global::Talvane.Game.Instance is { } game)
        {
            switch (ButtonIndex)
            {
                case 1:
                    game.BuySwordLevel();
                    break;
                case 0:
                    game.BuyHealthLevel();
                    break;
                case >= 2 and <= 7:
                    game.BuyComboLevel(ButtonIndex - 2);
                    break;
            }
        }

        Hide();
    }

    /// <summary>Hides all six sprites.</summary>
    public void Hide()
    {
        if (DefaultSpriteUI is not { } layer)
        {
            return;
        }

        layer.HideSprite(SpriteS);
        layer.HideSprite(SpriteB);
        layer.HideSprite(SpriteC);
        layer.HideSprite(SpriteI);
        layer.HideSprite(SpriteBuy);
        layer.HideSprite(SpriteCancel);
    }

    /// <summary>Tints Buy (1) or Cancel (0); other ids change nothing.</summary>
    public void ShowSelection(int id, bool show)
    {
        if (id == 1)
        {
            ShowSpriteSelection(SpriteBuy, show);
        }
        else if (id == 0)
        {
            ShowSpriteSelection(SpriteCancel, show);
        }
    }

    public void ShowSpriteSelection(Sprite? sprite, bool show) => GuiShop.ShowSpriteSelection(sprite, show);

    public void Reset() => Hide();
}
