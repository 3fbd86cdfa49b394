/*
 * Checks how calls from the device side reach a game's listener object, and what happens when such
 * a call cannot be carried out. The first test plays a whole dialog: DialogPrompt builds it
 * through a scripted device, which keeps the listener it is handed and later invokes it. The other
 * tests invoke a ClickListener directly, with no scene and no frame step, and look at the returned
 * value, the recorded clicks and the host's logs.
 */
using System;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Android;

public sealed class AndroidJavaProxyTests : IDisposable
{
    private const string Activity = "com.example.GameActivity";
    private const string Builder = "android.app.AlertDialog$Builder";

    private readonly TestHost _host = new(dataPath: null);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_dialog_built_on_the_ui_thread_reports_a_click_through_its_listener()
    {
        // The device keeps the listener it was given and clicks it on its UI thread once the dialog shows.
        var device = new ScriptedDeviceProfile();
        AndroidJavaProxy? positive = null;
        AndroidJavaObject dialog = AndroidJavaObject.Existing("android.app.AlertDialog");
        device.Answer(AndroidBridge.PlayerClass, AndroidBridge.CurrentActivityField, AndroidJavaObject.Existing(Activity))
            .AnswerWith(Builder, "setTitle", static call => call.Target)
            .AnswerWith(Builder, "setPositiveButton", call =>
            {
                // Argument 0 is the button's label, so the listener is argument 1. Returning the
                // target hands the same builder back, as the Java method does.
                positive = (AndroidJavaProxy?)call.Arguments[1];
                return call.Target;
            })
            .Answer(Builder, "create", dialog)
            .AnswerWith("android.app.AlertDialog", "show", call =>
            {
                // The click is queued and not invoked here, so it runs one frame after show. By
                // then positive is set, because the prompt calls setPositiveButton before create
                // and show.
                call.Platform.RunOnUiThread(() => positive!.Invoke("onClick", dialog, -1));
                return null;
            });
        _host.Runtime.Platform.Device = device;
        _host.LoadSceneJson("""{ "objects": [ { "name": "RateMe", "components": [ { "type": "DialogPrompt" } ] } ] }""");
        DialogPrompt prompt = GameObject.Find("RateMe")!.GetComponent<DialogPrompt>()!;

        _host.Step(3);

        // Frame 1 asked for the UI thread, frame 2 built and showed the dialog, frame 3 brought the click.
        Assert.Equal(2, prompt.ShownInFrame);
        // The record holds the dialog's class name, the button number -1 given to onClick, and the
        // frame.
        Assert.Equal(["android.app.AlertDialog -1@3"], prompt.Listener.Clicks);
        Assert.Equal(
            [
                "static " + AndroidBridge.PlayerClass + ".currentActivity",
                Activity + ".runOnUiThread(<runnable>)",
                "new " + Builder + "(<" + Activity + ">)",
                Builder + ".setTitle(\"Rate\")",
                Builder + ".setPositiveButton(\"Yes\", <proxy android.content.DialogInterface$OnClickListener>)",
                Builder + ".create()",
                "android.app.AlertDialog.show()",
            ],
            device.Calls.Select(static c => c.ToString()));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Invoke_returns_what_the_method_returns_and_takes_null_for_an_object_parameter()
    {
        var listener = new ClickListener();

        Assert.Equal("listener", listener.Invoke("describe"));
        Assert.Null(listener.Invoke("onClick", null, 2));
        // No frame has been stepped, so the record ends in frame 0.
        Assert.Equal(["no dialog 2@0"], listener.Clicks);
        Assert.Empty(_host.Logs);
    }

    [Theory]
    [InlineData("onDismiss", new object[] { })]
    [InlineData("onClick", new object[] { 1 })]
    [InlineData("onClick", new object[] { "dialog", 1 })]
    public void A_method_the_proxy_lacks_for_those_arguments_is_one_warning_and_answers_none(string method, object[] args)
    {
        var listener = new ClickListener();

        // An unknown name, too few arguments and a string where a Java object belongs end alike:
        // null comes back and no exception leaves Invoke.
        Assert.Null(listener.Invoke(method, args));

        Assert.Empty(listener.Clicks);
        LogEntry warning = Assert.Single(_host.Logs);
        Assert.Equal(LogType.Warning, warning.Type);
        Assert.Equal("android.content.DialogInterface$OnClickListener", listener.JavaInterface);
    }

    [Fact]
    public void A_proxy_method_that_throws_is_logged_and_nothing_reaches_the_device()
    {
        var listener = new ClickListener();

        // The exception stays inside Invoke, so the caller sees only null and the log carries the
        // message.
        Assert.Null(listener.Invoke("fail"));

        LogEntry error = Assert.Single(_host.Errors);
        Assert.Equal(LogType.Exception, error.Type);
        Assert.Contains("listener broke", error.Message, StringComparison.Ordinal);
    }
}
