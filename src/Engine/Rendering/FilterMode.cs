namespace Engine;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    /// <summary>The nearest texel.</summary>
    Point = 0,

    /// <summary>A blend of the four nearest texels.</summary>
    Bilinear = 1,

    /// <summary>Bilinear, blended between mipmap levels.</summary>
    Trilinear = 2,
}
