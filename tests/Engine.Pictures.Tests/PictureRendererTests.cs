/*
 * Checks PictureRenderer by building small scenes on a PictureStage, shooting a frame and
 * comparing chosen pixels with colours worked out here in plain arithmetic. The drawing tests
 * follow one path: cameras and meshes go onto the stage, Shoot steps the host and renders, then
 * PictureAssert.Near reads pixels back, counted from the lower left. Cameras, materials and
 * sorting orders must therefore be set before Shoot. Times, Over, Mix and Byte form the expected
 * colour as texel times tint, laid over the clear. The last test draws nothing and looks only at
 * assembly references.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Xunit;

namespace Engine.Pictures.Tests;

public sealed class PictureRendererTests : IDisposable
{
    /// <summary>
    /// Camera masks take this as a bit, 1 &lt;&lt; 5 = 32, while objects take the plain number 5.
    /// </summary>
    private const int UiLayer = 5;

    /// <summary>
    /// xUnit makes a new instance of the class for every case of a theory, so cameras and meshes
    /// from one case cannot show up in the next one's picture.
    /// </summary>
    private readonly PictureStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Screen rectangles are in pixels, UV rectangles in fractions of the 16 x 8 texture. UV edges
    /// must fall on whole sixteenths across and eighths up, because the test turns them back into
    /// texel indices. The cell block, for example, shows columns 2 to 5 and rows 1 to 5, at 50 x 50
    /// pixels a texel.
    /// </summary>
    public static TheoryData<string, Rect, Rect, Color32, bool> UvCases => new()
    {
        { "the whole texture, untinted", new Rect(100, 80, 320, 160), new Rect(0f, 0f, 1f, 1f), new Color32(255, 255, 255, 255), true },
        { "a cell block, tinted", new Rect(500, 300, 200, 250), new Rect(2f / 16, 1f / 8, 4f / 16, 5f / 8), new Color32(255, 128, 64, 255), true },
        { "one texel, wound the other way", new Rect(40, 400, 60, 90), new Rect(13f / 16, 6f / 8, 1f / 16, 1f / 8), new Color32(90, 255, 200, 255), false },
        { "a row, half see-through", new Rect(300, 20, 640, 50), new Rect(0f, 3f / 8, 1f, 1f / 8), new Color32(255, 255, 255, 128), true },
    };

    // Each texel of a 16 x 8 texture has its own colour; a quad showing a texel-aligned UV rectangle must show,
    // at the screen point where each texel's centre lands, that texel times the tint, laid over the black clear.
    [Theory]
    [MemberData(nameof(UvCases))]
    public void A_quad_shows_the_texels_of_its_uv_rectangle_times_its_tint(string situation, Rect screen, Rect uv, Color32 tint, bool clockwise)
    {
        Texture2D texture = Checker(16, 8);
        _stage.PixelCamera("Cam", background: Color.Black);
        _stage.Draw("Quad", new Quads().Add(screen, uv, tint, clockwise).ToMesh(), PictureStage.Textured(texture));

        using Picture picture = _stage.Shoot();

        // Rounding instead of cutting off keeps a float product just below a whole number from
        // losing a column or row. The cell block gives x0 = 2, y0 = 1, columns = 4 and rows = 5.
        int x0 = (int)MathF.Round(uv.XMin * 16);
        int y0 = (int)MathF.Round(uv.YMin * 8);
        int columns = (int)MathF.Round(uv.Width * 16);
        int rows = (int)MathF.Round(uv.Height * 8);
        for (int ty = y0; ty < y0 + rows; ty++)
        {
            for (int tx = x0; tx < x0 + columns; tx++)
            {
                // The texel's centre as a fraction of the quad, then as a pixel. For texel (2, 1)
                // of the cell block, fx = (2.5/16 - 2/16) / (4/16) = 0.125 and fy = 0.1, so the
                // pixel is (500 + 25, 300 + 25) = (525, 325). Centres stay clear of texel borders,
                // where a rounding error would pick a neighbour.
                float fx = (((tx + 0.5f) / 16f) - uv.XMin) / uv.Width;
                float fy = (((ty + 0.5f) / 8f) - uv.YMin) / uv.Height;
                int px = (int)(screen.X + (fx * screen.Width));
                int py = (int)(screen.Y + (fy * screen.Height));
                // The tint scales alpha too, and only then is the result blended. Under the half
                // see-through tint a red of 240 keeps its value but gets alpha 128, so over black
                // it shows as about 120.
                Color32 expected = Over(Times(texture.GetPixel(tx, ty), tint), new Color32(0, 0, 0, 255));
                PictureAssert.Near(expected, picture.GetPixel(px, py), situation + ", texel " + tx + ", " + ty);
            }
        }

        // Just outside the quad the clear shows.
        PictureAssert.Near(new Color32(0, 0, 0, 255), picture.GetPixel((int)screen.XMin - 2, (int)screen.Center.Y), situation + ", left of the quad");
        // YMax is already the first row outside the quad, as XMin - 1 is the first column outside
        // it; both probes go one pixel further, so the edge itself is not what is tested.
        PictureAssert.Near(new Color32(0, 0, 0, 255), picture.GetPixel((int)screen.Center.X, (int)screen.YMax + 1), situation + ", above the quad");
        Assert.Empty(_stage.Host.Errors);
    }

    // A quad showing u from 0 to 2 across 320 pixels: the texel at u = 1.53 follows the wrap mode.
    [Theory]
    [InlineData(TextureWrapMode.Repeat, 8)]
    [InlineData(TextureWrapMode.Mirror, 7)]
    [InlineData(TextureWrapMode.Clamp, 15)]
    public void Coordinates_outside_the_texture_follow_its_wrap_mode(TextureWrapMode mode, int expectedColumn)
    {
        Texture2D texture = Checker(16, 8);
        // Checker hands out a clamped texture, so the mode under test has to be set afterwards.
        // Repeat keeps the fraction, 0.53 * 16 = 8.48, column 8; Mirror runs backwards, (2 - 1.53)
        // * 16 = 7.52, column 7; Clamp stays on the last column, 15.
        texture.WrapMode = mode;
        _stage.PixelCamera("Cam", background: Color.Black);
        _stage.Draw("Quad", new Quads().Add(new Rect(0, 0, 320, 80), new Rect(0f, 0f, 2f, 1f), new Color32(255, 255, 255, 255)).ToMesh(), PictureStage.Textured(texture));

        using Picture picture = _stage.Shoot();

        // u = 1.53 lies at x = 244.8; v = 0.55 at y = 44, texel row 4.
        Color32 expected = Times(texture.GetPixel(expectedColumn, 4), new Color32(255, 255, 255, 255));
        PictureAssert.Near(expected, picture.GetPixel(244, 44), mode.ToString());
        // Asks the sampler for the same point without camera or mesh: if only the picture check
        // fails, the fault lies in drawing, not in the wrap arithmetic.
        PictureAssert.Near(expected, _stage.Renderer.SampleTexture(texture, new Vector2(1.53f, 0.55f)), mode + ", sampled");
    }

    // A texture with no pixels but a layout table in the engine: each element shows its own rectangle's flat
    // colour times its tint; a small rectangle cut from a large one is painted over it; a gap is clear.
    [Fact]
    public void A_texture_without_pixels_shows_each_layout_rectangle_in_its_own_colour()
    {
        var atlas = new Texture2D(256, 128) { Name = "Atlas" };
        // The layout is registered under the same string as the texture's Name. The button comes
        // before the panel that encloses it, so painting the table simply from first to last would
        // hide the button; the check at the panel's lower part relies on this order.
        _stage.Host.Runtime.Rendering.AtlasLayouts.Register("Atlas", () => new AtlasRegion[]
        {
            new(100, 40, 32, 16, "button"),
            new(0, 0, 256, 64, "panel"),
            new(0, 80, 60, 40, "icon"),
        });
        _stage.PixelCamera("Cam", background: new Color(0f, 0f, 1f, 1f));
        // The gap's region, 200..240 x 90..120 in the atlas, touches none of the registered
        // rectangles. The panel's centre, (128, 32), lies above the button's top at 40, so
        // sampling it gives the panel's own colour.
        var elements = new (string Name, Rect Screen, AtlasRegion Region, Color32 Tint)[]
        {
            ("panel", new Rect(0, 400, 512, 128), new AtlasRegion(0, 0, 256, 64), new Color32(255, 255, 255, 255)),
            ("button", new Rect(600, 400, 64, 32), new AtlasRegion(100, 40, 32, 16), new Color32(255, 200, 100, 255)),
            ("icon", new Rect(700, 100, 120, 80), new AtlasRegion(0, 80, 60, 40), new Color32(128, 255, 255, 255)),
            ("gap", new Rect(100, 100, 80, 80), new AtlasRegion(200, 90, 40, 30), new Color32(255, 255, 255, 255)),
        };
        var quads = new Quads();
        foreach (var e in elements)
        {
            // UvOf flips the vertical axis. The button's top 40 and height 16 give v = 1 - 56/128
            // = 0.5625, with u = 100/256 = 0.390625 and both sides 0.125.
            quads.Add(e.Screen, UvOf(e.Region, 256, 128), e.Tint);
        }

        _stage.Draw("Hud", quads.ToMesh(), PictureStage.Textured(atlas), UiLayer);

        using Picture picture = _stage.Shoot();

        var shown = new Dictionary<string, Color32>();
        foreach (var e in elements)
        {
            Vector2 uvCentre = UvOf(e.Region, 256, 128).Center;
            // The expected colour comes from the renderer's own sampler, so this loop only proves
            // that picture and sampler agree. The checks after it show that the colours differ and
            // that the gap is really clear.
            Color32 expected = Over(Times(_stage.Renderer.SampleTexture(atlas, uvCentre), e.Tint), new Color32(0, 0, 255, 255));
            Color32 actual = picture.GetPixel((int)e.Screen.Center.X, (int)e.Screen.Center.Y);
            PictureAssert.Near(expected, actual, e.Name);
            shown[e.Name] = actual;
        }

        Assert.Equal(3, new[] { shown["panel"], shown["button"], shown["icon"] }.Distinct().Count());
        PictureAssert.Near(new Color32(0, 0, 255, 255), shown["gap"], "a gap between rectangles is clear");

        // Within the panel's quad, where the button's rectangle lies (atlas 100..132 x 40..56), the button's colour shows.
        Color32 buttonUntinted = _stage.Renderer.SampleTexture(atlas, UvOf(new AtlasRegion(100, 40, 32, 16), 256, 128).Center);
        // The panel is drawn at twice its atlas size with its top at y = 528. The button's centre,
        // (116, 48) from the atlas's top left, thus lands at x = 232 and 96 pixels below that top,
        // y = 432.
        PictureAssert.Near(buttonUntinted, picture.GetPixel(232, 400 + 128 - 96), "the small rectangle over the large one");
        // The panel's tint is white, so both sides are untinted colours and a difference can only
        // come from the rectangles themselves.
        Assert.NotEqual(buttonUntinted, shown["panel"]);
        Assert.Empty(_stage.Host.Errors);
    }

    /// <summary>
    /// White times the tint is the tint itself, and the tint is opaque, so the black clear must not
    /// show through.
    /// </summary>
    [Fact]
    public void A_texture_without_pixels_or_layout_is_white_so_the_tint_shows()
    {
        _stage.PixelCamera("Cam", background: Color.Black);
        _stage.Draw("Quad", new Quads().Add(new Rect(10, 10, 50, 50), new Color32(30, 160, 220, 255)).ToMesh(), PictureStage.Textured(new Texture2D(64, 64) { Name = "Bare" }));

        using Picture picture = _stage.Shoot();

        PictureAssert.Near(new Color32(30, 160, 220, 255), picture.GetPixel(35, 35), "tint over white");
    }

    // A batch that grew its vertices before its UVs and colours: the new quad has neither yet, so it shows
    // the texel at (0, 0) untinted (the checker's black over the blue clear); nothing reads past the shorter arrays.
    [Fact]
    public void Vertices_beyond_the_uvs_and_colours_take_the_first_texel_untinted()
    {
        _stage.PixelCamera("Cam", background: new Color(0f, 0f, 1f, 1f));
        // The UV rectangle is exactly one texel, column 0.5 * 16 = 8 and row 0.5 * 8 = 4, which
        // gives the old quad one flat colour to check.
        Mesh mesh = new Quads().Add(new Rect(10, 10, 40, 40), new Rect(0.5f, 0.5f, 0.0625f, 0.125f), new Color32(255, 0, 0, 255)).ToMesh();
        // Only vertices and triangles grow. Indices 4 to 7 therefore point past the UVs and
        // colours made for the first quad.
        mesh.Vertices = [.. mesh.Vertices, new(100, 10, 0), new(100, 50, 0), new(140, 50, 0), new(140, 10, 0)];
        mesh.Triangles = [.. mesh.Triangles, 4, 5, 6, 4, 6, 7];
        Texture2D checker = Checker(16, 8);
        _stage.Draw("Batch", mesh, PictureStage.Textured(checker));

        using Picture picture = _stage.Shoot();

        PictureAssert.Near(new Color32(0, 0, 0, 255), picture.GetPixel(120, 30), "the new quad");
        PictureAssert.Near(Times(checker.GetPixel(8, 4), new Color32(255, 0, 0, 255)), picture.GetPixel(30, 30), "the old quad");
        Assert.Empty(_stage.Host.Errors);
    }

    // The world camera (depth 0, blue clear) leaves the UI layer out; the UI camera (depth 1, made first,
    // clearing depth only) sees only the UI layer and draws on top.
    [Theory]
    [InlineData("UI camera on top", 1 << UiLayer, 1f, true, false)]
    [InlineData("UI camera drawn first, then cleared over", 1 << UiLayer, -1f, false, false)]
    [InlineData("UI camera whose mask leaves the UI out", 0, 1f, false, false)]
    [InlineData("world camera that sees the UI too", 1 << UiLayer, 1f, true, true)]
    public void Cameras_draw_in_depth_order_each_with_its_culling_mask(string situation, int uiMask, float uiDepth, bool uiShown, bool worldSeesUi)
    {
        // This camera is made before the world camera, so creation order alone would put the UI
        // underneath; only its depth of 1 brings it on top. At depth -1 the world camera comes
        // later and its solid clear wipes the UI away.
        _stage.PixelCamera("UiCam", depth: uiDepth, cullingMask: uiMask, clear: CameraClearFlags.Depth);
        _stage.PixelCamera("WorldCam", depth: 0f, cullingMask: worldSeesUi ? -1 : ~(1 << UiLayer), background: new Color(0f, 0f, 1f, 1f));
        _stage.Draw("World", new Quads().Add(new Rect(0, 0, 480, 640), new Color32(255, 0, 0, 255)).ToMesh(), PictureStage.Textured(null));
        _stage.Draw("Ui", new Quads().Add(new Rect(400, 200, 160, 100), new Color32(0, 255, 0, 255)).ToMesh(), PictureStage.Textured(null), UiLayer);

        using Picture picture = _stage.Shoot();

        var red = new Color32(255, 0, 0, 255);
        var green = new Color32(0, 255, 0, 255);
        var blue = new Color32(0, 0, 255, 255);
        bool greenWhereUi = uiShown || worldSeesUi;
        // The UI quad spans x 400..560 and the world quad ends at x = 480, so x = 440 lies on both
        // and x = 520 on the UI and the clear alone.
        PictureAssert.Near(greenWhereUi ? green : red, picture.GetPixel(440, 250), situation + ": the UI over the world");
        PictureAssert.Near(greenWhereUi ? green : blue, picture.GetPixel(520, 250), situation + ": the UI over the clear");
        // These two points lie outside the UI quad. They also show that a UI camera drawn last,
        // clearing depth only, leaves the world camera's colours standing.
        PictureAssert.Near(red, picture.GetPixel(100, 250), situation + ": the world alone");
        PictureAssert.Near(blue, picture.GetPixel(800, 600), situation + ": the clear alone");
    }

    [Fact]
    public void A_camera_clears_and_draws_only_inside_its_rect()
    {
        Camera camera = _stage.PixelCamera("Cam", background: new Color(0f, 0f, 1f, 1f));
        // The rectangle is in fractions of the screen: here the right half, x 480..960.
        camera.Rect = new Rect(0.5f, 0f, 0.5f, 1f);

        // The camera keeps its half-height of 320 over its 480-wide rect, so world x = 480 +- 240 fills it.
        _stage.Draw("Bar", new Quads().Add(new Rect(470, 300, 20, 40), new Color32(255, 0, 0, 255)).ToMesh(), PictureStage.Textured(null));

        using Picture picture = _stage.Shoot();

        // No camera covers this half, so it shows black and not the camera's blue.
        PictureAssert.Near(new Color32(0, 0, 0, 255), picture.GetPixel(200, 320), "the other half stays black");
        PictureAssert.Near(new Color32(0, 0, 255, 255), picture.GetPixel(900, 320), "cleared inside its rect");
        PictureAssert.Near(new Color32(255, 0, 0, 255), picture.GetPixel(480 + 240, 320), "the world centre lands at the rect's centre");
    }

    // The fade is the last quad of the HUD's batch: it covers what comes before it in the same mesh,
    // whatever the depth; a quad before it in the batch is covered, one after it is not.
    [Theory]
    [InlineData("fade after the HUD element", true, 128, 0, 0)]
    [InlineData("fade before the HUD element", false, 255, 0, 0)]
    public void Triangles_of_one_batch_are_laid_over_each_other_in_order(string situation, bool fadeLast, byte r, byte g, byte b)
    {
        _stage.PixelCamera("Cam", background: Color.Black);
        var hud = new Rect(100, 100, 200, 100);
        var fade = new Rect(0, 0, 960, 640);
        var halfBlack = new Color32(0, 0, 0, 128);
        var red = new Color32(255, 0, 0, 255);
        // Both orders use the same two rectangles in one mesh, so only the triangle order differs.
        // Half black over red leaves 255 * (1 - 128/255) = 127, within tolerance of the expected
        // 128; red laid last stays 255.
        Quads quads = fadeLast ? new Quads().Add(hud, red).Add(fade, halfBlack) : new Quads().Add(fade, halfBlack).Add(hud, red);
        _stage.Draw("Hud", quads.ToMesh(), PictureStage.Textured(null), UiLayer);

        using Picture picture = _stage.Shoot();

        PictureAssert.Near(new Color32(r, g, b, 255), picture.GetPixel(200, 150), situation);
    }

    // Across meshes the material's queue decides, then the sorting order, then the farther first; with
    // all equal, the order the renderers were enabled.
    [Theory]
    [InlineData("lower queue first", 3100, 0, 0f, 3000, 0, 0f, true)]
    [InlineData("lower sorting order first", 3000, 2, 0f, 3000, 1, 0f, true)]
    [InlineData("farther first", 3000, 0, 1f, 3000, 0, 5f, true)]
    [InlineData("all equal: the first enabled first", 3000, 0, 0f, 3000, 0, 0f, false)]
    public void Meshes_are_laid_by_queue_then_sorting_order_then_distance(string situation, int queueA, int orderA, float zA, int queueB, int orderB, float zB, bool aOnTop)
    {
        _stage.PixelCamera("Cam", background: Color.Black);
        var area = new Rect(100, 100, 100, 100);
        // A is enabled before B, so enabling order alone would leave B on top. The first three
        // cases expect A on top and so prove their own rule; the last expects B. The camera stands
        // at z = -10, which makes z = 5 farther than z = 1.
        MeshRenderer a = _stage.Draw("A", new Quads().Add(area, new Color32(255, 0, 0, 255)).ToMesh(), PictureStage.Textured(null, queueA), z: zA);
        MeshRenderer b = _stage.Draw("B", new Quads().Add(area, new Color32(0, 255, 0, 255)).ToMesh(), PictureStage.Textured(null, queueB), z: zB);
        a.SortingOrder = orderA;
        b.SortingOrder = orderB;

        using Picture picture = _stage.Shoot();

        PictureAssert.Near(aOnTop ? new Color32(255, 0, 0, 255) : new Color32(0, 255, 0, 255), picture.GetPixel(150, 150), situation);
    }

    // A 90-degree camera at the origin looks down +Z over a 3:2 screen: at z = 10 it sees y within +-10 and
    // x within +-15, so a 10 x 10 quad there covers x 320..640 and y 160..480 of the 960 x 640 picture.
    [Fact]
    public void A_perspective_camera_draws_through_its_projection_and_clips_at_the_near_plane()
    {
        // PixelCamera is orthographic and stands off the origin, so this camera is built by hand
        // and left at the origin.
        var go = new GameObject("Cam");
        Camera camera = go.AddComponent<Camera>();
        camera.FieldOfView = 90f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 100f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        var quad = new Mesh { Name = "Far quad" };
        quad.Vertices = [new(-5, -5, 10), new(-5, 5, 10), new(5, 5, 10), new(5, -5, 10)];
        quad.Colors32 = Enumerable.Repeat(new Color32(255, 0, 0, 255), 4).ToArray();
        quad.Triangles = [0, 1, 2, 0, 2, 3];
        _stage.Draw("Quad", quad, PictureStage.Textured(null, 2000));

        // A floor from behind the camera to far ahead: only the part past the near plane is drawn.
        var floor = new Mesh { Name = "Floor" };
        // Two corners lie behind the camera. Divided by their negative depth they would land above
        // the horizon, at y = 320 + 64 = 384, so the triangle has to be cut at the near plane
        // before it is projected.
        floor.Vertices = [new(-20, -2, -10), new(0, -2, 50), new(20, -2, -10)];
        floor.Colors32 = Enumerable.Repeat(new Color32(0, 255, 0, 255), 3).ToArray();
        floor.Triangles = [0, 1, 2];
        _stage.Draw("Floor", floor, PictureStage.Textured(null, 2000));

        using Picture picture = _stage.Shoot();

        PictureAssert.Near(new Color32(255, 0, 0, 255), picture.GetPixel(480, 320), "the quad's centre");
        PictureAssert.Near(new Color32(255, 0, 0, 255), picture.GetPixel(325, 165), "inside its lower-left corner");
        PictureAssert.Near(new Color32(0, 0, 0, 255), picture.GetPixel(315, 320), "left of the quad");
        PictureAssert.Near(new Color32(0, 0, 0, 255), picture.GetPixel(480, 485), "above the quad");
        // The floor at depth z lands on row 320 - 640 / z, so row 5 shows it at z of about 2, well
        // past the near plane at 0.3. Its far tip at z = 50 reaches only row 307, below the
        // horizon at 320.
        PictureAssert.Near(new Color32(0, 255, 0, 255), picture.GetPixel(480, 5), "the floor at the bottom of the view");
        PictureAssert.Near(new Color32(0, 0, 0, 255), picture.GetPixel(480, 330 + 150), "nothing of the floor above the horizon");
        Assert.Empty(_stage.Host.Errors);
    }

    [Fact]
    public void A_picture_is_saved_as_a_png_of_the_screen_size_replacing_an_old_file_whole()
    {
        string folder = Path.Combine(_stage.Host.PersistentDataPath, "shots");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "frame.png");
        // An existing file with other content makes the save replace something; the signature
        // check below would fail if the old text stayed in front.
        File.WriteAllText(path, "old");
        _stage.PixelCamera("Cam", background: new Color(1f, 0.5f, 0f, 1f));

        using (Picture picture = _stage.Shoot())
        {
            picture.SavePng(path);
        }

        byte[] png = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }, png[..8]);
        // A PNG opens with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type, so width starts at byte 16 and height at byte 20.
        Assert.Equal(PictureStage.Width, BigEndian(png, 16));
        Assert.Equal(PictureStage.Height, BigEndian(png, 20));
        // The listing must hold the picture alone, so a helper file left behind by the save fails
        // the test.
        Assert.Equal(new[] { "frame.png" }, Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void The_engine_itself_does_not_load_the_drawing_library()
    {
        // Reads the references recorded in the assembly that holds Runtime, not what the test
        // process has loaded, since the process needs the drawing library for the other tests. The
        // prefix also catches libraries whose names extend it.
        Assert.DoesNotContain(typeof(Runtime).Assembly.GetReferencedAssemblies(), a => a.Name!.StartsWith("SkiaSharp", StringComparison.Ordinal));
    }

    /// <summary>
    /// Colours rise by 16 in red per column and 32 in green per row, far more than the tolerance of
    /// 3, so a neighbouring texel is noticed. At 16 x 8 the highest values are 240 and 224; a wider
    /// or taller texture would pass 255.
    /// </summary>
    private static Texture2D Checker(int width, int height)
    {
        var texture = new Texture2D(width, height) { Name = "Checker", WrapMode = TextureWrapMode.Clamp };
        var colors = new Color[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Rows are stored one after another, so texel (x, y) sits at y * width + x. Blue
                // cycles through 0, 100 and 200 along both axes.
                colors[(y * width) + x] = new Color((x * 16) / 255f, (y * 32) / 255f, ((x + y) % 3 * 100) / 255f, 1f);
            }
        }

        texture.SetPixels(colors);
        texture.Apply();
        return texture;
    }

    // An atlas rectangle counted from the image's top-left corner, as texture coordinates from the lower left.
    private static Rect UvOf(AtlasRegion r, int width, int height)
        => new((float)r.Left / width, 1f - ((float)(r.Top + r.Height) / height), (float)r.Width / width, (float)r.Height / height);

    private static Color32 Times(Color c, Color32 tint) => Times(new Color32(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A)), tint);

    /// <summary>
    /// The bytes widen to int before multiplying, so 255 * 255 does not overflow. The division cuts
    /// off, 128 * 128 / 255 = 64, which can be one less than a rounded result; the tolerance
    /// absorbs that.
    /// </summary>
    private static Color32 Times(Color32 c, Color32 tint)
        => new((byte)((c.R * tint.R) / 255), (byte)((c.G * tint.G) / 255), (byte)((c.B * tint.B) / 255), (byte)((c.A * tint.A) / 255));

    /// <summary>
    /// The result is opaque whatever the inputs, so the lower colour must be opaque as well, as the
    /// black and blue clears passed here are.
    /// </summary>
    private static Color32 Over(Color32 top, Color32 under)
    {
        float a = top.A / 255f;
        return new Color32(Mix(top.R, under.R, a), Mix(top.G, under.G, a), Mix(top.B, under.B, a), 255);
    }

    private static byte Mix(byte top, byte under, float a) => (byte)MathF.Round((top * a) + (under * (1f - a)));

    /// <summary>
    /// Clamping comes before the cast because a byte cast would wrap: 1.2 gives 306, which would
    /// turn into 50 instead of 255.
    /// </summary>
    private static byte Byte(float c) => (byte)Math.Clamp((int)MathF.Round(c * 255f), 0, 255);

    /// <summary>
    /// Highest byte first, as PNG stores numbers: 0, 0, 3, 192 gives 3 * 256 + 192 = 960. The array
    /// must reach at least to at + 3.
    /// </summary>
    private static int BigEndian(byte[] bytes, int at) => (bytes[at] << 24) | (bytes[at + 1] << 16) | (bytes[at + 2] << 8) | bytes[at + 3];
}
