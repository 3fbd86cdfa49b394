namespace Engine;

/// <summary>The running engine's scene loads.</summary>
public static class Scenes
{
    /// <summary>The scene last loaded as the single scene.</summary>
    public static string ActiveSceneName => Runtime.Current.Scenes.ActiveSceneName;

    /// <summary>Queues a load by name for the end of the frame.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Runtime.Current.Scenes.LoadScene(name, mode);

    /// <summary>Queues a load by build index for the end of the frame.</summary>
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Runtime.Current.Scenes.LoadScene(buildIndex, mode);
}
