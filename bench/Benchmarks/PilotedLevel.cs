using System;
using System.IO;
using Engine;
using Talvane;
using Talvane.Host;

namespace Benchmarks;

/// <summary>
/// The main job without its printing: the first chapter started from the start scene's game object,
/// the pilot playing through the pad and the timeline watch reading the game after every frame, on
/// the shipped level01, until the score screen. Also compiled into the tests, which check that its
/// first fight allocates nothing.
/// </summary>
internal sealed class PilotedLevel : IDisposable
{
    /// <summary>Frames from the start into the first fight (seed 1): its enemies are out, it runs to about frame 1535.</summary>
    public const int FightWarmUpFrames = 250;

    /// <summary>Frames of the first fight measured after <see cref="FightWarmUpFrames"/>; two kills fall in them.</summary>
    public const int FightFrames = 1000;

    private const string StartScene = "Startup";
    private const string ScoreScreen = "ScoreScreen";

    private readonly string _folder;
    private readonly GameWatch? _watch;

    private PilotedLevel(int seed, bool watch)
    {
        _folder = Path.Combine(Path.GetTempPath(), "pilot-bench-" + Guid.NewGuid().ToString("N"));
        GameStatics.Reset();
        ComponentTypes.Register(typeof(Game).Assembly);
        Runtime = new Runtime(new RuntimeOptions { DataPath = Engine.Testing.TestHost.FindDataFolder(), PersistentDataPath = _folder, Seed = seed });
        Log.Handler = SilentLogHandler.Instance;
        Runtime.Input.Source = new Pilot();
        _watch = watch ? new GameWatch(Runtime, new Timeline()) : null;
        Runtime.Scenes.LoadSceneNow(StartScene);

        // The start-up hands over to the main menu within its first frames; the chapter starts from
        // there, as the host starts it (started earlier, the main menu's load would replace it).
        for (int i = 0; i < 60 && Runtime.Scenes.ActiveSceneName == StartScene; i++)
        {
            Runtime.Step();
        }

        Game.Instance!.StartChapterMode(0);
    }

    public Runtime Runtime { get; }

    /// <summary>The level reached its end.</summary>
    public bool Ended => Runtime.Scenes.ActiveSceneName == ScoreScreen;

    /// <summary>Starts the chapter; without the watch only the game and the pilot run.</summary>
    public static PilotedLevel Start(int seed = 1, bool watch = true) => new(seed, watch);

    /// <summary>One frame and the watch's look at it.</summary>
    public void Frame()
    {
        Runtime.Step();
        _watch?.Observe();
    }

    /// <summary>Plays to the level's end (at most ten game minutes); the game seconds it took.</summary>
    public double PlayToEnd()
    {
        for (int i = 0; i < 60 * 600 && !Ended; i++)
        {
            Frame();
        }

        return Runtime.Clock.FrameGameTimeSeconds;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        GameStatics.Reset();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
