using Engine;

namespace Talvane;

// The on-screen controls' side of the HUD facade: the player's controls light rings and move the
// hat, the player component switches modes; all of it is drawn by GuiControls.
public sealed partial class GuiManager
{
    /// <summary>
    /// The shop or the pause menu is opening, open or closing: it holds the player's controls. Until
    /// it closes nothing else switches which of them are live, and a switch of the controls' mode,
    /// drawn or live, waits for the close.
    /// </summary>
    public bool HoldsPlayControls => GuiShop.IsOpeningOrOpen || IngameMenu.HoldsPlayControls;

    public void SwitchToUseMode() => GuiControls.SwitchToUseMode();

    public void SwitchToCombatMode() => GuiControls.SwitchToCombatMode();

    public void JoystickDown() => GuiControls.JoystickDown();

    public void JoystickUp() => GuiControls.JoystickUp();

    public void JoystickUpdate(Vector2 dir) => GuiControls.JoystickUpdate(dir);

    public void ButtonDown(PlayerControls.E_ButtonsName button) => GuiControls.ButtonDown(button);

    public void ButtonUp(PlayerControls.E_ButtonsName button) => GuiControls.ButtonUp(button);

    public void ResetControls() => GuiControls.ResetControls();

    /// <summary>The controls at their places for the controls editor, or out again after it.</summary>
    public void ShowControlsForCustomize(bool show)
    {
        if (show)
        {
            GuiControls.ShowForCustomize();
        }
        else
        {
            GuiControls.HideAfterCustomize();
        }
    }

    public void UpdateControlsForCustomize() => GuiControls.ShowForCustomize();

    // A screen that held the controls closed: the mode of play asked for meanwhile, or had before it
    // opened, is drawn and live again. The player's controls keep it; the drawing asks them.
    internal void ReleasePlayControls()
    {
        if (HoldsPlayControls)
        {
            return;
        }

        PlayerControls? controls = Player.Instance is { IsDestroyed: false } player ? player.Controls : null;
        GuiControls.ApplyHeldMode(controls);
        controls?.ResumePlayMode();
    }
}
