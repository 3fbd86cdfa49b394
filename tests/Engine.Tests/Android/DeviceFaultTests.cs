/*
 * Checks that failures at the border to the device do not stop the game. A device profile that
 * throws and a handle used after disposal both give default values and log entries, while null
 * names throw at once because they are mistakes in the calling code. Each test gets its own host,
 * since xUnit creates the class anew per test, so the log counts start fresh.
 */
using System;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Android;

public sealed class DeviceFaultTests : IDisposable
{
    private const string Api = "com.example.googleplaygames.API";

    private readonly TestHost _host = new(dataPath: null);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_profile_that_throws_is_logged_once_per_call_and_the_game_gets_defaults()
    {
        _host.Runtime.Platform.Device = new ThrowingProfile();
        // The field is set to true in the scene, so the false checked below must come from the
        // failed call.
        _host.LoadSceneJson("""
            { "objects": [ { "name": "GooglePlayGames", "components": [
              { "type": "ServicesReceiver" }, { "type": "ServicesStarter", "fields": { "ConnectedAtStart": true } } ] } ] }
            """);

        _host.Step();
        using var api = new AndroidJavaClass(Api);
        // The starter has already made this call in the step above, so its second failure returns
        // the default but adds no error. That is why six failed calls leave five messages.
        bool connected = api.CallStatic<bool>("isConnected");
        string? name = api.CallStatic<string>("getName");
        // Creating an object fails on the device as well, yet the constructor does not throw.
        using var activity = new AndroidJavaObject("com.example.GameActivity");

        // The starter's three calls and these three failed; each call name is reported once.
        Assert.False(connected);
        Assert.Null(name);
        Assert.False(GameObject.Find("GooglePlayGames")!.GetComponent<ServicesStarter>()!.ConnectedAtStart);
        Assert.Equal(
            [
                "Device profile ThrowingProfile failed on static com.example.googleplaygames.CorvaneCallbacks.init(\"GooglePlayGames\"): InvalidOperationException: device gone",
                "Device profile ThrowingProfile failed on static " + Api + ".isConnected(): InvalidOperationException: device gone",
                "Device profile ThrowingProfile failed on static " + Api + ".connect(): InvalidOperationException: device gone",
                "Device profile ThrowingProfile failed on static " + Api + ".getName(): InvalidOperationException: device gone",
                "Device profile ThrowingProfile failed on new com.example.GameActivity(): InvalidOperationException: device gone",
            ],
            _host.Errors.Select(static e => e.Message));
    }

    [Fact]
    public void A_disposed_handle_is_one_warning_per_use_and_never_reaches_the_device()
    {
        // The device would answer true, so a false below shows that it was not asked.
        var device = new ScriptedDeviceProfile().Answer(Api, "isConnected", true);
        _host.Runtime.Platform.Device = device;
        var api = new AndroidJavaClass(Api);
        api.Dispose();

        bool connected = api.CallStatic<bool>("isConnected");
        api.CallStatic("connect");

        Assert.True(api.IsDisposed);
        Assert.False(connected);
        Assert.Empty(device.Calls);
        // One warning for each of the two calls: unlike the profile's errors, these are counted
        // per use.
        Assert.Equal(2, _host.Logs.Count(static e => e.Type == LogType.Warning));
    }

    [Fact]
    public void Null_names_are_programming_errors_and_throw()
    {
        using var api = new AndroidJavaClass(Api);

        Assert.Throws<ArgumentNullException>(() => new AndroidJavaClass(null!));
        Assert.Throws<ArgumentNullException>(() => api.CallStatic(null!));
        // Both names are valid here; the null is the message's argument. A message without content
        // passes an empty string instead.
        Assert.Throws<ArgumentNullException>(() => _host.Runtime.Platform.PostMessage("GooglePlayGames", "_OnConnect", null!));
        Assert.Throws<ArgumentNullException>(() => _host.Runtime.Platform.Device = null!);
    }

    private sealed class ThrowingProfile : IDeviceProfile
    {
        /// <summary>
        /// Throws before it sets an answer, whatever the call is, so the default has to come from
        /// the calling side.
        /// </summary>
        public bool TryAnswer(DeviceCall call, out object? answer) => throw new InvalidOperationException("device gone");
    }
}
