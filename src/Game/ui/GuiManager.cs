using System;
using Engine;
using GuiObjectsDataNamespace;

namespace Talvane;

/// <summary>
/// The HUD facade of a level scene: game code reports here what the player should see, and asks
/// for fades, the pause menu and the shop. It owns the HUD, the centre-screen message and the
/// full-screen fade, all drawn through one screen layer. Every HUD routine runs on this component,
/// so <see cref="Reset"/> stops them all at once.
/// </summary>
public sealed partial class GuiManager : Behaviour, IAwake, IStart, IUpdate, ILateUpdate, IOnDestroy
{
    private const string AtlasMaterial = "Gui/Gui4G";

    /// <summary>The messages the HUD can show in the middle of the screen.</summary>
    public enum E_HudMessageType
    {
        E_NONE = 0,
        E_DEATH = 1,
        E_DOJO_START = 2,
        E_AREA_CLEAR = 3,
        E_GO = 4,
        E_NEW_COMBO = 5,
    }

    /// <summary>Buttons of the 2D screens; declared for completeness, nothing uses them.</summary>
    public enum E_PressedButton
    {
        E_NONE = 0,
        E_INGAME_MENU = 1,
        E_COMBO = 2,
        E_SHOP = 3,
        E_RESUME = 4,
        E_QUIT = 5,
    }

    /// <summary>The screen layer of every level screen (scene data).</summary>
    public SpriteUI? DefaultSpriteUI;

    /// <summary>Fade alpha when the scene starts (scene data).</summary>
    public float startAlpha = 1f;

    /// <summary>Duration of the argument-less fades (scene data).</summary>
    public float fadeDuration = 1f;

    /// <summary>Fade from <see cref="startAlpha"/> to clear when the scene starts (scene data).</summary>
    public bool fadeIntoScene = true;

    // Only its alpha ever changes, so the overlay is black.
    private Color _alphaColor = new(0f, 0f, 0f, 0f);

    /// <summary>Tint of unaffordable shop prices.</summary>
    public static Color DisabledColor { get; } = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The scene's HUD, when it has one.</summary>
    public static GuiManager? Instance { get; internal set; }

    /// <summary>Present alpha of the fade overlay.</summary>
    public float currentAlpha { get; private set; } = 1f;

    /// <summary>Duration of the running fade.</summary>
    public float currentDuration { get; private set; }

    /// <summary>-1 fading in (towards clear), +1 fading out (towards opaque).</summary>
    public int fadeDirection { get; private set; } = -1;

    /// <summary>Alpha at which the running fade stops.</summary>
    public float targetAlpha { get; private set; }

    /// <summary>Alpha distance the running fade covers in <see cref="currentDuration"/>.</summary>
    public float alphaDifference { get; private set; }

    /// <summary>The full-screen overlay (made at start when the scene has a screen layer).</summary>
    public Sprite? Fade { get; private set; }

    /// <summary>The in-level heads-up display.</summary>
    public GuiHud GuiHud { get; } = new();

    /// <summary>The on-screen controls.</summary>
    public GuiControls GuiControls { get; } = new();

    /// <summary>The centre-screen message.</summary>
    public MessageUI Message { get; } = new();

    /// <summary>The pause menu with its controls editor.</summary>
    public IngameMenu IngameMenu { get; } = new();

    /// <summary>Plays the UI sounds: the audio source of the same object.</summary>
    public AudioSource? Audio { get; private set; }

    public void Awake()
    {
        Instance = this;
        Audio = GetComponent<AudioSource>();
    }

    public void Start()
    {
        if (DefaultSpriteUI is { } layer)
        {
            if (Resources.Load<Material>(AtlasMaterial) is { } material)
            {
                layer.SetMaterial(material);
            }

            GuiControls.Start(this);
            GuiHud.Start(this);
            Message.MessageSprite = layer.AddElement(new Vector2(50f, 206f), 222f, 52f, 3f, 290, 106, 222, 52);
            Fade = layer.AddElement(Vector2.Zero, Screen.Width, Screen.Height, 10f, 808, 1020, 1, 1);
        }

        IngameMenu.Start(this);

        GuiShop.Start(this);
        Message.CurrentMessage = E_HudMessageType.E_NONE;
        ShowMessage(E_HudMessageType.E_NONE);
        currentAlpha = startAlpha;
        ApplyOverlay();
        if (fadeIntoScene)
        {
            FadeIn(fadeDuration, 0f);
        }
    }

    /// <summary>
    /// The pause menu and the shop go with the scene: a pause that one of them still holds (its
    /// opening ended in the frame a scene load was asked for) must not stop the next scene.
    /// </summary>
    public void OnDestroy()
    {
        IngameMenu.ReleasePause();
        GuiShop.ReleasePause();
    }

    public void Update()
    {
        GuiControls.Update();
        GuiHud.Update();
        IngameMenu.Update();
        GuiShop.Update();
    }

    /// <summary>The fade step, after every frame, in scaled game time.</summary>
    public void LateUpdate()
    {
        if (!IsMoving())
        {
            return;
        }

        // A non-positive duration was settled when the fade began; only a positive one steps.
        currentAlpha = Mathf.Clamp01(currentAlpha + (alphaDifference * fadeDirection * (Time.DeltaTime / currentDuration)));
        ApplyOverlay();
    }

    /// <summary>Shows one of the centre-screen messages, or hides it with <see cref="E_HudMessageType.E_NONE"/>.</summary>
    public void ShowMessage(E_HudMessageType message)
    {
        if (DefaultSpriteUI is not { } layer || Message.MessageSprite is not { } sprite)
        {
            return;
        }

        GuiElementData? record = message switch
        {
            E_HudMessageType.E_DEATH => GuiMessageDeath.Data,
            E_HudMessageType.E_DOJO_START => GuiMessageHajime.Data,
            E_HudMessageType.E_AREA_CLEAR => GuiMessageRoundDone.Data,
            _ => null,
        };
        if (message == E_HudMessageType.E_NONE)
        {
            layer.HideSprite(sprite);
            return;
        }

        if (record is not null)
        {
            layer.UpdateSpriteSize(
                sprite,
                new Vector2(record.ScreenLeft, record.ScreenBottom),
                record.ScreenWidth,
                record.ScreenHeight,
                record.UvLeft,
                record.UvTop,
                record.UvWidth,
                record.UvHeight);
        }

        layer.ShowSprite(sprite);
    }

    /// <summary>Stops every HUD routine and shows the HUD and the controls again; the fade and the message stay.</summary>
    public void Reset()
    {
        // Only a screen that held the controls gives them back (a level's start leaves them as made).
        bool held = HoldsPlayControls;
        StopAllCoroutines();
        IngameMenu.Reset();
        GuiControls.Reset();
        GuiHud.Reset();
        GuiShop.Reset();
        GuiControls.Show();
        GuiHud.Show();
        if (held)
        {
            ReleasePlayControls();
        }
    }

    /// <summary>Opens the pause menu over the level, unless the shop is opening or open.</summary>
    public void ShowIngameMenu()
    {
        if (IsShopUp)
        {
            return;
        }

        GuiHud.Hide();
        GuiControls.Hide();
        IngameMenu.Show();
    }

    /// <summary>Closes the pause menu: the HUD and the controls come back and the screen clears.</summary>
    public void HideIngameMenu()
    {
        GuiHud.Show();
        IngameMenu.Hide(true);
        GuiControls.Show();
        ReleasePlayControls();
    }

    public void SetHitsCount(int hits) => GuiHud.SetHitsCount(hits, true);

    public void SetMoney(int oldExperience, int newExperince) => GuiHud.SetMoney(oldExperience, newExperince);

    public void ShowSaveProgress()
    {
        Record(new GuiCall(nameof(ShowSaveProgress)));
        GuiHud.ShowSaveProgress();
    }

    public void SetHealthPercent(float currentHealth, float maxHealth)
    {
        ShowHealth(currentHealth, maxHealth);
        GuiHud.SetHealthPercent(currentHealth, maxHealth);
    }

    /// <summary>Shows the name of the combo that was just completed.</summary>
    public void ShowComboMessage(int comboIndex) => GuiHud.ShowComboMessage(comboIndex);

    /// <summary>Blood over the screen for a severed body, while blood is shown at all.</summary>
    public void ShowBloodSplash()
    {
        if (Game.Instance is not { ShowBlood: false })
        {
            GuiHud.ShowBloodSplash();
        }
    }

    /// <summary>Fades towards clear, to alpha <paramref name="to"/>, over <paramref name="duration"/> seconds.</summary>
    public void FadeIn(float duration, float to) => BeginFade(-1, duration, to, Mathf.Clamp01(currentAlpha - to));

    /// <summary>Fades to clear over <paramref name="duration"/> seconds.</summary>
    public void FadeIn(float duration) => FadeIn(duration, 0f);

    /// <summary>Fades in over the HUD's default time.</summary>
    public void FadeIn() => FadeIn(fadeDuration, 0f);

    /// <summary>Fades towards the overlay's alpha <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public void FadeOut(float duration, float to) => BeginFade(1, duration, to, Mathf.Clamp01(to - currentAlpha));

    /// <summary>Fades to black over <paramref name="duration"/> seconds.</summary>
    public void FadeOut(float duration) => FadeOut(duration, 1f);

    /// <summary>Fades to black over the HUD's default time.</summary>
    public void FadeOut() => FadeOut(fadeDuration, 1f);

    /// <summary>Sets the overlay at once, also while the time scale is 0.</summary>
    public void SetFadeOut(float fadeOut)
    {
        currentAlpha = fadeOut;
        targetAlpha = fadeOut;
        ApplyOverlay();
    }

    /// <summary>The frame-rate counter reports here; nothing is shown.</summary>
    public void SetFPS(int fps)
    {
    }

    public void ShowScoreTable()
    {
    }

    /// <summary>
    /// Writes a number into a digit row, right to left without leading zeros: at most five digits,
    /// the value clamped to <paramref name="max"/>; -1 hides the row. Sprite 5 is never touched.
    /// Showing what is already shown changes nothing, so this may run every frame.
    /// </summary>
    public void ShowNumbers(GuiNumbers numbers, int number, int max) => WriteNumbers(numbers, number, max, null);

    /// <summary>As <see cref="ShowNumbers(GuiNumbers, int, int)"/>, and tints every digit written.</summary>
    public void ShowNumbers(GuiNumbers numbers, int number, int max, Color tint) => WriteNumbers(numbers, number, max, tint);

    private void WriteNumbers(GuiNumbers numbers, int number, int max, Color? tint)
    {
        if (DefaultSpriteUI is not { } layer)
        {
            return;
        }

        if (number == -1)
        {
            for (int i = 0; i < 5; i++)
            {
                ShowDigit(layer, numbers, i, 0, false, null);
            }

            return;
        }

        int value = Math.Min(number, max);
        ShowDigit(layer, numbers, 0, value % 10, true, tint);
        ShowDigit(layer, numbers, 1, value % 100 / 10, value >= 10, tint);
        ShowDigit(layer, numbers, 2, value % 1000 / 100, value >= 100, tint);
        ShowDigit(layer, numbers, 3, value % 10000 / 1000, value >= 1000, tint);
        ShowDigit(layer, numbers, 4, value / 10000, value >= 10000, tint);
    }

    // Rows are shorter than five (the shop's level row has one sprite) and may hold gaps: every
    // branch goes through this one guard.
    private static void ShowDigit(SpriteUI layer, GuiNumbers numbers, int index, int digit, bool show, Color? tint)
    {
        Sprite?[] sprites = numbers.Sprites;
        if ((uint)index >= (uint)sprites.Length || sprites[index] is not { } sprite)
        {
            return;
        }

        if (!show)
        {
            layer.HideSprite(sprite);
            return;
        }

        layer.ShowSprite(sprite);
        sprite.lowerLeftUV = layer.PixelCoordToUVCoord(numbers.UvLeft + (digit * numbers.UvWidth), numbers.UvTop);
        if (tint is { } color)
        {
            sprite.SetColor(color);
        }
    }

    private void BeginFade(int direction, float duration, float to, float difference)
    {
        fadeDirection = direction;
        currentDuration = duration;
        targetAlpha = to;
        alphaDifference = difference;
        if (duration <= 0f && IsMoving())
        {
            // No time to spread the distance over: go to the target now, never the other way.
            currentAlpha = Mathf.Clamp01(to);
            ApplyOverlay();
        }
    }

    private bool IsMoving()
        => (fadeDirection == -1 && currentAlpha > targetAlpha) || (fadeDirection == 1 && currentAlpha < targetAlpha);

    private void ApplyOverlay()
    {
        if (DefaultSpriteUI is not { } layer || Fade is not { } fade)
        {
            return;
        }

        if (currentAlpha is >= 0f and <= 1f)
        {
            _alphaColor.A = currentAlpha;
            fade.SetColor(_alphaColor);
        }

        if (currentAlpha != 0f && fade.hidden)
        {
            layer.ShowSprite(fade);
        }
        else if (currentAlpha == 0f && !fade.hidden)
        {
            layer.HideSprite(fade);
        }
    }
}
