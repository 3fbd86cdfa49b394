using Engine;

namespace Talvane;

/// <summary>Holding a block and reacting to blocked or broken blocks. Stand-in: it records the block and ends it.</summary>
public sealed class AnimStateBlocking : AnimStateStandIn
{
    /// <summary>Makes the state of a character's machine.</summary>
    public AnimStateBlocking(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }
}
