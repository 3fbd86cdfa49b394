using Engine;

namespace Talvane;

/// <summary>An enemy playing a named clip or its taunt. Stand-in: it records the request and ends it.</summary>
public sealed class AnimStatePlayAnim : AnimStateStandIn
{
    /// <summary>Makes the state of a character's machine.</summary>
    public AnimStatePlayAnim(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }
}
