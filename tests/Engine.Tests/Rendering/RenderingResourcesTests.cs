/*
 * Loads materials, textures and meshes from the fixture folder and checks both good data and
 * faulty data. Good files must give the expected values, and a texture reached through a material
 * must be the same object as one loaded by its path. Faulty files must log one error for each
 * fault while keeping whatever could still be read. Each test has its own host, so the errors it
 * counts are those of its own loads.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine.Testing;
using Engine.Tests.Maths;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class RenderingResourcesTests : IDisposable
{
    /// <summary>
    /// Resource paths in the tests leave out the folder and the extension: 'Broken/BadMaterial' is
    /// read from resources/Broken/BadMaterial.json under this folder.
    /// </summary>
    private static readonly string s_data = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Rendering", "data");
    private readonly TestHost _host = new(s_data);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_scene_gets_its_materials_textures_and_meshes_from_the_resources()
    {
        _host.LoadScene("Arena");
        // Visibility is settled only while a frame runs, so the IsVisible checks below need this
        // step.
        _host.Step();

        var trail = GameObject.Find("Trail")!.GetComponent<MeshRenderer>()!;
        Material shared = Resources.Load<Material>("Materials/Trail")!;
        Assert.Equal(("Trail", "Particles/Additive", 3000), (shared.Name, shared.Shader, shared.RenderQueue));
        Assert.Equal(1.5f, shared.GetFloat("_InvFade"));
        Assert.Equal(new Vector2(2, 1), shared.MainTextureScale);
        Texture2D texture = shared.MainTexture!;
        Assert.Equal(("Trail", 256, 64, TextureWrapMode.Clamp), (texture.Name, texture.Width, texture.Height, texture.WrapMode));
        // The material and the path lead to one cached texture, not to two equal ones.
        Assert.Same(Resources.Load<Texture2D>("Textures/Trail"), texture);
        Assert.False(trail.CastShadows);
        Assert.False(trail.ReceiveShadows);

        // The mesh resource gives the quad and its bounds; the camera at z = -10 sees it, not the far copy.
        Mesh quad = trail.GetComponent<MeshFilter>()!.SharedMesh!;
        // Four corners and six indices: two triangles of three indices each, sharing an edge.
        Assert.Equal((4, 6), (quad.VertexCount, quad.Triangles.Length));
        MathsAssert.Near(new Vector3(0.5f, 0.5f, 0), quad.Bounds.Extents);
        Assert.True(trail.IsVisible);
        Assert.False(GameObject.Find("Trail2")!.GetComponent<MeshRenderer>()!.IsVisible);
        Assert.True(GameObject.Find("Hero")!.GetComponent<SkinnedMeshRenderer>()!.IsVisible);

        Camera main = Camera.Main!;
        Assert.Equal((50f, 200f, CameraClearFlags.SolidColor, Color.Black), (main.FieldOfView, main.FarClipPlane, main.ClearFlags, main.BackgroundColor));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_material_may_carry_its_texture_inline_and_every_texture_is_listed_as_loaded()
    {
        // The list at the end matches the order in which these three statements bring in their
        // textures. It is not sorted by name, or Checker would come first.
        Material gui = Resources.Load<Material>("Gui/Gui4G")!;
        Texture2D checker = Resources.Load<Texture2D>("Textures/Checker")!;
        // Made by code and belonging to no resource, yet it has to be listed with the loaded ones.
        var made = new Texture2D(8, 8) { Name = "Made" };

        Texture2D atlas = gui.MainTexture!;
        Assert.Equal(("Gui4G", 2048, 1024, FilterMode.Point), (atlas.Name, atlas.Width, atlas.Height, atlas.FilterMode));
        Assert.Equal(Color.White, gui.Color);

        // Pixels run row by row from the bottom; a texture without pixels reads white.
        Assert.Equal([Color.Black, Color.White, Color.White, Color.Red], new[] { checker.GetPixel(0, 0), checker.GetPixel(1, 0), checker.GetPixel(0, 1), checker.GetPixel(1, 1) });
        Assert.Equal(Color.White, atlas.GetPixel(100, 100));

        var loaded = new List<Texture2D>();
        _host.Runtime.Rendering.GetLoadedTextures(loaded);
        Assert.Equal(["Gui4G 2048x1024", "Checker 2x2", "Made 8x8"], loaded.Select(t => t.Name + " " + t.Width + "x" + t.Height));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_faulty_material_is_one_line_per_fault_and_keeps_the_rest()
    {
        Material material = Resources.Load<Material>("Broken/BadMaterial")!;

        // The whole list is compared, so an extra message, a missing one or a changed order fails.
        // A fault must not end the reading, or the later ones would go unreported.
        Assert.Equal(
            [
                "resources/Broken/BadMaterial.json: field 'glow': unknown field",
                "resources/Broken/BadMaterial.json: field 'colors._Color': expected [r, g, b] or [r, g, b, a]",
                "resources/Broken/BadMaterial.json: field 'floats._Shininess': expected a number",
                "resources/Broken/BadMaterial.json: field 'mainTexture': no texture resource 'Textures/Missing'",
            ],
            _host.Errors.Select(e => e.Message));
        Assert.Equal("Diffuse", material.Shader);
        Assert.Equal(Color.Green, material.GetColor("_TintColor"));
        // The unreadable colour is left out altogether, not stored as some default, while the tint
        // checked above is kept.
        Assert.False(material.HasProperty("_Color"));
    }

    /// <summary>
    /// The first row is a material that names itself as its texture, which would be read without
    /// end if the loop were not noticed. The second names a resource that exists but has the wrong
    /// type.
    /// </summary>
    [Theory]
    [InlineData("Broken/SelfMaterial", "resources/Broken/SelfMaterial.json: field 'mainTexture': 'Broken/SelfMaterial' leads back to a material being read")]
    [InlineData("Broken/MaterialAsTexture", "Resources: 'Materials/Fade' is a Material, not a Texture2D")]
    public void A_texture_path_that_is_no_texture_is_one_line(string path, string expected)
    {
        Material material = Resources.Load<Material>(path)!;

        // Single fails on no error as well as on two, so the fault must be reported, and only
        // once.
        Assert.Equal(expected, Assert.Single(_host.Errors).Message);
        Assert.Null(material.MainTexture);
    }

    [Fact]
    public void A_texture_without_a_size_is_one_line_and_no_texture()
    {
        // Unlike a material, which survives a bad field, a texture with no height gives nothing at
        // all: Load returns null.
        Assert.Null(Resources.Load<Texture2D>("Broken/NoHeight"));
        Assert.Equal("resources/Broken/NoHeight.json: field 'height': expected a whole number of pixels above 0", Assert.Single(_host.Errors).Message);
    }
}
