using System.Collections.Generic;
using System.Globalization;
using Engine;
using GuiObjectsDataNamespace;

namespace Talvane;

/// <summary>The HUD facade. Stand-in: the calls the game makes land here and draw nothing yet.</summary>
public sealed partial class GuiManager : Behaviour, IAwake, IStart, IUpdate
{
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

    /// <summary>The scene's HUD, when it has one.</summary>
    public static GuiManager? Instance { get; internal set; }

    /// <summary>The fades, messages, resets and saves asked for, in order ("FadeIn 2", "ShowMessage E_DEATH").</summary>
    public List<string> Calls { get; } = new();

    /// <summary>The screen layer of every level screen (scene data).</summary>
    public SpriteUI? DefaultSpriteUI;

    /// <summary>The on-screen controls.</summary>
    public GuiControls GuiControls { get; } = new();

    public void Awake() => Instance = this;

    public void Start() => GuiControls.Start(this);

    public void Update() => GuiControls.Update();

    public void SetMoney(int old, int experience)
    {
    }

    public void SetHitsCount(int hits)
    {
    }

    public void ShowSaveProgress() => Calls.Add(nameof(ShowSaveProgress));

    public void SetHealthPercent(float currentHealth, float maxHealth) => ShowHealth(currentHealth, maxHealth);

    public void ShowMessage(E_HudMessageType message) => Calls.Add(nameof(ShowMessage) + " " + message.ToString());

    public void FadeIn(float duration) => Calls.Add(nameof(FadeIn) + " " + duration.ToString(CultureInfo.InvariantCulture));

    /// <summary>Fades in over the HUD's default time.</summary>
    public void FadeIn() => Calls.Add(nameof(FadeIn));

    /// <summary>Fades to black over the HUD's default time.</summary>
    public void FadeOut() => Calls.Add(nameof(FadeOut));

    /// <summary>Fades to black over <paramref name="duration"/> seconds.</summary>
    public void FadeOut(float duration) => Calls.Add(nameof(FadeOut) + " " + duration.ToString(CultureInfo.InvariantCulture));

    /// <summary>Fades towards the overlay's alpha <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public void FadeOut(float duration, float to)
        => Calls.Add(nameof(FadeOut) + " " + duration.ToString(CultureInfo.InvariantCulture) + " " + to.ToString(CultureInfo.InvariantCulture));

    /// <summary>Shows the HUD and the controls again and stops their routines.</summary>
    public void Reset()
    {
        Calls.Add(nameof(Reset));
        StopAllCoroutines();
        GuiControls.Reset();
        GuiControls.Show();
    }

    public void ShowIngameMenu()
    {
        Calls.Add(nameof(ShowIngameMenu));
        GuiControls.Hide();
    }

    /// <summary>Closes the pause menu: the HUD and the controls come back.</summary>
    public void HideIngameMenu()
    {
        Calls.Add(nameof(HideIngameMenu));
        GuiControls.Show();
    }

    /// <summary>Blood over the screen for a severed body. Stand-in: only counted.</summary>
    public void ShowBloodSplash() => BloodSplashes++;

    /// <summary>How often <see cref="ShowBloodSplash"/> was asked.</summary>
    public int BloodSplashes { get; private set; }

    /// <summary>Shows the name of the combo that was just completed.</summary>
    public void ShowComboMessage(int comboIndex) => Calls.Add(nameof(ShowComboMessage) + " " + comboIndex.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Writes a number into a digit row, right to left without leading zeros: at most five digits,
    /// the value clamped to <paramref name="max"/>; -1 hides the row. Sprite 5 is never touched.
    /// Showing what is already shown changes nothing, so this may run every frame.
    /// </summary>
    public void ShowNumbers(GuiNumbers numbers, int number, int max)
    {
        SpriteUI? layer = DefaultSpriteUI;
        if (layer is null)
        {
            return;
        }

        Sprite?[] sprites = numbers.Sprites;
        if (number == -1)
        {
            for (int i = 0; i < 5 && i < sprites.Length; i++)
            {
                if (sprites[i] is { } sprite)
                {
                    layer.HideSprite(sprite);
                }
            }

            return;
        }

        int value = System.Math.Min(number, max);
        ShowDigit(layer, numbers, 0, value % 10, true);
        ShowDigit(layer, numbers, 1, value % 100 / 10, value >= 10);
        ShowDigit(layer, numbers, 2, value % 1000 / 100, value >= 100);
        ShowDigit(layer, numbers, 3, value % 10000 / 1000, value >= 1000);
        ShowDigit(layer, numbers, 4, value / 10000, value >= 10000);
    }

    private static void ShowDigit(SpriteUI layer, GuiNumbers numbers, int index, int digit, bool show)
    {
        if (index >= numbers.Sprites.Length || numbers.Sprites[index] is not { } sprite)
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
    }
}
