using System.Collections.Generic;
using Engine;

namespace Talvane;

// Stand-in: what the player component and its controls ask of the HUD, the on-screen controls and
// the shop. Calls made once per press, mode change or dialog land in ControlCalls; the ones made
// every frame (health bar, shop highlights, the joystick hat) draw nothing and record nothing, so a
// level in play allocates nothing for them.
public sealed partial class GuiManager
{
    /// <summary>The control, shop and combo calls asked for, in order.</summary>
    public List<GuiCall> ControlCalls { get; } = new();

    /// <summary>The presses of the combo in progress as last shown.</summary>
    public List<E_AttackType> ShownComboProgress { get; } = new();

    /// <summary>The health shown last: current and maximum.</summary>
    public Vector2 ShownHealth { get; private set; }

    public void ShowShop() => ControlCalls.Add(new GuiCall(nameof(ShowShop)));

    public void HideShop(bool saveResult) => ControlCalls.Add(new GuiCall(nameof(HideShop), 0, saveResult));

    public void ShowShopInfo(bool showBuy, int index) => ControlCalls.Add(new GuiCall(nameof(ShowShopInfo), index, showBuy));

    public void HideShopInfo(bool ok) => ControlCalls.Add(new GuiCall(nameof(HideShopInfo), 0, ok));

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
        ControlCalls.Add(new GuiCall(nameof(ShowComboProgress), comboProgress.Count));
    }

    public void SwitchToUseMode() => ControlCalls.Add(new GuiCall(nameof(SwitchToUseMode)));

    public void SwitchToCombatMode() => ControlCalls.Add(new GuiCall(nameof(SwitchToCombatMode)));

    public void JoystickDown() => ControlCalls.Add(new GuiCall(nameof(JoystickDown)));

    public void JoystickUp() => ControlCalls.Add(new GuiCall(nameof(JoystickUp)));

    public void JoystickUpdate(Vector2 dir)
    {
    }

    public void ButtonDown(PlayerControls.E_ButtonsName button) => ControlCalls.Add(new GuiCall(nameof(ButtonDown), (int)button));

    public void ButtonUp(PlayerControls.E_ButtonsName button) => ControlCalls.Add(new GuiCall(nameof(ButtonUp), (int)button));

    public void ResetControls() => ControlCalls.Add(new GuiCall(nameof(ResetControls)));

    public void PlayButtonSound() => ControlCalls.Add(new GuiCall(nameof(PlayButtonSound)));

    public void PlaySelectSound() => ControlCalls.Add(new GuiCall(nameof(PlaySelectSound)));

    private void ShowHealth(float currentHealth, float maxHealth) => ShownHealth = new Vector2(currentHealth, maxHealth);
}

/// <summary>One call the HUD stand-in was asked: its name, an index and a flag where the call has them.</summary>
public readonly record struct GuiCall(string Name, int Index = 0, bool Flag = false);
