using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>Stand-in: the base of the usable world objects (levers and triggers). It records what it is asked.</summary>
public abstract class InteractionGameObject : Behaviour
{
    /// <summary>False once a single-use object was used.</summary>
    public bool InteractionObjectUsable = true;

    /// <summary>The calls asked for, in order ("Enable True", "Restart").</summary>
    public List<string> Calls { get; } = new();

    /// <summary>Switched on for use (the zone switches usable objects off during a fight).</summary>
    public bool IsEnabled { get; private set; } = true;

    public bool IsActive => InteractionObjectUsable;

    public Vector3 Position => Transform.Position;

    public void Enable(bool enable)
    {
        IsEnabled = enable;
        Calls.Add(nameof(Enable) + " " + enable.ToString());
    }

    /// <summary>Where a user stands to use the object; the object's own place until the objects have their entry points.</summary>
    public virtual Transform GetEntryTransform() => Transform;

    public virtual void Restart() => Calls.Add(nameof(Restart));
}
