using Engine;
using GuiObjectsDataNamespace;

namespace Talvane;

// What the health, sword and combo items share: their frame, its highlight and their price lookup.
internal static class GuiShopItem
{
    private const float SelectedScale = 1.05f;

    /// <summary>The frame of item button <paramref name="item"/>; all eight share one atlas picture.</summary>
    public static Sprite MakeFrame(SpriteUI layer, int item)
        => layer.AddElement(
            new Vector2(GuiShopComboButtons.BScreenLeft(item), GuiShopComboButtons.BScreenBottom(item)),
            GuiShopComboButtons.BScreenWidth(item),
            GuiShopComboButtons.BScreenHeight(item),
            GuiShop.Depth,
            GuiShopComboButtons.BUvLeft,
            GuiShopComboButtons.BUvBottom,
            GuiShopComboButtons.BUvWidth,
            GuiShopComboButtons.BUvHeight);

    /// <summary>The selected frame is tinted and grows by 5 %; cleared, it is white at its made size.</summary>
    public static void ShowSelection(SpriteUI? layer, Sprite? frame, bool on, float origW, float origH)
    {
        if (frame is null)
        {
            return;
        }

        frame.SetColor(on ? GuiShop.ColorSel : Color.White);
        float scale = on ? SelectedScale : 1f;
        frame.SetSizeXY(origW * scale, origH * scale);

        // A resize writes real corners; a hidden frame must stay collapsed.
        if (frame.hidden)
        {
            layer?.HideSprite(frame);
        }
    }

    /// <summary>The price of the next level: the table's entry at the current level, 0 outside the table.</summary>
    public static int Price(int[] table, int level) => (uint)level < (uint)table.Length ? table[level] : 0;
}
