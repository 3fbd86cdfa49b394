/*
 * Checks who owns what a renderer or mesh filter hands out, and where a renderer's world bounds
 * lie. SharedMaterial and SharedMesh give the object in the slot, while reading Material or Mesh
 * first puts a private copy there and then keeps returning it. The tests rely on that order of
 * reads: a read of Material changes what SharedMaterial returns afterwards. Some load the Arena
 * scene from the fixture folder, others build objects in code or from inline JSON. RenderTintProbe
 * does its reads inside a running frame, and the first test inspects what it kept.
 */
using System;
using System.IO;
using Engine.Testing;
using Engine.Tests.Maths;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class RendererTests : IDisposable
{
    /// <summary>
    /// Found from the folder of the built tests, so the working directory of the test run does not
    /// matter.
    /// </summary>
    private static readonly string s_data = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Rendering", "data");
    private readonly TestHost _host = new(s_data);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Reading_the_material_gives_the_renderer_one_copy_of_its_own_and_leaves_the_shared_one_alone()
    {
        _host.LoadScene("Arena");
        var shared = Resources.Load<Material>("Materials/Trail")!;
        // Runs the probe's first Update, without which First and Second would still be null.
        _host.Step();

        // The probe read Material twice in its first Update and tinted the copy red.
        var probe = GameObject.Find("Trail")!.GetComponent<RenderTintProbe>()!;
        var renderer = probe.GetComponent<MeshRenderer>()!;
        Assert.Same(probe.First, probe.Second);
        Assert.NotSame(shared, probe.First);
        // The copy has taken the slot, so the shared property now returns it as well.
        Assert.Same(probe.First, renderer.SharedMaterial);
        Assert.Equal("Trail (Instance)", probe.First!.Name);
        Assert.Equal(Color.Red, probe.First.GetColor("_TintColor"));

        // The resource, and the other renderer that shares it, keep the loaded tint.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), shared.GetColor(Material.TintColorProperty));
        Assert.Same(shared, GameObject.Find("Trail2")!.GetComponent<MeshRenderer>()!.SharedMaterial);

        // Later reads keep giving the same copy; putting a material in the slot starts over.
        _host.Step();
        Assert.Same(probe.First, renderer.Material);
        // The slot gets the same shared material it began with, yet the next read must make a new
        // copy and not bring back the first.
        renderer.SharedMaterial = shared;
        Material second = renderer.Material!;
        Assert.NotSame(probe.First, second);
        Assert.NotSame(shared, second);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void The_materials_array_copies_every_slot_once_and_the_shared_array_is_a_copy_of_the_slots()
    {
        _host.LoadScene("Arena");
        var hero = GameObject.Find("Hero")!.GetComponent<SkinnedMeshRenderer>()!;
        var fade = Resources.Load<Material>("Materials/Fade")!;
        var gui = Resources.Load<Material>("Gui/Gui4G")!;

        Assert.Equal(2, hero.MaterialCount);
        Assert.Equal([fade, gui], hero.SharedMaterials);
        // Writes to the returned array only; the renderer's slot must still hold the fade
        // material.
        hero.SharedMaterials[0] = null;
        Assert.Same(fade, hero.SharedMaterial);

        Material?[] own = hero.Materials;
        Assert.NotSame(fade, own[0]);
        Assert.NotSame(gui, own[1]);
        // A second read has to give the copies made by the first, and Material is the first slot
        // of the same set.
        Assert.Equal(own, hero.Materials);
        Assert.Same(own[0], hero.Material);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_copied_object_shares_the_material_but_gets_its_own_copy_when_it_asks()
    {
        var go = new GameObject("Blade", typeof(MeshRenderer));
        var material = new Material("Diffuse") { Name = "Steel", Color = Color.White };
        go.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        // Reading Material before the object is copied leaves a private copy in its slot. The
        // duplicate must not take that copy for its own: its first read has to make another, or
        // turning it black would blacken the original too.
        Material original = go.GetComponent<MeshRenderer>()!.Material!;

        GameObject copy = EngineObject.Instantiate(go);
        var copied = copy.GetComponent<MeshRenderer>()!;
        Material own = copied.Material!;
        own.Color = Color.Black;

        Assert.NotSame(original, own);
        Assert.Equal(Color.White, original.Color);
        Assert.Equal(Color.White, material.Color);
    }

    [Fact]
    public void World_bounds_follow_the_mesh_and_the_transform_and_a_renderer_without_bounds_is_a_point()
    {
        _host.LoadSceneJson("""
            { "objects": [
              { "name": "Quad", "position": [10, 0, 0], "rotation": [0, 90, 0], "scale": [2, 2, 2],
                "components": [ { "type": "MeshFilter", "fields": { "SharedMesh": { "resource": "Meshes/Quad" } } }, { "type": "MeshRenderer" } ] },
              { "name": "Hero", "position": [0, 0, 3], "components": [ { "type": "SkinnedMeshRenderer", "fields": { "LocalBounds": { "Center": [0, 1, 0], "Size": [1, 2, 1] } } } ] },
              { "name": "Bare", "position": [1, 2, 3], "components": [ { "type": "MeshRenderer" } ] }
            ] }
            """);

        // The unit quad in the XY plane, turned to face X and doubled: 2 wide along Z, 2 high.
        Bounds quad = GameObject.Find("Quad")!.GetComponent<MeshRenderer>()!.Bounds;
        MathsAssert.Near(new Vector3(10, 0, 0), quad.Center);
        MathsAssert.Near(new Vector3(0, 1, 1), quad.Extents);

        // The box is given by Size here, so the extents are half of it: [1, 2, 1] becomes (0.5, 1,
        // 0.5). The centre is the local (0, 1, 0) moved by the position (0, 0, 3).
        Bounds hero = GameObject.Find("Hero")!.GetComponent<SkinnedMeshRenderer>()!.Bounds;
        MathsAssert.Near(new Vector3(0, 1, 3), hero.Center);
        MathsAssert.Near(new Vector3(0.5f, 1, 0.5f), hero.Extents);

        // With no mesh filter there is nothing to measure, which leaves a box of zero size at the
        // object's position.
        Bounds bare = GameObject.Find("Bare")!.GetComponent<MeshRenderer>()!.Bounds;
        Assert.Equal(new Bounds(new Vector3(1, 2, 3), Vector3.Zero), bare);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void The_filter_mesh_is_its_own_copy_of_the_shared_mesh_or_a_fresh_one()
    {
        var shared = Resources.Load<Mesh>("Meshes/Quad")!;
        var go = new GameObject("Batch");
        MeshFilter filter = go.AddComponent<MeshFilter>();
        // With no mesh in the slot, this read makes an empty one and stores it, so SharedMesh
        // returns it too.
        Mesh fresh = filter.Mesh;
        Assert.Equal(0, fresh.VertexCount);
        Assert.Same(fresh, filter.Mesh);
        Assert.Same(fresh, filter.SharedMesh);

        filter.SharedMesh = shared;
        Mesh own = filter.Mesh;
        // The shared mesh still reads its own corner afterwards, so the copy must have a vertex
        // array of its own, not just a new Mesh around the same one.
        own.Vertices[0] = new Vector3(9, 9, 9);
        Assert.NotSame(shared, own);
        Assert.Equal(new Vector3(-0.5f, -0.5f, 0), shared.Vertices[0]);
        Assert.Same(own, filter.Mesh);
    }
}

/// <summary>Reads its renderer's material twice in its first update and tints it.</summary>
public sealed class RenderTintProbe : Behaviour, IUpdate
{
    /// <summary>
    /// White unless the scene data sets it; the red that the Arena test expects comes from there.
    /// </summary>
    public Color Tint = Color.White;

    public Material? First { get; private set; }

    public Material? Second { get; private set; }

    public void Update()
    {
        // First doubles as the mark that the work is done, so the material is read and tinted in
        // one update only.
        if (First is not null)
        {
            return;
        }

        Renderer renderer = GetComponent<Renderer>()!;
        First = renderer.Material;
        Second = renderer.Material;
        First!.SetColor(Material.TintColorProperty, Tint);
    }
}
