using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.Testing;

namespace Talvane.Tests.Combat.Player;

/// <summary>
/// A small level run through the real loop: the start-up scene (the game and its pad watch), then
/// ground, a main camera turned by a yaw, the HUD with its screen layer, a mission with one zone holding a lever 6 m to
/// the right of the player's marker, and the player with its animation kit, placed at the origin
/// facing +z by the opening (the screen layer borrows the decal atlas: the tests read where controls are
/// drawn, not what). Input comes from a script; a probe notes the controls every frame
/// after the player's own step.
/// </summary>
internal sealed class PlayerStage : IDisposable
{
    private const string Scene = """
        { "objects": [
          { "id": "mission", "name": "Mission", "components": [ { "type": "AudioSource" },
            { "type": "Mission", "fields": { "GameZones": [ { "ref": "zone" } ] } }, { "type": "MissionBlackBoard" } ] },
          { "id": "hud", "name": "Hud", "components": [ { "type": "GuiManager", "fields": { "DefaultSpriteUI": { "ref": "ui", "component": "SpriteUI" } } } ] },
          { "id": "ui", "name": "UI", "template": "Gui/UI" },
          { "id": "decals", "name": "SpriteEffects", "template": "Decals/SpriteEffects" },
          CAMERA
          { "id": "ground", "name": "Ground", "layer": 10, "position": [0, -0.5, 0],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [200, 1, 200] } } ] },
          { "id": "hero", "name": "Hero", "position": [0, 0, -20], "components": [
            { "type": "Animation", "fields": { "Clips": { "resource": "Clips/Player" }, "PlayAutomatically": false } },
            { "type": "AnimSetPlayer" },
            { "type": "CharacterController", "fields": { "Center": [0, 1, 0], "Radius": 0.4, "Height": 2 } },
            { "type": "AudioSource" },
            { "type": "Agent", "fields": { "Experience": 0, "BlackBoard": { "IsPlayer": true, "MaxHealth": 100 } } },
            { "type": "AnimComponent" }, { "type": "ComponentPlayer" } ] },
          { "id": "heroRoot", "name": "root", "parent": "hero" },
          { "id": "spawn", "name": "Spawn", "position": [0, 0.5, 0], "components": [ { "type": "SpawnPointPlayer" } ] },
          { "id": "zone", "name": "Zone", "position": [0, 1, 0], "components": [
            { "type": "BoxCollider", "fields": { "IsTrigger": true, "Size": [30, 4, 30] } },
            { "type": "GameZone", "fields": { "PlayerSpawn": { "ref": "spawn" }, "InteractionObjects": [ { "ref": "lever" } ] } } ] },
          { "id": "lever", "name": "Lever", "position": [6, 0, 0], "components": [ { "type": "InteractionLever" } ] },
          { "id": "probe", "name": "Probe", "components": [ { "type": "ControlsProbe" } ] }
        ] }
        """;

    private const string CameraObject = """
          { "id": "camera", "name": "Camera", "tag": "MainCamera", "position": [0, 10, -10], "rotation": [35, YAW, 0],
            "components": [ { "type": "Camera" } ] },
        """;

    private readonly GameHost _game = new();

    /// <summary>
    /// The stage; the camera looks along <paramref name="cameraYaw"/> degrees, or there is no camera.
    /// With <paramref name="survival"/> the game starts the survival mode first and the stage replaces its scene;
    /// <paramref name="startMode"/> starts another mode that way.
    /// </summary>
    public PlayerStage(float? cameraYaw = 0f, bool survival = false, Action<Game>? startMode = null)
    {
        Host.Runtime.Input.Source = Input;
        Host.LoadGameObject();
        LoadSceneMode mode = LoadSceneMode.Additive;
        startMode ??= survival ? g => g.StartSurvivalMode() : null;
        if (startMode is not null)
        {
            startMode(Game.Instance!);
            Host.Step();
            mode = LoadSceneMode.Single;
        }

        string camera = cameraYaw is { } yaw
            ? CameraObject.Replace("YAW", yaw.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            : string.Empty;
        Host.LoadSceneJson(Scene.Replace("CAMERA", camera, StringComparison.Ordinal), mode: mode);
        Component = Talvane.Player.Instance!;
        Hero = Component.Owner!;
        Zone = GameObject.Find("Zone")!.GetComponent<GameZone>()!;
        Lever = GameObject.Find("Lever")!.GetComponent<InteractionLever>()!;
        Probe = GameObject.Find("Probe")!.GetComponent<ControlsProbe>()!;
        Gui = GuiManager.Instance!;
    }

    /// <summary>The script the engine reads input from; frames count from the first step.</summary>
    public ScriptedInput Input { get; } = new();

    public TestHost Host => _game.Host;

    /// <summary>The script's number of the next frame: the script was set before the first step.</summary>
    public static int NextFrame => Time.FrameCount + 1;

    public ComponentPlayer Component { get; }

    public PlayerControls Controls => Component.Controls;

    public Agent Hero { get; }

    public GameZone Zone { get; }

    public InteractionLever Lever { get; }

    public ControlsProbe Probe { get; }

    public GuiManager Gui { get; }

    /// <summary>The HUD's screen layer, where the on-screen controls are drawn.</summary>
    public SpriteUI Layer => Gui.DefaultSpriteUI!;

    /// <summary>Where a control's sprite is drawn: its lower-left pixel.</summary>
    public Vector2 Drawn(Sprite? sprite) => Layer.GetSpritePosition(sprite!);

    /// <summary>The warnings and errors logged so far.</summary>
    public LogEntry[] Complaints => Host.Logs.Where(l => l.Type != LogType.Log).ToArray();

    /// <summary>The opening: the start, the player placed at the marker 0.1 s later, and a few frames after.</summary>
    public void Open() => Host.StepSeconds(0.2f);

    /// <summary>The opening and the on-screen controls' slides in after it, which end 0.1 s after the placing.</summary>
    public void OpenAndSettle() => Host.StepSeconds(0.4f);

    /// <summary>An enemy standing at an offset from the player, in the zone's list.</summary>
    public Agent Enemy(string name, Vector3 offset)
    {
        var body = new GameObject(name);
        body.Transform.Position = Hero.Position + offset;
        Agent enemy = body.AddComponent<Agent>();
        Zone.AddEnemy(enemy);
        return enemy;
    }

    /// <summary>The HUD's control calls of one name.</summary>
    public IEnumerable<GuiCall> GuiCalls(string name) => Gui.ControlCalls.Where(c => c.Name == name);

    public void Dispose() => _game.Dispose();
}

/// <summary>Notes the controls after the player's step of every frame: a button's status and whether its ring is drawn.</summary>
public sealed class ControlsProbe : Behaviour, IUpdate
{
    /// <summary>The button whose status is noted.</summary>
    public PlayerControls.E_ButtonsName Watched { get; set; } = PlayerControls.E_ButtonsName.AttackX;

    /// <summary>Per frame: the watched button's status and the level time.</summary>
    public List<(PlayerControls.E_ButtonStatus Status, float Time)> Statuses { get; } = new();

    /// <summary>Per frame: whether the ring of the watched button was shown (false for a button without one).</summary>
    public List<bool> Rings { get; } = new();

    public void Update()
    {
        if (Talvane.Player.Instance is { } player)
        {
            Statuses.Add((player.Controls[Watched].Status, Time.TimeSinceLevelLoad));
            Sprite? ring = Watched switch
            {
                PlayerControls.E_ButtonsName.AttackX => GuiObjectsDataNamespace.GuiButtonSelect.SpriteX,
                PlayerControls.E_ButtonsName.AttackO => GuiObjectsDataNamespace.GuiButtonSelect.SpriteO,
                PlayerControls.E_ButtonsName.Roll => GuiObjectsDataNamespace.GuiButtonSelect.SpriteRoll,
                PlayerControls.E_ButtonsName.Use => GuiObjectsDataNamespace.GuiButtonSelect.SpriteUse,
                _ => null,
            };
            Rings.Add(ring is { hidden: false });
        }
    }
}
