using Engine;

namespace Talvane;

/// <summary>
/// One quad of a sprite batch. Stand-in until the batcher exists: it keeps the atlas origin it is
/// given and the hidden flag its layer sets, and draws nothing.
/// </summary>
public sealed class Sprite : Component
{
    /// <summary>Atlas coordinate of the quad's lower-left corner.</summary>
    public Vector2 lowerLeftUV { get; set; }

    /// <summary>True while the quad is hidden.</summary>
    public bool hidden { get; internal set; }
}
