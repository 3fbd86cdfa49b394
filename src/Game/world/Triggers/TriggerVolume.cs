using Engine;

namespace Talvane;

/// <summary>What the level's trigger volumes ask of the collider that entered them.</summary>
internal static class TriggerVolume
{
    /// <summary>True when <paramref name="other"/> is the player's character controller.</summary>
    public static bool IsPlayerController(Collider other)
        => Player.Instance?.Owner?.CharacterController is { } controller && ReferenceEquals(controller, other);
}
