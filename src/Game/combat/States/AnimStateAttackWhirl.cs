using Engine;

namespace Talvane;

/// <summary>The double swordsman's whirl. Stand-in: it records the whirl and ends it.</summary>
public sealed class AnimStateAttackWhirl : AnimStateStandIn
{
    /// <summary>Makes the state of a character's machine.</summary>
    public AnimStateAttackWhirl(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }
}
