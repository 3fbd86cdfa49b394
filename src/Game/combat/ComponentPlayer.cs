using Engine;

namespace Talvane;

/// <summary>The player component. Stand-in: only the health figures the shop redraws.</summary>
public sealed class ComponentPlayer : Behaviour, IAwake
{
    public void Awake() => Player.Instance = this;

    /// <summary>Current health.</summary>
    public float Health { get; internal set; }

    /// <summary>Maximum health with the bought health level.</summary>
    public float RealMaxHealth { get; internal set; }
}
