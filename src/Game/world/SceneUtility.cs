using Engine;

namespace Talvane;

/// <summary>Every scene load of the game goes through here.</summary>
public static class SceneUtility
{
    /// <summary>Asks the engine to load a scene by build index.</summary>
    public static void Load(int sceneIndex, LoadSceneMode mode) => Scenes.LoadScene(sceneIndex, mode);

    /// <summary>Asks the engine to load a scene by name.</summary>
    public static void Load(string sceneName, LoadSceneMode mode) => Scenes.LoadScene(sceneName, mode);
}
