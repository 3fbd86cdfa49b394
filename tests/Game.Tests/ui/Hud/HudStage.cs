using System;
using Engine;
using Engine.Testing;
using GuiObjectsDataNamespace;

namespace Talvane.Tests;

/// <summary>
/// A 960 x 640 screen with the game, the GUI manager and its screen layer (the shipped HUD atlas),
/// run through the real loop: the manager has started, the HUD is shown (as a level's reset leaves
/// it) and the opening fade is over unless <c>keepOpening</c>.
/// </summary>
internal sealed class HudStage : IDisposable
{
    public const float Frame = 1f / 60f;

    private const string Scene = """
        { "objects": [
          { "id": "game", "name": "Game", "components": [ { "type": "Game" } ] },
          { "id": "hud", "name": "Hud", "components": [ { "type": "AudioSource" },
            { "type": "GuiManager", "fields": { "DefaultSpriteUI": { "ref": "ui", "component": "SpriteUI" } } } ] },
          { "id": "ui", "name": "UI", "template": "Gui/UI" }PAD
        ] }
        """;

    private readonly GameHost _game = new();

    /// <param name="keepOpening">Leave the scene as it starts: black, the HUD not yet shown.</param>
    /// <param name="pad">The name of a pad connected from the first frame, with the game's pad watch.</param>
    public HudStage(bool keepOpening = false, string? pad = null)
    {
        Host.Runtime.Display.SetResolution(960, 640);
        if (pad is not null)
        {
            var input = new ScriptedInput();
            input.Joysticks(1, pad);
            Host.Runtime.Input.Source = input;
        }

        Host.LoadSceneJson(Scene.Replace("PAD", pad is null ? string.Empty : """, { "id": "pad", "name": "Gamepad", "components": [ { "type": "Gamepad" } ] }""", StringComparison.Ordinal));
        Host.Step();
        Gui = GuiManager.Instance!;
        Game = Game.Instance!;
        Game.GameState = E_GameState.Game;
        if (!keepOpening)
        {
            Host.StepSeconds(1.1f);
            Gui.Reset();
        }
    }

    public TestHost Host => _game.Host;

    public GuiManager Gui { get; }

    public Game Game { get; }

    public GuiHud Hud => Gui.GuiHud;

    public SpriteUI Layer => Gui.DefaultSpriteUI!;

    /// <summary>The atlas coordinate of a pixel position of the HUD atlas.</summary>
    public Vector2 Uv(int x, int y) => Layer.PixelCoordToUVCoord(x, y);

    /// <summary>The number a digit row shows, read from its sprites ("" when all are hidden).</summary>
    public string Shown(GuiNumbers row)
    {
        string text = string.Empty;
        for (int i = row.Sprites.Length - 1; i >= 0; i--)
        {
            if (row.Sprites[i] is { hidden: false } sprite)
            {
                text += Digit(row, sprite);
            }
        }

        return text;
    }

    /// <summary>The digit a sprite of a row shows, '?' for a picture outside the strip.</summary>
    public char Digit(GuiNumbers row, Sprite sprite)
    {
        for (int d = 0; d < 10; d++)
        {
            if (sprite.lowerLeftUV.Equals(Uv(row.UvLeft + (d * row.UvWidth), row.UvTop)))
            {
                return (char)('0' + d);
            }
        }

        return '?';
    }

    public void Dispose() => _game.Dispose();
}
