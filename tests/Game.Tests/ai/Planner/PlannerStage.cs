using System;
using Engine;
using Engine.Testing;

namespace Talvane.Tests.Ai.Planner;

/// <summary>
/// A small level for planner tests: ground, the mission with its AI notes, the player at the origin
/// facing +z and an enemy 3 m ahead of it facing the player.
/// </summary>
internal sealed class PlannerStage : IDisposable
{
    private const string Scene = """
        { "objects": [
          { "id": "mission", "name": "Mission", "components": [ { "type": "Mission" }, { "type": "MissionBlackBoard" } ] },
          { "id": "ground", "name": "Ground", "layer": 10, "position": [0, -0.5, 0],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [40, 1, 40] } } ] },
          { "id": "hero", "name": "Hero", "position": [0, 0, 0], "components": [ HERO_SET
            { "type": "CharacterController" }, { "type": "AudioSource" },
            { "type": "Agent", "fields": { "BlackBoard": { "IsPlayer": true, "MaxHealth": 100 } } } ] },
          { "id": "foe", "name": "Foe", "position": [0, 0, 3], "rotation": [0, 180, 0], "components": [ FOE_SET
            { "type": "CharacterController" }, { "type": "AudioSource" },
            { "type": "Agent", "fields": { "BlackBoard": { "MaxHealth": 100 } } } ] }
        ] }
        """;

    private readonly GameHost _game = new();

    /// <summary>The stage; each character may carry an animation set on its shipped clip table ("AnimSetPlayer", "Clips/Player").</summary>
    public PlannerStage((string Set, string Clips)? heroSet = null, (string Set, string Clips)? foeSet = null)
    {
        // The start scene brings the persistent game object.
        _game.Host.LoadGameObject();
        string scene = Scene.Replace("HERO_SET", Components(heroSet), StringComparison.Ordinal)
            .Replace("FOE_SET", Components(foeSet), StringComparison.Ordinal);
        _game.Host.LoadSceneJson(scene, mode: LoadSceneMode.Additive);
        Hero = GameObject.Find("Hero")!.GetComponent<Agent>()!;
        Foe = GameObject.Find("Foe")!.GetComponent<Agent>()!;
        MissionBlackBoard.Instance!.LastAttackTime = -100f;
    }

    public TestHost Host => _game.Host;

    public Agent Hero { get; }

    public Agent Foe { get; }

    public void Dispose() => _game.Dispose();

    private static string Components((string Set, string Clips)? set) => set is { } s
        ? "{ \"type\": \"Animation\", \"fields\": { \"Clips\": { \"resource\": \"" + s.Clips + "\" }, \"PlayAutomatically\": false } }, { \"type\": \"" + s.Set + "\" },"
        : string.Empty;
}
