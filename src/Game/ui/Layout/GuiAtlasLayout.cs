using System.Collections.Generic;
using Engine;

namespace GuiObjectsDataNamespace;

/// <summary>
/// Every rectangle that the level's 2D screens (HUD, controls, pause menu, shop) cut from the HUD
/// atlas, read from the layout records, for a picture of the screen to paint a stand-in atlas with
/// while the atlas has no pixels. Reading it makes the records that are not made yet, as their
/// screens would.
/// </summary>
public static class GuiAtlasLayout
{
    /// <summary>The HUD atlas texture's name (the resource Gui/Gui4GAtlas).</summary>
    public const string TextureName = "Gui4GAtlas";

    /// <summary>Gives the HUD atlas its table in <paramref name="layouts"/>; read when a picture first needs it.</summary>
    public static void Register(AtlasLayouts layouts)
    {
        System.ArgumentNullException.ThrowIfNull(layouts);
        layouts.Register(TextureName, Regions);
    }

    /// <summary>The rectangles, named after their layout classes, in the tables' order.</summary>
    public static IReadOnlyList<AtlasRegion> Regions()
    {
        var regions = new List<AtlasRegion>(96);

        // Controls.
        Add(regions, nameof(GuiButtonX), GuiButtonX.Data);
        Add(regions, nameof(GuiButtonY), GuiButtonY.Data);
        Add(regions, nameof(GuiButtonRoll), GuiButtonRoll.Data);
        Add(regions, nameof(GuiButtonUse), GuiButtonUse.Data);
        Add(regions, nameof(GuiJoystick), GuiJoystick.Data);
        Add(regions, nameof(GuiJoystickHat), GuiJoystickHat.Data);
        Add(regions, nameof(GuiButtonInGameMenu), GuiButtonInGameMenu.Data);
        Add(regions, nameof(GuiButtonSelect), GuiButtonSelect.UvLeft, GuiButtonSelect.UvTop, GuiButtonSelect.UvWidth, GuiButtonSelect.UvHeight);

        // HUD.
        Add(regions, nameof(GuiHealthBarBg), GuiHealthBarBg.Data);
        Add(regions, nameof(GuiHealthBarHealthIndicator), GuiHealthBarHealthIndicator.Data);
        Add(regions, nameof(GuiHealthBarHealthIndicatorBg), GuiHealthBarHealthIndicatorBg.Data);
        AddDigits(regions, nameof(GuiMoneyNumbers), GuiMoneyNumbers.Data);
        Add(regions, nameof(GuiSaving), GuiSaving.Data);

        // The combo icons by their constants: making the record would fix its pad picture now.
        Add(regions, "GuiCombatProgress X", 346, GuiCombatProgress.XUvTop, 30, 36);
        Add(regions, "GuiCombatProgress X pad", 284, GuiCombatProgress.XUvTop, 30, 36);
        Add(regions, "GuiCombatProgress O", 375, GuiCombatProgress.OUvTop, 30, 36);
        Add(regions, "GuiCombatProgress O pad", 315, GuiCombatProgress.OUvTop, 30, 36);
        Add(regions, "GuiCombatProgress L", GuiCombatProgress.LUvLeft, GuiCombatProgress.LUvTop, 30, 36);
        Add(regions, "GuiCombatProgress F", GuiCombatProgress.FUvLeft, GuiCombatProgress.FUvTop, 30, 36);
        GuiElementData combo = GuiComboMessage.Data;
        for (int i = 0; i < GuiComboMessage.CMUvLeft.Length; i++)
        {
            Add(regions, nameof(GuiComboMessage) + " " + i, GuiComboMessage.CMUvLeft[i], GuiComboMessage.CMUvTop[i], combo.UvWidth, combo.UvHeight);
        }

        Add(regions, nameof(GuiHitMessage), GuiHitMessage.Data);
        AddDigits(regions, nameof(GuiHitNumbers), GuiHitNumbers.Data);
        Add(regions, nameof(GuiMessageDeath), GuiMessageDeath.Data);
        Add(regions, nameof(GuiMessageHajime), GuiMessageHajime.Data);
        Add(regions, nameof(GuiMessageRoundDone), GuiMessageRoundDone.Data);

        // The GUI manager's screen fade: one texel, tinted black; on a clear texel it would hide nothing.
        Add(regions, "Fade", 808, 1020, 1, 1);
        for (int i = 0; i < GuiBlood.UvLeft.Length; i++)
        {
            Add(regions, nameof(GuiBlood) + " " + i, GuiBlood.UvLeft[i], GuiBlood.UvTop[i], GuiBlood.UvWidth, GuiBlood.UvHeight);
        }

        // Pause menu.
        Add(regions, nameof(GuiInGameMenuResumeButton), GuiInGameMenuResumeButton.Data);
        Add(regions, nameof(GuiInGameMenuAchievementsButton), GuiInGameMenuAchievementsButton.Data);
        Add(regions, nameof(GuiInGameMenuControlsButton), GuiInGameMenuControlsButton.Data);
        Add(regions, nameof(GuiInGameMenuExitButton), GuiInGameMenuExitButton.Data);
        Add(regions, nameof(GuiInGameMenuControlsButtonsBg), GuiInGameMenuControlsButtonsBg.Data);
        Add(regions, nameof(GuiInGameMenuControlsCancelButton), GuiInGameMenuControlsCancelButton.Data);
        Add(regions, nameof(GuiInGameMenuControlsOkButton), GuiInGameMenuControlsOkButton.Data);
        Add(regions, nameof(GuiInGameMenuControlsResetButton), GuiInGameMenuControlsResetButton.Data);

        // Shop.
        Add(regions, nameof(GuiShopBackgroundTop), GuiShopBackgroundTop.Data);
        Add(regions, nameof(GuiShopBackgroundTopTop), GuiShopBackgroundTopTop.Data);
        Add(regions, nameof(GuiShopBackgroundTopMiddle), GuiShopBackgroundTopMiddle.Data);
        Add(regions, nameof(GuiShopBackgroundMiddle), GuiShopBackgroundMiddle.Data);
        Add(regions, nameof(GuiShopBackgroundBottom), GuiShopBackgroundBottom.Data);
        Add(regions, nameof(GuiShopKarmaCaption), GuiShopKarmaCaption.Data);
        Add(regions, nameof(GuiShopComboCaption), GuiShopComboCaption.Data);
        Add(regions, nameof(GuiShopButtonOk), GuiShopButtonOk.Data);
        Add(regions, nameof(GuiShopButtonBack), GuiShopButtonBack.Data);
        Add(regions, nameof(GuiShopBuyInfoBlackBg), GuiShopBuyInfoBlackBg.Data);
        Add(regions, nameof(GuiShopBuyInfoBg), GuiShopBuyInfoBg.Data);
        Add(regions, nameof(GuiShopBuyInfoOkButton), GuiShopBuyInfoOkButton.Data);
        Add(regions, nameof(GuiShopBuyInfoCancelButton), GuiShopBuyInfoCancelButton.Data);
        GuiElementData text = GuiShopBuyInfoText.Data;
        for (int i = 0; i < GuiShopBuyInfoText.UvTop.Length; i++)
        {
            Add(regions, nameof(GuiShopBuyInfoText) + " " + i, text.UvLeft, GuiShopBuyInfoText.UvTop[i], text.UvWidth, text.UvHeight);
        }

        for (int i = 0; i < 8; i++)
        {
            Add(regions, nameof(GuiShopComboLabels) + " " + i, GuiShopComboLabels.Data(i));
        }

        Add(regions, "GuiShopComboButtons", GuiShopComboButtons.BUvLeft, GuiShopComboButtons.BUvBottom, GuiShopComboButtons.BUvWidth, GuiShopComboButtons.BUvHeight);
        for (int d = 0; d < 10; d++)
        {
            Add(regions, nameof(GuiShopNumbers) + " " + d, GuiShopNumbers.UvLeft + (d * GuiShopNumbers.UvWidth), GuiShopNumbers.UvTop, GuiShopNumbers.UvWidth, GuiShopNumbers.UvHeight);
        }

        Add(regions, "GuiShopIconX", 346, GuiShopIconX.UvTop, GuiShopIconX.UvWidth, GuiShopIconX.UvHeight);
        Add(regions, "GuiShopIconX pad", 444, GuiShopIconX.UvTop, GuiShopIconX.UvWidth, GuiShopIconX.UvHeight);
        Add(regions, "GuiShopIconY", 378, GuiShopIconY.UvTop, GuiShopIconY.UvWidth, GuiShopIconY.UvHeight);
        Add(regions, "GuiShopIconY pad", 474, GuiShopIconY.UvTop, GuiShopIconY.UvWidth, GuiShopIconY.UvHeight);
        Add(regions, nameof(GuiShopIconLock), GuiShopIconLock.UvLeft, GuiShopIconLock.UvTop, GuiShopIconLock.UvWidth, GuiShopIconLock.UvHeight);
        Add(regions, nameof(GuiShopIconBigLock), GuiShopIconBigLock.UvLeft, GuiShopIconBigLock.UvTop, GuiShopIconBigLock.UvWidth, GuiShopIconBigLock.UvHeight);
        return regions;
    }

    internal static void Add(List<AtlasRegion> regions, string name, GuiElementData data)
        => Add(regions, name, data.UvLeft, data.UvTop, data.UvWidth, data.UvHeight);

    // Layout rectangles give the row of their lower edge; the region wants its upper one.
    internal static void Add(List<AtlasRegion> regions, string name, int left, int lowerRowFromTop, int width, int height)
        => regions.Add(new AtlasRegion(left, lowerRowFromTop - height, width, height, name));

    // A digit row's record shows digit 0; the strip holds 0 to 9 side by side.
    internal static void AddDigits(List<AtlasRegion> regions, string name, GuiElementData digit)
    {
        for (int d = 0; d < 10; d++)
        {
            Add(regions, name + " " + d, digit.UvLeft + (d * digit.UvWidth), digit.UvTop, digit.UvWidth, digit.UvHeight);
        }
    }
}
