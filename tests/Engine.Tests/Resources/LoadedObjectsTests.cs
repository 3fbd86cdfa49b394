/*
 * Checks which objects Resources.FindObjectsOfTypeAll lists, in what order, and when they leave
 * the list. The constructor writes a small set of resources and scenes to a temporary folder and
 * starts a host on it; Dispose ends the host and removes the folder. The tests then load, release
 * and change scenes, and compare the list by name. The central rule is that UnloadUnusedAssets
 * drops a resource's textures from the list unless the live scene still reaches them, in which
 * case they stay until that scene goes. TextureHolder and TextureRecord give the scene different
 * ways to reach a texture.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.ResourcesTests;

/// <summary>The inventory of loaded objects: scenes, cached resources and textures, each once.</summary>
public sealed class LoadedObjectsTests : IDisposable
{
    /// <summary>
    /// The fresh GUID gives each test a folder of its own, so tests running side by side do not
    /// share files.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "engine-inventory-" + Guid.NewGuid().ToString("N"));
    private readonly TestHost _host;

    public LoadedObjectsTests()
    {
        Write("Props/Crate", """
            { "objects": [
              { "id": "crate", "name": "Crate", "components": [ { "type": "BoxCollider" } ] },
              { "id": "lid", "name": "Lid", "parent": "crate" } ] }
            """);
        Write("Textures/Atlas", """{ "kind": "texture", "width": 1024, "height": 512 }""");
        Write("Materials/Gui", """{ "kind": "material", "shader": "Unlit", "mainTexture": "Textures/Atlas" }""");
        // This texture is written inside the material and has no file or path of its own, so it
        // can be reached only through the material.
        Write("Materials/Inline", """{ "kind": "material", "mainTexture": { "name": "Inline", "width": 4, "height": 4 } }""");
        // The renderer sits on the child, so the atlas is found only by going down the hierarchy
        // and then through the material.
        Write("Props/Painted", """
            { "objects": [
              { "id": "painted", "name": "Painted" },
              { "id": "coat", "name": "Coat", "parent": "painted",
                "components": [ { "type": "SkinnedMeshRenderer", "fields": { "SharedMaterial": { "resource": "Materials/Gui" } } } ] } ] }
            """);
        Directory.CreateDirectory(Path.Combine(_data, "scenes"));
        // Names the two scenes that the reload test loads by name.
        File.WriteAllText(Path.Combine(_data, "scenes", "build.json"), """{ "scenes": ["Level", "Other"] }""");
        File.WriteAllText(Path.Combine(_data, "scenes", "Level.json"), """
            { "objects": [
              { "name": "Panel", "components": [ { "type": "SkinnedMeshRenderer", "fields": {
                  "SharedMaterials": [ { "resource": "Materials/Gui" }, { "resource": "Materials/Inline" } ] } } ] } ] }
            """);
        File.WriteAllText(Path.Combine(_data, "scenes", "Other.json"), """{ "objects": [ { "name": "Empty" } ] }""");
        // Started last, once the files it is to read are in place.
        _host = new TestHost(_data);
    }

    public void Dispose()
    {
        // The host goes first, so that it is no longer running when its folder is deleted.
        _host.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    private void Write(string path, string json)
    {
        string file = Path.Combine(_data, "resources", path + ".json");
        // Paths such as "Props/Crate" contain a folder, which has to exist before the file can be
        // written.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    /// <summary>
    /// Asking for the base type brings in game objects, components and resources alike. Each
    /// becomes "Name (Type)", and the order is kept, so the tests check it too.
    /// </summary>
    private static string[] Inventory() => Resources.FindObjectsOfTypeAll<EngineObject>().Select(static o => o.ToString()).ToArray();

    [Fact]
    public void Every_object_in_and_out_of_the_scene_is_listed_once_in_a_fixed_order()
    {
        // Placing the template loads it as a resource, so the list holds both the placed copy and
        // the template itself. That is why Lid appears twice: once under Placed, once under Crate.
        _host.LoadSceneJson("""
            { "objects": [
              { "id": "hero", "name": "Hero", "components": [ { "type": "SphereCollider" } ] },
              { "id": "off", "name": "Off", "active": false },
              { "id": "crate", "name": "Placed", "template": "Props/Crate" } ] }
            """);
        // Only the material is asked for; its atlas comes along as its main texture.
        Resources.Load<Material>("Materials/Gui");
        var made = new Texture2D(8, 8) { Name = "Made" };
        var gone = new GameObject("Gone");
        EngineObject.Destroy(gone);
        // Gives the destroyed object a frame to go before the list is read.
        _host.Step();

        // Scene objects with their components (switched off ones too), then resources by path with
        // their hierarchy, then textures no resource lists; the atlas reached through the material
        // and by its own path appears once, the destroyed object not at all.
        Assert.Equal(
            [
                "Hero (GameObject)", "Hero (Transform)", "Hero (SphereCollider)",
                "Off (GameObject)", "Off (Transform)",
                "Placed (GameObject)", "Placed (Transform)", "Placed (BoxCollider)",
                "Lid (GameObject)", "Lid (Transform)",
                "Gui (Material)",
                "Crate (GameObject)", "Crate (Transform)", "Crate (BoxCollider)",
                "Lid (GameObject)", "Lid (Transform)",
                "Atlas (Texture2D)",
                "Made (Texture2D)",
            ],
            Inventory());
        Assert.Equal(["Atlas 1024x512", "Made 8x8"], Resources.FindObjectsOfTypeAll<Texture2D>().Select(static t => t.Name + " " + t.Width + "x" + t.Height));
        // Index 1, because textures that belong to resources come before those made by code.
        Assert.Same(made, Resources.FindObjectsOfTypeAll<Texture2D>()[1]);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Released_resources_and_the_textures_read_with_them_leave_the_list_and_textures_made_by_code_stay()
    {
        Resources.Load<Material>("Materials/Gui");
        var made = new Texture2D(8, 8) { Name = "Made" };

        Resources.UnloadUnusedAssets();

        // Nothing in the scene uses the material's atlas, so it went with the material; code's own stays.
        Assert.Equal(["Made (Texture2D)"], Inventory());
        // The render system's own list has to agree with the inventory.
        var loaded = new List<Texture2D>();
        _host.Runtime.Rendering.GetLoadedTextures(loaded);
        Assert.Equal([made], loaded);
    }

    [Fact]
    public void A_scene_loaded_unloaded_and_reloaded_many_times_lists_the_textures_of_one_load()
    {
        string[] once = [];
        // Every round loads the same scene anew, so a texture left over from an earlier load would
        // lengthen the list and break the comparison with round 0.
        for (int round = 0; round < 30; round++)
        {
            _host.LoadScene("Level");
            _host.Step();
            // Called while the new scene is live: it may clear away what the last load left, but
            // not what this scene uses.
            Resources.UnloadUnusedAssets();
            _host.Step();

            // The scene's textures are in use: they stay, and those of the load before are gone.
            string[] listed = Textures();
            if (round == 0)
            {
                once = listed;
            }

            Assert.Equal(once, listed);
            // Names alone could match a leftover from an earlier load, so this checks that the
            // listed atlas is the very object the live panel uses. SharedMaterial is the first
            // slot, Materials/Gui.
            Assert.Same(GameObject.Find("Panel")!.GetComponent<SkinnedMeshRenderer>()!.SharedMaterial!.MainTexture, Resources.FindObjectsOfTypeAll<Texture2D>()[0]);
        }

        Assert.Equal(["Atlas", "Inline"], once);

        // Once the scene that used them has gone, a released texture is no longer listed.
        _host.LoadScene("Other");
        _host.Step();
        Assert.Empty(Textures());
        Assert.Empty(_host.Errors);

        static string[] Textures() => Resources.FindObjectsOfTypeAll<Texture2D>().Select(static t => t.Name).ToArray();
    }

    /// <summary>
    /// The same atlas is reached in four ways: through a material, directly, through a material
    /// inside a list of plain records, and through a template whose child's renderer uses the
    /// material.
    /// </summary>
    [Theory]
    [InlineData("Held", """{ "resource": "Materials/Gui" }""")]
    [InlineData("Texture", """{ "resource": "Textures/Atlas" }""")]
    [InlineData("Records", """[ { "Label": "a" }, { "Label": "b", "Material": { "resource": "Materials/Gui" } } ]""")]
    [InlineData("Template", """{ "resource": "Props/Painted" }""")]
    public void A_released_texture_that_a_component_of_a_live_scene_holds_stays_listed_until_that_scene_goes(string field, string value)
    {
        // The markers are filled in afterwards, which leaves the JSON braces alone. Matching is
        // case-sensitive, so FIELD does not touch the key "fields".
        _host.LoadSceneJson("""{ "objects": [ { "name": "Holder", "components": [ { "type": "TextureHolder", "fields": { "FIELD": VALUE } } ] } ] }"""
            .Replace("FIELD", field, StringComparison.Ordinal).Replace("VALUE", value, StringComparison.Ordinal));
        _host.Step();

        // Releases the resource while the holder still refers to it, so from here on only the live
        // scene keeps the atlas listed.
        Resources.UnloadUnusedAssets();
        Assert.Equal(["Atlas"], Resources.FindObjectsOfTypeAll<Texture2D>().Select(static t => t.Name));

        // Switched off, it is still in the scene.
        GameObject.Find("Holder")!.SetActive(false);
        _host.Step();
        Assert.Single(Resources.FindObjectsOfTypeAll<Texture2D>());

        // Loading another scene takes the holder away, and the atlas must leave the list without a
        // second release.
        _host.LoadSceneJson("""{ "objects": [ { "name": "Empty" } ] }""");
        _host.Step();
        Assert.Empty(Resources.FindObjectsOfTypeAll<Texture2D>());
        Assert.Empty(_host.Errors);
    }
}

/// <summary>
/// Each test row fills just one of these fields and leaves the others null, so the search for
/// textures in use has to pass over the empty ones and still find the one that is set.
/// </summary>
public sealed class TextureHolder : Behaviour
{
    public Material? Held;
    public Texture2D? Texture;
    public List<TextureRecord>? Records;
    public GameObject? Template;
}

/// <summary>
/// A plain class, not a component, so its material can be found only by looking into the holder's
/// list. In the test the first record has no material and the second does, so the search must not
/// stop at the first.
/// </summary>
public sealed class TextureRecord
{
    public string Label = string.Empty;
    public Material? Material;
}
