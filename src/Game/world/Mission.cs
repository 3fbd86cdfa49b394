using Engine;

namespace Talvane;

/// <summary>The runner of one level. Stand-in: only what the game object reads.</summary>
public sealed class Mission : Behaviour, IAwake
{
    /// <summary>The level's mission.</summary>
    public static Mission? Instance { get; internal set; }

    /// <summary>Index of the current zone.</summary>
    public int GameZoneIndex { get; internal set; }

    public void Awake() => Instance = this;
}
