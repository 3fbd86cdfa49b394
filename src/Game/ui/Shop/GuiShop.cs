using System.Collections;
using Engine;
using GuiObjectsDataNamespace;

namespace Talvane;

/// <summary>
/// The in-level shop: a dimmed overlay over the HUD's screen layer with the health, sword and six
/// combo items, OK (keep the purchases) and Back (undo them), and a buy dialog per item. Made and
/// driven by the GUI manager; its sprites are made at the first opening and only shown, hidden,
/// tinted, resized and re-pictured afterwards.
/// </summary>
public sealed class GuiShop
{
    internal const float Depth = 9f;
    private const int ComboCount = 6;
    private const float OpeningFade = 0.2f;
    private const float OpeningAlpha = 0.7f;
    private const float OpeningWait = 0.3f;

    /// <summary>Where the shop stands.</summary>
    public enum E_ShopState
    {
        NotBuilt = 0,
        Closed = 1,
        Opening = 2,
        Open = 3,
        Dialog = 4,
    }

    /// <summary>Tint of the selected item frame, OK or Back button and dialog button.</summary>
    public static readonly Color ColorSel = new(1f, 0.4f, 0.25f, 1f);

    public GuiManager? GuiManager;
    public SpriteUI? DefaultSpriteUI;

    /// <summary>The money digits; none in survival.</summary>
    public GuiNumbers? Karma = new();

    public GuiShopHealth ButtonHealth = new();
    public GuiShopSword ButtonSword = new();
    public GuiShopInfo BuyScreen = new();
    [DataLength(ComboCount)]
    public GuiShopCombo[] ButtonCombo = new GuiShopCombo[ComboCount];

    public E_SwordLevel SaveSwordLevel;
    public E_HealthLevel SaveHealthlevel;
    [DataLength(ComboCount)]
    public E_ComboLevel[] SaveComboLevels = new E_ComboLevel[ComboCount];
    public int SaveExperience;

    /// <summary>The shop's sprites exist.</summary>
    public bool Initialized;

    // The six upper strips (none in survival) and the six that every shop has, in the order made.
    private readonly Sprite?[] _upperStrips = new Sprite?[6];
    private readonly Sprite?[] _strips = new Sprite?[6];
    private Sprite? _karmaCaption;
    private Sprite? _comboCaption;
    private Sprite? _buttonOk;
    private Sprite? _buttonBack;
    private bool _snapshotTaken;
    private Coroutine? _opening;

    public GuiShop()
    {
        for (int i = 0; i < ComboCount; i++)
        {
            ButtonCombo[i] = new GuiShopCombo();
        }
    }

    /// <summary>Where the shop stands; the pause menu stays shut while it is opening or open.</summary>
    public E_ShopState State { get; private set; }

    /// <summary>From the press of the shop button to its close: opening, open, or under the buy dialog.</summary>
    public bool IsOpeningOrOpen => State >= E_ShopState.Opening;

    private static bool Survival => Game.Instance is { GameType: E_GameType.Survival };

    /// <summary>Binds the manager and its screen layer; the sprites wait for the first opening.</summary>
    public void Start(GuiManager manager)
    {
        GuiManager = manager;
        DefaultSpriteUI = manager.DefaultSpriteUI;
    }

    /// <summary>Builds the shop at the first call, then dims the screen and opens it 0.3 s later.</summary>
    public void Show()
    {
        if (GuiManager is not { } manager)
        {
            return;
        }

        if (!Initialized)
        {
            Initialize();
        }

        State = E_ShopState.Opening;
        _opening = manager.StartCoroutine(_Show());
    }

    /// <summary>Closes the shop: time runs again, the purchases are undone unless <paramref name="ok"/>.</summary>
    public void Hide(bool ok)
    {
        // At the pace play had: a slow motion that ran, or started, under the shop goes on.
        Time.TimeScale = CameraBehaviour.PlayTimeScale;

        // Only a visit that opened took a snapshot to go back to.
        bool restore = !ok && _snapshotTaken;
        _snapshotTaken = false;
        if (restore && Game.Instance is { } game)
        {
            // Through the property, so the HUD's money counter runs back. What the purchases
            // unlocked and reported stays.
            game.Money = SaveExperience;
            game.SwordLevel = SaveSwordLevel;
            game.HealthLevel = SaveHealthlevel;
            for (int j = 0; j < ComboCount && j < game.ComboLevel.Length; j++)
            {
                game.ComboLevel[j] = SaveComboLevels[j];
            }
        }

        Hide();
        if (Game.Instance is { } closed)
        {
            closed.GameState = E_GameState.Game;
        }
    }

    /// <summary>Hides every sprite of the shop and its dialog and clears the dimming.</summary>
    public void Hide()
    {
        if (Initialized)
        {
            State = E_ShopState.Closed;
        }

        // A close while the opening runs ends it: it must not open the shop afterwards.
        if (_opening is not null)
        {
            GuiManager?.StopCoroutine(_opening);
            _opening = null;
        }

        GuiManager?.FadeIn(GuiManager.fadeDuration, 0f);
        if (DefaultSpriteUI is not { } layer)
        {
            return;
        }

        HideAll(layer, _upperStrips);
        HideAll(layer, _strips);
        layer.HideSprite(_karmaCaption);
        layer.HideSprite(_comboCaption);
        layer.HideSprite(_buttonOk);
        layer.HideSprite(_buttonBack);
        ButtonHealth.Hide();
        ButtonSword.Hide();
        BuyScreen.Hide();
        foreach (GuiShopCombo combo in ButtonCombo)
        {
            combo.Hide();
        }

        if (Karma is { } karma)
        {
            HideAll(layer, karma.Sprites);
        }

        HideSelections();
    }

    /// <summary>
    /// The shop goes with its scene: an open one gives back the time scale and the game state, so the
    /// next scene does not start frozen. The purchases stay, as after OK.
    /// </summary>
    public void ReleasePause()
    {
        if (State < E_ShopState.Open)
        {
            return;
        }

        State = E_ShopState.Closed;
        _snapshotTaken = false;
        Time.TimeScale = 1f;
        if (Game.Instance is { GameState: E_GameState.Shop } game)
        {
            game.GameState = E_GameState.Game;
        }
    }

    /// <summary>Shows the items again from the game's present values; the selection stays.</summary>
    public void Refresh()
    {
        if (!Survival)
        {
            ButtonHealth.Show();
            ButtonSword.Show();
        }

        foreach (GuiShopCombo combo in ButtonCombo)
        {
            combo.Show();
        }

        ShowKarma();
    }

    /// <summary>Highlights or clears the widget of a pad selection (two columns of five); other ids do nothing.</summary>
    public void ShowSelectedButton(int selID, bool show)
    {
        switch (selID)
        {
            case 0:
                ButtonHealth.ShowSelection(show);
                break;
            case 1:
            case 2:
            case 3:
                ButtonCombo[(selID - 1) * 2].ShowSelection(show);
                break;
            case 4:
                ShowSpriteSelection(_buttonBack, show);
                break;
            case 5:
                ButtonSword.ShowSelection(show);
                break;
            case 6:
            case 7:
            case 8:
                ButtonCombo[((selID - 6) * 2) + 1].ShowSelection(show);
                break;
            case 9:
                ShowSpriteSelection(_buttonOk, show);
                break;
        }
    }

    /// <summary>Tints the dialog's Buy (1) or Cancel (0) button.</summary>
    public void ShowBuySelection(int id, bool show) => BuyScreen.ShowSelection(id, show);

    /// <summary>Opens the buy dialog of an item; Buy shows only when it can be bought.</summary>
    public void ShowShopInfo(bool showBuy, int buttonIndex)
    {
        BuyScreen.Show(showBuy, buttonIndex);
        if (State == E_ShopState.Open)
        {
            State = E_ShopState.Dialog;
        }
    }

    /// <summary>Closes the buy dialog, buying its item when <paramref name="ok"/>.</summary>
    public void HideShopInfo(bool ok)
    {
        BuyScreen.Hide(ok);
        if (State == E_ShopState.Dialog)
        {
            State = E_ShopState.Open;
        }

        if (ok)
        {
            Refresh();
        }
    }

    /// <summary>Paints OK and Back white.</summary>
    public void HideSelections()
    {
        ShowSpriteSelection(_buttonOk, false);
        ShowSpriteSelection(_buttonBack, false);
    }

    public static void ShowSpriteSelection(Sprite? sprite, bool show) => sprite?.SetColor(show ? ColorSel : Color.White);

    /// <summary>Hides a built shop; an opening in progress has already been stopped by the manager.</summary>
    public void Reset()
    {
        if (Initialized)
        {
            Hide();
        }
    }

    /// <summary>Touches reach the shop through the player's controls; nothing to do per frame.</summary>
    public void Update()
    {
    }

    internal static Sprite Make(SpriteUI layer, GuiElementData data)
        => layer.AddElement(new Vector2(data.ScreenLeft, data.ScreenBottom), data.ScreenWidth, data.ScreenHeight, Depth, data.UvLeft, data.UvTop, data.UvWidth, data.UvHeight);

    internal static void HideAll(SpriteUI layer, Sprite?[] sprites)
    {
        foreach (Sprite? sprite in sprites)
        {
            layer.HideSprite(sprite);
        }
    }

    internal static void ShowAll(SpriteUI layer, Sprite?[] sprites)
    {
        foreach (Sprite? sprite in sprites)
        {
            layer.ShowSprite(sprite);
        }
    }

    internal static void SetColor(Sprite?[] sprites, Color color)
    {
        foreach (Sprite? sprite in sprites)
        {
            sprite?.SetColor(color);
        }
    }

    // A price row growing leftwards from its record: sprite k (digit 10^k) k cells left of it.
    internal static GuiNumbers PriceRow(SpriteUI layer, GuiElementData data, int left, int bottom, int width, int height)
    {
        var row = new GuiNumbers
        {
            Sprites = new Sprite?[4],
            UvLeft = data.UvLeft,
            UvTop = data.UvTop,
            UvWidth = data.UvWidth,
            UvHeight = data.UvHeight,
        };
        for (int k = 0; k < row.Sprites.Length; k++)
        {
            row.Sprites[k] = layer.AddElement(new Vector2(left - (k * width), bottom), width, height, Depth, data.UvLeft, data.UvTop, data.UvWidth, data.UvHeight);
        }

        return row;
    }

    private static Sprite MakeStored(SpriteUI layer, GuiElementData data)
    {
        Sprite sprite = Make(layer, data);
        data.Sprite = sprite;
        return sprite;
    }

    private void Initialize()
    {
        if (GuiManager is not { } manager)
        {
            return;
        }

        Initialized = true;
        if (DefaultSpriteUI is { } layer)
        {
            MakeSprites(layer);
        }

        // Without a screen layer the items make no sprites either; the shop still opens and closes.
        for (int i = 0; i < ComboCount; i++)
        {
            ButtonCombo[i].Start(manager, i);
        }

        ButtonHealth.Start(manager);
        ButtonSword.Start(manager);
        BuyScreen.Start(manager);
        Hide();
    }

    private void MakeSprites(SpriteUI layer)
    {
        if (!Survival)
        {
            _upperStrips[0] = MakeStored(layer, GuiShopBackgroundMiddle.Data);
            _upperStrips[1] = MakeStored(layer, GuiShopBackgroundTop.Data);
            _upperStrips[2] = MakeStored(layer, GuiShopBackgroundBottom.Data);
            _upperStrips[3] = MakeStored(layer, GuiShopBackgroundTopTop.Data);
            _upperStrips[4] = MakeStored(layer, GuiShopBackgroundTopMiddle.Data);
            _upperStrips[5] = MakeStored(layer, GuiShopBackgroundTopBottom.Data);
        }

        _strips[0] = MakeStored(layer, GuiShopBackgroundMiddleMiddle.Data);
        _strips[1] = MakeStored(layer, GuiShopBackgroundMiddleTop.Data);
        _strips[2] = MakeStored(layer, GuiShopBackgroundMiddleBottom.Data);
        _strips[3] = MakeStored(layer, GuiShopBackgroundDownMiddle.Data);
        _strips[4] = MakeStored(layer, GuiShopBackgroundDownTop.Data);
        _strips[5] = MakeStored(layer, GuiShopBackgroundDownBottom.Data);
        if (!Survival)
        {
            _karmaCaption = MakeStored(layer, GuiShopKarmaCaption.Data);
        }

        _comboCaption = MakeStored(layer, GuiShopComboCaption.Data);
        _buttonOk = MakeStored(layer, GuiShopButtonOk.Data);
        _buttonBack = MakeStored(layer, GuiShopButtonBack.Data);
        Karma = Survival ? null : KarmaRow(layer);
    }

    // Five digits from the slot rightwards, the least significant one rightmost.
    private static GuiNumbers KarmaRow(SpriteUI layer)
    {
        GuiElementData data = GuiShopKarmaNumbers.Data;
        var row = new GuiNumbers
        {
            Sprites = new Sprite?[5],
            UvLeft = data.UvLeft,
            UvTop = data.UvTop,
            UvWidth = data.UvWidth,
            UvHeight = data.UvHeight,
        };
        int left = data.ScreenLeft;
        int width = data.ScreenWidth;
        for (int k = 0; k < 5; k++)
        {
            row.Sprites[k] = layer.AddElement(new Vector2(left + ((4 - k) * width), data.ScreenBottom), width, data.ScreenHeight, Depth, data.UvLeft, data.UvTop, data.UvWidth, data.UvHeight);
        }

        return row;
    }

    private IEnumerator _Show()
    {
        GuiManager? manager = GuiManager;
        manager?.FadeOut(OpeningFade, OpeningAlpha);

        // Game time: the dimming is complete before the time scale drops to 0.
        yield return new WaitForSeconds(OpeningWait);
        if (Player.Instance is { Owner: { IsAlive: false } })
        {
            // Freezing now would stop the death's own sequence: the shop closes unopened.
            CloseUnopened();
            yield break;
        }

        Open();
    }

    private void Open()
    {
        _opening = null;
        if (Game.Instance is not { } game)
        {
            return;
        }

        bool survival = game.GameType == E_GameType.Survival;
        if (DefaultSpriteUI is { } layer)
        {
            if (!survival)
            {
                ShowAll(layer, _upperStrips);
            }

            ShowAll(layer, _strips);
            if (!survival)
            {
                layer.ShowSprite(_karmaCaption);
            }

            layer.ShowSprite(_comboCaption);
            layer.ShowSprite(_buttonOk);
            layer.ShowSprite(_buttonBack);
        }

        if (!survival)
        {
            ButtonHealth.Show();
            ButtonSword.Show();
        }

        foreach (GuiShopCombo combo in ButtonCombo)
        {
            combo.Show();
        }

        ShowKarma();
        SaveExperience = game.Money;
        SaveSwordLevel = game.SwordLevel;
        SaveHealthlevel = game.HealthLevel;
        for (int j = 0; j < ComboCount && j < game.ComboLevel.Length; j++)
        {
            SaveComboLevels[j] = game.ComboLevel[j];
        }

        _snapshotTaken = true;
        Time.TimeScale = 0f;
        game.GameState = E_GameState.Shop;
        State = E_ShopState.Open;
    }

    // The screen and the controls come back as after OK (the mode of play the hero's place asked for);
    // nothing was shown, snapshotted or frozen.
    private void CloseUnopened()
    {
        if (GuiManager is { } manager)
        {
            manager.GuiControls.Show();
            manager.GuiHud.Show();
        }

        Hide();
        GuiManager?.ReleasePlayControls();
    }

    private void ShowKarma()
    {
        if (Survival || Karma is not { } karma || GuiManager is not { } manager || Game.Instance is not { } game)
        {
            return;
        }

        manager.ShowNumbers(karma, game.Money, 99999);
    }
}
