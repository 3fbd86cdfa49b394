using System.Collections.Generic;
using Engine;

namespace Talvane;

// Stand-in: what the player component and its controls ask of the HUD, the on-screen controls and
// the shop. Calls made once per press, mode change or dialog land in ControlCalls, which keeps the
// last ones only; the ones made every frame (health bar, shop highlights, the joystick hat) draw
// nothing and record nothing. So a level in play allocates nothing for them.
public sealed partial class GuiManager
{
    private const int KeptControlCalls = 256;

    /// <summary>The control, shop and combo calls asked for, in order; the last 256.</summary>
    public List<GuiCall> ControlCalls { get; } = new(KeptControlCalls);

    /// <summary>The presses of the combo in progress as last shown.</summary>
    public List<E_AttackType> ShownComboProgress { get; } = new(8);

    /// <summary>The health shown last: current and maximum.</summary>
    public Vector2 ShownHealth { get; private set; }

    public void ShowShop() => Record(new GuiCall(nameof(ShowShop)));

    public void HideShop(bool saveResult) => Record(new GuiCall(nameof(HideShop), 0, saveResult));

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

    public void SwitchToUseMode() => Record(new GuiCall(nameof(SwitchToUseMode)));

    public void SwitchToCombatMode() => Record(new GuiCall(nameof(SwitchToCombatMode)));

    public void JoystickDown() => Record(new GuiCall(nameof(JoystickDown)));

    public void JoystickUp() => Record(new GuiCall(nameof(JoystickUp)));

    public void JoystickUpdate(Vector2 dir)
    {
    }

    public void ButtonDown(PlayerControls.E_ButtonsName button) => Record(new GuiCall(nameof(ButtonDown), (int)button));

    public void ButtonUp(PlayerControls.E_ButtonsName button) => Record(new GuiCall(nameof(ButtonUp), (int)button));

    public void ResetControls() => Record(new GuiCall(nameof(ResetControls)));

    public void PlayButtonSound() => Record(new GuiCall(nameof(PlayButtonSound)));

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
