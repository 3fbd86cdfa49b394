using Engine;

namespace Talvane;

/// <summary>The archer's bow shot. Stand-in: it records the shot and ends it.</summary>
public sealed class AnimStateAttackBow : AnimStateStandIn
{
    /// <summary>Makes the state of a character's machine.</summary>
    public AnimStateAttackBow(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }
}
