using Engine;

namespace Talvane;

/// <summary>The knockdown with its time on the ground. Stand-in: it records the knockdown and ends it.</summary>
public sealed class AnimStateKnockdown : AnimStateStandIn
{
    /// <summary>Makes the state of a character's machine.</summary>
    public AnimStateKnockdown(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }
}
