using Engine;

namespace Talvane;

/// <summary>Stand-in: an object the player uses by walking into it.</summary>
public sealed class InteractionTrigger : InteractionGameObject
{
    /// <summary>Where the user stands to use it; none = the trigger's own place.</summary>
    public Transform? RootTransform;

    public override Transform GetEntryTransform() => RootTransform ?? Transform;
}
