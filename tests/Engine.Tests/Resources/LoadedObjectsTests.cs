using System;
using System.IO;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.ResourcesTests;

/// <summary>The inventory of loaded objects: scenes, cached resources and textures, each once.</summary>
public sealed class LoadedObjectsTests : IDisposable
{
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
        _host = new TestHost(_data);
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    private void Write(string path, string json)
    {
        string file = Path.Combine(_data, "resources", path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    private static string[] Inventory() => Resources.FindObjectsOfTypeAll<EngineObject>().Select(static o => o.ToString()).ToArray();

    [Fact]
    public void Every_object_in_and_out_of_the_scene_is_listed_once_in_a_fixed_order()
    {
        _host.LoadSceneJson("""
            { "objects": [
              { "id": "hero", "name": "Hero", "components": [ { "type": "SphereCollider" } ] },
              { "id": "off", "name": "Off", "active": false },
              { "id": "crate", "name": "Placed", "template": "Props/Crate" } ] }
            """);
        Resources.Load<Material>("Materials/Gui");
        var made = new Texture2D(8, 8) { Name = "Made" };
        var gone = new GameObject("Gone");
        EngineObject.Destroy(gone);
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
        Assert.Same(made, Resources.FindObjectsOfTypeAll<Texture2D>()[1]);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Released_resources_leave_the_list_and_textures_made_in_the_run_stay()
    {
        Resources.Load<Material>("Materials/Gui");

        Resources.UnloadUnusedAssets();

        // The material is no longer cached; its atlas was made in this run, so it still counts as loaded.
        Assert.Equal(["Atlas (Texture2D)"], Inventory());
    }
}
