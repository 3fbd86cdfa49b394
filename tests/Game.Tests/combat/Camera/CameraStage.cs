using System;
using Engine;
using Engine.Testing;

namespace Talvane.Tests.Combat;

/// <summary>
/// A level for the follow camera run through the real loop: the game in chapter mode, one zone the
/// player opens at its marker (rotated by <c>spawnYaw</c>), the HUD, and the camera rig: "CameraRig"
/// (camera animations "showGate01", 3 s, and "shakeCombo3"; the follow camera aimed at the player)
/// over "Main Camera" (the shake clips). The player is a full character with its camera offset; its
/// mind is off.
/// </summary>
internal sealed class CameraStage : IDisposable
{
    private const string Scene = """
        { "objects": [
          { "id": "mission", "name": "Mission", "components": [
            { "type": "Mission", "fields": { "GameZones": [ { "ref": "zone" } ] } }, { "type": "MissionBlackBoard" } ] },
          { "id": "sounds", "name": "Sounds", "components": [ { "type": "SoundDataManager" } ] },
          { "id": "hud", "name": "Hud", "components": [ { "type": "GuiManager", "fields": { "DefaultSpriteUI": { "ref": "ui", "component": "SpriteUI" } } } ] },
          { "id": "ui", "name": "UI", "template": "Gui/UI" },
          { "id": "camera", "name": "Main Camera", "tag": "MainCamera", "parent": "rig",
            "components": [ { "type": "Camera", "fields": { "FieldOfView": 50 } },
              { "type": "Animation", "fields": { "Clips": { "resource": "Camera/CameraShakes" }, "PlayAutomatically": false } } ] },
          { "id": "ground", "name": "Ground", "layer": 10, "position": [0, -0.5, 0],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [100, 1, 100] } } ] },
          { "id": "spawn", "name": "Spawn", "position": [2, 0, 3], "rotation": [0, YAW, 0], "components": [ { "type": "SpawnPointPlayer" } ] },
          { "id": "zone", "name": "Zone", "position": [0, 1, 0], "components": [
            { "type": "BoxCollider", "fields": { "IsTrigger": true, "Size": [40, 4, 40] } },
            { "type": "GameZone", "fields": { "PlayerSpawn": { "ref": "spawn" } } } ] },
          { "id": "hero", "name": "Hero", "position": [0, 0, -30], "components": [
            { "type": "Animation", "fields": { "Clips": { "resource": "Clips/Player" }, "PlayAutomatically": false } },
            { "type": "AnimSetPlayer" },
            { "type": "CharacterController", "fields": { "Center": [0, 1, 0], "Radius": 0.4, "Height": 2 } },
            { "type": "AudioSource" }, { "type": "ComponentPlayer" },
            { "type": "Agent", "fields": { "BlackBoard": { "IsPlayer": true, "MaxHealth": 100 } } },
            { "type": "AnimComponent", "fields": { "TypeOfFSM": 0 } },
            { "type": "CameraOffsetBehaviour" } ] },
          { "id": "rig", "name": "CameraRig", "position": [0, 20, -20], "components": [
            { "type": "Animation", "fields": { "Clips": { "resource": "Camera/CameraAnimations" }, "PlayAutomatically": false } },
            { "type": "CameraBehaviour", "fields": { "Target": { "ref": "hero" } } } ] }
          EXTRA
        ] }
        """;

    private readonly GameHost _game = new();

    /// <summary>The level, opened: the player stands at its marker. <paramref name="extra"/>: scene objects, each starting with a comma.</summary>
    public CameraStage(float spawnYaw = 0f, string extra = "")
    {
        Host.LoadGameObject();
        Game.Instance!.StartChapterMode(0);
        Host.Step();
        Game.Instance!.CurrentGameZone = 0;
        string yaw = spawnYaw.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Host.LoadSceneJson(Scene.Replace("YAW", yaw, StringComparison.Ordinal).Replace("EXTRA", extra, StringComparison.Ordinal));
        Host.Step(10);
        Hero = Talvane.Player.Instance!.Owner!;
        Hero.BlackBoard.DontUpdate = true;
        Camera = CameraBehaviour.Instance!;
        Offset = Hero.GetComponent<CameraOffsetBehaviour>()!;
        Gui = GuiManager.Instance!;
    }

    public TestHost Host => _game.Host;

    /// <summary>The player's agent.</summary>
    public Agent Hero { get; }

    public CameraBehaviour Camera { get; }

    public CameraOffsetBehaviour Offset { get; }

    public GuiManager Gui { get; }

    /// <summary>The rig's transform, which the follow camera moves.</summary>
    public Transform Rig => Camera.Transform;

    public static Engine.Camera Main => Engine.Camera.Main!;

    public void Dispose() => _game.Dispose();
}
