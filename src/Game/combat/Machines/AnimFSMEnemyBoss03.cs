using Engine;

namespace Talvane;

/// <summary>The third boss's machine: sword blows, a block, injuries and death.</summary>
public sealed class AnimFSMEnemyBoss03 : AnimFSMBoss
{
    /// <summary>Makes the machine; its states come with the first <see cref="AnimFSMBoss.Initialize"/>.</summary>
    public AnimFSMEnemyBoss03(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }
}
