using Engine;

namespace Talvane;

/// <summary>
/// A volume that moves the camera's offset when the player walks in. Stand-in: data only; the
/// player's <see cref="CameraOffsetBehaviour"/> reads it.
/// </summary>
public sealed class TriggerCamera : Behaviour
{
    /// <summary>The offset to move to (its local position); none for the default offset.</summary>
    public Transform? CameraOffset;

    /// <summary>Seconds the move takes; 0 jumps.</summary>
    public float Time = 0.4f;

    public bool DisableAfterUse;
}
