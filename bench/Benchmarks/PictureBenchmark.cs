using System;
using System.Collections.Generic;
using System.IO;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Pictures;
using GuiObjectsDataNamespace;
using Talvane;

namespace Benchmarks;

/// <summary>
/// One 960 x 640 picture of the screen. <see cref="Level01"/>: the shipped level01 one second in, as
/// its cameras see it (with its HUD and controls once the level has them), the HUD atlas shown as its
/// layout placeholder. <see cref="HudBatch"/>: a HUD-like screen alone, every layout rectangle of the
/// HUD atlas as one sprite at its own size (about a hundred quads in one batch) under a half-black
/// fade; <see cref="HudBatchToPng"/> adds the PNG encoding the host does for a screenshot.
/// </summary>
[MemoryDiagnoser]
public class PictureBenchmark
{
    private const int UiLayer = 5;

    private readonly List<string> _folders = new();
    private Runtime _runtime = null!;
    private PictureRenderer _renderer = null!;

    [GlobalSetup(Target = nameof(Level01))]
    public void SetupLevel()
    {
        Log.Handler = SilentLogHandler.Instance;
        GameStatics.Reset();
        ComponentTypes.Register(typeof(Mission).Assembly);
        _runtime = NewRuntime();
        _runtime.Scenes.LoadSceneNow("level01");
        for (int i = 0; i < 60; i++)
        {
            _runtime.Step();
        }

        Start();
    }

    [GlobalSetup(Targets = [nameof(HudBatch), nameof(HudBatchToPng)])]
    public void SetupHud()
    {
        Log.Handler = SilentLogHandler.Instance;
        _runtime = NewRuntime();
        BuildHudScreen();
        _runtime.Step();
        Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Dispose();
        _runtime.Dispose();
        GameStatics.Reset();
        foreach (string folder in _folders)
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Benchmark]
    public int Level01()
    {
        using Picture picture = _renderer.Render();
        return picture.Width;
    }

    [Benchmark]
    public int HudBatch()
    {
        using Picture picture = _renderer.Render();
        return picture.Width;
    }

    [Benchmark]
    public int HudBatchToPng()
    {
        using Picture picture = _renderer.Render();
        return picture.EncodePng().Length;
    }

    // The drawer paints the placeholder atlas once, at its first picture: not part of a frame's cost.
    private void Start()
    {
        GuiAtlasLayout.Register(_runtime.Rendering.AtlasLayouts);
        DecalAtlasLayout.Register(_runtime.Rendering.AtlasLayouts);
        _renderer = new PictureRenderer(_runtime);
        _renderer.Render().Dispose();
    }

    private Runtime NewRuntime()
    {
        string folder = Path.Combine(Path.GetTempPath(), "picture-bench-" + Guid.NewGuid().ToString("N"));
        _folders.Add(folder);
        var runtime = new Runtime(new RuntimeOptions { DataPath = Engine.Testing.TestHost.FindDataFolder(), PersistentDataPath = folder });
        runtime.Display.SetResolution(960, 640);
        return runtime;
    }

    private static void BuildHudScreen()
    {
        var world = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera main = world.AddComponent<Camera>();
        main.CullingMask = ~(1 << UiLayer);

        var ui = new GameObject("UI Camera") { Layer = UiLayer };
        ui.Transform.Position = new Vector3(480f, 320f, -10f);
        Camera camera = ui.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 320f;
        camera.Depth = 10f;
        camera.CullingMask = 1 << UiLayer;
        camera.ClearFlags = CameraClearFlags.Depth;

        var atlas = new Texture2D(1026, 1024) { Name = GuiAtlasLayout.TextureName, FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
        IReadOnlyList<AtlasRegion> regions = GuiAtlasLayout.Regions();
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var colors = new List<Color32>();
        var triangles = new List<int>();
        int column = 0;
        int row = 0;
        foreach (AtlasRegion r in regions)
        {
            // Laid out left to right in rows, each at its atlas size clipped to a cell of the screen.
            float w = Math.Min(r.Width, 120);
            float h = Math.Min(r.Height, 80);
            AddQuad(vertices, uv, colors, triangles, new Rect(column * 96, row * 64, w, h), r, new Color32(255, 255, 255, 255));
            if (++column == 10)
            {
                column = 0;
                row = (row + 1) % 10;
            }
        }

        // The fade: the batch's last quad, over everything.
        AddQuad(vertices, uv, colors, triangles, new Rect(0, 0, 960, 640), new AtlasRegion(816, 1021, 1, 1), new Color32(0, 0, 0, 128));
        var mesh = new Mesh { Name = "HUD batch" };
        mesh.Vertices = vertices.ToArray();
        mesh.Uv = uv.ToArray();
        mesh.Colors32 = colors.ToArray();
        mesh.Triangles = triangles.ToArray();
        var material = new Material("Unlit/Transparent Vertex Colored") { RenderQueue = 3000 };
        material.MainTexture = atlas;
        var batch = new GameObject("HUD") { Layer = UiLayer };
        batch.AddComponent<MeshFilter>().SharedMesh = mesh;
        batch.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    private static void AddQuad(List<Vector3> vertices, List<Vector2> uv, List<Color32> colors, List<int> triangles, Rect screen, AtlasRegion region, Color32 tint)
    {
        int b = vertices.Count;
        vertices.Add(new Vector3(screen.XMin, screen.YMax, 0f));
        vertices.Add(new Vector3(screen.XMin, screen.YMin, 0f));
        vertices.Add(new Vector3(screen.XMax, screen.YMin, 0f));
        vertices.Add(new Vector3(screen.XMax, screen.YMax, 0f));
        float u0 = region.Left / 1026f;
        float u1 = (region.Left + region.Width) / 1026f;
        float v0 = 1f - ((region.Top + region.Height) / 1024f);
        float v1 = 1f - (region.Top / 1024f);
        uv.Add(new Vector2(u0, v1));
        uv.Add(new Vector2(u0, v0));
        uv.Add(new Vector2(u1, v0));
        uv.Add(new Vector2(u1, v1));
        for (int i = 0; i < 4; i++)
        {
            colors.Add(tint);
        }

        triangles.AddRange([b, b + 3, b + 1, b + 3, b + 2, b + 1]);
    }
}
