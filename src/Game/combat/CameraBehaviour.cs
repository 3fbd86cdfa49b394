using Engine;

namespace Talvane;

/// <summary>The follow camera. Stand-in: only the scene instance the game object clears.</summary>
public sealed class CameraBehaviour : Behaviour, IAwake
{
    /// <summary>The scene's instance.</summary>
    public static CameraBehaviour? Instance { get; internal set; }

    public void Awake() => Instance = this;
}
