using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.Testing;

namespace Talvane.Tests.Ui.Menus;

/// <summary>
/// The shipped main menu scene on a fresh engine, with one scripted input source that takes events
/// "now" (they arrive in the next frame), and small helpers to press, push and touch.
/// </summary>
internal sealed class MainMenuStage : IDisposable
{
    private readonly GameHost _game;
    private readonly ScriptedInput _input = new();

    /// <summary>The menu scene, started and settled (its opening panel routine over).</summary>
    public MainMenuStage(Action? before = null, int width = 1280, int height = 720)
    {
        _game = new GameHost();
        Talvane.Tests.Services.Achievements.RecordingAchievementService.Install();
        Host.Runtime.Display.SetResolution(width, height);
        Host.Runtime.Input.Source = _input;
        before?.Invoke();
        Host.LoadScene("MainMenu");
        Menu = UnityObject<MainMenu>("MenuCamera");
        Host.StepSeconds(0.5f);
    }

    public TestHost Host => _game.Host;

    public MainMenu Menu { get; }

    public Game Game => Game.Instance!;

    public static void Saves(bool story = false, bool survival = false, int chapters = 0, bool firstTime = false)
    {
        PlayerPreferences.SetInt("SinglePlayerSaveExist", story ? 1 : 0);
        PlayerPreferences.SetInt("SurvivalSaveExist", survival ? 1 : 0);
        PlayerPreferences.SetInt("MissionsUnlocked", chapters);
        PlayerPreferences.SetInt("firstTime", firstTime ? 0 : 1);
    }

    public static T UnityObject<T>(string name)
        where T : Component
        => GameObject.Find(name)!.GetComponent<T>()!;

    /// <summary>Events that arrive in the next frame.</summary>
    public void Now(params InputEvent[] events) => _input.At(1, events);

    /// <summary>A key down in the next frame and up in the one after; steps both frames.</summary>
    public void Press(KeyCode key)
    {
        Now(InputEvent.KeyDown(key), InputEvent.KeyUp(key));
        Host.Step(2);
    }

    /// <summary>One push of the stick per letter (L, R, U, D), each let go before the next.</summary>
    public void Push(string keys)
    {
        foreach (char k in keys.Where(c => c != ' '))
        {
            (string axis, float value) = k switch
            {
                'L' => ("Horizontal", -1f),
                'R' => ("Horizontal", 1f),
                'U' => ("Vertical", 1f),
                'D' => ("Vertical", -1f),
                _ => throw new ArgumentOutOfRangeException(nameof(keys), keys, "L, R, U or D"),
            };
            Now(InputEvent.Axis(axis, value));
            Host.Step();
            Now(InputEvent.Axis(axis, 0f));
            Host.Step();
        }
    }

    /// <summary>Where a bone shows on the screen.</summary>
    public static Vector2 OnScreen(GameObject bone)
    {
        Vector3 p = Camera.Main!.WorldToScreenPoint(bone.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A finger down on one place and lifted on another a few frames later; steps until it is gone.</summary>
    public void Touch(Vector2 from, Vector2 to)
    {
        Now(InputEvent.TouchBegan(0, from));
        Host.Step();
        Now(InputEvent.TouchMoved(0, to));
        Host.Step();
        Now(InputEvent.TouchEnded(0, to));
        Host.Step(2);
    }

    public void Tap(GameObject bone) => Touch(OnScreen(bone), OnScreen(bone));

    /// <summary>Steps until the menu takes input in that state.</summary>
    public bool StepUntilState(MainMenu.E_MenuState state, float limit = 3f) => Host.StepUntil(() => Menu.MenuState == state, limit);

    /// <summary>The material a bone shows now.</summary>
    public static string? Look(GameObject bone) => bone.GetComponent<Renderer>()!.SharedMaterial?.Name.Replace(" (Instance)", string.Empty, StringComparison.Ordinal);

    /// <summary>Clips played on the object's animation now.</summary>
    public static bool Playing(GameObject obj, string clip) => obj.GetComponent<Animation>()!.IsPlaying(clip);

    /// <summary>Sounds started since the frame given, by clip name.</summary>
    public IEnumerable<string> SoundsSince(int frame) => Host.Runtime.Audio.Plays.Where(p => p.Frame >= frame).Select(p => p.Clip);

    public void Dispose() => _game.Dispose();
}
