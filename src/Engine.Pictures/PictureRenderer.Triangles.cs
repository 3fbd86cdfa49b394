using System;
using SkiaSharp;

namespace Engine.Pictures;

public sealed partial class PictureRenderer
{
    // A triangle clipped by the near and far planes has at most five corners.
    private readonly ClipVertex[] _polygon = new ClipVertex[8];
    private readonly ClipVertex[] _scratch = new ClipVertex[8];

    // Appends the mesh's triangles, in their order, clipped to the view's depth and in screen pixels.
    private void AddTriangles(int[] triangles, Vector2[] uv, Color32[] colors, TextureMap map, ScreenMap screen)
    {
        // Vertices may have grown after the UVs or colours were set: an entry past theirs has none.
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            bool inside = true;
            for (int k = 0; k < 3; k++)
            {
                int index = triangles[t + k];
                Vector4 p = _clip[index];
                Color32 c = index < colors.Length ? colors[index] : new Color32(255, 255, 255, 255);
                _polygon[k] = new ClipVertex(p, index < uv.Length ? uv[index] : Vector2.Zero, new Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f));
                inside &= p.W > 0f && p.Z >= -p.W && p.Z <= p.W;
            }

            int count = 3;
            if (!inside)
            {
                count = ClipAgainst(_polygon, count, _scratch, far: false);
                count = ClipAgainst(_scratch, count, _polygon, far: true);
            }

            // A fan keeps the corners' winding; winding does not matter here anyway.
            for (int k = 1; k + 1 < count; k++)
            {
                Emit(_polygon[0], map, screen);
                Emit(_polygon[k], map, screen);
                Emit(_polygon[k + 1], map, screen);
            }
        }
    }

    // Keeps the part of the polygon on the inner side of the near (z >= -w) or far (z <= w) plane.
    private static int ClipAgainst(ClipVertex[] source, int count, ClipVertex[] target, bool far)
    {
        int kept = 0;
        if (count < 3)
        {
            return 0;
        }

        for (int i = 0; i < count; i++)
        {
            ClipVertex a = source[i];
            ClipVertex b = source[(i + 1) % count];
            float da = far ? a.Position.W - a.Position.Z : a.Position.Z + a.Position.W;
            float db = far ? b.Position.W - b.Position.Z : b.Position.Z + b.Position.W;
            if (da >= 0f)
            {
                target[kept++] = a;
            }

            if ((da >= 0f) != (db >= 0f))
            {
                target[kept++] = ClipVertex.Lerp(a, b, da / (da - db));
            }
        }

        return kept;
    }

    private void Emit(ClipVertex v, TextureMap map, ScreenMap screen)
    {
        // Clipped to the near plane, w is positive: the near distance for a perspective view, 1 for an orthographic one.
        float w = v.Position.W;
        float x = v.Position.X / w;
        float y = v.Position.Y / w;
        _positions.Add(screen.ToImage(x, y));
        if (map.Image is not null)
        {
            float u = (v.Uv.X * map.Scale.X) + map.Offset.X;
            float t = (v.Uv.Y * map.Scale.Y) + map.Offset.Y;
            _texCoords.Add(new SKPoint(u * map.Image.Width, (1f - t) * map.Image.Height));
        }

        Color c = v.Color;
        _colors.Add(new SKColor(TextureImage.ToByte(c.R), TextureImage.ToByte(c.G), TextureImage.ToByte(c.B), TextureImage.ToByte(c.A)));
    }

    private readonly record struct ClipVertex(Vector4 Position, Vector2 Uv, Color Color)
    {
        public static ClipVertex Lerp(ClipVertex a, ClipVertex b, float t)
        {
            Vector4 p = a.Position + ((b.Position - a.Position) * t);
            return new ClipVertex(p, Vector2.LerpUnclamped(a.Uv, b.Uv, t), Color.LerpUnclamped(a.Color, b.Color, t));
        }
    }

    private readonly record struct TextureMap(TextureImage? Image, Vector2 Offset, Vector2 Scale);

    // From clip-space x and y (-1 to 1 across the camera's rect) to image pixels, rows from the top.
    private readonly struct ScreenMap
    {
        private readonly float _left;
        private readonly float _top;
        private readonly float _halfWidth;
        private readonly float _halfHeight;

        public ScreenMap(Rect pixels, int screenHeight)
        {
            _left = pixels.X;
            _top = screenHeight - pixels.Y - pixels.Height;
            _halfWidth = pixels.Width * 0.5f;
            _halfHeight = pixels.Height * 0.5f;
        }

        public SKPoint ToImage(float x, float y) => new(_left + ((x + 1f) * _halfWidth), _top + ((1f - y) * _halfHeight));
    }
}
