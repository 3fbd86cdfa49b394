using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>What a screen asked of a sprite batch (stand-in record).</summary>
public enum SpriteCallKind
{
    HideSprite = 0,
    ShowSprite = 1,
    PixelCoordToUVCoord = 2,
}

/// <summary>One call to a sprite batch: the sprite, or the pixel position converted.</summary>
public readonly record struct SpriteCall(SpriteCallKind Kind, Sprite? Sprite, int X = 0, int Y = 0);

/// <summary>
/// A batch of sprites cut from one atlas. Stand-in until the batcher exists: it records the calls
/// it receives, keeps the hidden flags and converts atlas pixels; it draws nothing.
/// </summary>
public class SpriteManager : Behaviour
{
    private readonly List<SpriteCall> _calls = [];
    private readonly List<Sprite> _free = [];

    /// <summary>Plane in which a quad's local rectangle is built.</summary>
    public enum SPRITE_PLANE
    {
        XY = 0,
        XZ = 1,
        YZ = 2,
    }

    /// <summary>Triangle winding of every quad.</summary>
    public enum WINDING_ORDER
    {
        CCW = 0,
        CW = 1,
    }

    /// <summary>The batch's material; its main texture is the atlas (scene data).</summary>
    public Material? material;

    /// <summary>Slots added at start and at each growth (scene data).</summary>
    public int allocBlockSize;

    /// <summary>Plane of the local rectangles (scene data).</summary>
    public SPRITE_PLANE plane;

    /// <summary>Triangle order of each quad (scene data).</summary>
    public WINDING_ORDER winding;

    /// <summary>Recompute the mesh bounds whenever vertices are uploaded (scene data).</summary>
    public bool autoUpdateBounds;

    /// <summary>The vertex array must be uploaded.</summary>
    [System.NonSerialized]
    public bool vertsChanged;

    /// <summary>The calls received so far, in order.</summary>
    public IReadOnlyList<SpriteCall> Calls => _calls;

    /// <summary>Forgets the calls recorded so far.</summary>
    public void ClearCalls() => _calls.Clear();

    // Adds and removes are not recorded: decals come and go in the middle of fights, which must not allocate.

    /// <summary>
    /// A sprite bound to <paramref name="client"/> with the given size and an atlas rectangle in pixels
    /// (left column, lower edge counted from the top). Slots are made in blocks and reused first in, first out.
    /// </summary>
    public Sprite AddSprite(GameObject client, float width, float height, int leftPixelX, int bottomPixelY, int pixelWidth, int pixelHeight, bool billboarded)
    {
        if (_free.Count == 0)
        {
            for (int i = System.Math.Max(allocBlockSize, 1); i > 0; i--)
            {
                _free.Add(new GameObject("UiTemp").AddComponent<Sprite>());
            }
        }

        Sprite sprite = _free[0];
        _free.RemoveAt(0);

        Texture2D? atlas = material?.MainTexture;
        if (atlas is not null)
        {
            sprite.lowerLeftUV = new Vector2((float)leftPixelX / atlas.Width, 1f - ((float)bottomPixelY / atlas.Height));
            sprite.uvDimensions = new Vector2((float)pixelWidth / atlas.Width, (float)pixelHeight / atlas.Height);
        }

        sprite.client = client;
        sprite.SetSizeXZ(width, height);
        return sprite;
    }

    /// <summary>Gives a sprite's slot back: unbound, zero size and offset, not hidden.</summary>
    public void RemoveSprite(Sprite sprite)
    {
        sprite.SetSizeXZ(0f, 0f);
        sprite.client = null;
        sprite.hidden = false;
        sprite.offset = Vector3.Zero;
        _free.Add(sprite);
    }

    /// <summary>Hides a sprite that keeps its slot.</summary>
    public void HideSprite(Sprite? sprite)
    {
        _calls.Add(new SpriteCall(SpriteCallKind.HideSprite, sprite));
        if (sprite is not null)
        {
            sprite.hidden = true;
        }
    }

    /// <summary>Shows a hidden sprite again; a shown sprite stays as it is.</summary>
    public void ShowSprite(Sprite? sprite)
    {
        _calls.Add(new SpriteCall(SpriteCallKind.ShowSprite, sprite));
        if (sprite is not null)
        {
            sprite.hidden = false;
        }
    }

    /// <summary>
    /// A pixel position counted from the atlas's top-left corner as an atlas coordinate with its
    /// origin at the bottom: (x / width, 1 - y / height); zero without an atlas.
    /// </summary>
    public Vector2 PixelCoordToUVCoord(int x, int y)
    {
        _calls.Add(new SpriteCall(SpriteCallKind.PixelCoordToUVCoord, null, x, y));
        Texture2D? atlas = material?.MainTexture;
        return atlas is null ? Vector2.Zero : new Vector2((float)x / atlas.Width, 1f - ((float)y / atlas.Height));
    }
}
