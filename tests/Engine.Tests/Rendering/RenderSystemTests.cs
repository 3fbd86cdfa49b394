/*
 * Loads small scenes from inline JSON, steps frames and checks which renderers count as visible.
 * The answer is read from the renderer (IsVisible), from a camera (Sees) and from the render
 * system (GetVisibleRenderers). Visibility is settled by a pass late in the frame, so a test must
 * step after loading or changing a scene before it asserts. xUnit builds a new instance of the
 * class for each test, so each has its own host, which Dispose ends. RenderVisibilityRecorder
 * joins one scene by its type name and logs what a script reads during a frame.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class RenderSystemTests : IDisposable
{
    private readonly TestHost _host = new(dataPath: null);

    public void Dispose() => _host.Dispose();

    // A perspective camera at the origin looks down +Z (60 degrees high, 16:9, 0.3 to 100); a unit box stands at x, y, z.
    // At z = 10 the view reaches 10.26 to either side and at z = 10.5 (the box's far face) 10.78, so a box at
    // x = 10.6 straddles the edge and one at x = 11.5 is out.
    [Theory]
    [InlineData("in front", 0f, 0f, 10f, 0, -1, true, true, true, true)]
    [InlineData("behind the camera", 0f, 0f, -10f, 0, -1, true, true, true, false)]
    [InlineData("beyond the far plane", 0f, 0f, 150f, 0, -1, true, true, true, false)]
    [InlineData("across the right edge", 10.6f, 0f, 10f, 0, -1, true, true, true, true)]
    [InlineData("past the right edge", 11.5f, 0f, 10f, 0, -1, true, true, true, false)]
    [InlineData("above the top edge", 0f, 7f, 10f, 0, -1, true, true, true, false)]
    [InlineData("on a layer the mask holds", 0f, 0f, 10f, 8, 1 << 8, true, true, true, true)]
    [InlineData("on a layer the mask leaves out", 0f, 0f, 10f, 8, ~(1 << 8), true, true, true, false)]
    [InlineData("seen by a disabled camera", 0f, 0f, 10f, 0, -1, false, true, true, false)]
    [InlineData("with its renderer disabled", 0f, 0f, 10f, 0, -1, true, false, true, false)]
    [InlineData("on an object switched off", 0f, 0f, 10f, 0, -1, true, true, false, false)]
    public void A_renderer_is_visible_when_an_enabled_camera_that_culls_in_its_layer_sees_its_bounds(
        string situation, float x, float y, float z, int layer, int cullingMask, bool cameraEnabled, bool rendererEnabled, bool objectActive, bool expected)
    {
        // The invariant culture keeps 10.6 from being written as "10,6", which JSON would read as
        // two array elements. With two dollar signs only double braces are holes, so the single
        // braces of the JSON stand as they are.
        _host.LoadSceneJson(string.Create(CultureInfo.InvariantCulture, $$"""
            { "objects": [
              { "name": "Cam", "components": [ { "type": "Camera", "enabled": {{Json(cameraEnabled)}},
                "fields": { "FieldOfView": 60, "NearClipPlane": 0.3, "FarClipPlane": 100, "CullingMask": {{cullingMask}} } } ] },
              { "name": "Box", "layer": {{layer}}, "active": {{Json(objectActive)}}, "position": [{{x}}, {{y}}, {{z}}],
                "components": [ { "type": "SkinnedMeshRenderer", "enabled": {{Json(rendererEnabled)}},
                  "fields": { "LocalBounds": { "Center": [0, 0, 0], "Extents": [0.5, 0.5, 0.5] } } } ] }
            ] }
            """));
        // Single needs exactly one Box, and the list has to hold it even in the row that loads it
        // switched off.
        var box = _host.Runtime.AllObjects.Single(o => o.Name == "Box").GetComponent<SkinnedMeshRenderer>()!;
        var camera = GameObject.Find("Cam")!.GetComponent<Camera>()!;

        _host.Step();

        // Written as a comparison inside True because that overload takes a message, so a failing
        // row names its situation.
        Assert.True(expected == box.IsVisible, situation);
        // The camera's own answer must agree in each row, so Sees has to say no for a disabled
        // camera, renderer or object too, not only for a box outside the view.
        Assert.Equal(expected, camera.Sees(box));
        Assert.Empty(_host.Errors);
    }

    // The box of the table above across the right edge, under a parent: whatever its view or its box
    // depends on changes, the next pass sees it.
    [Theory]
    [InlineData("camera turned")]
    [InlineData("camera moved")]
    [InlineData("field of view")]
    [InlineData("aspect")]
    [InlineData("parent moved")]
    [InlineData("local bounds")]
    public void Visibility_follows_every_change_of_the_view_or_the_box_since_the_last_pass(string change)
    {
        _host.LoadSceneJson("""
            { "objects": [
              { "name": "Cam", "components": [ { "type": "Camera", "fields": { "FieldOfView": 60, "NearClipPlane": 0.3, "FarClipPlane": 100 } } ] },
              { "id": "holder", "name": "Holder" },
              { "name": "Box", "parent": "holder", "position": [10.6, 0, 10],
                "components": [ { "type": "SkinnedMeshRenderer", "fields": { "LocalBounds": { "Center": [0, 0, 0], "Extents": [0.5, 0.5, 0.5] } } } ] }
            ] }
            """);
        var box = GameObject.Find("Box")!.GetComponent<SkinnedMeshRenderer>()!;
        var camera = GameObject.Find("Cam")!.GetComponent<Camera>()!;
        // The box first has to be seen in an unchanged scene; an answer or a view kept from these
        // frames and not refreshed would then fail the asserts below.
        _host.Step(2);
        Assert.True(box.IsVisible);

        // The box spans x = 10.1 to 11.1 and z = 9.5 to 10.5, and is seen because 10.1 lies inside
        // the 10.78 the view reaches at its far face. Each case changes one thing that pushes it
        // wholly outside.
        switch (change)
        {
            // The right edge of the view lies about 45.7 degrees off its axis; turned 30 degrees
            // away it ends near 15.7, while the box starts at about 43.9.
            case "camera turned": camera.Transform.Rotation = Quaternion.Euler(0f, -30f, 0f); break;
            // Seen from x = -5 the near side of the box is 15.1 to the right, still against a
            // reach of 10.78.
            case "camera moved": camera.Transform.Position = new Vector3(-5f, 0f, 0f); break;
            // tan(20) * 16/9 * 10.5 gives a reach of about 6.8, short of 10.1.
            case "field of view": camera.FieldOfView = 40f; break;
            // A square display narrows the view without touching the camera: tan(30) * 1 * 10.5 is
            // about 6.06.
            case "aspect": _host.Runtime.Display.SetResolution(720, 720); break;
            case "parent moved": GameObject.Find("Holder")!.Transform.Position = new Vector3(5f, 0f, 0f); break;
            // Only the box shrinks. Its near side is now no closer than x = 10.58, where the view
            // reaches about 10.28 at that depth.
            default: box.LocalBounds = new Bounds(Vector3.Zero, new Vector3(0.02f, 0.02f, 0.02f)); break;
        }

        // A single frame has to be enough for the change to show.
        _host.Step();
        Assert.False(box.IsVisible, change);
        Assert.False(camera.Sees(box), change);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Visibility_is_decided_after_late_updates_so_scripts_read_the_last_frame()
    {
        _host.LoadSceneJson("""
            { "objects": [
              { "name": "Cam", "components": [ { "type": "Camera" } ] },
              { "name": "Box", "position": [0, 0, 5], "components": [
                { "type": "SkinnedMeshRenderer", "fields": { "LocalBounds": { "Center": [0, 0, 0], "Extents": [1, 1, 1] } } },
                { "type": "RenderVisibilityRecorder" } ] }
            ] }
            """);
        var box = GameObject.Find("Box")!;
        var recorder = box.GetComponent<RenderVisibilityRecorder>()!;

        _host.Step(2);

        // Frame 1: not yet decided in Update or LateUpdate. Frame 2: Update sees frame 1's answer.
        Assert.Equal(["Update:False", "LateUpdate:False", "Update:True", "LateUpdate:True"], recorder.Lines);

        // Moved behind the camera in an update: still visible in that frame's late update, not after it.
        recorder.Lines.Clear();
        // The move is made before the frame begins. Both of that frame's calls still read the
        // answer found at z = 5, and the pass at its end turns it to False for the next frame.
        box.Transform.Position = new Vector3(0, 0, -5);
        _host.Step(2);
        Assert.Equal(["Update:True", "LateUpdate:True", "Update:False", "LateUpdate:False"], recorder.Lines);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Each_camera_sees_only_the_layers_of_its_mask()
    {
        // The mask -257 is every bit but bit 8 (~256), and 256 is bit 8 alone, so the two cameras
        // split the layers between them. Hud is on layer 8 and stands at the same point as Rock,
        // which leaves the mask to decide who sees it. Hud's bounds have no depth, and a flat box
        // must still count as seen.
        _host.LoadSceneJson("""
            { "objects": [
              { "name": "World", "components": [ { "type": "Camera", "fields": { "CullingMask": -257 } } ] },
              { "name": "Ui", "position": [0, 0, -10], "components": [ { "type": "Camera", "fields": { "Orthographic": true, "OrthographicSize": 360, "CullingMask": 256, "Depth": 100, "ClearFlags": "Depth" } } ] },
              { "name": "Hud", "layer": 8, "position": [0, 0, 5], "components": [ { "type": "SkinnedMeshRenderer", "fields": { "LocalBounds": { "Extents": [10, 10, 0] } } } ] },
              { "name": "Rock", "position": [0, 0, 5], "components": [ { "type": "SkinnedMeshRenderer", "fields": { "LocalBounds": { "Extents": [1, 1, 1] } } } ] }
            ] }
            """);
        _host.Step();
        // Both calls get the same list. The second must hold Hud alone, so GetVisibleRenderers has
        // to replace what the list held, not add to it.
        var seen = new List<Renderer>();

        _host.Runtime.Rendering.GetVisibleRenderers(GameObject.Find("World")!.GetComponent<Camera>()!, seen);
        Assert.Equal(["Rock"], seen.Select(r => r.Name));
        _host.Runtime.Rendering.GetVisibleRenderers(GameObject.Find("Ui")!.GetComponent<Camera>()!, seen);
        Assert.Equal(["Hud"], seen.Select(r => r.Name));
        // One camera is enough: each renderer is seen by just one of the two, yet both are
        // visible.
        Assert.All(_host.Runtime.Rendering.Renderers, r => Assert.True(r.IsVisible));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void The_visibility_pass_allocates_nothing_once_running()
    {
        _host.LoadSceneJson("""
            { "objects": [
              { "name": "Cam", "tag": "MainCamera", "components": [ { "type": "Camera" } ] },
              { "name": "Ui", "components": [ { "type": "Camera", "fields": { "Orthographic": true, "CullingMask": 256 } } ] },
              { "name": "Quad", "position": [0, 0, 5], "components": [ { "type": "MeshFilter" }, { "type": "MeshRenderer" } ] },
              { "name": "Hero", "position": [3, 0, 5], "components": [ { "type": "SkinnedMeshRenderer" } ] }
            ] }
            """);
        // The first read of Mesh makes a new mesh for the filter, so it is done here, before the
        // counting starts.
        _ = GameObject.Find("Quad")!.GetComponent<MeshFilter>()!.Mesh;
        RenderSystem rendering = _host.Runtime.Rendering;
        // These frames let work done only on first use, such as growing buffers, happen outside
        // the measured part.
        _host.Step(3);

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // Over 100 rounds even one small allocation leaves the difference above zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            rendering.Render();
            _ = Camera.Main;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Formatting a bool gives "True" or "False", which JSON does not accept.
    /// </summary>
    private static string Json(bool value) => value ? "true" : "false";
}

/// <summary>Records its renderer's visibility in each update and late update.</summary>
public sealed class RenderVisibilityRecorder : Behaviour, IUpdate, ILateUpdate
{
    /// <summary>
    /// The test clears this list between its two halves, so each half compares only its own frames.
    /// </summary>
    public List<string> Lines { get; } = new();

    /// <summary>
    /// Asking for the base type Renderer finds the SkinnedMeshRenderer on the same object. The bool
    /// is appended as "True" or "False", the spelling the expected lines use.
    /// </summary>
    public void Update() => Lines.Add("Update:" + GetComponent<Renderer>()!.IsVisible);

    public void LateUpdate() => Lines.Add("LateUpdate:" + GetComponent<Renderer>()!.IsVisible);
}
