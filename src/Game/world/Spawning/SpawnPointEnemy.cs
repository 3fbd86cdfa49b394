namespace Talvane;

/// <summary>Where a spawn zone brings an enemy.</summary>
public sealed class SpawnPointEnemy : SpawnPoint
{
    public E_EnemyType EnemyType = E_EnemyType.None;

    /// <summary>The lowest difficulty at which a flat spawn uses the point.</summary>
    public E_GameDifficulty Difficulty = E_GameDifficulty.Normal;
}
