/*
 * Runs scripted calls through the Java bridge classes and checks what a ScriptedDeviceProfile
 * records and what it answers. Each test gets its own host and device, and the constructor puts
 * the device in the host's runtime, so a call on an AndroidJavaClass or AndroidJavaObject ends up
 * in _device. Tests first fill the answer table, keyed by class and member name, then make calls,
 * then read _device.Calls by index or the host's logs. The last two tests drive the same path from
 * scene components, so they must step the host before they look at results.
 */
using System;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Android;

public sealed class ScriptedDeviceProfileTests : IDisposable
{
    private const string Achievements = "com.example.googleplaygames.Achievements";
    private const string Activity = "com.example.GameActivity";

    private readonly TestHost _host = new(dataPath: null);
    private readonly ScriptedDeviceProfile _device = new();

    /// <summary>
    /// The device has to be in place before a test body makes its first bridge call, or that call
    /// would miss the table and the record.
    /// </summary>
    public ScriptedDeviceProfileTests() => _host.Runtime.Platform.Device = _device;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_call_is_recorded_in_order_with_its_typed_arguments()
    {
        AndroidJavaObject activity = AndroidJavaObject.Existing(Activity);
        // The table hands back this very instance, which is why the later check on the target of
        // getPackageName can compare by reference.
        _device.Answer(AndroidBridge.PlayerClass, AndroidBridge.CurrentActivityField, activity);

        using (var achievements = new AndroidJavaClass(Achievements))
        {
            achievements.CallStatic("showUI");
            achievements.CallStatic("unlock", "ach1");
            achievements.CallStatic("increment", "ach1", 5);
            achievements.CallStatic("submitScore", "board", 5L);
            achievements.CallStatic<bool>("isLoaded");
        }

        using (var player = new AndroidJavaClass(AndroidBridge.PlayerClass))
        {
            player.GetStatic<AndroidJavaObject>(AndroidBridge.CurrentActivityField)!.Call<string>("getPackageName");
        }

        using var builder = new AndroidJavaObject("android.app.AlertDialog$Builder", activity);
        activity.Set("requestedOrientation", 0);

        Assert.Equal(
            [
                "static " + Achievements + ".showUI()",
                "static " + Achievements + ".unlock(\"ach1\")",
                "static " + Achievements + ".increment(\"ach1\", 5)",
                "static " + Achievements + ".submitScore(\"board\", 5L)",
                "static " + Achievements + ".isLoaded()",
                "static " + AndroidBridge.PlayerClass + ".currentActivity",
                Activity + ".getPackageName()",
                "new android.app.AlertDialog$Builder(<" + Activity + ">)",
                Activity + ".requestedOrientation = 0",
            ],
            _device.Calls.Select(static c => c.ToString()));

        // The arguments keep their types: an int step count, a long score.
        Assert.IsType<int>(_device.Calls[2].Arguments[1]);
        Assert.IsType<long>(_device.Calls[3].Arguments[1]);
        // Calls made without a type argument, the constructor and the field set are recorded with
        // void; the others carry the type the caller asked for, such as bool for isLoaded.
        Assert.Equal(
            [typeof(void), typeof(void), typeof(void), typeof(void), typeof(bool), typeof(AndroidJavaObject), typeof(string), typeof(void), typeof(void)],
            _device.Calls.Select(static c => c.ReturnType));
        Assert.Equal(
            [DeviceCallKind.StaticCall, DeviceCallKind.StaticCall, DeviceCallKind.StaticCall, DeviceCallKind.StaticCall, DeviceCallKind.StaticCall,
             DeviceCallKind.StaticGet, DeviceCallKind.Call, DeviceCallKind.Construct, DeviceCallKind.Set],
            _device.Calls.Select(static c => c.Kind));
        // Index 6 is getPackageName, made on the object that the static get at index 5 returned,
        // so the target must be the activity itself and not a wrapper around it.
        Assert.Same(activity, _device.Calls[6].Target);
        Assert.Same(builder, _device.Calls[7].Target);
        // A static call has no instance, so its class shows only in the text of the record.
        Assert.Null(_device.Calls[0].Target);
        Assert.Empty(_host.Logs);
    }

    [Fact]
    public void An_argument_array_changed_after_the_call_leaves_the_record_as_it_was()
    {
        // An object?[] is passed as the argument list itself, not as one argument inside a new
        // array, so caller and callee hold the same array. The record therefore needs its own
        // copy, or the 99 written below would show up in it.
        object?[] args = ["ach1", 1];
        using var achievements = new AndroidJavaClass(Achievements);

        achievements.CallStatic("increment", args);
        args[1] = 99;

        Assert.Equal(["ach1", 1], _device.Calls[0].Arguments);
    }

    [Fact]
    public void The_table_answers_with_values_and_unknown_calls_give_defaults()
    {
        _device.Answer(Achievements, "isLoaded", true)
            .Answer(Achievements, "count", 12)
            .Answer(Achievements, "total", 1234567890123L)
            .Answer(Achievements, "title", "Kai");
        using var achievements = new AndroidJavaClass(Achievements);

        Assert.True(achievements.CallStatic<bool>("isLoaded"));
        Assert.Equal(12, achievements.CallStatic<int>("count"));
        Assert.Equal(1234567890123L, achievements.CallStatic<long>("total"));
        Assert.Equal("Kai", achievements.CallStatic<string>("title"));
        // A member missing from the table gives the default of the requested type: false, 0 or
        // null, and no log line. The same name is asked for in four types, so the result depends
        // on the type argument alone.
        Assert.False(achievements.CallStatic<bool>("unknown"));
        Assert.Equal(0, achievements.CallStatic<int>("unknown"));
        Assert.Null(achievements.CallStatic<string>("unknown"));
        Assert.Null(achievements.CallStatic<AndroidJavaObject>("unknown"));
        Assert.Empty(_host.Logs);
    }

    [Fact]
    public void A_profile_answer_in_a_convertible_type_is_converted_and_a_wrong_one_is_one_warning()
    {
        // The first two answers convert: the text "True" to a bool and the int 7 to the long 7L.
        // The last two cannot, since "yes" is no bool and a string is no Java object, so the
        // caller gets the default instead.
        _device.Answer(Achievements, "isLoaded", "True")
            .Answer(Achievements, "total", 7)
            .Answer(Achievements, "broken", "yes")
            .Answer(Achievements, "handle", "not an object");
        using var achievements = new AndroidJavaClass(Achievements);

        Assert.True(achievements.CallStatic<bool>("isLoaded"));
        Assert.Equal(7L, achievements.CallStatic<long>("total"));
        Assert.False(achievements.CallStatic<bool>("broken"));
        // The second call repeats the failure on purpose. Two warnings are expected below for
        // three failed conversions: one for broken, however often it is called, and one for
        // handle.
        Assert.False(achievements.CallStatic<bool>("broken"));
        Assert.Null(achievements.CallStatic<AndroidJavaObject>("handle"));

        Assert.Equal(2, _host.Logs.Count(static e => e.Type == LogType.Warning));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_device_chain_of_objects_reaches_the_screen_configuration_field()
    {
        AndroidJavaObject configuration = AndroidJavaObject.Existing("android.content.res.Configuration");
        // Each answer is an object whose class name is the key of the next entry, so the chain
        // runs activity, resources, configuration, and then the field. A wrong class name in any
        // link would end it with null.
        _device.Answer(AndroidBridge.PlayerClass, AndroidBridge.CurrentActivityField, AndroidJavaObject.Existing(Activity))
            .Answer(Activity, "getResources", AndroidJavaObject.Existing("android.content.res.Resources"))
            .Answer("android.content.res.Resources", "getConfiguration", configuration)
            .AnswerWith("android.content.res.Configuration", "navigationHidden", static call => call.Platform.RuntimePlatform == RuntimePlatform.Android ? 1 : 2);
        _host.LoadSceneJson("""{ "objects": [ { "name": "Keypad", "components": [ { "type": "ConfigurationWatch" } ] } ] }""");

        // The component does its reading while the host steps, so its fields are checked only
        // after this.
        _host.Step();

        ConfigurationWatch watch = GameObject.Find("Keypad")!.GetComponent<ConfigurationWatch>()!;
        Assert.Equal("config", watch.Found);
        // The answer is worked out at call time from the platform in the call: 1 for Android, 2
        // for anything else.
        Assert.Equal(1, watch.NavigationHidden);
        Assert.Equal(DeviceCallKind.Get, _device.Calls[^1].Kind);
        Assert.Same(configuration, _device.Calls[^1].Target);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void An_answer_can_post_a_callback_that_arrives_in_the_next_frame()
    {
        // The answer only posts the message and returns null; the receiver is not called from
        // inside connect.
        _device.AnswerWith("com.example.googleplaygames.API", "connect", static call =>
        {
            call.Platform.PostMessage("GooglePlayGames", "_OnConnect", "True");
            return null;
        });
        // Calls the table has no entry for go on to this profile, so the scripted connect and the
        // offline answers can be mixed in one test.
        _device.Fallback = new OfflinePhoneProfile();
        _host.LoadSceneJson("""
            { "objects": [ { "name": "GooglePlayGames", "components": [
              { "type": "ServicesReceiver" }, { "type": "ServicesStarter" } ] } ] }
            """);
        var receiver = GameObject.Find("GooglePlayGames")!.GetComponent<ServicesReceiver>()!;

        _host.Step(2);

        // isConnected was not in the table: the offline phone behind it said no.
        Assert.False(GameObject.Find("GooglePlayGames")!.GetComponent<ServicesStarter>()!.ConnectedAtStart);
        Assert.Equal(["Update@1", "_OnConnect(True)@2", "Update@2"], receiver.Received);
        Assert.Equal(3, _device.Calls.Count);
        Assert.Empty(_host.Errors);
    }
}
