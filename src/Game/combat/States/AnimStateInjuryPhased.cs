using Engine;

namespace Talvane;

/// <summary>The last boss's three-step injury. Stand-in: it records the injury and ends it.</summary>
public sealed class AnimStateInjuryPhased : AnimStateStandIn
{
    /// <summary>Makes the state of a character's machine.</summary>
    public AnimStateInjuryPhased(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }
}
