namespace Talvane;

/// <summary>The marker where the player starts a zone.</summary>
public sealed class SpawnPointPlayer : SpawnPoint
{
}
