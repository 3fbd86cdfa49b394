using System;
using Engine.Testing;

namespace Engine.Pictures.Tests;

/// <summary>
/// A small world for pictures: a 960 x 640 screen, cameras and quads made in code. The default camera
/// is orthographic with one world unit per screen pixel (world x, y = screen pixels from the lower left).
/// </summary>
internal sealed class PictureStage : IDisposable
{
    public const int Width = 960;
    public const int Height = 640;

    public PictureStage()
    {
        Host = new TestHost(dataPath: null);
        Host.Runtime.Display.SetResolution(Width, Height);
        Renderer = new PictureRenderer(Host.Runtime);
    }

    public TestHost Host { get; }

    public PictureRenderer Renderer { get; }

    public Camera PixelCamera(string name, float depth = 0f, int cullingMask = -1, CameraClearFlags clear = CameraClearFlags.SolidColor, Color? background = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(Width / 2f, Height / 2f, -10f);
        Camera camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = Height / 2f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 100f;
        camera.Depth = depth;
        camera.CullingMask = cullingMask;
        camera.ClearFlags = clear;
        camera.BackgroundColor = background ?? new Color(0f, 0f, 0f, 0f);
        return camera;
    }

    /// <summary>An object drawing <paramref name="mesh"/> with <paramref name="material"/>, on <paramref name="layer"/>.</summary>
    public MeshRenderer Draw(string name, Mesh mesh, Material? material, int layer = 0, float z = 0f)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(0f, 0f, z);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    public static Material Textured(Texture2D? texture, int queue = 3000)
    {
        var material = new Material("Unlit/Transparent Vertex Colored") { RenderQueue = queue };
        material.MainTexture = texture;
        return material;
    }

    /// <summary>Pictures the screen after one frame.</summary>
    public Picture Shoot()
    {
        Host.Step();
        return Renderer.Render();
    }

    public void Dispose()
    {
        Renderer.Dispose();
        Host.Dispose();
    }
}
