namespace Talvane;

/// <summary>The third boss's clips and attacks: those of the second boss.</summary>
public sealed class AnimSetEnemyBoss03 : AnimSetEnemyBoss02
{
}
