using System;
using System.Collections.Generic;
using SkiaSharp;

namespace Engine.Pictures;

/// <summary>
/// Draws what the cameras of one engine see into a <see cref="Picture"/> of the screen's size, as a
/// plain unlit drawer would: cameras by depth (then creation), each clearing as its flags say and
/// drawing the renderers its culling mask and view hold; renderers by their material's queue, then
/// sorting order, then farthest first; each mesh's triangles in their own order, with no depth test,
/// so a later quad of a batch always covers an earlier one. A pixel is the vertex colour times the
/// main texture (nearest texel, the material's offset and scale, the texture's wrap mode), laid over
/// what is there by its alpha. Textures without pixels are white, or, when the engine's
/// <see cref="AtlasLayouts"/> has a table for their name, a placeholder with each rectangle in a
/// flat colour of its own. Nothing runs until <see cref="Render"/> is called.
/// </summary>
/// <remarks>
/// Texture coordinates are interpolated across the screen, not corrected for perspective: exact for
/// the flat, camera-facing quads of a 2D screen, a little off on slanted triangles.
/// </remarks>
public sealed partial class PictureRenderer : IDisposable
{
    private const int OpaqueQueue = 2000;

    private readonly Runtime _runtime;
    private readonly Dictionary<Texture2D, TextureImage> _images = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _visible = new();
    private readonly List<DrawItem> _items = new();
    private readonly List<SKPoint> _positions = new();
    private readonly List<SKPoint> _texCoords = new();
    private readonly List<SKColor> _colors = new();
    private Vector4[] _clip = [];

    /// <summary>A drawer of <paramref name="runtime"/>'s cameras.</summary>
    public PictureRenderer(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
    }

    /// <summary>Pictures drawn so far.</summary>
    public int PictureCount { get; private set; }

    /// <summary>Triangles handed to the drawing library by the last picture, after clipping.</summary>
    public int LastTriangleCount { get; private set; }

    /// <summary>
    /// Draws the screen as the cameras see it now, at the screen's size. Where no camera draws the
    /// picture is black, as a screen is.
    /// </summary>
    public Picture Render()
    {
        DisplayState display = _runtime.Display;
        var bitmap = new SKBitmap(new SKImageInfo(display.Width, display.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        try
        {
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Black);
                LastTriangleCount = 0;
                _runtime.Rendering.GetCamerasInDrawOrder(_cameras);
                for (int i = 0; i < _cameras.Count; i++)
                {
                    DrawCamera(canvas, _cameras[i], display.Height);
                }
            }

            PictureCount++;
            return new Picture(bitmap);
        }
        catch
        {
            bitmap.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The colour this drawer takes from <paramref name="texture"/> at <paramref name="uv"/> (0 to 1 from
    /// the lower left, before the material's offset and scale): the nearest texel after the wrap mode,
    /// from the texture's pixels, its placeholder, or white.
    /// </summary>
    public Color32 SampleTexture(Texture2D texture, Vector2 uv)
    {
        ArgumentNullException.ThrowIfNull(texture);
        TextureImage? image = ImageOf(texture);
        if (image is null)
        {
            return new Color32(255, 255, 255, 255);
        }

        int x = Wrap((int)MathF.Floor(uv.X * image.Width), image.Width, texture.WrapMode);
        int y = Wrap((int)MathF.Floor(uv.Y * image.Height), image.Height, texture.WrapMode);
        return image.Texel(x, image.Height - 1 - y);
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (TextureImage image in _images.Values)
        {
            image.Dispose();
        }

        _images.Clear();
    }

    private static int Wrap(int value, int size, TextureWrapMode mode)
    {
        switch (mode)
        {
            case TextureWrapMode.Clamp:
                return Math.Clamp(value, 0, size - 1);
            case TextureWrapMode.Mirror:
            {
                int period = size * 2;
                int m = ((value % period) + period) % period;
                return m < size ? m : period - 1 - m;
            }

            default:
                return ((value % size) + size) % size;
        }
    }

    private static SKShaderTileMode TileMode(TextureWrapMode mode) => mode switch
    {
        TextureWrapMode.Clamp => SKShaderTileMode.Clamp,
        TextureWrapMode.Mirror => SKShaderTileMode.Mirror,
        _ => SKShaderTileMode.Repeat,
    };

    private static SKColor Opaque(Color c) => new(TextureImage.ToByte(c.R), TextureImage.ToByte(c.G), TextureImage.ToByte(c.B), 255);

    private static Mesh? MeshOf(Renderer renderer)
    {
        Mesh? mesh = renderer switch
        {
            MeshRenderer => renderer.GameObject.GetComponent<MeshFilter>()?.SharedMesh,
            SkinnedMeshRenderer skinned => skinned.SharedMesh,
            _ => null,
        };
        return mesh is null || mesh.IsDestroyed ? null : mesh;
    }

    private void DrawCamera(SKCanvas canvas, Camera camera, int screenHeight)
    {
        Rect pixels = camera.PixelRect;
        if (!(pixels.Width > 0f) || !(pixels.Height > 0f))
        {
            return;
        }

        canvas.Save();
        try
        {
            canvas.ClipRect(SKRect.Create(pixels.X, screenHeight - pixels.Y - pixels.Height, pixels.Width, pixels.Height));
            switch (camera.ClearFlags)
            {
                case CameraClearFlags.Skybox:
                case CameraClearFlags.SolidColor:
                    // There is no sky to draw; a screen shows no transparency, so the clear colour is opaque.
                    canvas.Clear(Opaque(camera.BackgroundColor));
                    break;
            }

            Matrix4x4 view = camera.WorldToCameraMatrix;
            Matrix4x4 viewProjection = camera.ProjectionMatrix * view;
            _runtime.Rendering.GetVisibleRenderers(camera, _visible);
            SortForDrawing(view);
            var screen = new ScreenMap(pixels, screenHeight);
            for (int i = 0; i < _items.Count; i++)
            {
                DrawRenderer(canvas, _items[i].Renderer, viewProjection, screen);
            }
        }
        finally
        {
            canvas.Restore();
        }
    }

    private void SortForDrawing(Matrix4x4 view)
    {
        _items.Clear();
        for (int i = 0; i < _visible.Count; i++)
        {
            Renderer r = _visible[i];
            Material? material = r.SharedMaterial;
            int queue = material is null || material.IsDestroyed ? OpaqueQueue : material.RenderQueue;
            float depth = view.MultiplyPoint3x4(r.Bounds.Center).Z;
            _items.Add(new DrawItem(r, queue, r.SortingOrder, depth, i));
        }

        _items.Sort(static (a, b) =>
        {
            int c = a.Queue.CompareTo(b.Queue);
            if (c != 0)
            {
                return c;
            }

            c = a.SortingOrder.CompareTo(b.SortingOrder);
            if (c != 0)
            {
                return c;
            }

            // No depth buffer: the farther one is painted first.
            c = b.Depth.CompareTo(a.Depth);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        });
    }

    private void DrawRenderer(SKCanvas canvas, Renderer renderer, Matrix4x4 viewProjection, ScreenMap screen)
    {
        Mesh? mesh = MeshOf(renderer);
        if (mesh is null || mesh.Triangles.Length == 0)
        {
            return;
        }

        Material? material = renderer.SharedMaterial;
        if (material is not null && material.IsDestroyed)
        {
            material = null;
        }

        Texture2D? texture = material?.MainTexture;
        TextureImage? image = texture is null || texture.IsDestroyed ? null : ImageOf(texture);
        Vector2[] uv = mesh.Uv;
        if (uv.Length == 0)
        {
            image = null;
        }

        var mapping = new TextureMap(
            image,
            material?.GetTextureOffset(Material.MainTextureProperty) ?? Vector2.Zero,
            material?.GetTextureScale(Material.MainTextureProperty) ?? Vector2.One);
        Matrix4x4 mvp = viewProjection * renderer.Transform.LocalToWorldMatrix;
        Vector3[] vertices = mesh.Vertices;
        if (_clip.Length < vertices.Length)
        {
            _clip = new Vector4[vertices.Length];
        }

        for (int i = 0; i < vertices.Length; i++)
        {
            Vector3 v = vertices[i];
            _clip[i] = mvp * new Vector4(v.X, v.Y, v.Z, 1f);
        }

        _positions.Clear();
        _texCoords.Clear();
        _colors.Clear();
        AddTriangles(mesh.Triangles, uv, mesh.Colors32, mapping, screen);
        if (_positions.Count == 0)
        {
            return;
        }

        LastTriangleCount += _positions.Count / 3;
        SKShaderTileMode tile = image is null || TexCoordsInside(image) ? SKShaderTileMode.Clamp : TileMode(texture!.WrapMode);
        using SKShader? shader = image?.Image.ToShader(tile, tile, new SKSamplingOptions(SKFilterMode.Nearest, SKMipmapMode.None));
        DrawRuns(canvas, shader);
    }

    // PERF: the drawing library repeats a texture far more slowly than it clamps it; a batch of atlas
    // sprites never leaves its atlas, and inside it every wrap mode samples alike.
    private bool TexCoordsInside(TextureImage image)
    {
        for (int i = 0; i < _texCoords.Count; i++)
        {
            SKPoint t = _texCoords[i];
            if (t.X < 0f || t.Y < 0f || t.X > image.Width || t.Y > image.Height)
            {
                return false;
            }
        }

        return true;
    }

    // PERF: the drawing library shades per-vertex colours several times slower than a flat colour, and a
    // batch's quads are flat (one tint each): consecutive triangles of one colour go as one flat draw,
    // the rest with their vertex colours. Runs keep the batch's order.
    private void DrawRuns(SKCanvas canvas, SKShader? shader)
    {
        int count = _positions.Count;
        int start = 0;
        while (start < count)
        {
            SKColor flat = _colors[start];
            int end = start;
            while (end < count && _colors[end] == flat && _colors[end + 1] == flat && _colors[end + 2] == flat)
            {
                end += 3;
            }

            if (end > start)
            {
                DrawRun(canvas, shader, start, end, flat);
                start = end;
                continue;
            }

            while (end < count && !(_colors[end] == _colors[end + 1] && _colors[end] == _colors[end + 2]))
            {
                end += 3;
            }

            DrawRun(canvas, shader, start, end, null);
            start = end;
        }
    }

    private void DrawRun(SKCanvas canvas, SKShader? shader, int start, int end, SKColor? flat)
    {
        int length = end - start;
        var positions = new SKPoint[length];
        _positions.CopyTo(start, positions, 0, length);
        SKPoint[]? texCoords = null;
        if (shader is not null)
        {
            texCoords = new SKPoint[length];
            _texCoords.CopyTo(start, texCoords, 0, length);
        }

        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = false, IsDither = false, BlendMode = SKBlendMode.SrcOver, Shader = shader };
        if (flat is not { } tint)
        {
            // The vertex colours modulate the texture, or the paint's white without one.
            var colors = new SKColor[length];
            _colors.CopyTo(start, colors, 0, length);
            canvas.DrawVertices(SKVertexMode.Triangles, positions, texCoords, colors, SKBlendMode.Modulate, null, paint);
            return;
        }

        if (shader is null)
        {
            paint.Color = tint;
            canvas.DrawVertices(SKVertexMode.Triangles, positions, null, null, paint);
            return;
        }

        using SKColorFilter? filter = tint == SKColors.White ? null : SKColorFilter.CreateBlendMode(tint, SKBlendMode.Modulate);
        paint.ColorFilter = filter;
        canvas.DrawVertices(SKVertexMode.Triangles, positions, texCoords, null, paint);
    }

    private TextureImage? ImageOf(Texture2D texture)
    {
        if (_images.TryGetValue(texture, out TextureImage? cached))
        {
            // Pixels count once applied; a placeholder lasts while the texture has none.
            if (cached.FromPixels == texture.HasPixels && (!cached.FromPixels || cached.ApplyCount == texture.ApplyCount))
            {
                return cached;
            }

            cached.Dispose();
            _images.Remove(texture);
        }

        TextureImage? image = null;
        if (texture.HasPixels)
        {
            image = new TextureImage(texture.Width, texture.Height, TextureImage.FromTexture(texture), true, texture.ApplyCount);
        }
        else if (_runtime.Rendering.AtlasLayouts.TryGetRegions(texture.Name, out IReadOnlyList<AtlasRegion>? regions))
        {
            image = new TextureImage(texture.Width, texture.Height, PlaceholderAtlas.Paint(texture.Width, texture.Height, regions), false, texture.ApplyCount);
        }

        if (image is not null)
        {
            _images[texture] = image;
        }

        return image;
    }

    private readonly record struct DrawItem(Renderer Renderer, int Queue, int SortingOrder, float Depth, int Order);
}
