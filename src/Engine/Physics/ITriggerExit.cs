namespace Engine;

/// <summary>
/// Called at a physics step on the behaviours of both objects when an overlap of a trigger and a moving body
/// ends. Not called when one side is switched off, disabled or destroyed: that overlap is just forgotten.
/// </summary>
public interface ITriggerExit
{
    /// <summary>The overlap ended; <paramref name="other"/> is the other side's collider.</summary>
    void OnTriggerExit(Collider other);
}
