using Engine;

namespace Talvane;

/// <summary>The first boss's machine: sword blows, a block, injuries and death.</summary>
public sealed class AnimFSMEnemyBoss01 : AnimFSMBoss
{
    /// <summary>Makes the machine; its states come with the first <see cref="AnimFSMBoss.Initialize"/>.</summary>
    public AnimFSMEnemyBoss01(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }
}
