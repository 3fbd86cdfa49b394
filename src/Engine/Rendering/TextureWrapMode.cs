namespace Engine;

/// <summary>What a texture gives for coordinates outside it.</summary>
public enum TextureWrapMode
{
    /// <summary>The texture tiles.</summary>
    Repeat = 0,

    /// <summary>The edge texels stretch outwards.</summary>
    Clamp = 1,

    /// <summary>The texture tiles, every other copy mirrored.</summary>
    Mirror = 2,
}
