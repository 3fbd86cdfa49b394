using Engine;
using Engine.Testing;

namespace Talvane.Tests;

/// <summary>
/// The persistent game object alone (without the achievements component, which tests add when they
/// need it). The start-up scene itself goes on to the main menu in its first frame, which would
/// replace a test's own scene.
/// </summary>
public static class GameObjectScene
{
    /// <summary>The scene's name in the load history.</summary>
    public const string Name = "GameObject";

    private const string Json = """
        { "objects": [ { "id": "game", "name": "Game", "components": [
            { "type": "Game" }, { "type": "Gamepad" } ] } ] }
        """;

    /// <summary>Loads the game object's scene now, as the single scene or added to the current ones.</summary>
    public static void LoadGameObject(this TestHost host, LoadSceneMode mode = LoadSceneMode.Single)
    {
        System.ArgumentNullException.ThrowIfNull(host);
        host.Runtime.Scenes.AddInlineScene(Name, Json);
        host.Runtime.Scenes.LoadSceneNow(Name, mode);
    }
}
