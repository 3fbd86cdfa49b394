using Engine;

namespace Talvane;

/// <summary>The hit reaction with its push-back. Stand-in: it records the injury and ends it.</summary>
public sealed class AnimStateInjury : AnimStateStandIn
{
    /// <summary>Makes the state of a character's machine.</summary>
    public AnimStateInjury(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }
}
