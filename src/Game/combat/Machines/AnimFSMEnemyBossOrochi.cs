using Engine;

namespace Talvane;

/// <summary>The last boss's machine: the bosses' states with a three-step injury.</summary>
public sealed class AnimFSMEnemyBossOrochi : AnimFSMBoss
{
    /// <summary>Makes the machine with its states.</summary>
    public AnimFSMEnemyBossOrochi(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
        MakeStates(new AnimStateInjuryPhased(AnimEngine, Owner));
    }
}
