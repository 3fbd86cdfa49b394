namespace Talvane;

/// <summary>Stand-in: the marker where the player starts a zone.</summary>
public sealed class SpawnPointPlayer : SpawnPoint
{
}
