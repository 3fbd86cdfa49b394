using Engine;

namespace Talvane;

/// <summary>
/// Death. Stand-in: it records the death and, as the character lies dead, never finishes by itself
/// nor ends its action; the machine's reset leaves it.
/// </summary>
public sealed class AnimStateDeath : AnimStateStandIn
{
    /// <summary>Makes the state of a character's machine.</summary>
    public AnimStateDeath(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }

    /// <summary>Does nothing: the dead stay dead until the machine is reset.</summary>
    public override void Release()
    {
    }

    /// <summary>Forgets the death without ending it.</summary>
    public override void OnDeactivate() => DropAction();
}
