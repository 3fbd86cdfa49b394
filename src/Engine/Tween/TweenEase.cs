namespace Engine;

/// <summary>How a tween's progress runs over its duration.</summary>
public enum TweenEase
{
    /// <summary>Even speed.</summary>
    Linear = 0,

    /// <summary>Starts slow, ends fast (quadratic).</summary>
    EaseIn = 1,

    /// <summary>Starts fast, ends slow (quadratic).</summary>
    EaseOut = 2,

    /// <summary>Slow at both ends, fast in the middle (quadratic).</summary>
    EaseInOut = 3,
}
