namespace Engine;

/// <summary>What a clip state does when its time runs past the clip's end (or before its start).</summary>
public enum WrapMode
{
    /// <summary>Not set here: a state follows its clip, a clip follows its animation component, and the component plays once.</summary>
    Default = 0,

    /// <summary>Plays to the end, then stops (disabled, weight 0, time rewound).</summary>
    Once = 1,

    /// <summary>The same as <see cref="Once"/>.</summary>
    Clamp = 1,

    /// <summary>Starts again from the beginning at the end.</summary>
    Loop = 2,

    /// <summary>Plays to the end, then backwards to the start, and so on.</summary>
    PingPong = 4,

    /// <summary>Holds the last time and keeps playing.</summary>
    ClampForever = 8,
}
