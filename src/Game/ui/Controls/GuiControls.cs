using System;
using System.Collections;
using Engine;
using GuiObjectsDataNamespace;

namespace Talvane;

/// <summary>
/// The on-screen touch controls as drawn: the attack, roll and use buttons, the joystick base and
/// hat, the pause-menu button and a ring over each held control. It only draws; the player's
/// controls decide what a touch does and call the GUI manager to light rings and move the hat.
/// Controls slide off the screen edge when they are not wanted (pause menu, shop, a connected pad,
/// use mode for the attack buttons) and back in; every slide and fade runs on the GUI manager's
/// component, so its reset stops them all.
/// </summary>
public sealed class GuiControls
{
    private const float SlideTime = 0.1f;
    private const float ModeSlideDelay = 0.2f;
    private const float PauseButtonFadeTime = 0.2f;
    private const int Depth = 9;

    // Slides of one control kept per frame; a few at most (a reset and the show that follows it).
    private const int SlidesPerFrame = 4;

    /// <summary>Not used.</summary>
    public AudioClip?[] ButtonSounds = [null];

    /// <summary>The GUI manager's screen layer.</summary>
    public SpriteUI? DefaultSpriteUI;

    /// <summary>The owner; hosts the slide routines.</summary>
    public GuiManager? GuiManager;

    /// <summary>The controls are meant to be on screen.</summary>
    public bool On;

    /// <summary>The controls are slid out because a pad is connected.</summary>
    public bool keypadSlided = true;

    // The slides of each control started in the frame of its latest slide.
    private readonly Coroutine?[] _slides = new Coroutine?[(int)Control.Count * SlidesPerFrame];
    private readonly int[] _slideCounts = new int[(int)Control.Count];
    private readonly int[] _slideFrames = new int[(int)Control.Count];
    private Coroutine? _pauseButtonFade;

    // A mode switch was asked for while a screen held the controls: its close draws the mode the
    // player's controls noted, which keep the one record of it.
    private bool _switchHeld;

    // The controls that slide.
    private enum Control
    {
        Hat,
        Base,
        X,
        O,
        Roll,
        Use,
        Count,
    }

    /// <summary>Where the X button hides: past the edge on the O button's side, at its own height.</summary>
    public Vector2 HidePosButtonX => new(HiddenX(GuiButtonX.Data), ButtonXPosition.Y);

    /// <summary>Where the O button hides.</summary>
    public Vector2 HidePosButtonY => new(HiddenX(GuiButtonY.Data), ButtonOPosition.Y);

    /// <summary>Where the roll button hides.</summary>
    public Vector2 HidePosButtonRoll => new(HiddenX(GuiButtonRoll.Data), ButtonRollPosition.Y);

    /// <summary>Where the use button hides.</summary>
    public Vector2 HidePosButtonUse => new(HiddenX(GuiButtonUse.Data), ButtonOPosition.Y);

    /// <summary>Where the joystick base hides: always past the left edge, at its record's height.</summary>
    public Vector2 HidePosJoystick => new(-GuiJoystick.Data.ScreenWidth, GuiJoystick.Data.ScreenBottom);

    /// <summary>Where the joystick hat hides.</summary>
    public Vector2 HidePosJoystickHat => new(-GuiJoystickHat.Data.ScreenWidth, GuiJoystickHat.Data.ScreenBottom);

    // The game's positions are the defaults from the records plus the player's offsets; without a
    // game (a bare scene) the records' own places stand.
    private static Vector2 ButtonXPosition => Game.Instance?.ButtonXPositon ?? Place(GuiButtonX.Data);

    private static Vector2 ButtonOPosition => Game.Instance?.ButtonOPositon ?? Place(GuiButtonY.Data);

    private static Vector2 ButtonRollPosition => Game.Instance?.ButtonRPositon ?? Place(GuiButtonRoll.Data);

    private static Vector2 JoystickPosition => Game.Instance?.JoystickPositon ?? Place(GuiJoystick.Data);

    private static Vector2 JoystickHatPosition => Game.Instance?.JoystickHatPositon ?? Place(GuiJoystickHat.Data);

    private static Vector2 JoystickOffset => Game.Instance?.ControlsJoystickOffset ?? Vector2.Zero;

    private bool OwnerAlive => GuiManager is { } owner && !owner.IsDestroyed;

    /// <summary>Binds the owner and its layer and makes every sprite, visible where it is made.</summary>
    public void Start(GuiManager manager)
    {
        GuiManager = manager;
        DefaultSpriteUI = manager.DefaultSpriteUI;
        if (DefaultSpriteUI is not { } layer)
        {
            return;
        }

        GuiButtonX.Data.Sprite = Add(layer, GuiButtonX.Data, ButtonXPosition);
        GuiButtonY.Data.Sprite = Add(layer, GuiButtonY.Data, ButtonOPosition);
        GuiButtonUse.Data.Sprite = Add(layer, GuiButtonUse.Data, ButtonOPosition);
        GuiButtonRoll.Data.Sprite = Add(layer, GuiButtonRoll.Data, ButtonRollPosition);
        GuiJoystick.Data.Sprite = Add(layer, GuiJoystick.Data, JoystickPosition);
        GuiJoystickHat.Data.Sprite = Add(layer, GuiJoystickHat.Data, JoystickHatPosition);
        GuiButtonInGameMenu.Data.Sprite = Add(layer, GuiButtonInGameMenu.Data, Place(GuiButtonInGameMenu.Data));
        GuiButtonSelect.SpriteX = AddRing(layer, GuiButtonX.Data, ButtonXPosition);
        GuiButtonSelect.SpriteO = AddRing(layer, GuiButtonY.Data, ButtonOPosition);
        GuiButtonSelect.SpriteUse = AddRing(layer, GuiButtonUse.Data, ButtonOPosition);
        GuiButtonSelect.SpriteRoll = AddRing(layer, GuiButtonRoll.Data, ButtonRollPosition);
        GuiButtonSelect.SpriteJoystick = AddRing(layer, GuiJoystick.Data, JoystickPosition);
    }

    /// <summary>Every frame: while meant to be on screen, slides everything out or in when a pad comes or goes.</summary>
    public void Update()
    {
        if (!On)
        {
            return;
        }

        bool pad = Gamepad.IsConnected;
        if (keypadSlided != pad)
        {
            if (pad)
            {
                FadeOut();
            }
            else
            {
                FadeIn();
            }
        }

        keypadSlided = pad;
    }

    /// <summary>Brings the controls in, unless a pad is connected.</summary>
    public void Show()
    {
        if (!Gamepad.IsConnected)
        {
            FadeIn();
        }

        On = true;
    }

    /// <summary>Sends the controls out, unless a pad is connected (they are out already).</summary>
    public void Hide()
    {
        if (!Gamepad.IsConnected)
        {
            FadeOut();
        }

        On = false;
    }

    /// <summary>Slides the stick and the buttons of the present mode out and fades the pause-menu button.</summary>
    public void FadeOut()
    {
        if (!OwnerAlive || DefaultSpriteUI is not { } layer)
        {
            return;
        }

        Slide(Control.Hat, HidePosJoystickHat, 0f);
        Slide(Control.Base, HidePosJoystick, 0f);
        layer.HideSprite(GuiButtonSelect.SpriteJoystick);
        if (InUseMode)
        {
            Slide(Control.Use, HidePosButtonUse, 0f);
        }
        else
        {
            Slide(Control.X, HidePosButtonX, 0f);
            Slide(Control.O, HidePosButtonY, 0f);
            Slide(Control.Roll, HidePosButtonRoll, 0f);
        }

        FadePauseButton(SpriteFadeRoutine.Kind.Disappear);
    }

    /// <summary>Slides the stick and the buttons of the present mode to their places and fades the pause-menu button in.</summary>
    public void FadeIn()
    {
        if (!OwnerAlive || DefaultSpriteUI is null)
        {
            return;
        }

        Slide(Control.Hat, JoystickHatPosition, 0f);
        Slide(Control.Base, JoystickPosition, 0f);
        if (InUseMode)
        {
            Slide(Control.Use, ButtonOPosition, 0f);
        }
        else
        {
            Slide(Control.X, ButtonXPosition, 0f);
            Slide(Control.O, ButtonOPosition, 0f);
            Slide(Control.Roll, ButtonRollPosition, 0f);
        }

        FadePauseButton(SpriteFadeRoutine.Kind.Show);
    }

    /// <summary>Everything out at once (on the next frame), rings and pause-menu button hidden.</summary>
    public void Reset()
    {
        if (!OwnerAlive || DefaultSpriteUI is not { } layer)
        {
            return;
        }

        Slide(Control.Hat, HidePosJoystickHat, 0f, 0f);
        Slide(Control.Base, HidePosJoystick, 0f, 0f);
        Slide(Control.X, HidePosButtonX, 0f, 0f);
        Slide(Control.O, HidePosButtonY, 0f, 0f);
        Slide(Control.Roll, HidePosButtonRoll, 0f, 0f);
        Slide(Control.Use, HidePosButtonUse, 0f, 0f);
        HideRings(layer);
        layer.HideSprite(GuiButtonInGameMenu.Data.Sprite);
    }

    /// <summary>
    /// Rings off; the hat back on the base and hidden. Moving it again draws it again, so the next
    /// touch of the stick shows it.
    /// </summary>
    public void ResetControls()
    {
        if (DefaultSpriteUI is not { } layer)
        {
            return;
        }

        HideRings(layer);
        if (GuiJoystickHat.Data.Sprite is { } hat)
        {
            layer.SetSpritePosition(hat, JoystickHatPosition);
            layer.HideSprite(hat);
        }
    }

    /// <summary>
    /// Near a usable object: the attack and roll buttons leave, the use button arrives where the O
    /// button was. While the shop or the pause menu holds the controls, at its close.
    /// </summary>
    public void SwitchToUseMode()
    {
        if (Held() || DefaultSpriteUI is not { } layer)
        {
            return;
        }

        if (!Gamepad.IsConnected)
        {
            Slide(Control.X, HidePosButtonX, 0f);
            Slide(Control.O, HidePosButtonY, 0f);
            Slide(Control.Roll, HidePosButtonRoll, 0f);
            layer.ShowSprite(GuiButtonInGameMenu.Data.Sprite);
            layer.HideSprite(GuiButtonSelect.SpriteX);
            layer.HideSprite(GuiButtonSelect.SpriteO);
            layer.HideSprite(GuiButtonSelect.SpriteRoll);
        }

        // The use button's mode slides ignore the pad.
        Slide(Control.Use, ButtonOPosition, ModeSlideDelay);
        layer.HideSprite(GuiButtonSelect.SpriteUse);
    }

    /// <summary>
    /// Away from it: the use button leaves, the attack and roll buttons come back after it. While the
    /// shop or the pause menu holds the controls, at its close.
    /// </summary>
    public void SwitchToCombatMode()
    {
        if (Held() || DefaultSpriteUI is not { } layer)
        {
            return;
        }

        if (!Gamepad.IsConnected)
        {
            Slide(Control.X, ButtonXPosition, ModeSlideDelay);
            Slide(Control.O, ButtonOPosition, ModeSlideDelay);
            Slide(Control.Roll, ButtonRollPosition, ModeSlideDelay);
            layer.ShowSprite(GuiButtonInGameMenu.Data.Sprite);
            layer.HideSprite(GuiButtonSelect.SpriteX);
            layer.HideSprite(GuiButtonSelect.SpriteO);
            layer.HideSprite(GuiButtonSelect.SpriteRoll);
        }

        Slide(Control.Use, HidePosButtonUse, 0f);
        layer.HideSprite(GuiButtonSelect.SpriteUse);
    }

    /// <summary>
    /// The screen that held the controls closed: when a mode switch was asked for meanwhile, the mode
    /// of play the player's <paramref name="controls"/> noted last is drawn now.
    /// </summary>
    public void ApplyHeldMode(PlayerControls? controls)
    {
        bool held = _switchHeld;
        _switchHeld = false;
        if (!held || controls is null)
        {
            return;
        }

        if (controls.UseModeAsked)
        {
            SwitchToUseMode();
        }
        else
        {
            SwitchToCombatMode();
        }
    }

    /// <summary>A finger took the stick: its ring on, the hat on the base.</summary>
    public void JoystickDown()
    {
        if (Gamepad.IsConnected || DefaultSpriteUI is not { } layer)
        {
            return;
        }

        layer.ShowSprite(GuiButtonSelect.SpriteJoystick);
        if (GuiJoystickHat.Data.Sprite is { } hat)
        {
            layer.SetSpritePosition(hat, JoystickPosition);
        }
    }

    /// <summary>The hat follows the finger: <paramref name="dir"/> is its offset in pixels from the base's centre.</summary>
    public void JoystickUpdate(Vector2 dir)
    {
        if (Gamepad.IsConnected || DefaultSpriteUI is not { } layer || GuiJoystickHat.Data.Sprite is not { } hat)
        {
            return;
        }

        Vector2 offset = JoystickOffset;
        GuiElementData record = GuiJoystickHat.Data;
        layer.SetSpritePosition(hat, new Vector2(dir.X + offset.X + record.ScreenLeft, dir.Y + offset.Y + record.ScreenBottom));
    }

    /// <summary>The finger left the stick: its ring off, the hat home.</summary>
    public void JoystickUp()
    {
        if (Gamepad.IsConnected || DefaultSpriteUI is not { } layer)
        {
            return;
        }

        layer.HideSprite(GuiButtonSelect.SpriteJoystick);
        if (GuiJoystickHat.Data.Sprite is { } hat)
        {
            layer.SetSpritePosition(hat, JoystickHatPosition);
        }
    }

    /// <summary>The ring of a held attack, roll or use button; other buttons have none.</summary>
    public void ButtonDown(PlayerControls.E_ButtonsName button)
    {
        if (!On || Gamepad.IsConnected || DefaultSpriteUI is not { } layer)
        {
            return;
        }

        if (RingOf(button) is { } ring)
        {
            layer.ShowSprite(ring);
        }
    }

    /// <summary>Takes the ring off a released button; any other button sounds instead.</summary>
    public void ButtonUp(PlayerControls.E_ButtonsName button)
    {
        if (!On || Gamepad.IsConnected || DefaultSpriteUI is not { } layer)
        {
            return;
        }

        if (RingOf(button) is { } ring)
        {
            layer.HideSprite(ring);
        }
        else if (!IsRingButton(button))
        {
            GuiManager?.PlayButtonSound();
        }
    }

    /// <summary>For the controls editor: the stick and the attack and roll buttons at their present places at once.</summary>
    public void ShowForCustomize()
    {
        if (DefaultSpriteUI is not { } layer)
        {
            return;
        }

        Put(layer, GuiJoystickHat.Data.Sprite, JoystickHatPosition);
        Put(layer, GuiJoystick.Data.Sprite, JoystickPosition);
        Put(layer, GuiButtonX.Data.Sprite, ButtonXPosition);
        Put(layer, GuiButtonY.Data.Sprite, ButtonOPosition);
        Put(layer, GuiButtonRoll.Data.Sprite, ButtonRollPosition);
    }

    /// <summary>After the editor: the rings follow their controls, hidden, and the controls go out at once.</summary>
    public void HideAfterCustomize()
    {
        if (DefaultSpriteUI is not { } layer)
        {
            return;
        }

        FollowAndHide(layer, GuiButtonSelect.SpriteX, GuiButtonX.Data.Sprite);
        FollowAndHide(layer, GuiButtonSelect.SpriteO, GuiButtonY.Data.Sprite);
        FollowAndHide(layer, GuiButtonSelect.SpriteRoll, GuiButtonRoll.Data.Sprite);
        // The use button takes the O button's place, and so does its ring.
        FollowAndHide(layer, GuiButtonSelect.SpriteUse, GuiButtonY.Data.Sprite);
        FollowAndHide(layer, GuiButtonSelect.SpriteJoystick, GuiJoystick.Data.Sprite);
        Put(layer, GuiJoystickHat.Data.Sprite, HidePosJoystickHat);
        Put(layer, GuiJoystick.Data.Sprite, HidePosJoystick);
        Put(layer, GuiButtonX.Data.Sprite, HidePosButtonX);
        Put(layer, GuiButtonY.Data.Sprite, HidePosButtonY);
        Put(layer, GuiButtonRoll.Data.Sprite, HidePosButtonRoll);
    }

    /// <summary>Hides the buttons, their rings and the pause-menu button. Nothing calls it.</summary>
    public void SwitchToIngameMenu()
    {
        if (DefaultSpriteUI is not { } layer)
        {
            return;
        }

        if (!Gamepad.IsConnected)
        {
            layer.HideSprite(GuiButtonX.Data.Sprite);
            layer.HideSprite(GuiButtonY.Data.Sprite);
            layer.HideSprite(GuiButtonRoll.Data.Sprite);
            layer.HideSprite(GuiButtonSelect.SpriteX);
            layer.HideSprite(GuiButtonSelect.SpriteO);
            layer.HideSprite(GuiButtonSelect.SpriteRoll);
            layer.HideSprite(GuiButtonInGameMenu.Data.Sprite);
        }

        layer.HideSprite(GuiButtonUse.Data.Sprite);
        layer.HideSprite(GuiButtonSelect.SpriteUse);
    }

    /// <summary>
    /// A routine that eases a sprite's width and height, both towards <paramref name="finalWidth"/>,
    /// over 1 / <paramref name="speed"/> seconds. Nothing calls it.
    /// </summary>
    public IEnumerator ChangeButtonSize(Sprite s, float finalWidth, float Height, float speed)
    {
        float startWidth = s.width;
        float startHeight = s.height;
        float progress = 0f;
        while (progress < 1f)
        {
            progress = MathF.Min(1f, progress + (speed * Time.DeltaTime));
            s.SetSizeXY(Mathfx.Sinerp(startWidth, finalWidth, progress), Mathfx.Sinerp(startHeight, finalWidth, progress));
            yield return null;
        }
    }

    /// <summary>A routine: shows the sprite transparent and raises its alpha to 1 over <paramref name="time"/> seconds.</summary>
    public IEnumerator ShowSprite(Sprite s, float time) => SpriteFadeRoutine.Take(DefaultSpriteUI, s, time, SpriteFadeRoutine.Kind.Show);

    /// <summary>A routine: lowers the sprite's alpha from 1 to 0 over <paramref name="time"/> seconds, then hides it.</summary>
    public IEnumerator DisappearSprite(Sprite s, float time) => SpriteFadeRoutine.Take(DefaultSpriteUI, s, time, SpriteFadeRoutine.Kind.Disappear);

    // A mode switch under a screen that holds the controls waits for its close: the buttons would
    // slide in over it (the use button ignores the pad).
    private bool Held()
    {
        if (GuiManager is not { IsDestroyed: false, HoldsPlayControls: true })
        {
            return false;
        }

        _switchHeld = true;
        return true;
    }

    private static bool InUseMode => Player.Instance is { } player && !player.IsDestroyed && player.UseMode;

    private static Vector2 Place(GuiElementData record) => new(record.ScreenLeft, record.ScreenBottom);

    // The side is the O button's for all four buttons: past the right edge when it sits on the right half.
    private static float HiddenX(GuiElementData record)
        => ButtonOPosition.X > Screen.Width / 2 ? Screen.Width + record.ScreenWidth : -record.ScreenWidth;

    private static Sprite Add(SpriteUI layer, GuiElementData record, Vector2 at)
        => layer.AddElement(at, record.ScreenWidth, record.ScreenHeight, Depth, record.UvLeft, record.UvTop, record.UvWidth, record.UvHeight);

    private static Sprite AddRing(SpriteUI layer, GuiElementData control, Vector2 at)
        => layer.AddElement(at, control.ScreenWidth, control.ScreenHeight, Depth,
            GuiButtonSelect.UvLeft, GuiButtonSelect.UvTop, GuiButtonSelect.UvWidth, GuiButtonSelect.UvHeight);

    private static Sprite? RingOf(PlayerControls.E_ButtonsName button) => button switch
    {
        PlayerControls.E_ButtonsName.AttackX => GuiButtonSelect.SpriteX,
        PlayerControls.E_ButtonsName.AttackO => GuiButtonSelect.SpriteO,
        PlayerControls.E_ButtonsName.Roll => GuiButtonSelect.SpriteRoll,
        PlayerControls.E_ButtonsName.Use => GuiButtonSelect.SpriteUse,
        _ => null,
    };

    private static bool IsRingButton(PlayerControls.E_ButtonsName button) => button is PlayerControls.E_ButtonsName.AttackX
        or PlayerControls.E_ButtonsName.AttackO or PlayerControls.E_ButtonsName.Roll or PlayerControls.E_ButtonsName.Use;

    private static void HideRings(SpriteUI layer)
    {
        layer.HideSprite(GuiButtonSelect.SpriteX);
        layer.HideSprite(GuiButtonSelect.SpriteO);
        layer.HideSprite(GuiButtonSelect.SpriteUse);
        layer.HideSprite(GuiButtonSelect.SpriteRoll);
        layer.HideSprite(GuiButtonSelect.SpriteJoystick);
    }

    private static void Put(SpriteUI layer, Sprite? sprite, Vector2 at)
    {
        if (sprite is not null)
        {
            layer.SetSpritePosition(sprite, at);
        }
    }

    private static void FollowAndHide(SpriteUI layer, Sprite? ring, Sprite? control)
    {
        if (ring is null)
        {
            return;
        }

        if (control is not null)
        {
            layer.SetSpritePosition(ring, layer.GetSpritePosition(control));
        }

        layer.HideSprite(ring);
    }

    private static Sprite? SpriteOf(Control control) => control switch
    {
        Control.Hat => GuiJoystickHat.Data.Sprite,
        Control.Base => GuiJoystick.Data.Sprite,
        Control.X => GuiButtonX.Data.Sprite,
        Control.O => GuiButtonY.Data.Sprite,
        Control.Roll => GuiButtonRoll.Data.Sprite,
        _ => GuiButtonUse.Data.Sprite,
    };

    // A slide of a control replaces those started in earlier frames, still running or waiting: a
    // mode that flips back within the 0.2 s delay would otherwise let the delayed slide land last
    // and leave the wrong buttons on screen. Slides started in the same frame all run, the later
    // one writing last (a reset's jump out and the slide in of the show that follows it).
    private void Slide(Control control, Vector2 target, float delay, float time = SlideTime)
    {
        if (SpriteOf(control) is not { } sprite || DefaultSpriteUI is not { } layer || GuiManager is not { } owner || owner.IsDestroyed)
        {
            return;
        }

        int c = (int)control;
        int first = c * SlidesPerFrame;
        if (_slideFrames[c] != Time.FrameCount || _slideCounts[c] == SlidesPerFrame)
        {
            for (int i = 0; i < _slideCounts[c]; i++)
            {
                owner.StopCoroutine(_slides[first + i]);
                _slides[first + i] = null;
            }

            _slideCounts[c] = 0;
            _slideFrames[c] = Time.FrameCount;
        }

        _slides[first + _slideCounts[c]] = owner.StartCoroutine(layer.MoveSprite(sprite, time, delay, target));
        _slideCounts[c]++;
    }

    // Likewise for the pause-menu button: its fades do not move while the time scale is 0, so the
    // fade out of a pause and the fade in of its end would otherwise both run once play resumes,
    // and the one that ends last would hide the button for good.
    private void FadePauseButton(SpriteFadeRoutine.Kind kind)
    {
        if (GuiButtonInGameMenu.Data.Sprite is { } sprite && GuiManager is { } owner && !owner.IsDestroyed)
        {
            owner.StopCoroutine(_pauseButtonFade);
            _pauseButtonFade = owner.StartCoroutine(SpriteFadeRoutine.Take(DefaultSpriteUI, sprite, PauseButtonFadeTime, kind));
        }
    }
}
