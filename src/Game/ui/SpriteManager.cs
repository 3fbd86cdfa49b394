using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>What a screen asked of a sprite batch (stand-in record).</summary>
public enum SpriteCallKind
{
    HideSprite = 0,
    ShowSprite = 1,
    PixelCoordToUVCoord = 2,
    SetMaterial = 3,
    AddElement = 4,
    UpdateSpriteSize = 5,
}

/// <summary>One call to a sprite batch: the sprite, or the pixel position converted.</summary>
public readonly record struct SpriteCall(SpriteCallKind Kind, Sprite? Sprite, int X = 0, int Y = 0);

/// <summary>
/// A batch of sprites cut from one atlas. Stand-in until the batcher exists: it records the calls
/// it receives, keeps the hidden flags and converts atlas pixels; it draws nothing.
/// </summary>
public class SpriteManager : Behaviour
{
    // The last calls only, so a screen that changes every frame does not grow the record.
    private const int KeptCalls = 1024;

    private readonly List<SpriteCall> _calls = new(KeptCalls);

    /// <summary>The batch's material; its main texture is the atlas (scene data).</summary>
    public Material? material;

    /// <summary>Slots added at start and at each growth (scene data).</summary>
    public int allocBlockSize;

    /// <summary>The calls received so far, in order.</summary>
    public IReadOnlyList<SpriteCall> Calls => _calls;

    /// <summary>Forgets the calls recorded so far.</summary>
    public void ClearCalls() => _calls.Clear();

    /// <summary>Hides a sprite that keeps its slot.</summary>
    public void HideSprite(Sprite? sprite)
    {
        Record(new SpriteCall(SpriteCallKind.HideSprite, sprite));
        if (sprite is not null)
        {
            sprite.hidden = true;
        }
    }

    /// <summary>Shows a hidden sprite again; a shown sprite stays as it is.</summary>
    public void ShowSprite(Sprite? sprite)
    {
        Record(new SpriteCall(SpriteCallKind.ShowSprite, sprite));
        if (sprite is not null)
        {
            sprite.hidden = false;
        }
    }

    /// <summary>Stores the batch's material (the atlas is its main texture).</summary>
    public void SetMaterial(Material? mat)
    {
        Record(new SpriteCall(SpriteCallKind.SetMaterial, null));
        material = mat;
    }

    /// <summary>A pixel size as an atlas size: (x / width, y / height); zero without an atlas.</summary>
    public Vector2 PixelSpaceToUVSpace(int x, int y)
    {
        Texture2D? atlas = material?.MainTexture;
        return atlas is null ? Vector2.Zero : new Vector2((float)x / atlas.Width, (float)y / atlas.Height);
    }

    private protected void Record(SpriteCall call)
    {
        if (_calls.Count == KeptCalls)
        {
            _calls.RemoveAt(0);
        }

        _calls.Add(call);
    }

    /// <summary>
    /// A pixel position counted from the atlas's top-left corner as an atlas coordinate with its
    /// origin at the bottom: (x / width, 1 - y / height); zero without an atlas.
    /// </summary>
    public Vector2 PixelCoordToUVCoord(int x, int y)
    {
        Record(new SpriteCall(SpriteCallKind.PixelCoordToUVCoord, null, x, y));
        Texture2D? atlas = material?.MainTexture;
        return atlas is null ? Vector2.Zero : new Vector2((float)x / atlas.Width, 1f - ((float)y / atlas.Height));
    }
}
