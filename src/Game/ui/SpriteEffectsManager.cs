using Engine;

namespace Talvane;

/// <summary>The sprite effects of the HUD. Stand-in: only the scene instance the game object clears.</summary>
public sealed class SpriteEffectsManager : Behaviour, IAwake
{
    /// <summary>The scene's instance.</summary>
    public static SpriteEffectsManager? Instance { get; internal set; }

    public void Awake() => Instance = this;
}
