using System;
using Engine;

namespace Talvane;

/// <summary>
/// The one source of menu input: the raw stick axes become four one-shot directions with
/// hysteresis, and OK, cancel, pause and shop come from Return, Escape and the active pad map.
/// A plain object made on first use and kept for the run; the game advances it every frame.
/// </summary>
public sealed class MenuController
{
    private static MenuController? ControllerInstance;

    /// <summary>One button per direction, indexed by <see cref="E_Dir"/>.</summary>
    public readonly Button[] Buttons;

    /// <summary>Release threshold of <see cref="Update2"/>.</summary>
    public readonly float TrasholdFirst;

    /// <summary>Press threshold of <see cref="Update2"/>.</summary>
    public readonly float TrasholdSecond;

    /// <summary>How close to the centre a direction's rest position may be pulled.</summary>
    public readonly float DeadZone;

    /// <summary>How far the axis must travel from the remembered position to press or release.</summary>
    public readonly float MoveDelta;

    private MenuController()
    {
        Buttons = new Button[4];
        for (int i = 0; i < Buttons.Length; i++)
        {
            Buttons[i] = new Button();
        }

        TrasholdFirst = 0.7f;
        TrasholdSecond = 0.85f;
        DeadZone = 0.1f;
        MoveDelta = 0.2f;
    }

    /// <summary>Directions, as indices into <see cref="Buttons"/>; right and up are the positive ends.</summary>
    public enum E_Dir
    {
        LEFT = 0,
        RIGHT = 1,
        UP = 2,
        DOWN = 3,
    }

    /// <summary>The one menu input object, made on first use.</summary>
    public static MenuController Instance => ControllerInstance ??= new MenuController();

    /// <summary>Reads the raw axes once and advances the four directions.</summary>
    public void Update()
    {
        float horizontal = QX.Input.GetHorizontalAxisRaw();
        float vertical = QX.Input.GetVerticalAxisRaw();
        UpdateAxis(Buttons[(int)E_Dir.RIGHT], Buttons[(int)E_Dir.LEFT], horizontal);
        UpdateAxis(Buttons[(int)E_Dir.UP], Buttons[(int)E_Dir.DOWN], vertical);
    }

    /// <summary>An absolute-threshold variant of <see cref="Update"/>; nothing calls it.</summary>
    public void Update2()
    {
        float horizontal = QX.Input.GetHorizontalAxisRaw();
        float vertical = QX.Input.GetVerticalAxisRaw();
        UpdateAbsolute(Buttons[(int)E_Dir.RIGHT], horizontal);
        UpdateAbsolute(Buttons[(int)E_Dir.LEFT], -horizontal);
        UpdateAbsolute(Buttons[(int)E_Dir.UP], vertical);
        UpdateAbsolute(Buttons[(int)E_Dir.DOWN], -vertical);
    }

    /// <summary>True once per push to the left, to the first caller that asks.</summary>
    public bool PressedLeft() => Query(Buttons[(int)E_Dir.LEFT]);

    /// <summary>True once per push to the right, to the first caller that asks.</summary>
    public bool PressedRight() => Query(Buttons[(int)E_Dir.RIGHT]);

    /// <summary>True once per push up, to the first caller that asks.</summary>
    public bool PressedUp() => Query(Buttons[(int)E_Dir.UP]);

    /// <summary>True once per push down, to the first caller that asks.</summary>
    public bool PressedDown() => Query(Buttons[(int)E_Dir.DOWN]);

    /// <summary>Return, or the pad's OK key, went down this frame.</summary>
    public bool ButtonOK() => Engine.Input.GetKeyDown(KeyCode.Return) || Engine.Input.GetKeyDown(GamepadConfig.ActiveConfig.MenuOk);

    /// <summary>Escape, or the pad's cancel key, went down this frame.</summary>
    public bool ButtonCancel() => Engine.Input.GetKeyDown(KeyCode.Escape) || Engine.Input.GetKeyDown(GamepadConfig.ActiveConfig.MenuCancel);

    /// <summary>The pad's pause key, or Escape, went down this frame.</summary>
    public bool PauseDown() => Engine.Input.GetKeyDown(GamepadConfig.ActiveConfig.Pause) || Engine.Input.GetKeyDown(KeyCode.Escape);

    /// <summary>The pad's pause key, or Escape, went up this frame.</summary>
    public bool PauseUp() => Engine.Input.GetKeyUp(GamepadConfig.ActiveConfig.Pause) || Engine.Input.GetKeyUp(KeyCode.Escape);

    /// <summary>The pad's shop key went down this frame; no keyboard key stands in for it.</summary>
    public bool ShopDown() => Engine.Input.GetKeyDown(GamepadConfig.ActiveConfig.Shop);

    /// <summary>The pad's shop key went up this frame.</summary>
    public bool ShopUp() => Engine.Input.GetKeyUp(GamepadConfig.ActiveConfig.Shop);

    // Fresh statics for a fresh engine (tests run many engines in one process).
    internal static void ResetStatics() => ControllerInstance = null;

    private static bool Query(Button button)
    {
        if (button.Pressed && button.FirstQuery)
        {
            button.FirstQuery = false;
            return true;
        }

        return false;
    }

    // One axis: at most one press or release per frame, the positive end first, then both ends
    // follow the extremes the axis reaches.
    private void UpdateAxis(Button positive, Button negative, float a)
    {
        float d = MoveDelta;
        float z = DeadZone;
        if (positive.Pressed && a < positive.LastPressedPos - d)
        {
            // Stored no closer to the centre than the dead zone: after a flip to the other end the
            // stick coming back to the centre must not count as a new push this way.
            Release(positive, MathF.Max(a, z));
        }
        else if (!positive.Pressed && a > positive.LastRelaxPos + d)
        {
            Press(positive, a);
        }
        else if (negative.Pressed && a > negative.LastPressedPos + d)
        {
            Release(negative, MathF.Min(a, -z));
        }
        else if (!negative.Pressed && a < negative.LastRelaxPos - d)
        {
            Press(negative, a);
        }

        if (positive.Pressed)
        {
            positive.LastPressedPos = MathF.Max(positive.LastPressedPos, a);
        }
        else if (a < positive.LastRelaxPos)
        {
            positive.LastRelaxPos = MathF.Max(a, z);
        }

        if (negative.Pressed)
        {
            negative.LastPressedPos = MathF.Min(negative.LastPressedPos, a);
        }
        else if (a > negative.LastRelaxPos)
        {
            negative.LastRelaxPos = MathF.Min(a, -z);
        }
    }

    private static void Press(Button button, float a)
    {
        // FirstQuery is still set from the last reset, so this push is reported once.
        button.Pressed = true;
        button.LastPressedPos = a;
    }

    private static void Release(Button button, float restPosition)
    {
        button.Reset();
        button.LastRelaxPos = restPosition;
    }

    // The value is of the direction's own end: positive beyond the press threshold.
    private void UpdateAbsolute(Button button, float a)
    {
        if (a > TrasholdSecond)
        {
            button.Pressed = true;
        }
        else if (a < TrasholdFirst)
        {
            button.Reset();
        }
    }

    /// <summary>One direction of the stick.</summary>
    public sealed class Button
    {
        /// <summary>The stick is pushed this way.</summary>
        public bool Pressed;

        /// <summary>The current push has not been reported yet.</summary>
        public bool FirstQuery = true;

        /// <summary>While not pressed: the axis value a push is measured from.</summary>
        public float LastRelaxPos;

        /// <summary>While pressed: the furthest axis value reached this way.</summary>
        public float LastPressedPos;

        /// <summary>Back to the initial state: not pressed, first query pending, both positions 0.</summary>
        public void Reset()
        {
            Pressed = false;
            FirstQuery = true;
            LastRelaxPos = 0f;
            LastPressedPos = 0f;
        }
    }
}
