using Engine;

namespace Talvane;

/// <summary>One sword blow of the player or of a sword-carrying enemy. Stand-in: it records the attack and ends it.</summary>
public sealed class AnimStateAttackMelee : AnimStateStandIn
{
    /// <summary>Makes the state of a character's machine.</summary>
    public AnimStateAttackMelee(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }
}
