using System;
using System.Linq;
using Engine;
using Engine.Testing;
using GuiObjectsDataNamespace;

namespace Talvane.Tests.Ui.Score;

/// <summary>
/// The shipped score screen on a 960 x 640 screen after a run of the given game type: the mode is
/// started from the start scene's game object (its own loads run), the run's score and statistics
/// are set, then "ScoreScreen" loads and builds in one frame. Input is scripted, in frames counted
/// from the first frame after the build.
/// </summary>
internal sealed class ScoreStage : IDisposable
{
    public const string Pad = "Microsoft X-Box 360 pad";

    private readonly GameHost _game = new();
    private readonly long _base;

    /// <param name="setUp">Sets the run's score and statistics before the screen loads.</param>
    /// <param name="signIn">Signs a player in before the screen is built.</param>
    /// <param name="pad">Connects a pad from the first frame.</param>
    public ScoreStage(E_GameType type = E_GameType.SinglePlayer, Action<Game>? setUp = null, Action<ScoreManager>? signIn = null, bool pad = false)
    {
        Talvane.Tests.Services.Achievements.RecordingAchievementService.Install();
        Host.Runtime.Display.SetResolution(960, 640);
        var input = new ScriptedInput();
        if (pad)
        {
            input.Joysticks(1, Pad);
        }

        Host.Runtime.Input.Source = input;
        Host.LoadGameObject();
        Game = Game.Instance!;
        switch (type)
        {
            case E_GameType.SinglePlayer:
                PlayerPreferences.SetInt("firstTime", 1);
                Game.StartNewGame(E_GameDifficulty.Normal);
                break;
            case E_GameType.ChapterOnly:
                Game.StartChapterMode(0);
                break;
            case E_GameType.Survival:
                Game.StartSurvivalMode();
                break;
            case E_GameType.Tutorial:
                Game.StartTutorial();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type));
        }

        // The mode's own loads run; the pad, when there is one, is seen by now.
        Host.Step(pad ? 3 : 1);
        Game.GameDifficulty = E_GameDifficulty.Normal;
        Game.Score = 0;
        setUp?.Invoke(Game);
        Host.LoadScene("ScoreScreen");
        Manager = EngineObject.FindObjectOfType<ScoreManager>()!;
        signIn?.Invoke(Manager);
        Input = new ScriptedInput();
        Host.Runtime.Input.Source = Input;
        Host.ClearLogs();
        Host.Step();
        _base = Host.Runtime.Clock.FrameCount;
    }

    public TestHost Host => _game.Host;

    public Game Game { get; }

    public ScoreManager Manager { get; }

    public SpriteUI Layer => Manager.DefaultSpriteUI!;

    /// <summary>The input of the frames after the build; frame 1 is the next step.</summary>
    public ScriptedInput Input { get; }

    /// <summary>The input frame of the next step.</summary>
    public int Next => (int)(Host.Runtime.Clock.FrameCount - _base + 1);

    /// <summary>The scenes loaded since the score screen, in order.</summary>
    public string[] LoadsAfter => Host.Runtime.Scenes.LoadHistory.SkipWhile(s => s != "ScoreScreen").Skip(1).ToArray();

    /// <summary>The score screen's button sounds played so far.</summary>
    public int ButtonSounds => Host.Runtime.Audio.Plays.Count(p => p.Clip == "ScoreButton");

    /// <summary>The number a digit row shows, read from its sprites: "-25", "0", "" when all are hidden.</summary>
    public string Shown(GuiNumbers row)
    {
        string text = row.Minus is { hidden: false } ? "-" : string.Empty;
        for (int i = row.Sprites.Length - 1; i >= 0; i--)
        {
            if (row.Sprites[i] is { hidden: false } sprite)
            {
                text += Digit(row, sprite);
            }
        }

        return text;
    }

    /// <summary>Where a sprite stands, in screen pixels from the lower-left corner.</summary>
    public Vector2 At(Sprite sprite) => Layer.GetSpritePosition(sprite);

    /// <summary>A key goes down in the next frame and up in the one after.</summary>
    public void Press(KeyCode key) => Input.Hold(key, Next, 1);

    /// <summary>The stick pushed left (-1) or right (+1) for two frames, then let go for two.</summary>
    public void Push(float direction)
    {
        Input.Axis("Horizontal", direction, Next, Next + 1);
        Host.Step(4);
    }

    public void Dispose() => _game.Dispose();

    private char Digit(GuiNumbers row, Sprite sprite)
    {
        for (int d = 0; d < 10; d++)
        {
            if (sprite.lowerLeftUV.Equals(Layer.PixelCoordToUVCoord(row.UvLeft + (d * row.UvWidth), row.UvTop)))
            {
                return (char)('0' + d);
            }
        }

        return '?';
    }
}
