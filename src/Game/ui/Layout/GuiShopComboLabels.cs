using System;

namespace GuiObjectsDataNamespace;

/// <summary>The caption records of the eight shop items (0 health, 1 sword, 2 to 7 combos 0 to 5), made together on first use.</summary>
public static class GuiShopComboLabels
{
    private const int Count = 8;

    private static GuiElementData[]? m_ComboLabels;

    private static ReadOnlySpan<float> ScreenLeft => [0.166f, 0.532f, 0.166f, 0.532f, 0.166f, 0.532f, 0.166f, 0.532f];

    private static ReadOnlySpan<float> ScreenBottom => [0.766f, 0.766f, 0.56f, 0.56f, 0.42f, 0.42f, 0.28f, 0.28f];

    private static ReadOnlySpan<int> UvLeft => [348, 348, 1, 1, 1, 1, 1, 1];

    private static ReadOnlySpan<int> UvTop => [956, 984, 634, 754, 724, 694, 664, 784];

    /// <summary>The caption record of an item index 0 to 7.</summary>
    public static GuiElementData Data(int index) => GetComboLabel(index);

    /// <summary>The caption record of an item index 0 to 7; the first call makes all eight.</summary>
    public static GuiElementData GetComboLabel(int index)
    {
        if (m_ComboLabels is null)
        {
            var labels = new GuiElementData[Count];
            for (int i = 0; i < Count; i++)
            {
                labels[i] = new GuiElementData(ScreenLeft[i], ScreenBottom[i], -1f, 0.04f, UvLeft[i], UvTop[i], 248, 30, null);
            }

            m_ComboLabels = labels;
        }

        return m_ComboLabels[index];
    }

    internal static void ResetStatics() => m_ComboLabels = null;
}
