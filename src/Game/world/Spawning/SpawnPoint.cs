using Engine;

namespace Talvane;

/// <summary>A marker in the scene where a character is placed; its transform is the spawn transform. It does nothing at run time.</summary>
public class SpawnPoint : Behaviour, IStart
{
    /// <summary>Clip an enemy brought here by a flat spawn plays first; none for most points.</summary>
    public AnimationClip? SpawnAnimation;

    public void Start() => Enabled = false;
}
