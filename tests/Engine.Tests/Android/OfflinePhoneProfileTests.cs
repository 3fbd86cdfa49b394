/*
 * Checks what a game meets on a phone whose online services exist but are never signed in. No test
 * sets a device, so the profile the host starts with gives the answers. Queries return false or an
 * empty string at once, while requests are answered by a message in the next frame, sent to the
 * object named through init. Without init, or for classes outside the services package, nothing is
 * sent and nothing is logged.
 */
using System;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Android;

public sealed class OfflinePhoneProfileTests : IDisposable
{
    private const string Package = "com.example.googleplaygames.";

    private readonly TestHost _host = new(dataPath: null);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each row names a class and method, the type to ask for and the answer. Text answers are
    /// empty and not null, so a game may use them without a null check.
    /// </summary>
    [Theory]
    [InlineData("API", "isConnected", typeof(bool), false)]
    [InlineData("API", "isPlayServicesAvailable", typeof(bool), false)]
    [InlineData("Recording", "isCaptureSupported", typeof(bool), false)]
    [InlineData("Recording", "isCapturing", typeof(bool), false)]
    [InlineData("Recording", "isOverlayVisible", typeof(bool), false)]
    [InlineData("Player", "getPlayerId", typeof(string), "")]
    [InlineData("Player", "getName", typeof(string), "")]
    [InlineData("Player", "getTitle", typeof(string), "")]
    [InlineData("Player", "getDisplayName", typeof(string), "")]
    [InlineData("Player", "getHiResImgUri", typeof(string), "")]
    [InlineData("Player", "getIconUri", typeof(string), "")]
    [InlineData("Google", "getAccountId", typeof(string), "")]
    [InlineData("Google", "getAccessToken", typeof(string), "")]
    [InlineData("Google", "getServerAuthCode", typeof(string), "")]
    public void The_online_services_are_present_but_not_signed_in(string className, string method, Type answerType, object expected)
    {
        using var services = new AndroidJavaClass(Package + className);

        // The generic type must be fixed at compile time, hence the two branches. Both results
        // become an object, so one comparison by value serves bool and string.
        object? answer = answerType == typeof(bool) ? services.CallStatic<bool>(method) : services.CallStatic<string>(method);

        Assert.Equal(expected, answer);
        Assert.Empty(_host.Logs);
    }

    [Fact]
    public void Asking_whether_it_is_signed_in_allocates_nothing()
    {
        // The game asks at every achievement it reports, in the middle of a fight.
        using var api = new AndroidJavaClass(Package + "API");
        // One call of each kind before measuring, so that what is allocated only on first use is
        // not counted.
        api.CallStatic<bool>("isConnected");
        api.CallStatic<int>("getStatus");

        // The counter covers the current thread alone, so allocations on other threads do not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool connected = false;
        for (int i = 0; i < 100; i++)
        {
            // The operator evaluates its right side even when connected is already true, so the
            // device is asked in all 100 rounds. Using the results also checks the answers: false
            // and status 0 leave connected false.
            connected |= api.CallStatic<bool>("isConnected");
            connected |= api.CallStatic<int>("getStatus") != 0;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(connected);
    }

    /// <summary>
    /// A null expectation means the request gets no message at all. The values after it are the
    /// arguments of the call, so unlock sends "ach1" and expects that id back in the failure
    /// message.
    /// </summary>
    [Theory]
    [InlineData("API", "connect", "_OnConnect(False)")]
    [InlineData("API", "resolvePlayServicesAvailabilityError", "_OnResolvePlayServicesAvailability(False)")]
    [InlineData("API", "disconnect", "_OnDisconnected()")]
    [InlineData("Achievements", "load", "_OnLoadAchievements()")]
    [InlineData("Achievements", "unlock", "_OnUpdateAchievementFailed(ach1)", "ach1")]
    [InlineData("Achievements", "increment", "_OnUpdateAchievementFailed(ach1)", "ach1", 5)]
    [InlineData("Achievements", "set", "_OnUpdateAchievementFailed(ach1)", "ach1", 2)]
    [InlineData("Achievements", "reveal", null, "ach1")]
    [InlineData("Achievements", "showUI", null)]
    [InlineData("Leaderboards", "submitScore", null, "board", 1234L)]
    [InlineData("Leaderboards", "showLeaderboardsIntent", null)]
    [InlineData("Leaderboards", "showLeaderboardsIntent", null, "board")]
    [InlineData("Recording", "showRecordingIntent", null)]
    [InlineData("Player", "signOut", null)]
    public void Requests_are_answered_in_the_next_frame_on_the_receiver_named_at_init(string className, string method, string? expected, params object[] args)
    {
        ServicesReceiver receiver = LoadReceiver();
        using (var callbacks = new AndroidJavaClass(Package + "CorvaneCallbacks"))
        {
            // Names the object that later answers go to. The profile keeps the name after this
            // handle is disposed, since the request below uses another handle.
            callbacks.CallStatic("init", "GooglePlayGames");
        }

        using var services = new AndroidJavaClass(Package + className);
        services.CallStatic(method, args);

        // Nothing arrives before the next frame; then the answer comes before the frame's updates.
        Assert.Empty(receiver.Received);
        _host.Step();
        string[] expectedLines = expected is null ? ["Update@1"] : [expected + "@1", "Update@1"];
        Assert.Equal(expectedLines, receiver.Received);
        Assert.Empty(_host.Logs);
    }

    [Fact]
    public void Before_init_there_is_no_receiver_and_nothing_is_answered()
    {
        ServicesReceiver receiver = LoadReceiver();

        using var api = new AndroidJavaClass(Package + "API");
        // No init came before, so there is no object name to send the answer to.
        api.CallStatic("connect");
        _host.Step();

        Assert.Equal(["Update@1"], receiver.Received);
        // An empty queue shows that the answer was not merely delayed to a later frame.
        Assert.Equal(0, _host.Runtime.Platform.QueuedDeviceWork);
        Assert.Empty(_host.Logs);
    }

    [Fact]
    public void A_starting_game_learns_it_is_offline_in_the_frame_after_it_connects()
    {
        _host.LoadSceneJson("""
            { "objects": [ { "name": "GooglePlayGames", "components": [
              { "type": "ServicesReceiver" }, { "type": "ServicesStarter" } ] } ] }
            """);
        // Both components sit on one object, so the name the starter passes to init is also the
        // receiver's.
        var receiver = GameObject.Find("GooglePlayGames")!.GetComponent<ServicesReceiver>()!;
        var starter = GameObject.Find("GooglePlayGames")!.GetComponent<ServicesStarter>()!;

        _host.Step(2);

        // Started (and connected) in frame 1; the answer reached the receiver at the start of frame 2.
        Assert.False(starter.ConnectedAtStart);
        // Frame 1 shows only the update, because the request made in Start is queued after that
        // frame's messages were delivered.
        Assert.Equal(["Update@1", "_OnConnect(False)@2", "Update@2"], receiver.Received);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void There_is_no_current_activity_so_nothing_behind_it_is_reachable()
    {
        _host.LoadSceneJson("""{ "objects": [ { "name": "Keypad", "components": [ { "type": "ConfigurationWatch" } ] } ] }""");

        // The second step gives Update a chance to run with no configuration, and it must stay
        // quiet too.
        _host.Step(2);

        ConfigurationWatch watch = GameObject.Find("Keypad")!.GetComponent<ConfigurationWatch>()!;
        Assert.Equal("activity not found", watch.Found);
        Assert.Empty(_host.Logs);
    }

    /// <summary>
    /// The rows are an unrelated class, an API class in another package, and the bare name API. The
    /// last two show that the package has to match and not just the class name.
    /// </summary>
    [Theory]
    [InlineData("com.example.crash.CrashReporter", "Init")]
    [InlineData("com.example.other.API", "connect")]
    [InlineData("API", "connect")]
    public void Classes_outside_the_services_package_go_unanswered_and_quietly(string className, string method)
    {
        ServicesReceiver receiver = LoadReceiver();
        // A receiver is named on purpose, so the silence below is due to the class asked and not
        // to a missing init.
        using (var callbacks = new AndroidJavaClass(Package + "CorvaneCallbacks"))
        {
            callbacks.CallStatic("init", "GooglePlayGames");
        }

        using var type = new AndroidJavaClass(className);
        type.CallStatic(method, "/data/session_crash.log");
        bool flag = type.CallStatic<bool>(method);
        string? text = type.CallStatic<string>(method);
        _host.Step();

        Assert.False(flag);
        // An unanswered call gives null for text, where the services' own methods give an empty
        // string.
        Assert.Null(text);
        Assert.Equal(["Update@1"], receiver.Received);
        Assert.Empty(_host.Logs);
    }

    /// <summary>
    /// Loads the object that the tests name in init. Its receiver is enabled, so each step adds an
    /// update line after any messages.
    /// </summary>
    private ServicesReceiver LoadReceiver()
    {
        _host.LoadSceneJson("""{ "objects": [ { "name": "GooglePlayGames", "components": [ { "type": "ServicesReceiver" } ] } ] }""");
        return GameObject.Find("GooglePlayGames")!.GetComponent<ServicesReceiver>()!;
    }
}
