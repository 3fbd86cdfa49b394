using Engine;

namespace Talvane.Host;

// The score screen: read the table as a player would (the screen has faded in), then press OK once
// on the continue button.
internal sealed partial class Pilot
{
    private ScoreManager? _scoreScreen;
    private bool _continuePressed;

    private bool OnScoreScreen(InputEventBuffer events)
    {
        if (Scenes.ActiveSceneName != "ScoreScreen")
        {
            _scoreScreen = null;
            return false;
        }

        if (_scoreScreen is null || _scoreScreen.IsDestroyed)
        {
            _scoreScreen = EngineObject.FindObjectOfType<ScoreManager>();
            _continuePressed = false;
        }

        // The stick a level ended with must not walk the screen's selection.
        Stick(Vector3.Zero, events);
        ScoreManager? screen = _scoreScreen;
        if (screen is null || !screen.TableComplete || screen.currentAlpha > 0f)
        {
            Doing = "reading the score";
            return true;
        }

        if (_continuePressed || screen.Leaving)
        {
            Doing = "leaving the score";
            return true;
        }

        if (screen.ContinueButton is not { } next || !ReferenceEquals(screen.SelectedButton, next))
        {
            // Another button took the selection: touch continue instead, for one frame.
            Vector2 at = GuiObjectsDataNamespace.GuiScoreContinue.Data.Center;
            events.Add(InputEvent.TouchBegan(0, at));
            events.Add(InputEvent.TouchEnded(0, at));
            _continuePressed = true;
            Doing = "continuing";
            return true;
        }

        KeyCode ok = GamepadConfig.ActiveConfig.MenuOk;
        Press(ok == KeyCode.None ? KeyCode.Return : ok, events);
        _continuePressed = true;
        Doing = "continuing";
        return true;
    }
}
