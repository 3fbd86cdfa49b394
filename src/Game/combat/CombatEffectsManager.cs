using Engine;

namespace Talvane;

/// <summary>The pooled combat effects. Stand-in: only the scene instance the game object clears.</summary>
public sealed class CombatEffectsManager : Behaviour, IAwake
{
    /// <summary>The scene's instance.</summary>
    public static CombatEffectsManager? Instance { get; internal set; }

    public void Awake() => Instance = this;
}
