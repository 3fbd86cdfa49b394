using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>Stand-in: the base of the props that the player's blows break. It records what it is asked.</summary>
public abstract class BreakableObject : Behaviour
{
    /// <summary>Can be broken.</summary>
    public bool Active = true;

    /// <summary>The calls asked for, in order ("Break", "Restart").</summary>
    public List<string> Calls { get; } = new();

    public bool IsActive => Active;

    /// <summary>Where the weapon range is measured to.</summary>
    public Vector3 Position => Transform.Position;

    public virtual void Break() => Calls.Add(nameof(Break));

    public virtual void Restart() => Calls.Add(nameof(Restart));
}
