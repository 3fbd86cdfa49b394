using Engine;

namespace Talvane;

/// <summary>Stand-in: the base of the usable world objects (levers and triggers).</summary>
public abstract class InteractionGameObject : Behaviour
{
}
