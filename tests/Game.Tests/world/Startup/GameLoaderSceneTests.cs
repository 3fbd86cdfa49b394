/*
 * Runs the start-up scene to the main menu and checks when it gets there, what it asks the player
 * and which saved document it keeps. A test first sets the settings and scripts the sign-in and
 * cloud answers on its StartupStage, then loads the scene, and from there steps frames and feeds
 * key presses. The order matters, because the loader may act on those answers in its very first
 * frame. Results are read from the list of scenes, the stored JsonData, the logs and the state of
 * the achievements.
 */
using System;
using System.Linq;
using Engine;
using Xunit;

namespace Talvane.Tests.World.Startup;

public sealed class GameLoaderSceneTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test case and disposes it
    /// afterwards, so no stage is shared between cases.
    /// </summary>
    private readonly StartupStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Theory]
    [InlineData("later run", 1)]
    [InlineData("first run offline", 2)] // the offline phone answers the play-services check in the next frame
    [InlineData("first run online", 1)]
    [InlineData("first run, sign-in fails", 1)]
    public void The_start_up_reaches_the_main_menu_in_its_first_frame_when_nothing_needs_asking(string run, int frame)
    {
        switch (run)
        {
            case "later run":
                // A stored FirstStart is what makes this a later run; the other cases leave it
                // unset.
                Settings.SetInt("FirstStart", 1);
                _stage.SignIn(true).Cloud(StartupStage.CloudDoc);
                break;
            case "first run online":
                // The space at the end belongs to the key, and the cloud documents below spell it
                // the same way.
                Settings.SetInt("Health ", 3);
                _stage.SignIn(true).Cloud(null);
                break;
            case "first run, sign-in fails":
                _stage.SignIn(false).Cloud(StartupStage.CloudDoc);
                break;
            default:
                break;
        }

        _stage.Load();

        Assert.Equal(frame, _stage.StepToMainMenu());
        Assert.Equal(["Startup", "MainMenu"], _stage.Scenes);
        // A later run expects no connect from the loader and a first run expects one. The offline
        // run sets up no service, and the fallback of 1 lets it share the expectation of the other
        // first runs.
        Assert.Equal(run == "later run" ? 0 : 1, _stage.Service?.Connects ?? 1);
        Assert.True(_stage.AchievementsInitialised());
        Assert.Contains(_stage.Host.Logs, l => l.Message == "CloudConflictDialogClosed None");
        Assert.Empty(_stage.Host.Errors);

        // Only the online first run reaches the resolver: it builds the first local document.
        Assert.Equal(run == "first run online", Settings.HasKey("JsonData"));
        // Having built that document, the same run also reports once that it has no cloud store.
        Assert.Equal(run == "first run online" ? 1 : 0, _stage.Host.Logs.Count(l => l.Message.Contains("no cloud store is installed", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Return alone accepts Yes, which is selected at first, and keeps the cloud's document. None
    /// stands for the longer way: move to No, then confirm, which keeps the local one.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Return, "Yes", StartupStage.CloudDoc)]
    [InlineData(KeyCode.None, "No", StartupStage.LocalDoc)]
    public void A_conflict_waits_for_the_dialog_and_merges_by_the_answer_before_the_main_menu(KeyCode key, string answer, string kept)
    {
        Settings.SetString("JsonData", StartupStage.LocalDoc);
        _stage.SignIn(true).Cloud(StartupStage.CloudDoc).Load();
        _stage.Host.Step(3);

        // Frame 1 found the conflict and showed the dialog; it takes presses from the next frame.
        Assert.True(_stage.Loader.NeedUserChoice);
        Assert.True(_stage.Dialog.TakesPresses);
        Assert.Equal(["Startup"], _stage.Scenes);
        // The achievements wait for the merge, so they must not be set up while the question is
        // open.
        Assert.False(_stage.AchievementsInitialised());
        if (key == KeyCode.None)
        {
            // Three frames have passed, so frame 4 is the next one. The sideways push moves the
            // selection off Yes, and Return comes later, at frame 7, to confirm the new choice.
            _stage.Input.Axis("Horizontal", 1f, 4, 5).Hold(KeyCode.Return, 7, 1);
        }
        else
        {
            _stage.Input.Hold(key, 4, 1);
        }

        int frame = _stage.StepToMainMenu();

        // Just reaching the main menu matters here; the exact frame depends on the dialog's
        // animation.
        Assert.NotEqual(-1, frame);
        Assert.Equal(kept, Settings.GetString("JsonData"));
        Assert.Contains(_stage.Host.Logs, l => l.Message == "CloudConflictDialogClosed " + answer);
        Assert.True(_stage.AchievementsInitialised());
        Assert.Empty(_stage.Host.Errors);
    }

    [Fact]
    public void A_yes_press_closes_after_the_hide_delay_and_the_longest_out_clip()
    {
        Settings.SetString("JsonData", StartupStage.LocalDoc);
        _stage.SignIn(true).Cloud(StartupStage.CloudDoc).Load();
        _stage.Host.Step(2);
        _stage.Input.Hold(KeyCode.Return, 3, 1);
        // Two frames are done, so this is frame 3, the one with the press, and the time read next
        // is the moment of the press.
        _stage.Host.Step();
        float pressed = Time.GameTime;

        _stage.StepToMainMenu();

        // 0.1 s before the "out" clips (0.4 s) start; closed at the end of the frame they stopped in,
        // give or take the frame in which a clip starts and already advances.
        float waited = Time.GameTime - pressed;
        // 0.1 + 0.4 = 0.5 s, give or take one frame of 1/60 s and 0.001 s for rounding: about
        // 0.482 to 0.518 s.
        Assert.InRange(waited, 0.5f - (1f / 60f) - 0.001f, 0.5f + (1f / 60f) + 0.001f);
    }

    [Fact]
    public void A_sign_in_that_has_not_answered_keeps_the_start_up_waiting()
    {
        _stage.SignIn(null).Cloud(StartupStage.CloudDoc).Load();

        _stage.Host.StepSeconds(2f);

        Assert.Equal(["Startup"], _stage.Scenes);
        // The late answer is delivered by hand and is a failure, which shows that the loader waits
        // for an answer and not for success.
        _stage.Loader.OnServiceConnected(false);
        _stage.Host.Step();
        Assert.Equal(["Startup", "MainMenu"], _stage.Scenes);
    }

    [Fact]
    public void A_closing_while_no_choice_is_awaited_is_ignored()
    {
        _stage.SignIn(null).Load();
        _stage.Host.Step(2);
        _stage.Input.Hold(KeyCode.Return, 5, 1);

        // The loader never showed the dialog, so its closing must not end the start-up.
        _stage.Dialog.Show(0f);
        // Long enough for the press at frame 5 and the half second the dialog takes to close, so
        // the closing does reach the loader.
        _stage.Host.StepSeconds(1.5f);

        Assert.Equal(["Startup"], _stage.Scenes);
        Assert.Single(_stage.Host.Logs, l => l.Message.StartsWith("GameLoaderScene: the cloud conflict dialog closed (Yes) while no choice was awaited", StringComparison.Ordinal));
    }

    [Fact]
    public void A_loader_without_a_dialog_logs_and_goes_on_as_if_closed_without_a_choice()
    {
        _stage.SignIn(true).Cloud(StartupStage.CloudDoc);
        // Leaves out the dialog's object along with its title and both buttons.
        _stage.LoadWithout("cloudDialog", "cloudTitle", "cloudYes", "cloudNo");

        Assert.Equal(1, _stage.StepToMainMenu());

        Assert.Single(_stage.Host.Logs, l => l.Message == "GameLoaderScene: no cloud conflict dialog; going on without asking");
        Assert.Contains(_stage.Host.Logs, l => l.Message == "CloudConflictDialogClosed None");
        // A first run with a dialog connects once, as the first test expects; here the count stays
        // at 0, so the start-up went on before connecting.
        Assert.Equal(0, _stage.Service!.Connects);
    }

    // A back end handing over text that does not decode; "<DFFF>" is that lone UTF-16 unit.
    [Theory]
    [InlineData("<DFFF>")]
    [InlineData("{\"\":\"\\uDC00\",\"\":4}")]
    [InlineData("{\"VESRSION\":\"cloud\",\"FloatPreferences\":{},\"IntPreferances\":{\"Health \":4,\"Health \":4},\"StringPreferences\":{}}")]
    public void A_cloud_document_that_does_not_decode_counts_as_none_and_the_start_up_reaches_the_main_menu(string cloud)
    {
        // With a local document stored, a readable cloud copy that differs would raise the
        // question. The cases are a lone surrogate as raw text, one written as a JSON escape, and
        // a document that names the same key twice.
        Settings.SetString("JsonData", StartupStage.LocalDoc);
        // Units turns the marker into the real character, because a lone surrogate does not
        // survive as text in an attribute argument.
        _stage.SignIn(true).Cloud(Talvane.Tests.Services.OutsideText.Units(cloud)).Load();

        // No conflict to ask about: the main menu in the first frame, the local copy kept, one line for the cloud's.
        Assert.Equal(1, _stage.StepToMainMenu());
        Assert.Equal(["Startup", "MainMenu"], _stage.Scenes);
        Assert.Equal(StartupStage.LocalDoc, Settings.GetString("JsonData"));
        Assert.Contains(_stage.Host.Logs, l => l.Message == "CloudConflictDialogClosed None");
        Assert.Single(_stage.Host.Logs, l => l.Type == LogType.Warning && l.Message.StartsWith("Not a valid Json on cloud: ", StringComparison.Ordinal));
        Assert.Empty(_stage.Host.Errors);
        Assert.True(_stage.AchievementsInitialised());
    }
}
