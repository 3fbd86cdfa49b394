namespace Engine;

/// <summary>
/// Called at a physics step on the behaviours of both objects when a trigger collider and a collider of a
/// moving body (character controller or rigid body) start to overlap.
/// </summary>
public interface ITriggerEnter
{
    /// <summary>The overlap began; <paramref name="other"/> is the other side's collider.</summary>
    void OnTriggerEnter(Collider other);
}
