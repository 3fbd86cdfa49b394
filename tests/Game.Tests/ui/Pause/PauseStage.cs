using System;
using System.Linq;
using Engine;
using Engine.Testing;
using GuiObjectsDataNamespace;

namespace Talvane.Tests.Ui.Pause;

/// <summary>
/// A small level run through the real loop for the pause menu: the start-up scene (the game and its
/// pad watch), then the HUD with its screen layer and a UI audio source, the sound registry with the
/// given control clicks, a mission with one zone holding a lever 6 m to the right of the player's
/// marker, and the player. Input comes from a script. The opening is over when the stage is made.
/// </summary>
internal sealed class PauseStage : IDisposable
{
    public const string Pad = "Microsoft X-Box 360 pad";

    private const string Scene = """
        { "objects": [
          { "id": "mission", "name": "Mission", "components": [ { "type": "AudioSource" },
            { "type": "Mission", "fields": { "GameZones": [ { "ref": "zone" } ] } }, { "type": "MissionBlackBoard" } ] },
          { "id": "sounds", "name": "Sounds", "components": [ { "type": "SoundDataManager", "fields": { "ControlSounds": [ CLICKS ] } } ] },
          { "id": "hud", "name": "Hud", "components": [ { "type": "AudioSource", "fields": { "PlayOnAwake": false } },
            { "type": "GuiManager", "fields": { "DefaultSpriteUI": { "ref": "ui", "component": "SpriteUI" } } } ] },
          { "id": "ui", "name": "UI", "template": "Gui/UI" },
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
          { "id": "lever", "name": "Lever", "position": [6, 0, 0], "components": [ { "type": "InteractionLever" } ] }
        ] }
        """;

    private readonly GameHost _game;

    /// <param name="frameRate">Frames per second of the engine's clock.</param>
    /// <param name="clicks">The sound registry's control clicks, by resource name.</param>
    public PauseStage(float frameRate = 60f, params string[] clicks)
    {
        _game = new GameHost(frameRate: frameRate);
        Host.Runtime.Input.Source = Input;
        Host.LoadGameObject();
        string list = string.Join(", ", clicks.Select(c => "{ \"resource\": \"" + c + "\" }"));
        Host.LoadSceneJson(Scene.Replace("CLICKS", list, StringComparison.Ordinal), mode: LoadSceneMode.Additive);
        Player = Talvane.Player.Instance!;
        Gui = GuiManager.Instance!;
        Game = Game.Instance!;
        Lever = GameObject.Find("Lever")!.GetComponent<InteractionLever>()!;

        // The opening: the player placed 0.1 s in, the controls slid in after it, the screen clear.
        Host.StepSeconds(0.4f);
        if (!Host.StepUntil(() => Gui.currentAlpha == 0f, 3f))
        {
            throw new InvalidOperationException("the level's opening fade did not end");
        }
    }

    /// <summary>The script the engine reads input from; frames count from the first step.</summary>
    public ScriptedInput Input { get; } = new();

    public TestHost Host => _game.Host;

    /// <summary>The script's number of the next frame.</summary>
    public static int NextFrame => Time.FrameCount + 1;

    public ComponentPlayer Player { get; }

    public PlayerControls Controls => Player.Controls;

    public GuiManager Gui { get; }

    public IngameMenu Menu => Gui.IngameMenu;

    public Game Game { get; }

    public InteractionLever Lever { get; }

    public SpriteUI Layer => Gui.DefaultSpriteUI!;

    /// <summary>The warnings and errors logged so far.</summary>
    public LogEntry[] Complaints => Host.Logs.Where(l => l.Type != LogType.Log).ToArray();

    /// <summary>Where a sprite is drawn: its lower-left pixel.</summary>
    public Vector2 Drawn(Sprite? sprite) => Layer.GetSpritePosition(sprite!);

    /// <summary>The middle of a record's sprite as drawn now.</summary>
    public Vector2 Middle(GuiElementData record) => Drawn(record.Sprite) + new Vector2(record.Sprite!.width / 2f, record.Sprite.height / 2f);

    /// <summary>Opens the pause menu the way the pause button does and steps until it is on.</summary>
    public void Pause()
    {
        Gui.ShowIngameMenu();
        if (!Host.StepUntil(() => Menu.IsOn == IngameMenu.E_ShowState.On, 1f))
        {
            throw new InvalidOperationException("the pause menu did not open");
        }
    }

    /// <summary>A one-frame touch on the middle of a record's sprite in the next frame.</summary>
    public void Tap(GuiElementData record) => Input.Tap(0, Middle(record), NextFrame);

    /// <summary>Taps a page button and steps until its press animation has run its action.</summary>
    public void Press(GuiElementData record)
    {
        Tap(record);
        Host.Step();
        if (!Host.StepUntil(() => !Menu.buttonPressed, 1f))
        {
            throw new InvalidOperationException("the press did not end");
        }
    }

    /// <summary>A key down in the next frame, up in the one after.</summary>
    public void Key(KeyCode key)
    {
        Input.Hold(key, NextFrame, 1);
        Host.Step();
    }

    public void Dispose() => _game.Dispose();
}
