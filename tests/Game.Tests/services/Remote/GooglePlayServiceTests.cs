/*
 * Drives the Google Play sign-in service against scripted phones, so that each outcome can be
 * forced without a real device. The constructor puts the scripted profile into a new game host,
 * and a test adds its answers before it calls the service. The device replies by posting messages
 * to the plug-in's callback object, so frames must be stepped before an outcome is read. The tests
 * then compare the answers, the device calls made and the stored key that suppresses auto
 * connection. The last test covers the factory that hands out the service.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Xunit;
using GPG = Quellbrook.Plugins.GooglePlayGames;

namespace Talvane.Tests.Services.Remote;

public sealed class GooglePlayServiceTests : IDisposable
{
    private const string Package = GPG.Platform.ANDROID_PACKAGE + ".";
    private const string Suppress = GPG.API.SUPPRESS_ID;

    private readonly GameHost _game = new();
    private readonly ScriptedDeviceProfile _device = new();

    public GooglePlayServiceTests()
    {
        _game.Runtime.Platform.Device = _device;
        _device.Fallback = new OfflinePhoneProfile();
    }

    public void Dispose() => _game.Dispose();

    public enum Start
    {
        Goes,
        Refused,
    }

    // The key stands at 7 before each sign-in, so "7" is "left alone" and "absent" is "allowed".
    [Theory]
    [InlineData(true, Start.Goes, false, false, false, true, false, "7")] // already connected: no attempt
    [InlineData(false, Start.Refused, true, true, true, false, false, "7")] // the start counter says skip
    [InlineData(false, Start.Goes, true, false, true, true, true, "absent")]
    [InlineData(false, Start.Goes, true, false, false, false, true, "1")]
    [InlineData(false, Start.Goes, false, true, true, true, true, "absent")] // play services repaired first
    [InlineData(false, Start.Goes, false, false, true, false, false, "7")] // repair failed: no attempt
    public void The_sign_in_ends_in_one_answer_and_records_whether_auto_connection_is_allowed(
        bool connected, Start start, bool available, bool repairs, bool connects, bool outcome, bool attempted, string key)
    {
        // A count of 1 stored under the plug-in's init key makes the start refuse. That row
        // scripts every later stage to succeed, so only the refusal can explain its false outcome.
        if (start == Start.Refused)
        {
            Engine.Settings.SetInt(Quellbrook.Plugins.Base.PREFIX_PLUGINS + GPG.Platform.PLUGIN_NAME + Quellbrook.Plugins.Base.POSTFIX_INIT, 1);
        }

        _device.Answer(Package + "API", "isConnected", connected)
            .Answer(Package + "API", "isPlayServicesAvailable", available)
            .AnswerWith(Package + "API", "resolvePlayServicesAvailabilityError", call => Reply(call, "_OnResolvePlayServicesAvailability", repairs))
            .AnswerWith(Package + "API", "connect", call => Reply(call, "_OnConnect", connects));
        Engine.Settings.SetInt(Suppress, 7);
        var answers = new List<bool>();

        // A repair followed by a connect takes two posted replies, one after the other, hence
        // several frames and not one.
        new GooglePlayService().Connect(answers.Add);
        _game.Host.Step(3);

        // Comparing the whole list also catches a second answer or a missing one, which a single
        // flag would hide.
        Assert.Equal([outcome], answers);
        Assert.Equal(attempted, _device.Calls.Any(static c => c.Member == "connect"));
        Assert.Equal(key, Engine.Settings.HasKey(Suppress) ? Engine.Settings.GetInt(Suppress).ToString(System.Globalization.CultureInfo.InvariantCulture) : "absent");
        Assert.Empty(_game.Host.Errors);
    }

    [Fact]
    public void A_disconnection_after_a_sign_in_forbids_auto_connection_once()
    {
        var online = new OnlinePhoneProfile([]);
        _game.Runtime.Platform.Device = online;
        var service = new GooglePlayService();
        bool? outcome = null;
        service.Connect(ok => outcome = ok);
        _game.Host.Step();
        Assert.True(outcome);
        Assert.True(GPG.API.IsAutoConnectAllowed());

        service.Disconnect();
        _game.Host.Step();
        Assert.False(GPG.API.IsAutoConnectAllowed());
        Assert.False(GPG.Platform.API.IsConnected());

        // The handler went with the first disconnection.
        GPG.API.AllowAutoConnect(true);
        // Permission is given back first: a handler still attached would take it away again here,
        // and the next check would fail.
        GPG.API.OnDisconnectHandle();
        Assert.True(GPG.API.IsAutoConnectAllowed());

        // Signed out, a disconnect asks nothing of the device.
        service.Disconnect();
        // Two disconnects were asked for, but only the first, made while signed in, may reach the
        // device.
        Assert.Single(online.CallsOf("disconnect"));
    }

    [Fact]
    public void The_factory_makes_a_new_platform_service_each_time_unless_a_test_puts_its_own()
    {
        IRemoteService? first = RemoteServiceAbstractfactory.GetService();
        IRemoteService? second = RemoteServiceAbstractfactory.GetService();
        Assert.IsType<GooglePlayService>(first);
        Assert.NotSame(first, second);

        var local = new LocalService();
        RemoteServiceAbstractfactory.Override = () => local;
        Assert.Same(local, RemoteServiceAbstractfactory.GetService());
    }

    /// <summary>
    /// Answers a device call the way the plug-in hears it, as the text "True" or "False" sent to
    /// its callback object. The call itself returns null because the result travels in the message.
    /// </summary>
    private static object? Reply(DeviceCall call, string method, bool state)
    {
        call.Platform.PostMessage(GPG.CallbackHandler.GAME_OBJECT_NAME, method, state ? "True" : "False");
        return null;
    }
}
