/*
 * Checks the phone profile whose online services can sign in and keep achievement states. The
 * constructor installs the device, loads a receiver and names it through init, so each test starts
 * signed out with the same two achievements. Calls change the device's state at once, while their
 * answers wait in the queue until the host steps. The tests therefore compare three things: the
 * receiver's lines, the achievement states and the device's record of calls.
 */
using System;
using System.Linq;
using Engine.Testing;
using Xunit;
using State = Engine.OnlinePhoneProfile.State;

namespace Engine.Tests.Android;

public sealed class OnlinePhoneProfileTests : IDisposable
{
    private const string Package = "com.example.googleplaygames.";

    private readonly TestHost _host = new(dataPath: null);
    /// <summary>
    /// One achievement without steps, still hidden, and one revealed with 3 of 10 steps done.
    /// </summary>
    private readonly OnlinePhoneProfile _device = new(
    [
        new OnlinePhoneProfile.AchievementState("std", State.Hidden),
        new OnlinePhoneProfile.AchievementState("inc", State.Revealed, 3, 10),
    ]);

    private readonly ServicesReceiver _receiver;

    public OnlinePhoneProfileTests()
    {
        // Has to come before init, or the receiver's name would go to the device that was set
        // before.
        _host.Runtime.Platform.Device = _device;
        _host.LoadSceneJson("""{ "objects": [ { "name": "GooglePlayGames", "components": [ { "type": "ServicesReceiver" } ] } ] }""");
        _receiver = GameObject.Find("GooglePlayGames")!.GetComponent<ServicesReceiver>()!;
        Call("CorvaneCallbacks", "init", "GooglePlayGames");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_connect_signs_in_and_the_load_then_answers_the_states()
    {
        Assert.False(Ask<bool>("API", "isConnected"));
        // Sent while signed out, so it is answered with an empty list text. The same call after
        // connect, in the same frame, gets the states, because connect signs in at once.
        Call("Achievements", "load");
        Call("API", "connect");
        Call("Achievements", "load");
        _host.Step();

        Assert.True(Ask<bool>("API", "isConnected"));
        Assert.True(Ask<bool>("API", "isPlayServicesAvailable"));
        Assert.Equal(
            [
                "_OnLoadAchievements()@1",
                "_OnConnect(True)@1",
                "_OnLoadAchievements([{\"ID\":\"std\",\"State\":2,\"CurrentSteps\":0,\"TotalSteps\":0,\"Type\":0},"
                    + "{\"ID\":\"inc\",\"State\":1,\"CurrentSteps\":3,\"TotalSteps\":10,\"Type\":1}])@1",
                "Update@1",
            ],
            _receiver.Received);
    }

    [Fact]
    public void Signed_in_updates_change_the_states_and_succeed_and_every_call_is_recorded()
    {
        // Signs in without a connect call, so neither the receiver's lines nor the recorded calls
        // contain one.
        _device.SignedIn = true;
        Call("Achievements", "reveal", "std");
        // Goes from 3 to 7 of 10 steps, which already counts as a success although nothing is
        // unlocked.
        Call("Achievements", "increment", "inc", 4);
        Call("Achievements", "unlock", "std");
        // 7 and 9 would make 16; the count stops at the total of 10 and the achievement becomes
        // unlocked.
        Call("Achievements", "increment", "inc", 9);
        Call("Achievements", "unlock", "nope");
        Call("Leaderboards", "submitScore", "board", 99L);
        _host.Step();

        Assert.Equal(
            [
                new OnlinePhoneProfile.AchievementState("std", State.Unlocked),
                new OnlinePhoneProfile.AchievementState("inc", State.Unlocked, 10, 10),
            ],
            _device.Achievements);
        // Only four of the six requests send a message: reveal and submitScore change or record
        // something without an answer.
        Assert.Equal(
            [
                "_OnUpdateAchievementSuccess(inc)@1", "_OnUpdateAchievementSuccess(std)@1",
                "_OnUpdateAchievementSuccess(inc)@1", "_OnUpdateAchievementFailed(nope)@1", "Update@1",
            ],
            _receiver.Received);
        // The record starts with the init call made in the constructor, and it includes the unlock
        // that failed.
        Assert.Equal(["init", "reveal", "increment", "unlock", "increment", "unlock", "submitScore"], _device.Calls.Select(static c => c.Member));
        Assert.Equal(99L, _device.CallsOf("submitScore").Single().Arguments[1]);
    }

    [Fact]
    public void Signed_out_updates_fail_and_a_disconnect_reports_itself()
    {
        Call("API", "connect");
        Call("API", "disconnect");
        // The disconnect has taken effect already, so this fails and the state stays hidden,
        // although no message has been delivered yet.
        Call("Achievements", "unlock", "std");
        _host.Step();

        Assert.False(_device.SignedIn);
        Assert.Equal(["_OnConnect(True)@1", "_OnDisconnected()@1", "_OnUpdateAchievementFailed(std)@1", "Update@1"], _receiver.Received);
        Assert.Equal(State.Hidden, _device.Achievements[0].State);
    }

    /// <summary>
    /// Makes and disposes a handle for each call. What must last, such as the sign-in and the
    /// receiver's name, is kept by the device and not by the handle.
    /// </summary>
    private static void Call(string className, string method, params object[] args)
    {
        using var type = new AndroidJavaClass(Package + className);
        type.CallStatic(method, args);
    }

    private static T? Ask<T>(string className, string method)
    {
        using var type = new AndroidJavaClass(Package + className);
        return type.CallStatic<T>(method);
    }
}
