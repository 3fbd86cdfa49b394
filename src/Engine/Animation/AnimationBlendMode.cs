namespace Engine;

/// <summary>How a clip state combines with the states below it.</summary>
public enum AnimationBlendMode
{
    /// <summary>Mixes with the other states by weight.</summary>
    Blend = 0,

    /// <summary>Adds on top of the other states.</summary>
    Additive = 1,
}
