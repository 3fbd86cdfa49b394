using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Talvane;

/// <summary>The HUD facade. Stand-in: the calls the game makes land here and draw nothing yet.</summary>
public sealed class GuiManager : Behaviour, IAwake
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

    public void Awake() => Instance = this;

    public void SetMoney(int old, int experience)
    {
    }

    public void SetHitsCount(int hits)
    {
    }

    public void ShowSaveProgress() => Calls.Add(nameof(ShowSaveProgress));

    public void SetHealthPercent(float currentHealth, float maxHealth)
    {
    }

    public void ShowMessage(E_HudMessageType message) => Calls.Add(nameof(ShowMessage) + " " + message.ToString());

    public void FadeIn(float duration) => Calls.Add(nameof(FadeIn) + " " + duration.ToString(CultureInfo.InvariantCulture));

    /// <summary>Fades to black over the HUD's default time.</summary>
    public void FadeOut() => Calls.Add(nameof(FadeOut));

    /// <summary>Shows the HUD and the controls again and stops their routines.</summary>
    public void Reset() => Calls.Add(nameof(Reset));

    public void ShowIngameMenu() => Calls.Add(nameof(ShowIngameMenu));

    /// <summary>Shows the name of the combo that was just completed.</summary>
    public void ShowComboMessage(int comboIndex) => Calls.Add(nameof(ShowComboMessage) + " " + comboIndex.ToString(CultureInfo.InvariantCulture));
}
