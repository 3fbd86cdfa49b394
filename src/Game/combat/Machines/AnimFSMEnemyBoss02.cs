using Engine;

namespace Talvane;

/// <summary>The second boss's machine: sword blows, a block, injuries and death.</summary>
public sealed class AnimFSMEnemyBoss02 : AnimFSMBoss
{
    /// <summary>Makes the machine; its states come with the first <see cref="AnimFSMBoss.Initialize"/>.</summary>
    public AnimFSMEnemyBoss02(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }
}
