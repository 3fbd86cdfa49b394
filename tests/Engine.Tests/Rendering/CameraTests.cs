/*
 * Checks how a camera maps between world, viewport and screen, how the main camera is chosen, and
 * how image effects hang on a camera. Each test loads a small JSON scene into its own host, finds
 * the cameras by name or through Camera.Main, and compares them with numbers worked out by hand.
 * The behaviours at the end are named in those scenes by type: one records what Awake sees, one
 * adds an effect in Start, and two are effects that only hold fields. Tests that end by checking
 * the host's errors also require that nothing was logged on the way.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Engine.Testing;
using Engine.Tests.Maths;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    // A camera, a world point and the screen point (pixels from the lower left, z along forward) it must map to.
    private static readonly Dictionary<string, ProjectionCase> s_projections = new()
    {
        ["perspective, centre"] = new(false, 90, Vector3.Zero, Vector3.Zero, new Rect(0, 0, 1, 1), 1280, 720, new Vector3(0, 0, 10), new Vector3(640, 360, 10)),
        ["perspective, upper right quarter"] = new(false, 90, Vector3.Zero, Vector3.Zero, new Rect(0, 0, 1, 1), 1280, 720, new Vector3(8.888889f, 5, 10), new Vector3(960, 540, 10)),
        ["perspective, looking down from above"] = new(false, 90, new Vector3(0, 10, 0), new Vector3(90, 0, 0), new Rect(0, 0, 1, 1), 1280, 720, new Vector3(0, 0, 1), new Vector3(640, 396, 10)),
        ["perspective, right half of the screen"] = new(false, 60, Vector3.Zero, Vector3.Zero, new Rect(0.5f, 0, 0.5f, 1), 1280, 720, new Vector3(1.2830006f, 0, 5), new Vector3(1120, 360, 5)),
        ["orthographic, one unit per pixel"] = new(true, 320, new Vector3(0, 0, -10), Vector3.Zero, new Rect(0, 0, 1, 1), 960, 640, new Vector3(-470, -300, 9), new Vector3(10, 20, 19)),
        ["orthographic, turned half round"] = new(true, 5, new Vector3(0, 0, 10), new Vector3(0, 180, 0), new Rect(0, 0, 1, 1), 1280, 720, new Vector3(2, 1, 0), new Vector3(496, 432, 10)),
    };

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the resolution and scene set
    /// in one case do not reach the next.
    /// </summary>
    private readonly TestHost _host = new(dataPath: null);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Only the names go to xUnit. The public test method could not take the private ProjectionCase
    /// as a parameter, so it looks the record up by name.
    /// </summary>
    public static TheoryData<string> Projections => new(s_projections.Keys);

    [Theory]
    [MemberData(nameof(Projections))]
    public void World_points_map_to_screen_pixels_from_the_lower_left_and_back(string name)
    {
        ProjectionCase c = s_projections[name];
        _host.Runtime.Display.SetResolution(c.ScreenWidth, c.ScreenHeight);
        // The invariant culture keeps the decimal point a dot; a culture that writes 0,5 would
        // break the JSON arrays. The same number fills both OrthographicSize and FieldOfView, and
        // the Orthographic flag decides which of them counts.
        _host.LoadSceneJson(string.Create(CultureInfo.InvariantCulture, $$"""
            { "objects": [ { "name": "Cam", "position": [{{c.Position.X}}, {{c.Position.Y}}, {{c.Position.Z}}], "rotation": [{{c.Euler.X}}, {{c.Euler.Y}}, {{c.Euler.Z}}],
              "components": [ { "type": "Camera", "fields": {
                "Orthographic": {{(c.Orthographic ? "true" : "false")}}, "OrthographicSize": {{c.SizeOrFov}}, "FieldOfView": {{c.SizeOrFov}},
                "NearClipPlane": 0.3, "FarClipPlane": 100, "Rect": [{{c.Viewport.X}}, {{c.Viewport.Y}}, {{c.Viewport.Width}}, {{c.Viewport.Height}}] } } ] } ] }
            """));
        _host.Step();
        var camera = GameObject.Find("Cam")!.GetComponent<Camera>()!;

        // For "perspective, upper right quarter", a 90 degree view is 10 high from centre to edge
        // at depth 10, and 10 * 1280 / 720 = 17.78 wide. The point at (8.89, 5) is half way to
        // both edges: 640 + 320 = 960 and 360 + 180 = 540.
        MathsAssert.Near(c.Screen, camera.WorldToScreenPoint(c.World), 1e-2f);
        // The way back needs the z of the screen point, the depth along forward, since a pixel
        // alone fits a whole line of world points.
        MathsAssert.Near(c.World, camera.ScreenToWorldPoint(c.Screen), 1e-3f);

        // The matrices agree: world to camera to clip space lands on the same viewport point.
        Vector3 inCamera = camera.WorldToCameraMatrix.MultiplyPoint3x4(c.World);
        Vector4 clip = camera.ProjectionMatrix * new Vector4(inCamera.X, inCamera.Y, inCamera.Z, 1f);
        Vector3 viewport = camera.WorldToViewportPoint(c.World);
        // Dividing by W gives clip coordinates from -1 to 1, while the viewport runs from 0 to 1,
        // so it is doubled and moved down by 1 before the two are compared.
        MathsAssert.Near(new Vector2((viewport.X * 2f) - 1f, (viewport.Y * 2f) - 1f), new Vector2(clip.X / clip.W, clip.Y / clip.W), 1e-4f);

        // The ray through the screen point starts on the near plane and passes through the world point.
        Ray ray = camera.ScreenPointToRay(c.Screen);
        // The dot product with forward is the depth of the origin, which must be the NearClipPlane
        // of 0.3 from the scene, not zero.
        MathsAssert.Near(0.3f, Vector3.Dot(ray.Origin - camera.Transform.Position, camera.Transform.Forward), 1e-4f);
        Vector3 toPoint = c.World - ray.Origin;
        // Taking away the part of toPoint that lies along the ray leaves its sideways distance
        // from the ray, which is zero when the ray passes through the point. This holds only for a
        // direction of unit length.
        MathsAssert.Near(Vector3.Zero, toPoint - (ray.Direction * Vector3.Dot(toPoint, ray.Direction)), 1e-3f);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_viewport_rect_gives_the_pixel_rect_and_the_aspect_and_follows_the_screen()
    {
        _host.LoadSceneJson("""
            { "objects": [ { "name": "Cam", "components": [ { "type": "Camera", "fields": { "Rect": [0.5, 0.25, 0.5, 0.5] } } ] } ] }
            """);
        var camera = GameObject.Find("Cam")!.GetComponent<Camera>()!;

        // The host starts at 1280 by 720, so the rect becomes x 0.5 * 1280 = 640, y 0.25 * 720 =
        // 180, and a size of 640 by 360. The aspect comes from this rect.
        Assert.Equal(new Rect(640, 180, 640, 360), camera.PixelRect);
        Assert.Equal(16f / 9f, camera.Aspect, 5);

        _host.Runtime.Display.SetResolution(1000, 1000);
        Assert.Equal(new Rect(500, 250, 500, 500), camera.PixelRect);
        Assert.Equal(1f, camera.Aspect);

        // The viewport stays on the screen.
        camera.Rect = new Rect(-0.5f, 0.5f, 1f, 1f);
        // The rect is cut to the screen, not pushed back onto it: x from -0.5 to 0.5 becomes 0 to
        // 0.5, and y from 0.5 to 1.5 becomes 0.5 to 1, so the size shrinks as well.
        Assert.Equal(new Rect(0, 0.5f, 0.5f, 0.5f), camera.Rect);
    }

    [Fact]
    public void Screen_point_rays_of_a_perspective_camera_fan_out_and_of_an_orthographic_one_run_parallel()
    {
        _host.LoadSceneJson("""
            { "objects": [
              { "name": "Eye", "position": [0, 1, -10], "components": [ { "type": "Camera", "fields": { "FieldOfView": 90, "NearClipPlane": 1 } } ] },
              { "name": "Ui", "components": [ { "type": "Camera", "fields": { "Orthographic": true, "OrthographicSize": 360 } } ] }
            ] }
            """);
        var eye = GameObject.Find("Eye")!.GetComponent<Camera>()!;
        var ui = GameObject.Find("Ui")!.GetComponent<Camera>()!;

        Ray centre = eye.ScreenPointToRay(new Vector3(640, 360, 0));
        // The eye stands at z -10 with its near plane 1 in front, so the ray starts at z -9.
        MathsAssert.Near(new Vector3(0, 1, -9), centre.Origin);
        MathsAssert.Near(Vector3.Forward, centre.Direction);

        // The top edge of a 90 degree view: 45 degrees up.
        Ray top = eye.ViewportPointToRay(new Vector3(0.5f, 1, 0));
        // At distance 1 a 90 degree view reaches 1 above its centre, which puts the origin at y 1
        // + 1 = 2.
        MathsAssert.Near(new Vector3(0, 2, -9), top.Origin);
        MathsAssert.Near(new Vector3(0, 1, 1).Normalized, top.Direction);

        Ray corner = ui.ScreenPointToRay(new Vector3(0, 0, 0));
        // A size of 360 is half of the 720 pixels of height, so one unit is one pixel and the
        // lower left corner is half a screen away from the centre. The scene sets no near plane,
        // so 0.3 is the default.
        MathsAssert.Near(new Vector3(-640, -360, 0.3f), corner.Origin);
        MathsAssert.Near(Vector3.Forward, corner.Direction);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_active_one_tagged_MainCamera_even_before_it_wakes()
    {
        _host.LoadSceneJson("""
            { "objects": [
              { "name": "Early", "components": [ { "type": "RenderMainCameraProbe" } ] },
              { "name": "Untagged", "components": [ { "type": "Camera", "fields": { "Depth": 1 } } ] },
              { "name": "Off", "tag": "MainCamera", "components": [ { "type": "Camera", "enabled": false } ] },
              { "name": "Hidden", "tag": "MainCamera", "active": false, "components": [ { "type": "Camera" } ] },
              { "name": "First", "tag": "MainCamera", "components": [ { "type": "Camera", "fields": { "Depth": -1 } } ] },
              { "name": "Second", "tag": "MainCamera", "components": [ { "type": "Camera", "fields": { "Depth": 1 } } ] }
            ] }
            """);

        // The probe's Awake ran before any camera of the file woke.
        Assert.Equal("First", RenderMainCameraProbe.SeenInAwake);
        Assert.Equal("First", Camera.Main!.Name);
        // The list keeps the order of the scene and leaves out the disabled camera and the one on
        // an inactive object; the tag plays no part.
        Assert.Equal(["Untagged", "First", "Second"], Camera.AllCameras.Select(c => c.Name));
        var inDrawOrder = new List<Camera>();
        _host.Runtime.Rendering.GetCamerasInDrawOrder(inDrawOrder);
        // Lower Depth draws first, so First at -1 leads. Untagged and Second both have 1 and keep
        // their scene order.
        Assert.Equal(["First", "Untagged", "Second"], inDrawOrder.Select(c => c.Name));

        GameObject.Find("First")!.GetComponent<Camera>()!.Enabled = false;
        Assert.Equal("Second", Camera.Main!.Name);

        GameObject hidden = _host.Runtime.AllObjects.Single(o => o.Name == "Hidden");
        hidden.SetActive(true);
        // Hidden was switched on last but stands before Second in the scene, and it is the scene
        // order that decides.
        Assert.Equal("Hidden", Camera.Main!.Name);

        EngineObject.Destroy(hidden);
        // Main is read only after a step, so the test does not rely on Destroy acting at once.
        _host.Step();
        Assert.Equal("Second", Camera.Main!.Name);

        _host.LoadSceneJson("""{ "objects": [] }""");
        Assert.Null(Camera.Main);
        Assert.Empty(Camera.AllCameras);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_camera_lists_the_image_effects_of_its_object_in_order_and_they_are_data()
    {
        _host.LoadSceneJson("""
            { "objects": [
              { "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera" }, { "type": "RenderGrain", "fields": { "Amount": 0.3 } } ] },
              { "name": "Follow", "components": [ { "type": "RenderVignetteAdder" } ] }
            ] }
            """);
        // The vignette is added in Start, so the scene has to run a step before the effect can be
        // looked up.
        _host.Step();

        // The follow camera's Start put a disabled vignette on the main camera.
        Camera main = Camera.Main!;
        RenderVignette vignette = main.GetImageEffect<RenderVignette>()!;
        Assert.False(vignette.Enabled);
        Assert.Equal((2f, 0f), (vignette.Intensity, vignette.Blur));
        Assert.Same(main, vignette.Camera);
        // Effects come in component order: the grain from the scene, then the vignette added at
        // run time. A disabled effect is listed too, so a reader has to check Enabled itself.
        Assert.Equal([typeof(RenderGrain), typeof(RenderVignette)], main.ImageEffects.Select(e => e.GetType()));
        Assert.Equal(0.3f, main.GetImageEffect<RenderGrain>()!.Amount);

        vignette.Enabled = true;
        _host.Step();
        Assert.True(main.GetImageEffect<RenderVignette>()!.Enabled);
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// SizeOrFov is half the view height in world units when Orthographic is true, otherwise the
    /// vertical field of view in degrees.
    /// </summary>
    private sealed record ProjectionCase(
        bool Orthographic,
        float SizeOrFov,
        Vector3 Position,
        Vector3 Euler,
        Rect Viewport,
        int ScreenWidth,
        int ScreenHeight,
        Vector3 World,
        Vector3 Screen);
}

/// <summary>Notes the main camera's name in its Awake.</summary>
public sealed class RenderMainCameraProbe : Behaviour, IAwake
{
    /// <summary>
    /// Being static, the value outlives the scene and the host; it is null until a probe wakes, or
    /// when a probe finds no main camera.
    /// </summary>
    public static string? SeenInAwake { get; private set; }

    public void Awake() => SeenInAwake = Camera.Main?.Name;
}

/// <summary>A vignetting-and-blur effect, as data.</summary>
public sealed class RenderVignette : ImageEffect
{
    public float Intensity;
    public float Blur;
}

/// <summary>A film-grain effect, as data.</summary>
public sealed class RenderGrain : ImageEffect
{
    public float Amount;
}

/// <summary>Adds a disabled vignette to the main camera when it starts, as a follow camera does.</summary>
public sealed class RenderVignetteAdder : Behaviour, IStart
{
    public void Start()
    {
        // A main camera must exist by the time this starts, or the call throws on null.
        RenderVignette vignette = Camera.Main!.GameObject.AddComponent<RenderVignette>();
        vignette.Intensity = 2f;
        vignette.Blur = 0f;
        vignette.Enabled = false;
    }
}
