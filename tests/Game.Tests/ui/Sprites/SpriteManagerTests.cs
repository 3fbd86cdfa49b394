/*
 * Checks how a sprite batch packs many quads into one mesh, by running it in a real host and
 * reading the mesh back. A test calls the batch helper, which loads a small scene and steps one
 * frame, then adds sprites that follow client objects. Sprite edits are written to the batch's
 * arrays and reach the mesh during the next host step, so a test steps before it reads corners or
 * upload counters. A sprite's index ties it to the mesh: slot n owns four vertices from 4n and six
 * triangle indices from 6n.
 */
using System;
using System.Linq;
using Engine;
using Xunit;

namespace Talvane.Tests.Ui.Sprites;

/// <summary>
/// xUnit makes a new instance for each test case and disposes it afterwards, so counters, logs and
/// errors start from a fresh host and no case sees another's sprites.
/// </summary>
public sealed class SpriteManagerTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    // A batch of 4-slot blocks over a 1024 x 1024 atlas, started and uploaded once.
    private SpriteManager Batch(string winding = "CCW", string plane = "XY", bool autoBounds = false)
    {
        // The box is 1 high and centred at y -0.5, so its top face lies at y 0, which the ground
        // decal test relies on. The doubled dollar sign keeps single braces as JSON and fills in
        // only the double-braced parts.
        _game.Host.LoadSceneJson($$"""
            { "objects": [
              { "id": "ground", "name": "Ground", "layer": 10, "position": [0, -0.5, 0],
                "components": [ { "type": "BoxCollider", "fields": { "Size": [40, 1, 40] } } ] },
              { "id": "cam", "name": "Main Camera", "tag": "MainCamera", "position": [0, 2, -10], "components": [ { "type": "Camera" } ] },
              { "id": "batch", "name": "Batch", "components": [ { "type": "SpriteManager",
                "fields": { "allocBlockSize": 4, "winding": "{{winding}}", "plane": "{{plane}}", "autoUpdateBounds": {{(autoBounds ? "true" : "false")}} } } ] }
            ] }
            """);
        var batch = GameObject.Find("Batch")!.GetComponent<SpriteManager>()!;
        // The atlas goes in before any sprite is added, because pixel rectangles are turned into
        // UVs by dividing by its size.
        batch.SetMaterial(new Material("atlas") { MainTexture = new Texture2D(1024, 1024) });
        // Without this frame the tests could not take the mesh and its counters as a baseline: the
        // first build would be counted among their own changes.
        _game.Host.Step();
        return batch;
    }

    /// <summary>
    /// The client's position is the centre of its quad, so expected corners are that position plus
    /// or minus half the size.
    /// </summary>
    private static GameObject Client(string name, float x, float y = 0f, float z = 0f)
    {
        var client = new GameObject(name);
        client.Transform.Position = new Vector3(x, y, z);
        return client;
    }

    /// <summary>
    /// The quad is 2 wide and 1 high: at x 10 its corners run from 9 to 11 and from -0.5 to 0.5.
    /// </summary>
    private static Sprite Add(SpriteManager batch, float x, bool billboard = false)
        => batch.AddSprite(Client("c" + x, x), 2f, 1f, new Vector2(0f, 0.5f), new Vector2(0.25f, 0.25f), billboard);

    /// <summary>
    /// The order is upper left, lower left, lower right, upper right. Taking a range of an array
    /// copies it, so a result kept across frames is a snapshot that later uploads don't alter.
    /// </summary>
    private static Vector3[] Corners(SpriteManager batch, Sprite sprite) => batch.mesh!.Vertices[(4 * sprite.index)..((4 * sprite.index) + 4)];

    /// <summary>
    /// A hidden sprite keeps its four vertices in the mesh, all at the origin, so its triangles
    /// have no area and the index rows need no change.
    /// </summary>
    private static void AssertCollapsed(SpriteManager batch, Sprite sprite)
        => Assert.All(Corners(batch, sprite), c => Assert.Equal(Vector3.Zero, c));

    /// <summary>
    /// A row is the slot's first vertex plus a fixed pattern: 0 1 3 3 1 2 for CCW and 0 3 1 3 2 1
    /// for CW. Slot 1 starts at vertex 4 and slot 4 at vertex 16, so CCW gives 4 5 7 7 5 6 and 16
    /// 17 19 19 17 18.
    /// </summary>
    [Theory]
    [InlineData("CCW", "4 5 7 7 5 6", "16 17 19 19 17 18")]
    [InlineData("CW", "4 7 5 7 6 5", "16 19 17 19 18 17")]
    public void The_fifth_sprite_of_a_four_slot_block_grows_the_batch_to_eight_slots_with_the_index_rows_of_its_winding(
        string winding, string slot1, string slot4)
    {
        SpriteManager batch = Batch(winding);
        Mesh mesh = batch.mesh!;
        Assert.Equal(4, batch.SlotCount);
        Assert.Equal(16, mesh.VertexCount);
        Assert.Equal(slot1, string.Join(" ", mesh.Triangles[6..12]));

        // These fill slots 0 to 3 exactly; growth comes only with a sprite that finds no free
        // slot.
        Sprite[] first = Enumerable.Range(0, 4).Select(i => Add(batch, 10f * i)).ToArray();
        Assert.Equal(4, batch.SlotCount);
        Sprite fifth = Add(batch, 40f);
        // Read after the fifth sprite was added but before the step, so the single increase
        // expected below proves that the mesh is rebuilt during the frame and not inside the add.
        int clears = mesh.ClearCount;
        int triangleUploads = mesh.TriangleUploadCount;

        // The earlier sprites write into the grown arrays: one moved now shows in the rebuilt mesh.
        first[0].client!.Transform.Position = new Vector3(-5f, 0f, 0f);
        first[0].Transform();
        _game.Host.Step();

        Assert.Equal(8, batch.SlotCount);
        Assert.Equal(4, fifth.index);
        Assert.Equal(32, mesh.VertexCount);
        Assert.Equal(48, mesh.Triangles.Length);
        Assert.Equal(slot1, string.Join(" ", mesh.Triangles[6..12]));
        Assert.Equal(slot4, string.Join(" ", mesh.Triangles[24..30]));
        Assert.Equal(clears + 1, mesh.ClearCount);
        Assert.Equal(triangleUploads + 1, mesh.TriangleUploadCount);
        Assert.Equal([new(39f, 0.5f, 0f), new(39f, -0.5f, 0f), new(41f, -0.5f, 0f), new(41f, 0.5f, 0f)], Corners(batch, fifth));
        Assert.Equal(new Vector3(-6f, 0.5f, 0f), Corners(batch, first[0])[0]);
        // Nine indices are asked for and eight answer: index 8 is past the last slot and yields
        // null.
        Assert.Equal(8, Enumerable.Range(0, 9).Count(i => batch.GetSprite(i) is not null));

        // Growth happens once: the next frame only uploads what changed.
        _game.Host.Step();
        Assert.Equal(triangleUploads + 1, mesh.TriangleUploadCount);
        Assert.Empty(_game.Host.Errors);
    }

    // Many screens adding sprites in one frame: slots still come block by block in order, freed ones
    // after the last block's free slots, and the upload holds exactly the slots made, each where it is.
    [Fact]
    public void Many_blocks_made_in_one_frame_hand_out_slots_in_order_and_upload_exactly_the_slots_made()
    {
        SpriteManager batch = Batch();
        Mesh mesh = batch.mesh!;
        Sprite[] sprites = Enumerable.Range(0, 41).Select(i => Add(batch, 10f * i)).ToArray();
        Assert.Equal(Enumerable.Range(0, 41), sprites.Select(s => s.index));
        // Eleven blocks of four are needed for 41 sprites, which leaves slots 41, 42 and 43 free.
        Assert.Equal(44, batch.SlotCount);
        Assert.Null(batch.GetSprite(44));

        // The freed slot 5 joins the queue behind 41, 42 and 43. The hidden sprite still owns slot
        // 7, so that number must not be handed out. The fifth add finds the queue empty and opens
        // a twelfth block at 44.
        batch.RemoveSprite(sprites[5]);
        batch.HideSprite(sprites[7]);
        Assert.Equal([41, 42, 43, 5, 44], Enumerable.Range(0, 5).Select(i => Add(batch, 1000f + i).index));

        sprites[0].client!.Transform.Position = new Vector3(-5f, 0f, 0f);
        sprites[0].Transform();
        _game.Host.Step();

        // After the frame: the mesh is the 48 slots made, the first sprite moved, the hidden one collapsed.
        Assert.Equal(48, batch.SlotCount);
        Assert.Equal(4 * 48, mesh.VertexCount);
        Assert.Equal(6 * 48, mesh.Triangles.Length);
        Assert.Equal(4 * 48, mesh.Uv.Length);
        Assert.Equal(4 * 48, mesh.Colors.Length);
        // The last slot is 47: its indices start at 6 * 47 = 282 and its vertices at 4 * 47 = 188.
        Assert.Equal("188 189 191 191 189 190", string.Join(" ", mesh.Triangles[282..288]));
        Assert.Equal(new Vector3(-6f, 0.5f, 0f), Corners(batch, sprites[0])[0]);
        Assert.Equal(new Vector3(399f, 0.5f, 0f), Corners(batch, sprites[40])[0]);
        AssertCollapsed(batch, sprites[7]);

        batch.ShowSprite(sprites[7]);
        _game.Host.Step();
        // Its client stands at x 70, so the left edge returns to 69.
        Assert.Equal(new Vector3(69f, 0.5f, 0f), Corners(batch, sprites[7])[0]);
        Assert.Empty(_game.Host.Errors);
    }

    /// <summary>
    /// Free slots form a first-in, first-out queue. A second return of the same slot is logged and
    /// ignored; queued twice, it would be given to two sprites that then overwrite each other's
    /// corners.
    /// </summary>
    [Fact]
    public void Freed_slots_are_handed_out_again_in_the_order_they_were_freed_and_never_twice()
    {
        SpriteManager batch = Batch();
        Sprite[] sprites = Enumerable.Range(0, 4).Select(i => Add(batch, i)).ToArray();

        batch.RemoveSprite(sprites[2]);
        batch.RemoveSprite(sprites[0]);
        batch.RemoveSprite(sprites[0]); // already free: not queued again

        Assert.Equal(2, Add(batch, 10f).index);
        Assert.Equal(0, Add(batch, 11f).index);
        Assert.Equal(4, Add(batch, 12f).index); // no free slot left: the batch grows
        Assert.Equal(8, batch.SlotCount);
        Assert.Single(_game.Host.Logs, l => l.Message.Contains("slot 0 given back twice", StringComparison.Ordinal));
    }

    /// <summary>
    /// The sprite object is reused along with its slot, so whatever the last owner set must be
    /// reset on removal or on the next add, or it would leak into an unrelated sprite.
    /// </summary>
    [Fact]
    public void A_removed_slot_comes_back_white_without_offset_not_hidden_and_not_a_billboard()
    {
        SpriteManager batch = Batch();
        Sprite used = Add(batch, 1f, billboard: true);
        for (int i = 0; i < 3; i++)
        {
            Add(batch, 2f + i); // the freed slot is then the only one free
        }

        // Colour, offset and hidden flag are all moved off their defaults, and the sprite was
        // added as a billboard, so a forgotten reset shows up below.
        used.SetColor(new Color(1f, 0f, 0f, 0.5f));
        used.offset = new Vector3(3f, 3f, 3f);
        used.hidden = true;
        GameObject oldClient = used.client!;

        batch.RemoveSprite(used);
        Sprite again = batch.AddSprite(Client("again", 5f), 2f, 2f, Vector2.Zero, Vector2.One, false);
        _game.Host.Step();

        // The same object comes back, which means a reference kept after removal points at the
        // next owner's sprite.
        Assert.Same(used, again);
        Assert.Equal(Color.White, again.color);
        Assert.All(batch.mesh!.Colors[(4 * again.index)..((4 * again.index) + 4)], c => Assert.Equal(Color.White, c));
        Assert.Equal(Vector3.Zero, again.offset);
        Assert.False(again.hidden);
        Assert.False(again.billboarded);
        Assert.Equal([new(4f, 1f, 0f), new(4f, -1f, 0f), new(6f, -1f, 0f), new(6f, 1f, 0f)], Corners(batch, again));
        Assert.Equal("again", again.GameObject.Name);
        // The batch only borrows the client: removing the sprite leaves the object to whoever made
        // it.
        Assert.False(oldClient.IsDestroyed);
    }

    /// <summary>
    /// The vertical value is 1 - bottom / atlas height, where bottom is the rectangle's lower edge
    /// counted down from the top: 1 - 128 / 1024 = 0.875. In the second row 64 / 256 = 0.25 across
    /// and 1 - 1024 / 1024 = 0 up, so a mix-up of width and height would fail.
    /// </summary>
    [Theory]
    [InlineData(1024, 1024, 0, 128, 128, 128, 0f, 0.875f, 0.125f, 0.125f)]
    [InlineData(256, 1024, 64, 1024, 32, 16, 0.25f, 0f, 0.125f, 0.015625f)]
    public void A_pixel_rectangle_counted_from_the_atlas_top_becomes_its_uv_rectangle_from_the_bottom(
        int atlasWidth, int atlasHeight, int left, int bottom, int width, int height, float u, float v, float du, float dv)
    {
        SpriteManager batch = Batch();
        // Replaces the square atlas before the sprite is added, since the add does the conversion
        // with the current texture's size.
        batch.SetMaterial(new Material("atlas") { MainTexture = new Texture2D(atlasWidth, atlasHeight) });

        Sprite sprite = batch.AddSprite(Client("decal", 0f), 1f, 1f, left, bottom, width, height, false);
        _game.Host.Step();

        Assert.Equal(new Vector2(u, v), sprite.lowerLeftUV);
        Assert.Equal(new Vector2(du, dv), sprite.uvDimensions);

        // Upper left, lower left, lower right, upper right.
        Assert.Equal(
            [new(u, v + dv), new(u, v), new(u + du, v), new(u + du, v + dv)],
            batch.mesh!.Uv[(4 * sprite.index)..((4 * sprite.index) + 4)]);
    }

    [Fact]
    public void Hiding_collapses_the_corners_showing_brings_them_back_and_resizing_while_hidden_draws_it_again_with_its_flag_set()
    {
        SpriteManager batch = Batch();
        Sprite sprite = Add(batch, 10f);
        _game.Host.Step();
        // Kept as a copy to compare with at the very end, after the sprite has been hidden,
        // resized and shown again.
        Vector3[] shown = Corners(batch, sprite);
        int uploads = batch.mesh!.VertexUploadCount;

        // Showing a shown sprite changes nothing: no upload follows.
        batch.ShowSprite(sprite);
        _game.Host.Step();
        Assert.Equal(uploads, batch.mesh.VertexUploadCount);

        batch.HideSprite(sprite);
        _game.Host.Step();
        Assert.True(sprite.hidden);
        AssertCollapsed(batch, sprite);

        // A resize writes real corners again although the sprite stays hidden.
        sprite.SetSizeXY(4f, 2f);
        _game.Host.Step();
        Assert.True(sprite.hidden);
        // A width of 4 and height of 2 around x 10 put the upper left corner at 8, 1. The flag and
        // the drawn state differ here, so the flag alone doesn't tell whether the corners are
        // collapsed.
        Assert.Equal(new Vector3(8f, 1f, 0f), Corners(batch, sprite)[0]);

        // Hiding again collapses it again; showing re-enters it with its new size.
        batch.HideSprite(sprite);
        _game.Host.Step();
        AssertCollapsed(batch, sprite);
        batch.ShowSprite(sprite);
        _game.Host.Step();
        Assert.False(sprite.hidden);
        Assert.Equal(new Vector3(8f, 1f, 0f), Corners(batch, sprite)[0]);

        // Back to the first size, so that the final corners can equal the snapshot. From here the
        // flag is assigned directly, which has to collapse and restore the corners just as the
        // batch's own calls do.
        sprite.SetSizeXY(2f, 1f);
        sprite.hidden = true;
        _game.Host.Step();
        AssertCollapsed(batch, sprite);
        sprite.hidden = false;
        _game.Host.Step();
        Assert.Equal(shown, Corners(batch, sprite));
    }

    /// <summary>
    /// Showing needs a client to place the corners around. With the client destroyed the call
    /// leaves the flag set and the corners collapsed, and logs no error.
    /// </summary>
    [Fact]
    public void A_hidden_sprite_whose_client_was_destroyed_stays_hidden_when_shown()
    {
        SpriteManager batch = Batch();
        Sprite sprite = Add(batch, 10f);
        batch.HideSprite(sprite);
        EngineObject.Destroy(sprite.client);
        // Lets a frame pass with the client destroyed and the sprite still in the batch, before it
        // is shown.
        _game.Host.Step();

        batch.ShowSprite(sprite);
        _game.Host.Step();

        Assert.True(sprite.hidden);
        AssertCollapsed(batch, sprite);
        Assert.Empty(_game.Host.Errors);
    }

    [Fact]
    public void A_sprite_made_a_billboard_faces_the_camera_and_once_hidden_or_removed_is_turned_no_more()
    {
        SpriteManager batch = Batch();
        // Turns the camera away from its default view; unturned, a billboard would have the same
        // corners as a plain quad and the test would prove nothing.
        Camera.Main!.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        Sprite sprite = Add(batch, 10f);
        // Fills the block's other three slots, so that the slot removed later is the only free one
        // and must go to the next add.
        for (int i = 0; i < 3; i++)
        {
            Add(batch, 30f + i);
        }

        batch.SetBillboarded(sprite);
        _game.Host.Step();

        // Facing the camera: the local corners turned as the camera is, around the client.
        Assert.True(sprite.billboarded);
        Transform view = Camera.Main.Transform;
        // The expected corner is the client's position plus the sprite's local corner rotated by
        // the camera. An unturned quad would have it at 9, 0.5, 0.
        Assert.Equal(new Vector3(10f, 0f, 0f) + view.TransformDirection(sprite.v1), Corners(batch, sprite)[0]);

        // The billboard pass leaves a hidden sprite collapsed, frame after frame.
        batch.HideSprite(sprite);
        _game.Host.Step(3);
        AssertCollapsed(batch, sprite);

        batch.ShowSprite(sprite);
        _game.Host.Step();
        Assert.Equal(new Vector3(10f, 0f, 0f) + view.TransformDirection(sprite.v1), Corners(batch, sprite)[0]);

        // Removed, its slot is a plain quad for its next client, not turned to the camera.
        batch.RemoveSprite(sprite);
        Sprite again = Add(batch, 20f);
        _game.Host.Step(2);
        Assert.Same(sprite, again);
        Assert.False(again.billboarded);
        // Unturned, the quad around x 20 has its left edge at 19; a slot still listed among the
        // billboards would be rotated with the camera instead.
        Assert.Equal(new Vector3(19f, 0.5f, 0f), Corners(batch, again)[0]);
    }

    /// <summary>
    /// The numbers are the uploads expected for vertices, colours and UVs. Three sprites change in
    /// the same frame, yet an array goes up once if touched and not at all otherwise.
    /// </summary>
    [Theory]
    [InlineData("move", 1, 0, 0)]
    [InlineData("colour", 0, 1, 0)]
    [InlineData("uv", 0, 0, 1)]
    [InlineData("move colour uv", 1, 1, 1)]
    [InlineData("", 0, 0, 0)]
    public void Many_changes_in_one_frame_upload_each_changed_array_once_after_it(string changes, int vertexUploads, int colourUploads, int uvUploads)
    {
        SpriteManager batch = Batch();
        Sprite[] sprites = Enumerable.Range(0, 3).Select(i => Add(batch, i)).ToArray();
        _game.Host.Step();
        Mesh mesh = batch.mesh!;
        (int v, int c, int u, int t) = (mesh.VertexUploadCount, mesh.ColorUploadCount, mesh.UvUploadCount, mesh.TriangleUploadCount);

        foreach (Sprite sprite in sprites)
        {
            if (changes.Contains("move", StringComparison.Ordinal))
            {
                sprite.client!.Transform.Position += new Vector3(0f, 1f, 0f);
                sprite.Transform();
                // Raised once more for each moved sprite: repeated requests within a frame must
                // still end in one upload.
                batch.vertsChanged = true;
            }

            if (changes.Contains("colour", StringComparison.Ordinal))
            {
                sprite.SetColor(new Color(0f, 0f, 0f, 0.5f));
            }

            if (changes.Contains("uv", StringComparison.Ordinal))
            {
                // Two assignments on three sprites make six UV changes before the single upload.
                sprite.lowerLeftUV = new Vector2(0.5f, 0.5f);
                sprite.uvDimensions = new Vector2(0.1f, 0.1f);
            }
        }

        _game.Host.Step();
        // The triangle count stays as it was, because index rows change only when the batch grows.
        Assert.Equal((v + vertexUploads, c + colourUploads, u + uvUploads, t), (mesh.VertexUploadCount, mesh.ColorUploadCount, mesh.UvUploadCount, mesh.TriangleUploadCount));

        // Nothing changed since: nothing goes up.
        _game.Host.Step();
        Assert.Equal((v + vertexUploads, c + colourUploads, u + uvUploads), (mesh.VertexUploadCount, mesh.ColorUploadCount, mesh.UvUploadCount));
    }

    /// <summary>
    /// The client moves to y 3.5 and the quad reaches half a unit higher, so its top is 4. Without
    /// automatic bounds the mesh keeps its old box until an update is asked for.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)] // still the box of the rebuild, when every corner was at the origin
    [InlineData(true, 4f)]
    public void Bounds_follow_the_uploaded_vertices_only_when_asked_to(bool autoBounds, float top)
    {
        SpriteManager batch = Batch(autoBounds: autoBounds);
        Sprite sprite = Add(batch, 0f);
        sprite.client!.Transform.Position = new Vector3(0f, 3.5f, 0f);
        sprite.Transform();
        _game.Host.Step();
        Assert.Equal(top, batch.mesh!.Bounds.Max.Y);

        batch.UpdateBounds();
        _game.Host.Step();
        Assert.Equal(4f, batch.mesh.Bounds.Max.Y);
    }

    /// <summary>
    /// Compares the batch's bounds after every frame with those of a fresh mesh that recalculates
    /// from all vertices, so any shortcut taken while corners move must give the same result to the
    /// bit.
    /// </summary>
    [Fact]
    public void Bounds_kept_while_corners_move_are_those_of_a_pass_over_every_corner()
    {
        // More sprites than a block of corners holds, over several blocks.
        SpriteManager batch = Batch(autoBounds: true);
        Sprite[] sprites = Enumerable.Range(0, 11).Select(i => Add(batch, i)).ToArray();
        // A fixed seed repeats the same sequence of edits, so a failing frame can be reproduced.
        var random = new System.Random(7);
        float[] steps = [-3f, -2f, -1f, -0f, 0f, 1f, 2f, 3f];
        for (int frame = 0; frame < 600; frame++)
        {
            Sprite sprite = sprites[random.Next(sprites.Length)];
            switch (random.Next(6))
            {
                case 0:
                    sprite.hidden = !sprite.hidden;
                    break;
                case 1:
                    // A point-sized quad: its corners are the position itself, -0 and +0 among them.
                    sprite.SetSizeXY(0f, 0f);
                    break;
                default:
                    // Whole steps: corners often tie or leave the extremes, or move within them.
                    sprite.client!.Transform.Position = new Vector3(steps[random.Next(steps.Length)], steps[random.Next(steps.Length)], steps[random.Next(2, 6)]);
                    sprite.Transform();
                    break;
            }

            _game.Host.Step();
            // The vertices are cloned so that the reference mesh shares no array with the batch's
            // mesh.
            var fresh = new Mesh { Vertices = (Vector3[])batch.mesh!.Vertices.Clone() };
            fresh.RecalculateBounds();
            Assert.Equal(Bits(fresh.Bounds), Bits(batch.mesh.Bounds));
        }
    }

    /// <summary>
    /// Float comparison treats -0 and +0 as equal; comparing the raw bits tells them apart.
    /// </summary>
    private static int[] Bits(Bounds b)
        => [.. new[] { b.Center.X, b.Center.Y, b.Center.Z, b.Extents.X, b.Extents.Y, b.Extents.Z }.Select(BitConverter.SingleToInt32Bits)];

    /// <summary>
    /// Three frames last 0.05 s, half the 0.1 s period, so a new box is due after every second call
    /// of the helper below. The top it reports is the client's height plus 0.5.
    /// </summary>
    [Fact]
    public void Scheduled_bounds_updates_come_every_period_until_cancelled()
    {
        SpriteManager batch = Batch();
        Sprite sprite = Add(batch, 0f);
        batch.ScheduleBoundsUpdate(0.1f);

        float Top(float y)
        {
            sprite.client!.Transform.Position = new Vector3(0f, y, 0f);
            sprite.Transform();
            _game.Host.Step(3); // 0.05 s
            return batch.mesh!.Bounds.Max.Y;
        }

        Assert.Equal(0f, Top(1f)); // before the first period
        Assert.Equal(1.5f, Top(1f)); // the first update, after 0.1 s
        Assert.Equal(1.5f, Top(2f));
        Assert.Equal(2.5f, Top(2f)); // the next, 0.1 s later
        // Two more calls cover a whole period. The sprite has moved to 3, but the box stays at 2.5
        // instead of reaching 3.5.
        batch.CancelBoundsUpdate();
        Assert.Equal(2.5f, Top(3f));
        Assert.Equal(2.5f, Top(3f));
        // Cancelling stops the updates but keeps the interval that was set.
        Assert.Equal(0.1f, batch.BoundUpdateInterval);
    }

    /// <summary>
    /// The ground's top is at y 0. A ray 5 long reaches it from height 3, but from height 6 it ends
    /// at y 1 and hits nothing.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f)] // 3 above the ground: drawn on it
    [InlineData(6f, 6f)] // beyond the 5-unit ray: drawn at the client's height
    public void A_ground_decal_is_dropped_onto_the_ground_within_five_units_below_its_client(float height, float drawnAt)
    {
        SpriteManager batch = Batch(plane: "XZ");
        Sprite decal = batch.AddSprite(Client("decal", 1f, height, 2f), 1f, 1f, 0, 128, 128, 128, false);

        decal.TransformToGround();
        _game.Host.Step();

        // On the XZ plane the quad lies flat: 1 by 1 around x 1, z 2, it spans 0.5 to 1.5 and 1.5
        // to 2.5, with the greater z as its upper edge.
        Assert.Equal([new(0.5f, drawnAt, 2.5f), new(0.5f, drawnAt, 1.5f), new(1.5f, drawnAt, 1.5f), new(1.5f, drawnAt, 2.5f)], Corners(batch, decal));
    }

    /// <summary>
    /// Guards the per-frame path against garbage: moves, colours, UVs, hiding, slot reuse,
    /// billboards and the upload itself must all work in buffers that already exist.
    /// </summary>
    [Fact]
    public void A_batch_that_shows_hides_moves_recolours_and_turns_its_sprites_every_frame_allocates_nothing()
    {
        SpriteManager batch = Batch();
        // Twelve sprites fill three blocks exactly, so a removal followed by an add reuses the
        // freed slot and the batch never grows while it is measured.
        Sprite[] sprites = Enumerable.Range(0, 12).Select(i => Add(batch, i, billboard: i % 3 == 0)).ToArray();
        _game.Host.Step(2);

        void Frame(int f)
        {
            foreach (Sprite sprite in sprites)
            {
                sprite.client!.Transform.Position = new Vector3(sprite.index, f % 7, 0f);
                sprite.Transform();
                sprite.SetColor(new Color(1f, 1f, 1f, (f % 10) / 10f));
                sprite.lowerLeftUV = new Vector2((f % 4) / 4f, 0f);
                sprite.hidden = (f + sprite.index) % 2 == 0;
            }

            batch.RemoveSprite(sprites[f % 12]);
            // Takes a neighbour's client, since making a new object here would itself allocate.
            // Two sprites may therefore follow the same client.
            sprites[f % 12] = batch.AddSprite(sprites[(f + 1) % 12].client, 1f, 1f, Vector2.Zero, Vector2.One, f % 2 == 0);
            _game.Host.Step();
        }

        // Warm-up: 30 frames pass through all twelve slots more than twice, so one-time
        // allocations happen before the measurement starts.
        for (int f = 0; f < 30; f++)
        {
            Frame(f);
        }

        // A running total for this thread alone, so the difference covers the 120 frames below and
        // ignores other threads.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 120; f++)
        {
            Frame(f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// A block size of 0 still yields one slot at a time, so two sprites give two slots.
    /// </summary>
    [Fact]
    public void A_batch_without_an_atlas_or_with_no_block_size_says_so_once_and_still_makes_sprites()
    {
        // Loaded by hand because the shared helper sets a block size of 4 and an atlas, the two
        // things that must be missing here.
        _game.Host.LoadSceneJson("""
            { "objects": [ { "name": "Batch", "components": [ { "type": "SpriteManager", "fields": { "allocBlockSize": 0 } } ] } ] }
            """);
        var batch = GameObject.Find("Batch")!.GetComponent<SpriteManager>()!;

        Sprite a = batch.AddSprite(Client("a", 0f), 1f, 1f, 0, 0, 16, 16, false);
        Sprite b = batch.AddSprite(Client("b", 1f), 1f, 1f, 16, 0, 16, 16, false);
        _game.Host.Step();

        // With no texture size to divide by, the UV origin falls back to zero. With an atlas, a
        // lower edge at pixel 0 would give 1 - 0 = 1 for its height.
        Assert.Equal(Vector2.Zero, a.lowerLeftUV);
        Assert.Equal(1, b.index);
        Assert.Equal(2, batch.SlotCount);
        // Two sprites were added but there are two errors in all, one for each cause, so neither
        // is repeated per sprite.
        Assert.Equal(2, _game.Host.Errors.Count);
        Assert.Contains(_game.Host.Errors, e => e.Message.Contains("allocBlockSize", StringComparison.Ordinal));
        Assert.Contains(_game.Host.Errors, e => e.Message.Contains("main texture", StringComparison.Ordinal));
    }
}
