using System;
using System.Collections.Generic;
using Engine;

namespace Talvane.Tests.Ui.Comics;

/// <summary>
/// The start-up scene's game object on the bundled data, with input fed frame by frame: keys, the
/// stick and taps on the comic's buttons where the main camera shows them.
/// </summary>
internal sealed class ComicsStage : IDisposable
{
    private readonly GameHost _game = new();
    private readonly StageInput _input = new();

    public ComicsStage(string? joystick = null)
    {
        Runtime.Input.Source = _input;
        if (joystick is not null)
        {
            _input.Next.Add(InputEvent.Joysticks(joystick));
        }

        Host.LoadGameObject();
        Host.Step(2);
    }

    public Engine.Testing.TestHost Host => _game.Host;

    public Runtime Runtime => _game.Runtime;

    public Game Game => Game.Instance!;

    public IReadOnlyList<string> History => Runtime.Scenes.LoadHistory;

    /// <summary>The comic's viewer once it has started; none before.</summary>
    public ComixLevel? Viewer => EngineObject.FindObjectOfType<ComixLevel>() is { Music: not null } viewer ? viewer : null;

    /// <summary>Click sounds played so far.</summary>
    public int Clicks
    {
        get
        {
            int n = 0;
            foreach (AudioPlay play in Runtime.Audio.Plays)
            {
                n += play.Clip.StartsWith("ComixClick", StringComparison.Ordinal) ? 1 : 0;
            }

            return n;
        }
    }

    public void Dispose() => _game.Dispose();

    /// <summary>Loads a comic scene as a level change would and waits for its viewer to start.</summary>
    public ComixLevel Open(string scene)
    {
        Host.LoadScene(scene);
        return AwaitViewer();
    }

    /// <summary>Loads a comic scene and stops before its viewer starts (the page content is read, nothing started).</summary>
    public ComixLevel OpenUnstarted(string scene)
    {
        Host.LoadScene(scene);
        Host.Step();
        return EngineObject.FindObjectOfType<ComixLevel>()!;
    }

    /// <summary>Steps until a viewer other than <paramref name="previous"/> has started.</summary>
    public ComixLevel AwaitViewer(ComixLevel? previous = null)
    {
        if (!Host.StepUntil(() => Viewer is { } viewer && !ReferenceEquals(viewer, previous), 2f))
        {
            throw new InvalidOperationException("no comic viewer started");
        }

        return Viewer!;
    }

    /// <summary>A key goes down in one frame and up in the next.</summary>
    public void Key(KeyCode key)
    {
        _input.Next.Add(InputEvent.KeyDown(key));
        Host.Step();
        _input.Next.Add(InputEvent.KeyUp(key));
        Host.Step();
    }

    /// <summary>The stick pushed to one side for a frame and let go.</summary>
    public void Stick(float horizontal)
    {
        _input.Next.Add(InputEvent.Axis("Horizontal", horizontal));
        Host.Step();
        _input.Next.Add(InputEvent.Axis("Horizontal", 0f));
        Host.Step();
    }

    /// <summary>A finger down and up on where the main camera shows <paramref name="target"/>, then one more frame.</summary>
    public void Tap(GameObject target)
    {
        Vector3 screen = Camera.Main!.WorldToScreenPoint(target.Transform.Position);
        var at = new Vector2(screen.X, screen.Y);
        _input.Next.Add(InputEvent.TouchBegan(0, at));
        Host.Step();
        _input.Next.Add(InputEvent.TouchEnded(0, at));
        Host.Step();
        Host.Step();
    }

    private sealed class StageInput : IInputSource
    {
        public List<InputEvent> Next { get; } = new();

        public void ReadFrame(in InputFrame frame, InputEventBuffer events)
        {
            foreach (InputEvent e in Next)
            {
                events.Add(e);
            }

            Next.Clear();
        }
    }
}
