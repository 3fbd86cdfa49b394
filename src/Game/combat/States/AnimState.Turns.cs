using System;
using Engine;

namespace Talvane;

// Turning and sliding shared by the states that face an attacker or a target over a fixed time.
public abstract partial class AnimState
{
    /// <summary>
    /// The rotation that looks from the character to <paramref name="point"/> and the angle to it from
    /// the character's forward; a point nearer than 0.1 m gives the current forward and angle 0.
    /// </summary>
    protected float FacePoint(Vector3 point, out Quaternion rotation, out Vector3 direction)
    {
        Vector3 v = point - Transform.Position;
        if (v.SqrMagnitude > 0.01f)
        {
            direction = v.Normalized;
            rotation = Quaternion.LookRotation(direction);
            return Vector3.Angle(Transform.Forward, direction);
        }

        direction = Transform.Forward;
        rotation = Quaternion.LookRotation(direction);
        return 0f;
    }

    /// <summary>
    /// The rotation that looks from the character at <paramref name="point"/> in three dimensions; the
    /// current rotation for a point nearer than 0.1 m.
    /// </summary>
    protected Quaternion LookingAt(Vector3 point)
    {
        Vector3 v = point - Transform.Position;
        return v.SqrMagnitude > 0.01f ? Quaternion.LookRotation(v.Normalized) : Transform.Rotation;
    }

    /// <summary>
    /// The target while it is in the scene and switched on, alive or dead; none for a missing, destroyed
    /// or parked one.
    /// </summary>
    protected static Agent? Present(Agent? target)
        => target is { IsDestroyed: false } && target.GameObject.ActiveInHierarchy ? target : null;

    /// <summary>
    /// One frame of a timed turn: the time advances by the frame (clamped, reaching the end sets the
    /// done flag) and the rotation is the straight blend by the share of the time gone.
    /// </summary>
    protected void TurnStep(Quaternion start, Quaternion final, ref float current, float total, ref bool done)
    {
        if (done)
        {
            return;
        }

        current = MathF.Min(total, current + Time.DeltaTime);
        done = current >= total;
        Transform.Rotation = Quaternion.Lerp(start, final, total > 0f ? current / total : 1f);
    }

    /// <summary>
    /// One frame of a timed slide eased out (sine): the time advances by the frame (clamped, reaching
    /// the end sets the done flag); a refused move ends the slide where it is.
    /// </summary>
    protected void SlideStep(Vector3 start, Vector3 final, ref float current, float total, ref bool done)
    {
        if (done)
        {
            return;
        }

        current = MathF.Min(total, current + Time.DeltaTime);
        done = current >= total;
        Vector3 to = Mathfx.Sinerp(start, final, total > 0f ? current / total : 1f);
        if (!Move(to - Transform.Position, slide: true))
        {
            done = true;
        }
    }

    /// <summary>The clip of the list at <paramref name="index"/>, none past its end.</summary>
    protected static AudioClip? SoundAt(AudioClip?[]? clips, int index)
        => clips is not null && index >= 0 && index < clips.Length ? clips[index] : null;
}
