/*
 * Reads one frame of input for whichever page of the open menu is showing; Update picks the page
 * by State. On the pause page a running press animation advances first, then pad and keys, then
 * the first touch, and a hit only starts an animation whose end runs the button's action. On the
 * controls page, cancel and the bar's buttons act at once, while any other touch picks a control
 * and later moves shift its offset. Those offsets live in the Game instance and change during the
 * drag; HideControls then stores them or loads the stored ones back.
 */
using Engine;
using GuiObjectsDataNamespace;

namespace Talvane;

// The frame update of the two pages: the pause page's buttons and the editor's drag.
public partial class IngameMenu
{
    private void UpdateMenuPage()
    {
        if (buttonPressed)
        {
            ButtonAnimation();

            // The action may have closed the page; the rest of the frame belongs to what came next.
            if (IsOn != E_ShowState.On || State != E_State.IngameMenu)
            {
                return;
            }
        }

        // Still reached while a press animates, so a second press replaces the pending action and
        // restarts the 0.2 s.
        if (KeyboardControl())
        {
            return;
        }

        if (Engine.Input.TouchCount == 0 || DefaultSpriteUI is not { } layer)
        {
            return;
        }

        Touch touch = Engine.Input.GetTouch(0);
        if (touch.Phase != TouchPhase.Began)
        {
            return;
        }

        // With a pad connected, exit sits where the hidden controls button is; HitButton rejects
        // hidden buttons, so a touch there falls through to exit.
        GuiElementData? hit = HitButton(layer, GuiInGameMenuControlsButton.Data, touch.Position)
            ?? HitButton(layer, GuiInGameMenuResumeButton.Data, touch.Position)
            ?? HitButton(layer, GuiInGameMenuAchievementsButton.Data, touch.Position)
            ?? HitButton(layer, GuiInGameMenuExitButton.Data, touch.Position);
        if (hit is null)
        {
            return;
        }

        // Must come before the press starts: ButtonAnimation resizes SelectedButton, whatever
        // record was hit. The highlight then returns the previously selected button to plain size.
        SetSelected(hit);
        HighlightSelectedButton();
        GuiManager?.PlayButtonSound();
        OnButtonPress(ActionOf(hit));
    }

    private void UpdateControlsPage()
    {
        if (MenuController.Instance.ButtonCancel())
        {
            GuiManager?.PlayButtonSound();
            HideControls(false);
            return;
        }

        if (Engine.Input.TouchCount == 0)
        {
            return;
        }

        Touch touch = Engine.Input.GetTouch(0);
        Vector2 at = touch.Position;
        switch (touch.Phase)
        {
            // The bar is tested before the controls, so a control lying under a bar target cannot
            // be picked there.
            case TouchPhase.Began:
                if (InBarTarget(GuiInGameMenuControlsOkButton.Data, at))
                {
                    GuiManager?.PlayButtonSound();
                    HideControls(true);
                }
                else if (InBarTarget(GuiInGameMenuControlsCancelButton.Data, at))
                {
                    GuiManager?.PlayButtonSound();
                    HideControls(false);
                }
                else if (InBarTarget(GuiInGameMenuControlsResetButton.Data, at))
                {
                    GuiManager?.PlayButtonSound();
                    ResetControls();
                }
                else
                {
                    PickControl(at);
                }

                break;
            case TouchPhase.Moved:
                DragSelected(at);
                break;
            case TouchPhase.Ended:
            // Ending or cancelling the touch only drops the selection; the offsets dragged so far
            // stay until the page is left or reset.
            case TouchPhase.Canceled:
                SelectedControl = E_Control.None;
                break;
        }
    }

    // The sprite's present lower-left corner (it moves as the button grows) and the record's size.
    private GuiElementData? HitButton(SpriteUI layer, GuiElementData record, Vector2 at)
    {
        if (!IsButtonEnabled(record))
        {
            return null;
        }

        // The enabled check above guarantees a sprite. Touches exactly on an edge miss, as the
        // comparisons are strict.
        Vector2 corner = layer.GetSpritePosition(record.Sprite!);
        bool inside = at.X > corner.X && at.X < corner.X + record.ScreenWidth
            && at.Y > corner.Y && at.Y < corner.Y + record.ScreenHeight;
        return inside ? record : null;
    }

    // The bar's buttons are thin: their target reaches one height below and two above the bottom edge.
    private static bool InBarTarget(GuiElementData record, Vector2 at)
    {
        // With bottom 20 and height 30, touches strictly between y = -10 and y = 80 count.
        int left = record.ScreenLeft;
        int bottom = record.ScreenBottom;
        int height = record.ScreenHeight;
        return at.X > left && at.X < left + record.ScreenWidth
            && at.Y > bottom - height && at.Y < bottom + (2 * height);
    }

    private void PickControl(Vector2 at)
    {
        if (Game.Instance is not { } game)
        {
            return;
        }

        // Where reaches overlap, the first match in this order wins, not the nearest control.
        E_Control picked = Near(GuiButtonX.Data, game.ControlsButtonXOffset, at) ? E_Control.ButtonX
            : Near(GuiButtonY.Data, game.ControlsButtonOOffset, at) ? E_Control.ButtonO
            : Near(GuiButtonRoll.Data, game.ControlsButtonRollOffset, at) ? E_Control.ButtonRoll
            : Near(GuiJoystick.Data, game.ControlsJoystickOffset, at) ? E_Control.Joystick
            : E_Control.None;
        if (picked == E_Control.None)
        {
            return;
        }

        SelectedControl = picked;
        SelectedControlPrevTouchPos = at;
    }

    /// <summary>
    /// The reach is a circle of the full width around the shifted centre: an 80-pixel-wide control
    /// is picked from under 80 pixels away, twice its half-width. Height plays no part.
    /// </summary>
    private static bool Near(GuiElementData record, Vector2 offset, Vector2 at)
        => Vector2.Distance(record.Center + offset, at) < record.ScreenWidth;

    // No limit: a control can be dragged off the screen.
    private void DragSelected(Vector2 at)
    {
        if (Game.Instance is not { } game)
        {
            return;
        }

        // A move from (100, 50) to (112, 47) adds (12, -3) to the offset.
        Vector2 delta = at - SelectedControlPrevTouchPos;
        switch (SelectedControl)
        {
            case E_Control.ButtonX:
                game.ControlsButtonXOffset += delta;
                break;
            case E_Control.ButtonO:
                game.ControlsButtonOOffset += delta;
                break;
            case E_Control.ButtonRoll:
                game.ControlsButtonRollOffset += delta;
                break;
            case E_Control.Joystick:
                game.ControlsJoystickOffset += delta;
                break;
        }

        // Advanced on every step; otherwise the next delta would add the distance already applied
        // again.
        SelectedControlPrevTouchPos = at;
        GuiManager?.GuiControls.ShowForCustomize();
    }
}
