/*
 * Runs a sprite UI layer in a hosted game and checks where its elements land on the screen, how
 * they are resized and how they move. Each test has Layer build a scene with one SpriteUI, adds an
 * element and then steps the host, since the mesh shows a change only after a step has uploaded
 * it. Places are checked by two routes: the world position of the element's client object, and the
 * mesh corners projected back through the layer's own camera. The expected pixels rest on the
 * screen and atlas sizes that Layer sets.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Engine;
using Xunit;

namespace Talvane.Tests.Ui.Sprites;

public sealed class SpriteUITests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own host,
    /// which Dispose ends before the next case begins.
    /// </summary>
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    // A screen layer on a 960 x 640 screen over a 1024 x 1024 atlas, started and uploaded once.
    private SpriteUI Layer(string zero = "LowerLeft", int mask = (1 << 8) | (1 << 12))
    {
        // Set before the scene loads, so the layer starts with this size: half of it gives the
        // offsets -480 and 320 and the camera's orthographic size of 320.
        _game.Runtime.Display.SetResolution(960, 640);
        // With two dollar signs only double braces are filled in, so the single braces of the JSON
        // stay text.
        _game.Host.LoadSceneJson($$"""
            { "objects": [ { "name": "UI", "layer": 8, "components": [ { "type": "SpriteUI",
                "fields": { "allocBlockSize": 8, "DrawDepth": 50, "ZeroLocation": "{{zero}}", "UILayer": {{mask.ToString(CultureInfo.InvariantCulture)}} } } ] } ] }
            """);
        var layer = GameObject.Find("UI")!.GetComponent<SpriteUI>()!;
        layer.SetMaterial(new Material("atlas") { MainTexture = new Texture2D(1024, 1024) });
        _game.Host.Step();
        return layer;
    }

    /// <summary>
    /// Each sprite owns four vertices in a row: index 2 has vertices 8 to 11. Within the four, 1 is
    /// the lower-left corner and 3 the upper-right.
    /// </summary>
    private static Vector3[] Corners(SpriteUI layer, Sprite sprite) => layer.mesh!.Vertices[(4 * sprite.index)..((4 * sprite.index) + 4)];

    // The lower-left and upper-right screen pixels that the layer's camera sees the quad cover.
    private static (Vector3 LowerLeft, Vector3 UpperRight) OnScreen(SpriteUI layer, Sprite sprite)
    {
        Vector3[] c = Corners(layer, sprite);
        return (Pixel(layer.UiCamera!.WorldToScreenPoint(c[1])), Pixel(layer.UiCamera.WorldToScreenPoint(c[3])));

        // The projection's float rounding, within a thousandth of a pixel.
        static Vector3 Pixel(Vector3 p) => new(MathF.Round(p.X, 3), MathF.Round(p.Y, 3), p.Z);
    }

    /// <summary>
    /// The client sits at the element's centre, in world units of one pixel with the origin
    /// mid-screen: x is 10 + 50 - 480 = -420. From the lower left, y is 20 + 25 - 320 = -275; from
    /// the upper left it is 320 - 20 - 25 = 275, which covers screen rows 570 to 620.
    /// </summary>
    [Theory]
    [InlineData("LowerLeft", -275f, 20f, 70f)]
    [InlineData("UpperLeft", 275f, 570f, 620f)] // y counts down from the top edge to the element's upper edge
    public void An_element_of_100_by_50_at_10_20_covers_its_pixels_through_the_layers_camera_and_reads_its_position_back(
        string zero, float clientY, float bottom, float top)
    {
        SpriteUI layer = Layer(zero);

        Sprite element = layer.AddElement(new Vector2(10f, 20f), 100f, 50f, 9f, 0, 128, 128, 128);
        _game.Host.Step();

        Assert.Equal(new Vector3(-420f, clientY, 9f), element.client!.Transform.Position);
        (Vector3 lowerLeft, Vector3 upperRight) = OnScreen(layer, element);
        Assert.Equal((10f, bottom), (lowerLeft.X, lowerLeft.Y));
        Assert.Equal((110f, top), (upperRight.X, upperRight.Y));
        Assert.Equal(new Vector2(10f, 20f), layer.GetSpritePosition(element));

        layer.SetSpritePosition(element, new Vector2(30f, 40f));
        _game.Host.Step();

        Assert.Equal(new Vector2(30f, 40f), layer.GetSpritePosition(element));
        // SetSpritePosition takes no depth and leaves the client at z 0, so the 9 given to
        // AddElement is gone.
        Assert.Equal(0f, element.client.Transform.Position.Z);
        Assert.Equal(30f, OnScreen(layer, element).LowerLeft.X);
        Assert.Empty(_game.Host.Errors);
    }

    /// <summary>
    /// The camera's culling mask is the whole mask, while an element gets a single layer: bits 8
    /// and 12 give layer 8. Bit 31 makes the int negative and must still give 31.
    /// </summary>
    [Theory]
    [InlineData((1 << 8) | (1 << 12), 8)]
    [InlineData(1 << 31, 31)]
    [InlineData(0, 0)] // an empty mask changes no layer
    public void The_layer_brings_an_orthographic_pixel_camera_and_puts_each_element_on_the_lowest_layer_of_its_mask(int mask, int elementLayer)
    {
        SpriteUI layer = Layer(mask: mask);
        Camera camera = layer.UiCamera!;

        Assert.Equal("UI Camera", camera.GameObject.Name);
        Assert.Equal(
            (true, 320f, 0.3f, 100f, 50f, mask, CameraClearFlags.Depth, new Vector3(0f, 0f, -10f)),
            (camera.Orthographic, camera.OrthographicSize, camera.NearClipPlane, camera.FarClipPlane, camera.Depth, camera.CullingMask, camera.ClearFlags, camera.Transform.Position));
        Assert.Equal((-480f, 320f), (layer.XOffset, layer.YOffset));
        Assert.NotSame(camera, Camera.Main);

        Sprite element = layer.AddElement(new Vector2(0f, 0f), 10f, 10f, 1f, 0, 16, 16, 16);
        Assert.Equal(("UI Element", elementLayer), (element.client!.Name, element.client.Layer));
    }

    [Fact]
    public void Resizing_an_element_keeps_its_depth_draws_it_again_while_hidden_and_can_give_it_another_picture()
    {
        SpriteUI layer = Layer();
        Sprite bar = layer.AddElement(new Vector2(10f, 20f), 100f, 50f, 9f, 0, 128, 128, 128);
        layer.HideSprite(bar);
        _game.Host.Step();
        // Hiding collapses the quad to four zero corners in the mesh, so any real corner seen
        // later comes from a redraw.
        Assert.All(Corners(layer, bar), c => Assert.Equal(Vector3.Zero, c));

        layer.UpdateSpriteSize(bar, new Vector2(10f, 20f), 40f, 50f);
        _game.Host.Step();

        // The resize writes real corners again but leaves the hidden flag set.
        Assert.True(bar.hidden);
        Assert.Equal(9f, bar.client!.Transform.Position.Z);
        Assert.Equal((40f, 50f), (bar.width, bar.height));
        (Vector3 lowerLeft, Vector3 upperRight) = OnScreen(layer, bar);
        Assert.Equal((10f, 20f, 50f, 70f), (lowerLeft.X, lowerLeft.Y, upperRight.X, upperRight.Y));

        layer.UpdateSpriteSize(bar, new Vector2(0f, 0f), 64f, 32f, 512, 256, 64, 32);
        _game.Host.Step();

        // Pixel rows count down from the atlas's top while UVs count up from its bottom: x is 512
        // / 1024 = 0.5 and y is 1 - 256 / 1024 = 0.75. The size is 64 / 1024 by 32 / 1024.
        Assert.Equal((new Vector2(0.5f, 0.75f), new Vector2(0.0625f, 0.03125f)), (bar.lowerLeftUV, bar.uvDimensions));
        // The first of the four vertices is the upper-left corner, hence 0.75 + 0.03125.
        Assert.Equal(new Vector2(0.5f, 0.78125f), layer.mesh!.Uv[4 * bar.index]);
        Assert.Equal(new Vector2(0f, 0f), layer.GetSpritePosition(bar));
        Assert.Equal(9f, bar.client.Transform.Position.Z);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)] // a negative time goes there at once too
    public void A_move_without_time_puts_the_element_at_its_target_on_the_next_frame(float time)
    {
        SpriteUI layer = Layer();
        Sprite button = layer.AddElement(new Vector2(10f, 20f), 100f, 50f, 9f, 0, 128, 128, 128);

        // Starting the coroutine moves nothing yet; the element jumps during the step that
        // follows.
        layer.StartCoroutine(layer.MoveSprite(button, time, 0f, new Vector2(200f, 100f)));
        Assert.Equal(new Vector2(10f, 20f), layer.GetSpritePosition(button));
        _game.Host.Step();

        Assert.Equal(new Vector2(200f, 100f), layer.GetSpritePosition(button));
        Assert.Equal(0f, button.client!.Transform.Position.Z);
        Assert.Equal(200f, OnScreen(layer, button).LowerLeft.X);
    }

    [Fact]
    public void A_move_of_a_tenth_of_a_second_eases_in_and_out_and_arrives_after_about_that_much_frame_time()
    {
        SpriteUI layer = Layer();
        Sprite button = layer.AddElement(new Vector2(0f, 20f), 100f, 50f, 9f, 0, 128, 128, 128);

        layer.StartCoroutine(layer.MoveSprite(button, 0.1f, 0.05f, new Vector2(300f, 20f)));
        var xs = new List<float>();
        float started = Time.GameTime;
        // Stays NaN if 30 frames pass without an arrival, and the range check below then fails.
        float arrived = float.NaN;
        for (int frame = 0; frame < 30 && float.IsNaN(arrived); frame++)
        {
            _game.Host.Step();
            float x = OnScreen(layer, button).LowerLeft.X; // what the uploaded mesh shows
            xs.Add(x);
            if (x == 300f)
            {
                arrived = Time.GameTime - started;
            }
        }

        // Waits its delay, then moves every frame, never back, until it is there: about 0.15 s
        // (the frame in which the wait ends steps twice, there and at the end of that frame).
        Assert.InRange(arrived, 0.11f, 0.16f);
        int firstMove = xs.FindIndex(x => x > 0f);
        // The index counts steps, 60 to the second, so the first move must show at index 2, 3 or
        // 4.
        Assert.InRange(firstMove / 60f, 0.03f, 0.07f);
        for (int i = 1; i < xs.Count; i++)
        {
            Assert.True(xs[i] > xs[i - 1] || xs[i] == 0f, string.Join(", ", xs));
        }

        // Every place on the way is the eased share of the way for a whole number of frames of time.
        static float Eased(int frames)
        {
            // A tenth of a second is 6 frames. After 3 of them t is 0.5 and x is 300 * 0.25 * 2 =
            // 150; after 1 frame x is only about 22.2, which is the slow start.
            float t = Math.Clamp(frames / 6f, 0f, 1f);
            return 300f * t * t * (3f - (2f * t));
        }

        foreach (float x in xs.FindAll(x => x > 0f && x < 300f))
        {
            Assert.Contains(Enumerable.Range(1, 5), k => MathF.Abs(Eased(k) - x) < 0.01f);
        }

        Assert.Equal(new Vector2(300f, 20f), layer.GetSpritePosition(button));
    }
}
