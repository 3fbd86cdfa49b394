using Engine;

namespace Talvane;

/// <summary>The HUD facade. Stand-in: the calls the game makes land here and draw nothing yet.</summary>
public sealed class GuiManager : Behaviour, IAwake
{
    /// <summary>The scene's HUD, when it has one.</summary>
    public static GuiManager? Instance { get; internal set; }

    public void Awake() => Instance = this;

    public void SetMoney(int old, int experience)
    {
    }

    public void SetHitsCount(int hits)
    {
    }

    public void ShowSaveProgress()
    {
    }

    public void SetHealthPercent(float currentHealth, float maxHealth)
    {
    }
}
