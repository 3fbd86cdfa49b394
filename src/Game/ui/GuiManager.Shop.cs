using System.Collections.Generic;
using Engine;

namespace Talvane;

// Stand-in: what the player component and its controls ask of the shop, the combo row, the health
// bar and the UI sounds. Calls made once per press or dialog land in ControlCalls, which keeps the
// last ones only; the ones made every frame (health bar, shop highlights) record nothing. So a
// level in play allocates nothing for them.
public sealed partial class GuiManager
{
    private const int KeptControlCalls = 256;

    /// <summary>The shop, combo and sound calls asked for, in order; the last 256.</summary>
    public List<GuiCall> ControlCalls { get; } = new(KeptControlCalls);

    /// <summary>The presses of the combo in progress as last shown.</summary>
    public List<E_AttackType> ShownComboProgress { get; } = new(8);

    /// <summary>The health shown last: current and maximum.</summary>
    public Vector2 ShownHealth { get; private set; }

    public void ShowShop()
    {
        Record(new GuiCall(nameof(ShowShop)));
        GuiControls.Hide();
    }

    public void HideShop(bool saveResult)
    {
        Record(new GuiCall(nameof(HideShop), 0, saveResult));
        GuiControls.Show();
    }

    public void ShowShopInfo(bool showBuy, int index) => Record(new GuiCall(nameof(ShowShopInfo), index, showBuy));

    public void HideShopInfo(bool ok) => Record(new GuiCall(nameof(HideShopInfo), 0, ok));

    public void ShowSelectedShopButton(int selIndex, bool show)
    {
    }

    public void ShowBuySelection(int id, bool show)
    {
    }

    public void ShowComboProgress(List<E_AttackType> comboProgress)
    {
        ShownComboProgress.Clear();
        ShownComboProgress.AddRange(comboProgress);
        Record(new GuiCall(nameof(ShowComboProgress), comboProgress.Count));
        GuiHud.ShowComboProgress(comboProgress);
    }

    public void PlayButtonSound()
    {
        Record(new GuiCall(nameof(PlayButtonSound)));
        PlayControlSound();
    }

    public void PlaySelectSound() => Record(new GuiCall(nameof(PlaySelectSound)));

    private void Record(GuiCall call)
    {
        if (ControlCalls.Count == KeptControlCalls)
        {
            ControlCalls.RemoveAt(0);
        }

        ControlCalls.Add(call);
    }

    private void ShowHealth(float currentHealth, float maxHealth) => ShownHealth = new Vector2(currentHealth, maxHealth);
}

/// <summary>One call the HUD stand-in was asked: its name, an index and a flag where the call has them.</summary>
public readonly record struct GuiCall(string Name, int Index = 0, bool Flag = false);
