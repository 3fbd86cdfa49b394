using Engine;

namespace Talvane;

/// <summary>The pooled arrows. Stand-in: only the scene instance the game object clears.</summary>
public sealed class ProjectileManager : Behaviour, IAwake
{
    /// <summary>The scene's instance.</summary>
    public static ProjectileManager? Instance { get; internal set; }

    public void Awake() => Instance = this;
}
