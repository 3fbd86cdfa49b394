/*
 * Draws one combo entry of the shop and keeps its look in step with the game's sword level, combo
 * level and money. Start runs once, from the shop's Initialize, which hides the new sprites
 * straight afterwards. Show then picks the locked or the unlocked look from the game's present
 * values, both at the opening and after each purchase, so it also has to take away what an earlier
 * call left visible. The item only reads the game; purchases go through the shop's dialog.
 */
using System.Collections.Generic;
using Engine;
using GuiObjectsDataNamespace;

namespace Talvane;

/// <summary>
/// One combo item: frame, caption, a big lock while the sword level is too low, one icon per step
/// (its button, or a small lock until the combo level reaches it) and, in the story mode, the price.
/// </summary>
public sealed class GuiShopCombo
{
    public GuiManager? Gui;
    public SpriteUI? DefaultSpriteUI;
    public Sprite? SpriteB;
    public Sprite? SpriteC;

    /// <summary>The big lock.</summary>
    public Sprite? SpriteL;

    /// <summary>Kept for the layout; nothing writes or reads it.</summary>
    public GuiNumbers? Level;

    /// <summary>Four price digits; story mode only.</summary>
    public GuiNumbers? Money;

    /// <summary>
    /// Position in the player's combo table, in the layout helpers and in the game's ComboLevel
    /// alike, so all three must keep the same order.
    /// </summary>
    public int ComboIndex;

    /// <summary>The combo's sword level and steps; none when the player's table has no entry for it.</summary>
    public ComponentPlayer.Combo? ComboData;

    /// <summary>
    /// Size of the frame as it was made. ShowSelection passes both values on at each change, so
    /// they must be read before the first selection.
    /// </summary>
    public float origW;
    public float origH;
    public List<Sprite> ProgressSprites = new(5);

    public void Start(GuiManager manager, int comboIndex)
    {
        Gui = manager;
        DefaultSpriteUI = manager.DefaultSpriteUI;
        ComboIndex = comboIndex;
        ComponentPlayer.Combo[]? table = Player.Instance?.PlayerComboAttacks;
        // The casts let one comparison refuse both ends of the range: -1 turns into 4294967295,
        // which is above any table length. A refused index leaves ComboData null, and Show then
        // takes the locked branch.
        ComboData = table is not null && (uint)comboIndex < (uint)table.Length ? table[comboIndex] : null;
        if (ComboData is null)
        {
            Log.Error("ComboData is Null " + comboIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        if (DefaultSpriteUI is not { } layer)
        {
            return;
        }

        int item = comboIndex + (int)GuiShopComboButtons.E_Button.Combo1;
        SpriteB = GuiShopItem.MakeFrame(layer, item);
        GuiElementData caption = GuiShopComboLabels.Data(item);
        SpriteC = GuiShop.Make(layer, caption);
        caption.Sprite = SpriteC;
        int lockSize = GuiShopComboButtons.LScreenWidth();
        SpriteL = layer.AddElement(
            new Vector2(GuiShopComboButtons.LScreenLeft(comboIndex), GuiShopComboButtons.LScreenBottom(comboIndex)),
            lockSize,
            GuiShopComboButtons.LScreenHeight(),
            GuiShop.Depth,
            GuiShopIconBigLock.UvLeft,
            GuiShopIconBigLock.UvTop,
            GuiShopIconBigLock.UvWidth,
            GuiShopIconBigLock.UvHeight);
        origW = SpriteB.width;
        origH = SpriteB.height;
        // In any other mode, or with no game, Money stays null; Show then skips the price and
        // HideMoney does nothing.
        if (Game.Instance is { GameType: E_GameType.SinglePlayer })
        {
            Money = GuiShop.PriceRow(
                layer,
                GuiComboNumbers.GetComboNumber(comboIndex),
                GuiComboNumbers.ScreenLeft(comboIndex),
                GuiComboNumbers.ScreenBottom(comboIndex),
                GuiComboNumbers.ScreenWidth,
                GuiComboNumbers.ScreenHeight);
        }

        // Emptied before the combo check so that entry k belongs to step k; without a combo the
        // list stays empty and the loops over it do nothing.
        ProgressSprites.Clear();
        if (ComboData is not { } combo)
        {
            return;
        }

        int left = GuiShopComboButtons.IScreenLeft(comboIndex);
        int bottom = GuiShopComboButtons.IScreenBottom(comboIndex);
        int size = GuiShopComboButtons.IScreenWidth();
        // Icons run rightwards without gaps: step 0 starts at left, step 2 at left + 2 * size. The
        // button picture chosen here is picked again by UpdateComboProgress at each unlocked Show.
        for (int k = 0; k < combo.ComboSteps.Length; k++)
        {
            bool x = combo.ComboSteps[k].AttackType == E_AttackType.X;
            Sprite icon = x
                ? layer.AddElement(new Vector2(left + (k * size), bottom), size, GuiShopComboButtons.IScreenHeight(), GuiShop.Depth, GuiShopIconX.UvLeft, GuiShopIconX.UvTop, GuiShopIconX.UvWidth, GuiShopIconX.UvHeight)
                : layer.AddElement(new Vector2(left + (k * size), bottom), size, GuiShopComboButtons.IScreenHeight(), GuiShop.Depth, GuiShopIconY.UvLeft, GuiShopIconY.UvTop, GuiShopIconY.UvWidth, GuiShopIconY.UvHeight);
            ProgressSprites.Add(icon);
        }
    }

    public void Show()
    {
        if (DefaultSpriteUI is not { } layer || Gui is not { } gui || Game.Instance is not { } game)
        {
            return;
        }

        layer.ShowSprite(SpriteB);

        // Without its combo the item can only stand locked.
        if (ComboData is not { } combo || game.SwordLevel < combo.SwordLevel)
        {
            // Leaves caption, icons and price as they are, so it counts on an earlier Hide having
            // put them away. An undone sword purchase meets this, because closing the shop hides
            // the whole item.
            layer.ShowSprite(SpriteL);
            return;
        }

        // The lock may still be visible from before a sword purchase made during this visit.
        layer.HideSprite(SpriteL);
        layer.ShowSprite(SpriteC);
        foreach (Sprite icon in ProgressSprites)
        {
            layer.ShowSprite(icon);
        }

        // Tested before the price is worked out, as a finished combo has no next level to sell.
        // Buying the last level brings Show back here through the shop's Refresh, and the digits
        // of the previous price go.
        if (game.ComboLevelMaxed(ComboIndex))
        {
            HideMoney();
        }
        else if (Money is { } money)
        {
            gui.ShowNumbers(money, GuiShopItem.Price(Game.PriceCombo, (int)game.ComboLevel[ComboIndex]), 9999);
            // Set on each call, white included, because the digits keep the tint of the previous
            // Show and money may have changed since.
            SetColor(money.Sprites, game.CouldBuyComboLevel(ComboIndex) ? Color.White : GuiManager.DisabledColor);
        }

        UpdateComboProgress();
    }

    public void Hide()
    {
        // Comes before the layer check and clears the highlight, so the item does not reopen
        // looking selected.
        ShowSelection(false);
        if (DefaultSpriteUI is not { } layer)
        {
            return;
        }

        layer.HideSprite(SpriteB);
        layer.HideSprite(SpriteC);
        layer.HideSprite(SpriteL);
        HideMoney();
        foreach (Sprite icon in ProgressSprites)
        {
            layer.HideSprite(icon);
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

    /// <summary>Each step shows its button from its combo level on and a small lock before; the icon keeps its size.</summary>
    public void UpdateComboProgress()
    {
        if (DefaultSpriteUI is not { } layer || ComboData is not { } combo || Game.Instance is not { } game)
        {
            return;
        }

        E_ComboLevel level = game.ComboLevel[ComboIndex];
        for (int k = 0; k < ProgressSprites.Count && k < combo.ComboSteps.Length; k++)
        {
            ComponentPlayer.ComboStep step = combo.ComboSteps[k];
            Vector2 origin;
            // A step opens at its own level, not one above it: a step asking for level 2 shows the
            // lock at level 1 and its button at level 2.
            if (level < step.ComboLevel)
            {
                origin = layer.PixelCoordToUVCoord(GuiShopIconLock.UvLeft, GuiShopIconLock.UvTop);
            }
            else if (step.AttackType == E_AttackType.X)
            {
                origin = layer.PixelCoordToUVCoord(GuiShopIconX.UvLeft, GuiShopIconX.UvTop);
            }
            else
            {
                origin = layer.PixelCoordToUVCoord(GuiShopIconY.UvLeft, GuiShopIconY.UvTop);
            }

            // Only the picture's origin moves within the texture; position, size and visibility
            // stay, so Show has to make the icons visible itself.
            ProgressSprites[k].lowerLeftUV = origin;
        }
    }

    public void Reset() => Hide();
}
