using System;
using System.Collections;
using Engine;

namespace Talvane;

/// <summary>
/// The screen-space sprite layer. Stand-in: it places each element's client by screen pixels
/// (lower-left origin) and keeps size and atlas rectangle on the sprite; it draws nothing.
/// </summary>
public sealed class SpriteUI : SpriteManager
{
    /// <summary>Layers of the UI camera; the lowest one is given to every element object.</summary>
    public int UILayer;

    /// <summary>A new element: lower-left corner and size in pixels, depth as z, atlas rectangle in pixels.</summary>
    public Sprite AddElement(Vector2 leftDown, float width, float height, float depth, int leftPixelX, int bottomPixelY, int pixelWidth, int pixelHeight)
    {
        Record(new SpriteCall(SpriteCallKind.AddElement, null, leftPixelX, bottomPixelY));
        var client = new GameObject("UI Element");
        for (int layer = 0; layer < 32; layer++)
        {
            if ((UILayer & (1 << layer)) != 0)
            {
                client.Layer = layer;
                break;
            }
        }

        Sprite sprite = new GameObject("UiTemp").AddComponent<Sprite>();
        sprite.client = client;
        Place(sprite, leftDown, width, height, depth);
        sprite.uvDimensions = PixelSpaceToUVSpace(pixelWidth, pixelHeight);
        sprite.lowerLeftUV = PixelCoordToUVCoord(leftPixelX, bottomPixelY);
        return sprite;
    }

    /// <summary>Moves and resizes an element, keeping its depth and atlas rectangle.</summary>
    public void UpdateSpriteSize(Sprite sprite, Vector2 upperLeft, float width, float height)
    {
        Record(new SpriteCall(SpriteCallKind.UpdateSpriteSize, sprite));
        Place(sprite, upperLeft, width, height, sprite.client?.Transform.Position.Z ?? 0f);
    }

    /// <summary>Moves and resizes an element and gives it another atlas rectangle in pixels.</summary>
    public void UpdateSpriteSize(Sprite sprite, Vector2 leftDown, float width, float height, int leftPixelX, int bottomPixelY, int pixelWidth, int pixelHeight)
    {
        Record(new SpriteCall(SpriteCallKind.UpdateSpriteSize, sprite, leftPixelX, bottomPixelY));
        Place(sprite, leftDown, width, height, sprite.client?.Transform.Position.Z ?? 0f);
        sprite.uvDimensions = PixelSpaceToUVSpace(pixelWidth, pixelHeight);
        sprite.lowerLeftUV = PixelCoordToUVCoord(leftPixelX, bottomPixelY);
    }

    /// <summary>The lower-left pixel of an element.</summary>
    public Vector2 GetSpritePosition(Sprite sprite)
    {
        Vector3 p = sprite.client?.Transform.Position ?? Vector3.Zero;
        return new Vector2(p.X + (Screen.Width / 2) - (sprite.width / 2f), (Screen.Height / 2f) + p.Y - (sprite.height / 2f));
    }

    /// <summary>Puts an element's lower-left pixel at <paramref name="leftDown"/>, at depth 0.</summary>
    public void SetSpritePosition(Sprite s, Vector2 leftDown)
    {
        if (s.client is { } client)
        {
            client.Transform.Position = Target(s, leftDown);
        }
    }

    /// <summary>
    /// A routine for the caller to start: after <paramref name="delay"/> (at least the next frame) it
    /// eases the element to <paramref name="leftDown"/> at depth 0 over <paramref name="time"/> seconds.
    /// </summary>
    public IEnumerator MoveSprite(Sprite s, float time, float delay, Vector2 leftDown)
    {
        yield return new WaitForSeconds(delay);
        if (s.client is not { } client)
        {
            yield break;
        }

        Vector3 start = client.Transform.Position;
        Vector3 end = Target(s, leftDown);
        if (time == 0f)
        {
            client.Transform.Position = end;
            yield break;
        }

        float elapsed = 0f;
        while (elapsed < time)
        {
            elapsed = MathF.Min(elapsed + Time.DeltaTime, time);
            client.Transform.Position = Mathfx.Hermite(start, end, elapsed / time);
            yield return WaitForEndOfFrame.Instance;
        }
    }

    private static Vector3 Target(Sprite s, Vector2 leftDown)
        => new(leftDown.X - (Screen.Width / 2) + (s.width / 2f), leftDown.Y + (s.height / 2f) - (Screen.Height / 2f), 0f);

    private static void Place(Sprite sprite, Vector2 leftDown, float width, float height, float depth)
    {
        if (sprite.client is { } client)
        {
            client.Transform.Position = new Vector3(
                leftDown.X - (Screen.Width / 2) + (width / 2f),
                leftDown.Y + (height / 2f) - (Screen.Height / 2f),
                depth);
        }

        sprite.SetSizeXY(width, height);
    }
}
