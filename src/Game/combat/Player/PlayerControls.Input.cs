/*
 * Feeds the shared Buttons and Joystick from keys, the pad and touches, once per frame from
 * Update. UpdateKeysAndPad runs first and writes the pad's stick reading; UpdateTouches runs last,
 * so a finger holding the joystick overwrites that reading in the same frame. Touches claim a
 * control by storing their finger id in it, -1 meaning free, and give it back when they end, while
 * keys set a status without claiming anything. Update ages DownFirst and UpFirst before either
 * step, so a status set here stays visible to readers for one frame.
 */
using Engine;
using EngineInput = Engine.Input;

namespace Talvane;

// Keys, the pad and the touches.
public sealed partial class PlayerControls
{
    // Grabbing reaches this many radii from the joystick's centre.
    private const float GrabRadius = 1.5f;

    // The secondary surface's stick: a circle about a fixed point, with a dead band per axis.
    private const float SurfaceStickX = 180f;
    private const float SurfaceStickY = 180f;
    private const float SurfaceStickReach = 200f;
    /// <summary>
    /// The band is cut out, not subtracted: an axis reads 0 below 30 pixels and jumps to 30 / 150 =
    /// 0.2 at 30.
    /// </summary>
    private const float SurfaceStickDeadBand = 30f;
    private const float SurfaceStickFullTravel = 150f;

    /// <summary>The stick from the secondary touch surface when a touch lies on its stick area; else the pad's reading.</summary>
    public Vector2 GetTouchStickJoystick(Vector2 joydir)
    {
        int width = EngineInput.SecondaryTouchWidth;
        if (width <= 0)
        {
            return joydir;
        }

        System.ReadOnlySpan<Touch> touches = EngineInput.SecondaryTouches;
        // There is no early exit, so with several touches on the stick area the last one wins. A
        // touch inside both dead bands also counts and replaces the pad's reading with zero.
        for (int i = 0; i < touches.Length; i++)
        {
            Vector2 position = touches[i].Position;
            Vector2 v = new(position.X - SurfaceStickX, position.Y - SurfaceStickY);
            // The circle reaches x = 380, so the half-width limit cuts into it on surfaces
            // narrower than 760.
            if (position.X >= width / 2f || v.Magnitude >= SurfaceStickReach)
            {
                continue;
            }

            float x = System.MathF.Abs(v.X) < SurfaceStickDeadBand ? 0f : v.X;
            float y = System.MathF.Abs(v.Y) < SurfaceStickDeadBand ? 0f : v.Y;
            // A touch at (255, 240) is 75 and 60 from the centre, giving 0.5 and 0.4, and the
            // stick becomes (0.5, -0.4).
            x = Mathf.Clamp(x / SurfaceStickFullTravel, -1f, 1f);
            y = Mathf.Clamp(y / SurfaceStickFullTravel, -1f, 1f);

            // The surface counts rows downwards.
            joydir = new Vector2(x, -y);
        }

        return joydir;
    }

    /// <summary>The finger holds the joystick or a live button.</summary>
    public bool FingerIdInUse(Touch touch)
    {
        int finger = touch.FingerId;
        if (Joystick.FingerID == finger)
        {
            return true;
        }

        for (int i = 0; i < Buttons.Length; i++)
        {
            // A mode switch can turn a button off without clearing its finger, so a holder counts
            // only while the button is live.
            if (Buttons[i].On && Buttons[i].FingerId == finger)
            {
                return true;
            }
        }

        return false;
    }

    private void UpdateKeysAndPad(Game? game)
    {
        MenuController menu = game?.MenuController ?? MenuController.Instance;
        // The shop leaves the stick and the action keys unread; ShopControl handles its navigation
        // later in the same frame. Without a game neither state check matches and all keys are
        // read.
        if (game is { GameState: E_GameState.Shop })
        {
            if (menu.ButtonCancel())
            {
                // While the buy dialog is open ShopCancel is not live, so Press drops this, and
                // ShopControl turns the same key into Back.
                Press(E_ButtonsName.ShopCancel, E_ButtonStatus.DownFirst);
            }

            return;
        }

        // Every frame, so without a pad the stick reads zero until a touch on the joystick overrides it below.
        Vector2 stick = GetTouchStickJoystick(new Vector2(QX.Input.GetHorizontalAxis(), QX.Input.GetVerticalAxis()));
        // The length is not capped: both axes at 1 give a force of about 1.41.
        Joystick.Force = stick.Magnitude;
        Joystick.Direction = TurnByCamera(new Vector3(stick.X, 0f, stick.Y).Normalized);

        GamepadConfig.Config config = GamepadConfig.ActiveConfig;
        PadKey(config.LightAttack, E_ButtonsName.AttackX);
        PadKey(config.HeavyAttack, E_ButtonsName.AttackO);
        if (EngineInput.GetKeyDown(config.Roll))
        {
            Press(E_ButtonsName.Roll, E_ButtonStatus.DownFirst);
        }

        if (EngineInput.GetKeyUp(config.Roll))
        {
            Press(E_ButtonsName.Roll, E_ButtonStatus.UpFirst);
        }

        if (menu.ShopDown())
        {
            Press(E_ButtonsName.Shop, E_ButtonStatus.DownFirst);
        }

        if (menu.ShopUp())
        {
            Press(E_ButtonsName.Shop, E_ButtonStatus.UpFirst);
        }

        // The attack, roll and shop keys above need no such check, because the pause menu's mode
        // turns their buttons off and Press then ignores them.
        if (game is { GameState: E_GameState.IngameMenu })
        {
            return;
        }

        if (menu.PauseDown())
        {
            Press(E_ButtonsName.InGameMenu, E_ButtonStatus.DownFirst);
        }

        if (menu.PauseUp())
        {
            Press(E_ButtonsName.InGameMenu, E_ButtonStatus.UpFirst);
        }
    }

    // An attack key is the use key while the use button is live.
    private void PadKey(KeyCode key, E_ButtonsName attack)
    {
        // In use mode the attack buttons are off and Press would drop the key, so both attack keys
        // are sent to Use instead.
        E_ButtonsName target = Buttons[(int)E_ButtonsName.Use].On ? E_ButtonsName.Use : attack;
        if (EngineInput.GetKeyDown(key))
        {
            Press(target, E_ButtonStatus.DownFirst);
        }

        if (EngineInput.GetKeyUp(key))
        {
            Press(target, E_ButtonStatus.UpFirst);
        }
    }

    // A key sets the status of a live button only; it holds no finger.
    private void Press(E_ButtonsName name, E_ButtonStatus status)
    {
        Button button = Buttons[(int)name];
        if (button.On)
        {
            // PressTime stays as it is, so a key press does not start the auto-release timer: Down
            // lasts until the key comes up.
            button.Status = status;
        }
    }

    private void UpdateTouches()
    {
        System.ReadOnlySpan<Touch> touches = EngineInput.Touches;
        for (int i = 0; i < touches.Length; i++)
        {
            Touch touch = touches[i];
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    TouchBegin(touch);
                    break;
                case TouchPhase.Moved:
                // A resting finger must be handled like a moving one, because UpdateKeysAndPad has
                // already overwritten the stick this frame.
                case TouchPhase.Stationary:
                    TouchUpdate(touch);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    TouchEnd(touch);
                    break;
            }
        }
    }

    private void TouchBegin(Touch touch)
    {
        if (FingerIdInUse(touch))
        {
            return;
        }

        // The joystick is tried before the buttons and wins where they overlap. With a pad
        // connected it takes no touch, but the buttons still do.
        if (!Gamepad.IsConnected && CanGrabJoystick(touch.Position))
        {
            GrabJoystick(touch);
            return;
        }

        // In survival the shop takes no touches on its items or in its buy dialog.
        int end = Game.Instance is { GameType: E_GameType.Survival } ? (int)E_ButtonsName.ShopHealth : Buttons.Length;
        // ShopHealth is 8, so survival tests buttons 0 to 7, which still include the shop's OK and
        // cancel; this relies on the enum's order.
        for (int i = 0; i < end; i++)
        {
            Button button = Buttons[i];
            // The first match in enum order takes the touch. AttackO and Use are placed from the
            // same game position, so their On flags decide between them.
            if (button.On && button.FingerId == -1 && button.Contains(touch.Position))
            {
                button.FingerId = touch.FingerId;
                button.Status = E_ButtonStatus.DownFirst;
                // Starts the timer that Update checks for the four action buttons; the others stay
                // down until the finger lifts.
                button.PressTime = Time.TimeSinceLevelLoad;
                GuiManager.Instance?.ButtonDown((E_ButtonsName)i);
                return;
            }
        }
    }

    private void TouchUpdate(Touch touch)
    {
        if (Gamepad.IsConnected)
        {
            return;
        }

        // A finger sliding onto the free joystick takes it, even one that holds a button.
        if (CanGrabJoystick(touch.Position))
        {
            GrabJoystick(touch);
            return;
        }

        // Buttons are pressed only in TouchBegin, so a finger sliding onto one does nothing.
        if (!Joystick.On || Joystick.FingerID != touch.FingerId)
        {
            return;
        }

        float radius = Joystick.Radius;
        Vector2 offset = touch.Position - Joystick.Center;
        float d = offset.Magnitude;
        // The drawn hat stops at the rim, while the direction below uses the full offset.
        Vector2 hat = d > radius ? offset.Normalized * radius : offset;
        if (d > Joystick.DeadZone)
        {
            Joystick.Direction = TurnByCamera(new Vector3(offset.X, 0f, offset.Y).Normalized);
            // With a radius of 100 the dead zone is 20: a distance of 60 gives 40 / 80 = 0.5, and
            // 150 gives 1.625, capped to 1.
            Joystick.Force = System.MathF.Min(1f, Force(d, radius));
        }
        else
        {
            Joystick.Direction = Vector3.Zero;
            Joystick.Force = 0f;
        }

        GuiManager.Instance?.JoystickUpdate(hat);
    }

    private void TouchEnd(Touch touch)
    {
        if (!Gamepad.IsConnected && Joystick.FingerID == touch.FingerId)
        {
            if (Joystick.On)
            {
                Joystick.FingerID = -1;
                Joystick.Direction = Vector3.Zero;
                Joystick.Force = 0f;
            }

            GuiManager.Instance?.JoystickUp();
            return;
        }

        for (int i = 0; i < Buttons.Length; i++)
        {
            Button button = Buttons[i];
            // An action button that timed out already has finger -1, so lifting the finger later
            // finds no match and causes no second UpFirst.
            if (button.On && button.FingerId == touch.FingerId)
            {
                button.Status = E_ButtonStatus.UpFirst;
                button.FingerId = -1;
                // Disarms the timer; otherwise Update would release the button again.
                button.PressTime = -1f;
                GuiManager.Instance?.ButtonUp((E_ButtonsName)i);
                return;
            }
        }
    }

    /// <summary>
    /// Requiring a free stick keeps a second finger from taking it over from the first.
    /// </summary>
    private bool CanGrabJoystick(Vector2 position)
        => Joystick.On && Joystick.FingerID == -1 && (position - Joystick.Center).Magnitude < GrabRadius * Joystick.Radius;

    // The grab frame's force is not capped: it reaches 1.625 at the grab limit, and the next move caps it.
    private void GrabJoystick(Touch touch)
    {
        Joystick.FingerID = touch.FingerId;
        GuiManager.Instance?.JoystickDown();
        float radius = Joystick.Radius;
        Vector2 offset = touch.Position - Joystick.Center;
        float d = offset.Magnitude;
        if (d > Joystick.DeadZone)
        {
            Joystick.Direction = TurnByCamera(new Vector3(offset.X, 0f, offset.Y).Normalized);
            Joystick.Force = Force(d, radius);
        }
        else
        {
            Joystick.Direction = Vector3.Zero;
            Joystick.Force = 0f;
        }

        GuiManager.Instance?.JoystickUpdate(Joystick.Force > 0f ? offset.Normalized * Joystick.Force : Vector2.Zero);
    }

    // 0 at the dead zone's edge, 1 at the rim.
    private static float Force(float d, float radius) => (d - (0.2f * radius)) / (radius - (0.2f * radius));
}
