using System;

namespace Engine;

/// <summary>
/// Moves transforms over time, advanced in the Animate phase. A path runs smoothly through its
/// points (Catmull-Rom, at an even speed along the curve) from the transform's position. A new
/// move of a transform replaces the one it had; a move ends without completion when its target
/// is destroyed, and waits while its object is switched off.
/// </summary>
public static class Tween
{
    /// <summary>
    /// Moves <paramref name="target"/> along a smooth path from where it is through
    /// <paramref name="points"/>, ending at the last, over <paramref name="duration"/> seconds.
    /// A duration of 0 (with no delay) places it at the last point at once and completes.
    /// </summary>
    public static TweenHandle MoveAlongPath(Transform target, Vector3[] points, float duration, TweenOptions options = default)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length == 0)
        {
            throw new ArgumentException("A path has at least one point.", nameof(points));
        }

        return Runtime.Current.Tweens.Start(target, points, duration, options);
    }

    /// <summary>Moves <paramref name="target"/> in a straight line to <paramref name="position"/> over <paramref name="duration"/> seconds.</summary>
    public static TweenHandle MoveTo(Transform target, Vector3 position, float duration, TweenOptions options = default)
        => Runtime.Current.Tweens.Start(target, new ReadOnlySpan<Vector3>(in position), duration, options);

    /// <summary>Stops the moves of <paramref name="target"/> without completing them; returns how many there were.</summary>
    public static int Stop(Transform target) => Runtime.Current.Tweens.Stop(target);

    /// <summary>True while <paramref name="target"/> has a move running.</summary>
    public static bool IsTweening(Transform target) => Runtime.Current.Tweens.IsTweening(target);
}
