using Engine;

namespace Talvane;

/// <summary>The player walking onto a lever or trigger and using it. Stand-in: it records the use and ends it.</summary>
public sealed class AnimStateUseLever : AnimStateStandIn
{
    /// <summary>Makes the state of a character's machine.</summary>
    public AnimStateUseLever(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }
}
