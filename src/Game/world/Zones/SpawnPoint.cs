using Engine;

namespace Talvane;

/// <summary>Stand-in: a marker in the scene where a character is placed; its transform is the spawn transform.</summary>
public class SpawnPoint : Behaviour
{
    /// <summary>Clip an enemy brought here plays first; none for most points.</summary>
    public AnimationClip? SpawnAnimation;
}
