using Engine;

namespace Talvane;

/// <summary>A plain prop: it breaks and stays broken in place until its zone restarts.</summary>
public sealed class HitObject : BreakableObject
{
    /// <summary>Nothing uses it.</summary>
    public GameObject? InteractionObject;

    /// <summary>Nothing uses it.</summary>
    public Agent? Owner;

    /// <summary>A broken prop stays where it is.</summary>
    public override void OnDone()
    {
    }
}
