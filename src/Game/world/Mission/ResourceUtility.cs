using Engine;

namespace Talvane;

/// <summary>Loaders by resource path. Nothing calls them: the pools ask the engine directly.</summary>
public static class ResourceUtility
{
    /// <summary>The object template at a resource path; none (with the engine's log line) when there is none.</summary>
    public static GameObject? LoadPrefab(string resourcePath) => Resources.Load<GameObject>(resourcePath);

    /// <summary>The resource of the asked type at a resource path.</summary>
    public static T? Load<T>(string resourcePath)
        where T : EngineObject
        => Resources.Load<T>(resourcePath);
}
