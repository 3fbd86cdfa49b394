using Engine;

namespace Talvane;

/// <summary>
/// One quad of a sprite batch. Stand-in until the batcher exists: it keeps the atlas rectangle,
/// size, colour, client and hidden flag it is given, and draws nothing.
/// </summary>
public sealed class Sprite : Component
{
    /// <summary>Vertex colour of all four corners.</summary>
    public Color color = Color.White;

    /// <summary>Atlas coordinate of the quad's lower-left corner.</summary>
    public Vector2 lowerLeftUV { get; set; }

    /// <summary>Atlas size of the quad.</summary>
    public Vector2 uvDimensions { get; set; }

    /// <summary>The object whose transform places the quad.</summary>
    public GameObject? client { get; set; }

    /// <summary>Quad width (pixels in the screen layer).</summary>
    public float width { get; private set; }

    /// <summary>Quad height.</summary>
    public float height { get; private set; }

    /// <summary>True while the quad is hidden.</summary>
    public bool hidden { get; internal set; }

    /// <summary>Stores the size of the quad in the XY plane.</summary>
    public void SetSizeXY(float width, float height)
    {
        this.width = width;
        this.height = height;
    }

    /// <summary>Stores the colour of the four corners.</summary>
    public void SetColor(Color c) => color = c;
}
