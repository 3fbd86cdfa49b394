using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// The inventory of what a runtime holds, for diagnostics: every object of the scenes (switched off
/// ones too) in creation order, each followed by its components; then the resources loaded by path and
/// still cached, in path order, a template with its whole hierarchy and components; then every texture
/// made or loaded that is not listed yet and still alive (see <see cref="RenderSystem.GetLoadedTextures"/>).
/// Each object appears once; destroyed ones are left out.
/// It walks and allocates: for logs and tools, never for the game loop.
/// </summary>
internal static class LoadedObjects
{
    public static void Collect(Runtime runtime, List<EngineObject> results)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var seen = new HashSet<EngineObject>(ReferenceEqualityComparer.Instance);
        foreach (GameObject go in runtime.AllObjects)
        {
            AddObject(go, results, seen, withChildren: false);
        }

        var resources = new List<EngineObject>();
        runtime.Resources.GetLoaded(resources);
        foreach (EngineObject resource in resources)
        {
            if (resource is GameObject template)
            {
                AddObject(template, results, seen, withChildren: true);
            }
            else
            {
                Add(resource, results, seen);
            }
        }

        var textures = new List<Texture2D>();
        runtime.Rendering.GetLoadedTextures(textures);
        foreach (Texture2D texture in textures)
        {
            Add(texture, results, seen);
        }
    }

    private static void AddObject(GameObject go, List<EngineObject> results, HashSet<EngineObject> seen, bool withChildren)
    {
        if (!Add(go, results, seen))
        {
            return;
        }

        foreach (Component component in go.Components)
        {
            Add(component, results, seen);
        }

        if (withChildren)
        {
            Transform transform = go.Transform;
            for (int i = 0; i < transform.ChildCount; i++)
            {
                AddObject(transform.GetChild(i).GameObject, results, seen, withChildren: true);
            }
        }
    }

    private static bool Add(EngineObject obj, List<EngineObject> results, HashSet<EngineObject> seen)
    {
        if (obj.IsDestroyed || !seen.Add(obj))
        {
            return false;
        }

        results.Add(obj);
        return true;
    }
}
