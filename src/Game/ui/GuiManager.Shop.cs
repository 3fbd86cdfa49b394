using System.Collections.Generic;
using Engine;

namespace Talvane;

// The shop's side of the HUD facade, the combo row, the health bar and the UI sounds. The calls made
// once per press, dialog or save are also noted in ControlCalls (the last ones only); the ones made
// every frame (health bar, shop highlights) note nothing, so a level in play allocates nothing for them.
public sealed partial class GuiManager
{
    private const int KeptControlCalls = 256;

    /// <summary>The shop.</summary>
    public GuiShop GuiShop { get; } = new();

    /// <summary>The shop, combo, sound and save-indicator calls asked for, in order; the last 256.</summary>
    public List<GuiCall> ControlCalls { get; } = new(KeptControlCalls);

    /// <summary>The presses of the combo in progress as last shown.</summary>
    public List<E_AttackType> ShownComboProgress { get; } = new(8);

    /// <summary>The health shown last: current and maximum.</summary>
    public Vector2 ShownHealth { get; private set; }

    /// <summary>From the press of the shop button to its close; the pause menu stays shut meanwhile.</summary>
    public bool IsShopOpeningOrOpen => GuiShop.IsOpeningOrOpen;

    public void ShowShop()
    {
        Record(new GuiCall(nameof(ShowShop)));
        GuiControls.Hide();
        GuiHud.Hide();
        GuiShop.Show();
    }

    public void HideShop(bool saveResult)
    {
        Record(new GuiCall(nameof(HideShop), 0, saveResult));
        GuiControls.Show();
        GuiHud.Show();
        GuiShop.Hide(saveResult);
        ReleasePlayControls();
    }

    public void ShowShopInfo(bool showBuy, int index)
    {
        Record(new GuiCall(nameof(ShowShopInfo), index, showBuy));
        GuiShop.ShowShopInfo(showBuy, index);
    }

    public void HideShopInfo(bool ok)
    {
        Record(new GuiCall(nameof(HideShopInfo), 0, ok));
        GuiShop.HideShopInfo(ok);
    }

    public void ShowSelectedShopButton(int selIndex, bool show) => GuiShop.ShowSelectedButton(selIndex, show);

    public void ShowBuySelection(int id, bool show) => GuiShop.ShowBuySelection(id, show);

    public void ShowComboProgress(List<E_AttackType> comboProgress)
    {
        ShownComboProgress.Clear();
        ShownComboProgress.AddRange(comboProgress);
        Record(new GuiCall(nameof(ShowComboProgress), comboProgress.Count));
        GuiHud.ShowComboProgress(comboProgress);
    }

    /// <summary>One of the scene's control clicks, picked at random; none when the scene has none.</summary>
    public void PlayButtonSound()
    {
        Record(new GuiCall(nameof(PlayButtonSound)));
        PlayControlSound();
    }

    /// <summary>The selection sound of the pad's menu navigation.</summary>
    public void PlaySelectSound()
    {
        Record(new GuiCall(nameof(PlaySelectSound)));
        PlayOnce(SoundDataManager.Instance?.SoundButtonSelection);
    }

    private void PlayOnce(AudioClip? clip)
    {
        if (clip is not null)
        {
            Audio?.PlayOneShot(clip);
        }
    }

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

/// <summary>One call the HUD was asked: its name, an index and a flag where the call has them.</summary>
public readonly record struct GuiCall(string Name, int Index = 0, bool Flag = false);
