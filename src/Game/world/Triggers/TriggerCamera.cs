using Engine;

namespace Talvane;

/// <summary>
/// A camera offset for the follow camera: the player's offset component moves to it over
/// <see cref="Time"/> seconds when the player enters the volume. The trigger itself does nothing.
/// </summary>
public sealed class TriggerCamera : Behaviour
{
    /// <summary>The offset to move to; none means the default offset.</summary>
    public Transform? CameraOffset;

    /// <summary>Seconds of the move; 0 jumps at once.</summary>
    public float Time = 0.4f;

    public bool DisableAfterUse;

    /// <summary>Switches the trigger's object off.</summary>
    public void Disable() => GameObject.SetActive(false);
}
