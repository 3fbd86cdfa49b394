using Engine;
using GuiObjectsDataNamespace;

namespace Talvane;

/// <summary>
/// The player's input state: touches on the on-screen joystick and buttons, the pad's stick and
/// keys and the menu keys become one set of button statuses and one camera-relative stick direction
/// with a force. A plain object owned by the player component, which starts it and advances it at
/// the top of every frame. The modes say which buttons are live; the pad moves a selection over the
/// shop's items.
/// </summary>
public sealed partial class PlayerControls
{
    private const int ButtonCount = (int)E_ButtonsName.Max;

    // The four action buttons release themselves this long after the touch: a touch is one short press.
    private const float AutoReleaseTime = 0.1f;

    /// <summary>Turned to the camera's yaw to make stick directions world directions; made at start.</summary>
    public Transform? _Temp;

    /// <summary>Every button, indexed by <see cref="E_ButtonsName"/>.</summary>
    public readonly Button[] Buttons;

    /// <summary>The virtual stick.</summary>
    public readonly JoystickControl Joystick = new();

    /// <summary>The main camera's transform; taken again while there is none.</summary>
    public Transform? MainCameraTransfom;

    /// <summary>Pad selection in the shop, 0 to 9 (10 and 11 are the buy dialog's buttons).</summary>
    public int ShopButtonSelection;

    /// <summary>Pad selection in the buy dialog: 1 = Buy, 0 = Back.</summary>
    public int BuyButtonSel;

    /// <summary>The buy dialog is open.</summary>
    public bool ShopBuyMode;

    // The mode of play last asked for and whether a stop has input off: the one record of them. A
    // screen over play takes the buttons for its own until it closes; then they come back from here,
    // live, and drawn by the on-screen controls, which ask UseModeAsked.
    private PlayMode _playMode = PlayMode.Combat;
    private bool _inputOff;

    /// <summary>Controls with every button live and placed nowhere until <see cref="Start"/>.</summary>
    public PlayerControls()
    {
        Buttons = new Button[ButtonCount];
        for (int i = 0; i < Buttons.Length; i++)
        {
            Buttons[i] = new Button(0f, 0f, 0f, 0f);
        }
    }

    /// <summary>A button's status: <see cref="UpFirst"/> and <see cref="DownFirst"/> last exactly one frame.</summary>
    public enum E_ButtonStatus
    {
        UpFirst = 0,
        Up = 1,
        DownFirst = 2,
        Down = 3,
        Cancel = 4,
    }

    /// <summary>The buttons; also the index the HUD draws pressed rings by.</summary>
    public enum E_ButtonsName
    {
        None = -1,
        AttackX = 0,
        AttackO = 1,
        Roll = 2,
        Use = 3,
        Shop = 4,
        InGameMenu = 5,
        ShopOk = 6,
        ShopCancel = 7,
        ShopHealth = 8,
        ShopSword = 9,
        ShopCombo1 = 10,
        ShopCombo2 = 11,
        ShopCombo3 = 12,
        ShopCombo4 = 13,
        ShopCombo5 = 14,
        ShopCombo6 = 15,
        ShopInfoBuy = 16,
        ShopInfoBack = 17,
        Max = 18,
    }

    /// <summary>The button of that name.</summary>
    public Button this[E_ButtonsName name] => Buttons[(int)name];

    /// <summary>The button was pressed in this frame.</summary>
    public bool IsDownFirst(E_ButtonsName name) => Buttons[(int)name].Status == E_ButtonStatus.DownFirst;

    /// <summary>Makes the helper object, takes the main camera and places the buttons and the joystick from the layout and the game's positions.</summary>
    public void Start()
    {
        _Temp = new GameObject("PlayerControlsTemp").Transform;

        // A device with a touch surface besides the screen steers with it; without one nothing comes.
        Engine.Input.SecondaryTouchEnabled = true;
        MainCameraTransfom = Camera.Main?.Transform;
        Game? game = Game.Instance;

        Buttons[(int)E_ButtonsName.AttackX] = new Button(Place(game?.ButtonXPositon, GuiButtonX.Data) + Half(GuiButtonX.Data));
        Buttons[(int)E_ButtonsName.AttackO] = new Button(Place(game?.ButtonOPositon, GuiButtonY.Data) + Half(GuiButtonY.Data));
        Buttons[(int)E_ButtonsName.Roll] = new Button(Place(game?.ButtonRPositon, GuiButtonRoll.Data) + Half(GuiButtonRoll.Data));
        Buttons[(int)E_ButtonsName.Use] = new Button(Place(game?.ButtonOPositon, GuiButtonY.Data) + Half(GuiButtonUse.Data));

        GuiElementData health = GuiHealthBarBg.Data;
        Buttons[(int)E_ButtonsName.Shop] = new Button(health.GetScreenLeft(), health.GetScreenBottom(), health.UvWidth, health.GetScreenHeight());
        GuiElementData menu = GuiButtonInGameMenu.Data;
        Buttons[(int)E_ButtonsName.InGameMenu] = new Button(menu.GetScreenLeft(), menu.GetScreenBottom(), menu.GetScreenWidth(), menu.GetScreenHeight());

        Buttons[(int)E_ButtonsName.ShopOk] = DoubleHeight(GuiShopButtonOk.Data);
        Buttons[(int)E_ButtonsName.ShopCancel] = DoubleHeight(GuiShopButtonBack.Data);
        for (int item = 0; item < 8; item++)
        {
            Buttons[(int)E_ButtonsName.ShopHealth + item] = new Button(
                GuiShopComboButtons.BScreenLeft(item),
                GuiShopComboButtons.BScreenBottom(item),
                GuiShopComboButtons.BScreenWidth(item),
                GuiShopComboButtons.BScreenHeight(item));
        }

        Buttons[(int)E_ButtonsName.ShopInfoBuy] = DoubleHeight(GuiShopBuyInfoOkButton.Data);
        Buttons[(int)E_ButtonsName.ShopInfoBack] = DoubleHeight(GuiShopBuyInfoCancelButton.Data);

        Joystick.Center = Place(game?.JoystickPositon, GuiJoystick.Data) + Half(GuiJoystick.Data);
    }

    /// <summary>Once per frame, first thing: ages the statuses, releases the timed buttons, reads keys, pad, shop navigation and touches.</summary>
    public void Update()
    {
        // A camera may come after the player (or go with a scene change): until then yaw 0.
        if (!EngineObject.IsAlive(MainCameraTransfom))
        {
            MainCameraTransfom = Camera.Main?.Transform;
        }

        for (int i = 0; i < Buttons.Length; i++)
        {
            Button button = Buttons[i];
            if (button.Status == E_ButtonStatus.UpFirst)
            {
                button.Status = E_ButtonStatus.Up;
            }
            else if (button.Status == E_ButtonStatus.DownFirst)
            {
                button.Status = E_ButtonStatus.Down;
            }
        }

        float now = Time.TimeSinceLevelLoad;
        for (int i = (int)E_ButtonsName.AttackX; i <= (int)E_ButtonsName.Use; i++)
        {
            Button button = Buttons[i];
            if (button.PressTime != -1f && now - button.PressTime > AutoReleaseTime)
            {
                button.Status = E_ButtonStatus.UpFirst;
                button.FingerId = -1;
                button.PressTime = -1f;
                GuiManager.Instance?.ButtonUp((E_ButtonsName)i);
            }
        }

        Game? game = Game.Instance;
        UpdateKeysAndPad(game);
        ShopControl(game);
        UpdateTouches();
    }

    /// <summary>Recomputes the places of the X, O, use and roll buttons and of the joystick from the game's current positions.</summary>
    public void UpdateControlsPosition()
    {
        Game? game = Game.Instance;
        Buttons[(int)E_ButtonsName.AttackX].Center = Place(game?.ButtonXPositon, GuiButtonX.Data) + Half(GuiButtonX.Data);
        Buttons[(int)E_ButtonsName.AttackO].Center = Place(game?.ButtonOPositon, GuiButtonY.Data) + Half(GuiButtonY.Data);
        Buttons[(int)E_ButtonsName.Use].Center = Place(game?.ButtonOPositon, GuiButtonY.Data) + Half(GuiButtonUse.Data);
        Buttons[(int)E_ButtonsName.Roll].Center = Place(game?.ButtonRPositon, GuiButtonRoll.Data) + Half(GuiButtonRoll.Data);
        Joystick.Center = Place(game?.JoystickPositon, GuiJoystick.Data) + Half(GuiJoystick.Data);
    }

    // The modes of play, as against the shop's and its dialog's, which are the shop's own.
    private enum PlayMode
    {
        Combat,
        Use,
    }

    /// <summary>
    /// The shop or the pause menu is opening, open or closing and holds the controls: a switch of the
    /// mode of play is noted and waits for its close (<see cref="ResumePlayMode"/>), so that nothing
    /// switches the screen's buttons off under it.
    /// </summary>
    private static bool IsHeldByScreen => GuiManager.Instance is { IsDestroyed: false, HoldsPlayControls: true };

    /// <summary>
    /// The mode of play last asked for is use mode, though input may be off. The on-screen controls
    /// draw it when a screen that held them closes.
    /// </summary>
    public bool UseModeAsked => _playMode == PlayMode.Use;

    /// <summary>Attack and roll buttons, the shop and pause buttons and the joystick are live; while a screen holds the controls, from its close.</summary>
    public void SwitchToCombatMode() => AskPlayMode(PlayMode.Combat, inputOff: false);

    /// <summary>Near a lever: the use button instead of the attack and roll buttons; while a screen holds the controls, from its close.</summary>
    public void SwitchToUseMode() => AskPlayMode(PlayMode.Use, inputOff: false);

    /// <summary>Only the shop's buttons are live; with <paramref name="resetSelection"/> the pad selection starts over.</summary>
    public void SwitchToShopMode(bool resetSelection)
    {
        Reset();
        SetActionButtons(attack: false, use: false, common: false);
        EnableShopInput(true);
        EnableShopInfoInput(false, false);
        ShopBuyMode = false;
        if (resetSelection)
        {
            ShopButtonSelection = Game.Instance is { GameType: E_GameType.Survival } ? 1 : 0;
        }
    }

    /// <summary>Only the buy dialog's buttons are live; Buy only when it can be bought.</summary>
    public void SwitchToShopBuyMode(bool buyEnabled)
    {
        SetActionButtons(attack: false, use: false, common: false);
        EnableShopInput(false);
        EnableShopInfoInput(buyEnabled, true);
        ShopBuyMode = true;
        BuyButtonSel = buyEnabled ? 1 : 0;
    }

    /// <summary>For the pause menu: nothing is live and nothing is held. The mode of play asked for stays, for its close.</summary>
    public void SwitchToIngameMenuMode() => SetNoneLive();

    /// <summary>Nothing is live and nothing is held; while a screen holds the controls, from its close.</summary>
    public void DisableInput() => AskPlayMode(_playMode, inputOff: true);

    /// <summary>Back to combat mode.</summary>
    public void EnableInput() => SwitchToCombatMode();

    /// <summary>
    /// The screen that held the controls has closed: the mode of play last asked for (before it
    /// opened or while it was up) takes effect. Nothing while a screen still holds them.
    /// </summary>
    public void ResumePlayMode()
    {
        if (!IsHeldByScreen)
        {
            ApplyPlayMode();
        }
    }

    /// <summary>Frees every button and the joystick; the HUD's rings and hat go back to rest.</summary>
    public void Reset()
    {
        for (int i = 0; i < Buttons.Length; i++)
        {
            Buttons[i].FingerId = -1;
            Buttons[i].Status = E_ButtonStatus.Up;
        }

        Joystick.FingerID = -1;
        Joystick.Direction = Vector3.Zero;
        Joystick.Force = 0f;
        GuiManager.Instance?.ResetControls();
    }

    /// <summary>The shop's OK, cancel and item buttons.</summary>
    public void EnableShopInput(bool enable)
    {
        for (int i = (int)E_ButtonsName.ShopOk; i <= (int)E_ButtonsName.ShopCombo6; i++)
        {
            Buttons[i].On = enable;
        }
    }

    /// <summary>The buy dialog's buttons: Buy needs both flags, Back only <paramref name="enable"/>.</summary>
    public void EnableShopInfoInput(bool buyEnabled, bool enable)
    {
        Buttons[(int)E_ButtonsName.ShopInfoBuy].On = buyEnabled && enable;
        Buttons[(int)E_ButtonsName.ShopInfoBack].On = enable;
    }

    private void AskPlayMode(PlayMode mode, bool inputOff)
    {
        _playMode = mode;
        _inputOff = inputOff;
        if (!IsHeldByScreen)
        {
            ApplyPlayMode();
        }
    }

    private void ApplyPlayMode()
    {
        if (_inputOff)
        {
            SetNoneLive();
            return;
        }

        SetActionButtons(attack: _playMode == PlayMode.Combat, use: _playMode == PlayMode.Use, common: true);
        EnableShopInput(false);
        EnableShopInfoInput(false, false);
    }

    private void SetNoneLive()
    {
        Reset();
        SetActionButtons(attack: false, use: false, common: false);
        EnableShopInput(false);
        EnableShopInfoInput(false, false);
    }

    private void SetActionButtons(bool attack, bool use, bool common)
    {
        Buttons[(int)E_ButtonsName.AttackX].On = attack;
        Buttons[(int)E_ButtonsName.AttackO].On = attack;
        Buttons[(int)E_ButtonsName.Roll].On = attack;
        Buttons[(int)E_ButtonsName.Use].On = use;
        Buttons[(int)E_ButtonsName.Shop].On = common;
        Buttons[(int)E_ButtonsName.InGameMenu].On = common;
        Joystick.On = common;
    }

    // The game's position of a control (default place plus the player's offset); the record's own place without a game.
    private static Vector2 Place(Vector2? position, GuiElementData record)
        => position ?? new Vector2(record.GetScreenLeft(), record.GetScreenBottom());

    // Half the record's pixel size; each half drops its fraction.
    private static Vector2 Half(GuiElementData record) => new(record.GetScreenWidth() / 2, record.GetScreenHeight() / 2);

    // The shop's text buttons take touches from one height below them up to their top.
    private static Button DoubleHeight(GuiElementData record)
    {
        int height = record.GetScreenHeight();
        return new Button(record.GetScreenLeft(), record.GetScreenBottom() - height, record.GetScreenWidth(), 2 * height);
    }

    // The stick direction in the world: turned about the vertical axis by the camera's yaw (0 without a camera).
    private Vector3 TurnByCamera(Vector3 direction)
    {
        float yaw = EngineObject.IsAlive(MainCameraTransfom) ? MainCameraTransfom.EulerAngles.Y : 0f;
        if (EngineObject.IsAlive(_Temp))
        {
            _Temp.EulerAngles = new Vector3(0f, yaw, 0f);
            return _Temp.TransformDirection(direction);
        }

        return Quaternion.Euler(0f, yaw, 0f) * direction;
    }

    /// <summary>One control on the screen: who holds it, its status and its touch area.</summary>
    public sealed class Button
    {
        /// <summary>The finger holding it; -1 = free.</summary>
        public int FingerId = -1;

        public E_ButtonStatus Status = E_ButtonStatus.Up;

        /// <summary>Live in the current mode.</summary>
        public bool On = true;

        /// <summary>Level time of the touch press; -1 = none.</summary>
        public float PressTime = -1f;

        /// <summary>A circle about <see cref="Center"/>, else the rectangle.</summary>
        public bool useRadius;

        /// <summary>Pixels from the lower left.</summary>
        public Vector2 Center;

        public float Left;

        public float Bottom;

        public float Width;

        public float Height;

        /// <summary>A round button about its centre.</summary>
        public Button(Vector2 center)
        {
            useRadius = true;
            Center = center;
        }

        /// <summary>A rectangular button.</summary>
        public Button(float left, float bottom, float width, float height)
        {
            Left = left;
            Bottom = bottom;
            Width = width;
            Height = height;
        }

        public void SetCenter(Vector2 center) => Center = center;

        /// <summary>A round button takes touches closer than 0.07 screen widths; a rectangle those strictly inside.</summary>
        public bool Contains(Vector2 point)
        {
            if (useRadius)
            {
                return (point - Center).Magnitude < 0.07f * Screen.Width;
            }

            return point.X > Left && point.X < Left + Width && point.Y > Bottom && point.Y < Bottom + Height;
        }
    }

    /// <summary>The virtual stick: who holds it, the world direction it points and how far it is pushed.</summary>
    public sealed class JoystickControl
    {
        /// <summary>The finger holding it; -1 = free.</summary>
        public int FingerID = -1;

        /// <summary>Live in the current mode.</summary>
        public bool On = true;

        /// <summary>Horizontal world direction, unit length or zero.</summary>
        public Vector3 Direction;

        /// <summary>How far it is pushed: 0 inside the dead zone, 1 at the rim (more on the frame it is grabbed or from a pad's diagonal).</summary>
        public float Force;

        /// <summary>Pixels from the lower left.</summary>
        public Vector2 Center;

        /// <summary>Half the joystick record's pixel width, whole pixels.</summary>
        public float Radius => GuiJoystick.Data.GetScreenWidth() / 2;

        /// <summary>Within this distance of the centre the stick points nowhere.</summary>
        public float DeadZone => 0.2f * Radius;

        public void SetCenter(Vector2 center) => Center = center;
    }
}
