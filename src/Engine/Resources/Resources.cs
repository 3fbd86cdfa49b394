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

    /// <summary>Releases resources nothing refers to (here: forgets the cache).</summary>
    public static void UnloadUnusedAssets() => Runtime.Current.Resources.UnloadUnused();

    /// <summary>The resource at <paramref name="path"/>, whatever it is.</summary>
    public static EngineObject? Load(string path) => Runtime.Current.Resources.Load(path, typeof(EngineObject));
}
