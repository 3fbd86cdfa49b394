using System.Globalization;
using Engine;
using GuiObjectsDataNamespace;

namespace Talvane.Tests;

/// <summary>What a HUD shows, read from its sprites: the message by its picture, the combo name, the saving indicator.</summary>
internal static class HudProbe
{
    /// <summary>The message on screen: none while its sprite is hidden, E_GO for any other picture.</summary>
    public static GuiManager.E_HudMessageType Message(GuiManager gui)
    {
        // Before the manager starts there is no sprite and nothing on screen.
        if (gui.Message.MessageSprite is not { } sprite || sprite.hidden)
        {
            return GuiManager.E_HudMessageType.E_NONE;
        }

        Vector2 uv = sprite.lowerLeftUV;
        return uv.Equals(Uv(gui, GuiMessageDeath.Data)) ? GuiManager.E_HudMessageType.E_DEATH
            : uv.Equals(Uv(gui, GuiMessageHajime.Data)) ? GuiManager.E_HudMessageType.E_DOJO_START
            : uv.Equals(Uv(gui, GuiMessageRoundDone.Data)) ? GuiManager.E_HudMessageType.E_AREA_CLEAR
            : GuiManager.E_HudMessageType.E_GO;
    }

    /// <summary>"combo name N" while the name of combo N is being shown, else empty.</summary>
    public static string ComboName(GuiManager gui)
    {
        if (!gui.GuiHud.ComboMessageOn)
        {
            return string.Empty;
        }

        Vector2 uv = gui.GuiHud.SpriteComboMessage!.lowerLeftUV;
        for (int i = 0; i < GuiComboMessage.CMUvLeft.Length; i++)
        {
            if (uv.Equals(gui.DefaultSpriteUI!.PixelCoordToUVCoord(GuiComboMessage.CMUvLeft[i], GuiComboMessage.CMUvTop[i])))
            {
                return "combo name " + i.ToString(CultureInfo.InvariantCulture);
            }
        }

        return "combo name ?";
    }

    /// <summary>True while the saving indicator is on screen.</summary>
    public static bool Saving() => GuiSaving.Data.Sprite is { hidden: false };

    private static Vector2 Uv(GuiManager gui, GuiElementData data) => gui.DefaultSpriteUI!.PixelCoordToUVCoord(data.UvLeft, data.UvTop);
}
