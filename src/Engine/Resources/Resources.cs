using System.Collections.Generic;

namespace Engine;

/// <summary>The running engine's resources by path.</summary>
public static class Resources
{
    /// <summary>The resource at <paramref name="path"/> if it is a <typeparamref name="T"/>; none (with one log line) otherwise.</summary>
    public static T? Load<T>(string path)
        where T : EngineObject
        => Runtime.Current.Resources.Load<T>(path);

    /// <summary>True when a resource file has that path.</summary>
    public static bool Exists(string path) => Runtime.Current.Resources.Exists(path);

    /// <summary>
    /// Releases resources nothing refers to: forgets the cache, so the next load reads them again, and the
    /// textures read with them leave the loaded textures unless a live scene uses them.
    /// </summary>
    public static void UnloadUnusedAssets() => Runtime.Current.Resources.UnloadUnused();

    /// <summary>The resource at <paramref name="path"/>, whatever it is.</summary>
    public static EngineObject? Load(string path) => Runtime.Current.Resources.Load(path, typeof(EngineObject));

    /// <summary>
    /// Every loaded object of the type, in or out of a scene: scene objects (switched off ones too)
    /// with their components in creation order, then the cached resources by path (templates with
    /// their objects and components), then the other textures alive: made by code, or read with released
    /// resources and still used by a live scene. For diagnostics only.
    /// </summary>
    public static T[] FindObjectsOfTypeAll<T>()
        where T : EngineObject
    {
        var all = new List<EngineObject>();
        LoadedObjects.Collect(Runtime.Current, all);
        var results = new List<T>();
        foreach (EngineObject obj in all)
        {
            if (obj is T t)
            {
                results.Add(t);
            }
        }

        return results.ToArray();
    }
}
