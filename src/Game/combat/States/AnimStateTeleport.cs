using Engine;

namespace Talvane;

/// <summary>The player carried by a teleport volume. Stand-in: it records the teleport and ends it.</summary>
public sealed class AnimStateTeleport : AnimStateStandIn
{
    /// <summary>Makes the state of a character's machine.</summary>
    public AnimStateTeleport(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }
}
