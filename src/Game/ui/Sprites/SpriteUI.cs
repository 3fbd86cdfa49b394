using System;
using System.Collections;
using Engine;

namespace Talvane;

/// <summary>
/// The sprite batch as a screen layer: it brings an orthographic camera that sees one world unit
/// as one screen pixel, and places each sprite by screen pixels. An element at pixel (x, y), w by h,
/// has its client at (x + x offset + w/2, (y offset - y - h/2) × <see cref="ZeroLocation"/>, depth),
/// so with <see cref="ZeroLocationEnum.LowerLeft"/> (x, y) is its lower-left corner from the screen's.
/// </summary>
public sealed class SpriteUI : SpriteManager
{
    /// <summary>Vertical origin of pixel positions; the value is a factor of the vertical coordinate.</summary>
    public enum ZeroLocationEnum
    {
        LowerLeft = -1,
        UpperLeft = 1,
    }

    /// <summary>Draw order of the layer's camera among cameras (scene data).</summary>
    public int DrawDepth = 100;

    /// <summary>Layers the layer's camera renders; its lowest layer is given to every element object (scene data).</summary>
    public int UILayer;

    /// <summary>Vertical origin of pixel positions (scene data).</summary>
    public ZeroLocationEnum ZeroLocation = ZeroLocationEnum.LowerLeft;

    /// <summary>Stored only (scene data).</summary>
    public ScreenOrientation ScreenOrientation = ScreenOrientation.Portrait;

    private Camera? _uiCamera;
    private GameObject? _uiCameraHolder;
    private float _xOffset;
    private float _yOffset;

    /// <summary>The layer's camera (none before start).</summary>
    public Camera? UiCamera => _uiCamera;

    /// <summary>-(screen width) / 2, as last computed.</summary>
    public float XOffset => _xOffset;

    /// <summary>(screen height) / 2, as last computed.</summary>
    public float YOffset => _yOffset;

    /// <summary>Starts the batch, then makes the layer's camera ("UI Camera") and the offsets.</summary>
    public override void Awake()
    {
        base.Awake();
        if (_uiCameraHolder is not null)
        {
            return;
        }

        int h = Screen.Height;
        _uiCameraHolder = new GameObject("UI Camera");
        _uiCamera = _uiCameraHolder.AddComponent<Camera>();
        _uiCamera.ClearFlags = CameraClearFlags.Depth;
        _uiCamera.NearClipPlane = 0.3f;
        _uiCamera.FarClipPlane = 100f;
        _uiCamera.Depth = DrawDepth;
        _uiCamera.Rect = new Rect(0f, 0f, 1f, 1f);
        _uiCamera.Orthographic = true;
        _uiCamera.OrthographicSize = h / 2f;
        _uiCamera.CullingMask = UILayer;
        _uiCameraHolder.Transform.Position = new Vector3(0f, 0f, -10f);
        UpdateUISize();
    }

    /// <summary>Recomputes the offsets from the current screen size.</summary>
    public void UpdateUISize()
    {
        // Halved as whole pixels, the width negated first.
        _xOffset = -Screen.Width / 2;
        _yOffset = Screen.Height / 2;
    }

    /// <summary>A new element at pixel <paramref name="leftDown"/> showing an atlas rectangle given in pixels.</summary>
    public Sprite AddElement(Vector2 leftDown, float width, float height, float depth, int leftPixelX, int bottomPixelY, int pixelWidth, int pixelHeight)
        => AddUIElement(leftDown, width, height, depth, PixelCoordToUVCoord(leftPixelX, bottomPixelY), PixelSpaceToUVSpace(pixelWidth, pixelHeight), null, true);

    /// <summary>A new element at pixel <paramref name="leftDown"/> showing an atlas rectangle in UV units.</summary>
    public Sprite AddElement(Vector2 leftDown, float width, float height, float depth, Vector2 lowerLeftUV, Vector2 uvSize)
        => AddUIElement(leftDown, width, height, depth, lowerLeftUV, uvSize, null, true);

    /// <summary>
    /// A new element: an object "UI Element" at the pixel position with z = <paramref name="depth"/>,
    /// on the lowest layer of <see cref="UILayer"/>, and its sprite (never a billboard).
    /// <paramref name="manager"/> and <paramref name="isActive"/> are not used.
    /// </summary>
    public Sprite AddUIElement(Vector2 leftDown, float width, float height, float depth, Vector2 lowerLeftUV, Vector2 uvSize, object? manager, bool isActive)
    {
        UpdateUISize();
        var element = new GameObject("UI Element");
        element.Transform.Position = PixelToWorld(leftDown, width, height, depth);
        if (UILayer != 0)
        {
            element.Layer = System.Numerics.BitOperations.TrailingZeroCount(UILayer);
        }

        return AddSprite(element, width, height, lowerLeftUV, uvSize, false);
    }

    /// <summary>Moves and resizes an element (its depth kept).</summary>
    public void UpdateSpriteSize(Sprite sprite, Vector2 upperLeft, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        Place(sprite, upperLeft, width, height);
        sprite.SetSizeXY(width, height);
        sprite.Transform();
        vertsChanged = true;
    }

    /// <summary>Moves and resizes an element and gives it another atlas rectangle, in pixels.</summary>
    public void UpdateSpriteSize(Sprite sprite, Vector2 leftDown, float width, float height, int leftPixelX, int bottomPixelY, int pixelWidth, int pixelHeight)
        => UpdateSpriteSize(sprite, leftDown, width, height, PixelCoordToUVCoord(leftPixelX, bottomPixelY), PixelSpaceToUVSpace(pixelWidth, pixelHeight));

    /// <summary>Moves and resizes an element (its depth kept) and gives it another atlas rectangle in UV units.</summary>
    public void UpdateSpriteSize(Sprite sprite, Vector2 leftDown, float width, float height, Vector2 lowerLeftUV, Vector2 uvSize)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        Place(sprite, leftDown, width, height);
        sprite.SetSizeXY(width, height);
        sprite.uvDimensions = uvSize;
        sprite.lowerLeftUV = lowerLeftUV;
    }

    /// <summary>The pixel position of an element: the inverse of the placement.</summary>
    public Vector2 GetSpritePosition(Sprite s)
    {
        ArgumentNullException.ThrowIfNull(s);
        Transform? t = s.clientTransform;
        if (t is null)
        {
            return Vector2.Zero;
        }

        Vector3 p = t.Position;
        return new Vector2(p.X - _xOffset - (s.width / 2f), _yOffset - (p.Y / (float)ZeroLocation) - (s.height / 2f));
    }

    /// <summary>Moves an element to pixel <paramref name="leftDown"/>; its z becomes 0.</summary>
    public void SetSpritePosition(Sprite s, Vector2 leftDown)
    {
        ArgumentNullException.ThrowIfNull(s);
        Transform? t = s.clientTransform;
        if (t is null)
        {
            return;
        }

        t.Position = PixelToWorld(leftDown, s.width, s.height, 0f);
        s.Transform();
        vertsChanged = true;
    }

    /// <summary>
    /// A routine (started by the caller on a component of its own) that waits <paramref name="delay"/>
    /// seconds, then eases the element to pixel <paramref name="leftDown"/> (z 0) over
    /// <paramref name="time"/> seconds of game time; a time of 0 or less puts it there at once.
    /// </summary>
    public IEnumerator MoveSprite(Sprite s, float time, float delay, Vector2 leftDown)
    {
        ArgumentNullException.ThrowIfNull(s);
        return Move(s, time, delay, leftDown);
    }

    private IEnumerator Move(Sprite s, float time, float delay, Vector2 leftDown)
    {
        yield return WaitForSeconds.Of(delay);

        Transform? t = s.clientTransform;
        if (t is null)
        {
            yield break;
        }

        Vector3 start = t.Position;
        Vector3 end = PixelToWorld(leftDown, s.width, s.height, 0f);

        // Not only 0: a negative time would never run the loop and leave the element where it was.
        if (time <= 0f)
        {
            t.Position = end;
            s.Transform();
            vertsChanged = true;
            yield break;
        }

        float elapsed = 0f;
        while (elapsed < time)
        {
            elapsed = MathF.Min(elapsed + Time.DeltaTime, time);
            t.Position = Mathfx.Hermite(start, end, elapsed / time);
            s.Transform();
            vertsChanged = true;
            yield return WaitForEndOfFrame.Instance;
        }
    }

    // The client's place for a pixel rectangle.
    private Vector3 PixelToWorld(Vector2 leftDown, float width, float height, float depth)
        => new(leftDown.X + _xOffset + (width / 2f), (_yOffset - leftDown.Y - (height / 2f)) * (float)ZeroLocation, depth);

    // Moves the client for a pixel rectangle, keeping its z.
    private void Place(Sprite sprite, Vector2 leftDown, float width, float height)
    {
        Transform? t = sprite.clientTransform;
        if (t is not null)
        {
            t.Position = PixelToWorld(leftDown, width, height, t.Position.Z);
        }
    }
}
