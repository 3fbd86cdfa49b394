/*
 * Checks the queue that carries messages and UI-thread work from the device into the game. Tests
 * post through PlatformState or an activity handle, step the host, and compare what the receivers
 * or captured variables recorded. Posted work waits for the next step, runs there in posting order
 * before the updates, and work posted during delivery waits one frame more. The constructor loads
 * the same scene for each test, so frame numbers count from that fresh start.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Android;

public sealed class DeviceMessageTests : IDisposable
{
    private const string Activity = "com.example.GameActivity";

    private readonly TestHost _host = new(dataPath: null);

    /// <summary>
    /// The named object carries an enabled and a disabled receiver, and a second object is
    /// inactive. Together they show that delivery depends on the object being active and not on the
    /// behaviour being enabled.
    /// </summary>
    public DeviceMessageTests()
        => _host.LoadSceneJson("""
            { "objects": [
              { "name": "GooglePlayGames", "components": [ { "type": "ServicesReceiver" }, { "type": "ServicesReceiver", "enabled": false } ] },
              { "name": "Asleep", "active": false, "components": [ { "type": "ServicesReceiver" } ] }
            ] }
            """);

    public void Dispose() => _host.Dispose();

    private PlatformState Platform => _host.Runtime.Platform;

    /// <summary>
    /// Index 0 is the enabled receiver and index 1 the disabled one, in scene order. The disabled
    /// one records no updates, so its list holds messages alone.
    /// </summary>
    private ServicesReceiver[] Receivers => GameObject.Find("GooglePlayGames")!.GetComponents<ServicesReceiver>();

    [Fact]
    public void A_posted_message_reaches_every_behaviour_of_the_named_object_at_the_start_of_the_next_frame()
    {
        // Uses up frame 1, so the messages posted after it arrive in frame 2.
        _host.Step();
        Platform.PostMessage("GooglePlayGames", "_OnLoadAchievements", "[{\"ID\":\"a\"}]");
        Platform.PostMessage("GooglePlayGames", "_OnPlayerSignedOut", string.Empty);
        // A method that no behaviour has is passed over without a log entry, unlike an object that
        // cannot be found.
        Platform.PostMessage("GooglePlayGames", "NoSuchMethod", "ignored");

        _host.Step();

        // Both behaviours got the messages, the disabled one too; the update came after.
        Assert.Equal(["Update@1", "_OnLoadAchievements([{\"ID\":\"a\"}])@2", "_OnPlayerSignedOut()@2", "Update@2"], Receivers[0].Received);
        Assert.Equal(["_OnLoadAchievements([{\"ID\":\"a\"}])@2", "_OnPlayerSignedOut()@2"], Receivers[1].Received);
        Assert.Empty(_host.Logs);
    }

    [Fact]
    public void A_message_to_an_unknown_or_switched_off_object_is_one_warning_and_the_rest_still_arrive()
    {
        Platform.PostMessage("Nobody", "_OnConnect", "True");
        Platform.PostMessage("Asleep", "_OnConnect", "True");
        // Posted last, to show that the two undeliverable messages before it do not hold up the
        // queue.
        Platform.PostMessage("GooglePlayGames", "_OnConnect", "True");

        _host.Step();

        Assert.Equal(["_OnConnect(True)@1", "Update@1"], Receivers[0].Received);
        Assert.Empty(_host.Runtime.AllObjects.Single(static o => o.Name == "Asleep").GetComponent<ServicesReceiver>()!.Received);
        // The warnings give the argument's length and not its text: "True" has 4 characters.
        Assert.Equal(
            [
                "Device message _OnConnect (4 characters) to Nobody: no active object of that name",
                "Device message _OnConnect (4 characters) to Asleep: no active object of that name",
            ],
            _host.Logs.Where(static e => e.Type == LogType.Warning).Select(static e => e.Message));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_message_posted_while_messages_are_delivered_waits_for_the_frame_after()
    {
        // Both receivers handle Echo, the disabled one too, and each posts one answer to the
        // shared object name. So each receiver gets two answers.
        Platform.PostMessage("GooglePlayGames", "Echo", "ping");

        _host.Step(2);

        // Each of the two receivers echoed once; the echoes arrived in frame 2.
        Assert.Equal(
            ["Echo(ping)@1", "Update@1", "_OnDisconnected(echo of ping)@2", "_OnDisconnected(echo of ping)@2", "Update@2"],
            Receivers[0].Received);
        Assert.Equal(0, Platform.QueuedDeviceWork);
    }

    [Fact]
    public void Messages_and_ui_thread_work_run_in_the_order_they_were_posted()
    {
        var order = new List<string>();
        Platform.RunOnUiThread(() => order.Add("first run at " + Time.FrameCount));
        Platform.PostMessage("GooglePlayGames", "_OnConnect", "False");
        // The count is read when the work runs, not when it is posted. It is 1 because the message
        // before it has been delivered and the frame's update has not yet run.
        Platform.RunOnUiThread(() => order.Add("second run, receiver has " + Receivers[0].Received.Count));

        Assert.Empty(order);
        _host.Step();

        Assert.Equal(["first run at 1", "second run, receiver has 1"], order);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_runnable_passed_to_the_activity_runs_on_the_next_frame_and_the_device_sees_the_call()
    {
        var device = new ScriptedDeviceProfile();
        Platform.Device = device;
        AndroidJavaObject activity = AndroidJavaObject.Existing(Activity);
        int ranIn = -1;

        _host.Step();
        activity.Call("runOnUiThread", new AndroidJavaRunnable(() => ranIn = Time.FrameCount));
        // The two steps give different results in another order: setting 2 and then multiplying
        // gives 20, while multiplying first would leave 2.
        activity.RunOnUiThread(() => ranIn *= 10);

        Assert.Equal(-1, ranIn);
        _host.Step();
        Assert.Equal(20, ranIn);
        // The helper method and the call by name look the same to the device, and both reach it
        // although the engine runs the work.
        Assert.Equal([Activity + ".runOnUiThread(<runnable>)", Activity + ".runOnUiThread(<runnable>)"], device.Calls.Select(static c => c.ToString()));
    }

    [Fact]
    public void Ui_thread_work_that_throws_is_logged_and_the_queue_goes_on()
    {
        bool after = false;
        // Posted first, so the second piece of work runs only if the exception is caught for each
        // entry.
        Platform.RunOnUiThread(static () => throw new InvalidOperationException("dialog failed"));
        Platform.RunOnUiThread(() => after = true);

        _host.Step();

        Assert.True(after);
        LogEntry error = Assert.Single(_host.Errors);
        Assert.Contains("dialog failed", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Messages_posted_from_another_thread_all_arrive_in_the_next_frame()
    {
        // Read on the test's thread, so the posting thread uses only the captured object.
        PlatformState platform = Platform;
        var poster = new Thread(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                platform.PostMessage("GooglePlayGames", "_OnUpdateAchievementFailed", "a" + i);
            }
        });
        poster.Start();
        // Waiting for the thread puts all 200 messages in the queue before the step. The time
        // limit makes a blocked post fail the test and not hang it.
        Assert.True(poster.Join(TimeSpan.FromSeconds(30)));

        _host.Step();

        // Compares the order as well as the number, from a0 to a199, on the disabled receiver,
        // whose list has no update line.
        Assert.Equal(
            Enumerable.Range(0, 200).Select(static i => "_OnUpdateAchievementFailed(a" + i + ")@1"),
            Receivers[1].Received);
    }
}
