/*
 * Runs the real Android dialog code against a scripted device and follows a prompt from ShowRateMe
 * to the caller's answer. UseDevice scripts the activity, the stored flag and the dialog builder,
 * and keeps the listener given to each button so that a test can press it. An answer passes
 * through two steps: the listener records it, and the next frame reports it to the callback and
 * closes the prompt. The constructor installs the Android platform before the plug-in starts, and
 * each test then decides whether the device has an activity.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Quellbrook.Plugins;
using Xunit;

namespace Talvane.Tests.Services.Rating;

/// <summary>The Android dialog on a scripted device, through the plug-in's prompt.</summary>
public sealed class RateMeAndroidTests : IDisposable
{
    private const string Activity = "com.example.GameActivity";
    /// <summary>
    /// Scripted answers and expected calls are matched by this exact text, slashes and dollar sign
    /// included.
    /// </summary>
    private const string Builder = "android/app/AlertDialog$Builder";
    private const string Dialog = "android.app.AlertDialog";

    private readonly GameHost _game = new();
    private readonly ScriptedDeviceProfile _device = new();
    private readonly List<RateMe.EAction> _answers = new();
    /// <summary>
    /// Keyed by the builder method that registered the listener, such as "setPositiveButton".
    /// </summary>
    private readonly Dictionary<string, AndroidJavaProxy> _listeners = new();

    public RateMeAndroidTests()
    {
        // Set before Init, so that the plug-in starts with the Android dialog as its platform.
        RateMe.PlatformOverride = new RateMeAndroid();
        new RateMe(new RateMe.Settings()).Init();
    }

    public void Dispose() => _game.Dispose();

    // A device with an activity whose "don't show again" flag is as given; the builder keeps each button's listener.
    private void UseDevice(bool dontShowAgain)
    {
        // Scripted under its class name, which the answer for getBoolean below uses as its key.
        AndroidJavaObject preferences = AndroidJavaObject.Existing("android.content.SharedPreferences");
        _device.Answer(AndroidBridge.PlayerClass, AndroidBridge.CurrentActivityField, AndroidJavaObject.Existing(Activity))
            .Answer(Activity, "getSharedPreferences", preferences)
            .Answer(preferences.ClassName, "getBoolean", dontShowAgain)
            .Answer(Builder, "create", AndroidJavaObject.Existing(Dialog));
        // These return the builder they were called on, as Android's own do, so a chain of calls
        // stays on one object.
        foreach (string method in new[] { "setTitle", "setMessage", "setCancelable" })
        {
            _device.AnswerWith(Builder, method, static call => call.Target);
        }

        foreach (string method in new[] { "setPositiveButton", "setNegativeButton", "setNeutralButton" })
        {
            _device.AnswerWith(Builder, method, call =>
            {
                // Argument 0 is the button's label and argument 1 its click listener. Keeping the
                // listener here is what lets a test press the button later.
                _listeners[method] = (AndroidJavaProxy)call.Arguments[1]!;
                return call.Target;
            });
        }

        _game.Runtime.Platform.Device = _device;
    }

    /// <summary>
    /// The link and the reminder days are fixed, because these tests vary just the device and the
    /// force flag.
    /// </summary>
    private void Show(bool force = false)
        => RateMe.ShowRateMe("Rate us", "Please", "market://x", "Yes", "Later", "No", force, RateMe.DAYS_TO_REMINDER, _answers.Add);

    private string[] Calls() => _device.Calls.Select(static c => c.ToString()).ToArray();

    /// <summary>
    /// Negative means Later and neutral means Never, so swapping those two setters would silently
    /// change what a player's choice does.
    /// </summary>
    [Theory]
    [InlineData("setPositiveButton", RateMe.EAction.Rate)]
    [InlineData("setNegativeButton", RateMe.EAction.Later)]
    [InlineData("setNeutralButton", RateMe.EAction.Never)]
    public void The_dialog_is_built_on_the_ui_thread_and_its_buttons_answer_the_prompt(string button, RateMe.EAction answer)
    {
        UseDevice(dontShowAgain: false);

        Show();
        // Building is posted to the UI thread, so the builder calls appear in the log once this
        // frame has run.
        _game.Host.Step();

        // The next frame ran the UI-thread work: the dialog with its three buttons is up.
        Assert.Equal(
            [
                "static " + AndroidBridge.PlayerClass + ".currentActivity",
                Activity + ".getSharedPreferences(\"RTA\", 0)",
                "android.content.SharedPreferences.getBoolean(\"RTADontShowAgain\", false)",
                Activity + ".runOnUiThread(<runnable>)",
                "new " + Builder + "(<" + Activity + ">)",
                Builder + ".setTitle(\"Rate us\")",
                Builder + ".setMessage(\"Please\")",
                Builder + ".setCancelable(false)",
                Builder + ".setPositiveButton(\"Yes\", <proxy android.content.DialogInterface$OnClickListener>)",
                Builder + ".setNegativeButton(\"Later\", <proxy android.content.DialogInterface$OnClickListener>)",
                Builder + ".setNeutralButton(\"No\", <proxy android.content.DialogInterface$OnClickListener>)",
                Builder + ".create()",
                Dialog + ".show()",
            ],
            Calls());
        // The dialog being up is not an answer: the prompt waits until a listener is called.
        Assert.True(RateMe.IsShown());
        Assert.Empty(_answers);

        // A click on the device's thread writes the answer; the next frame hands it over.
        _listeners[button].Invoke("onClick", AndroidJavaObject.Existing(Dialog), -1);
        // The listener does not call back into the game itself, so without this frame the answer
        // list would stay empty.
        _game.Host.Step();
        Assert.Equal([answer], _answers);
        Assert.False(RateMe.IsShown());
        Assert.Empty(_game.Host.Errors);
    }

    /// <summary>
    /// The device keeps this flag itself, apart from the answers the plug-in remembers, so it is
    /// read although the prompt has already been allowed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_devices_own_dont_show_again_flag_keeps_the_dialog_away_unless_forced(bool force)
    {
        UseDevice(dontShowAgain: true);

        Show(force);
        // Several frames give a late dialog or answer time to appear before their absence is
        // checked.
        _game.Host.Step(5);

        // Without force no dialog comes and no answer ever arrives: the prompt stays up for the run.
        Assert.Equal(force, Calls().Contains(Dialog + ".show()"));
        // True in both rows, for different reasons: when forced, the dialog is up and nobody has
        // pressed a button; otherwise no dialog exists and the prompt keeps waiting.
        Assert.True(RateMe.IsShown());
        Assert.Empty(_answers);
    }

    [Fact]
    public void Without_an_activity_no_dialog_shows_and_the_prompt_answers_Unknown()
    {
        // The default device is an offline phone without a current activity.
        Show();
        _game.Host.Step();

        // Unlike the flag case above, a missing activity is reported as an answer, so the prompt
        // closes and the caller can go on.
        Assert.Equal([RateMe.EAction.Unknown], _answers);
        Assert.False(RateMe.IsShown());
        Assert.Contains(_game.Host.Logs, static l => l.Type == LogType.Warning && l.Message == "RateMe: no current activity; no dialog shown");
    }
}
