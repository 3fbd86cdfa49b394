using Engine;

namespace Talvane;

/// <summary>The mini boss's rolling charge. Stand-in: it records the charge and ends it.</summary>
public sealed class AnimStateAttackRoll : AnimStateStandIn
{
    /// <summary>Makes the state of a character's machine.</summary>
    public AnimStateAttackRoll(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }
}
