using Engine;

namespace Talvane;

/// <summary>
/// One quad of a sprite batch. Stand-in until the batcher exists: it keeps the atlas rectangle, size,
/// client, offset and hidden flag it is given, and draws nothing.
/// </summary>
public sealed class Sprite : Component
{
    /// <summary>Local offset added to every corner.</summary>
    public Vector3 offset;

    /// <summary>Atlas coordinate of the quad's lower-left corner.</summary>
    public Vector2 lowerLeftUV { get; set; }

    /// <summary>Atlas size of the quad (UV units).</summary>
    public Vector2 uvDimensions { get; set; }

    /// <summary>True while the quad is hidden.</summary>
    public bool hidden { get; internal set; }

    /// <summary>The object whose transform places the quad.</summary>
    public GameObject? client { get; set; }

    /// <summary>Quad width in world units.</summary>
    public float width { get; private set; }

    /// <summary>Quad height in world units.</summary>
    public float height { get; private set; }

    /// <summary>Stores the size of a quad lying in the XZ plane.</summary>
    public void SetSizeXZ(float width, float height)
    {
        this.width = width;
        this.height = height;
    }

    /// <summary>Lays the quad on the ground under its client (the stand-in draws nothing).</summary>
    public void TransformToGround()
    {
    }
}
