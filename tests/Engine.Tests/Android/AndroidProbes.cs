/*
 * Supplies the behaviours and the listener that the Android tests put into scenes or call
 * directly. They turn what happens into plain values a test can compare: lines stamped with the
 * frame number, or public fields that start with a value no successful run leaves behind.
 * ServicesStarter, ConfigurationWatch and DialogPrompt call the device from Start, while
 * ServicesReceiver and ClickListener wait to be called. Message and listener methods are found by
 * name, so renaming one breaks the tests that send to it.
 */
using System.Collections.Generic;

namespace Engine.Tests.Android;

/// <summary>The online services' receiver: records each device message and each update as "What(arg)@frame".</summary>
public sealed class ServicesReceiver : Behaviour, IUpdate
{
    /// <summary>
    /// Messages and updates share one list, so their order within a frame can be checked too.
    /// </summary>
    public List<string> Received { get; } = new();

    public void Update() => Received.Add("Update@" + Time.FrameCount);

    public void _OnConnect(string state) => Add(nameof(_OnConnect), state);

    public void _OnDisconnected(string text) => Add(nameof(_OnDisconnected), text);

    public void _OnResolvePlayServicesAvailability(string state) => Add(nameof(_OnResolvePlayServicesAvailability), state);

    public void _OnLoadAchievements(string json) => Add(nameof(_OnLoadAchievements), json);

    public void _OnUpdateAchievementFailed(string id) => Add(nameof(_OnUpdateAchievementFailed), id);

    public void _OnUpdateAchievementSuccess(string id) => Add(nameof(_OnUpdateAchievementSuccess), id);

    public void _OnPlayerSignedOut() => Add(nameof(_OnPlayerSignedOut), string.Empty);

    // Answers one message with another, to show that it waits for the frame after.
    public void Echo(string text)
    {
        Add(nameof(Echo), text);
        // The answer goes to this object's own name, so each receiver on that object gets it. With
        // two receivers, one Echo leads to two posts and each receiver records two lines.
        Runtime.Current.Platform.PostMessage(Name, nameof(_OnDisconnected), "echo of " + text);
    }

    private void Add(string method, string argument) => Received.Add(method + "(" + argument + ")@" + Time.FrameCount);
}

/// <summary>Starts the online services at start: names its object as the receiver, then connects.</summary>
public sealed class ServicesStarter : Behaviour, IStart
{
    public string Package = "com.example.googleplaygames";

    /// <summary>
    /// Starts as true so that a false after Start shows the device's answer, or the default for a
    /// failed call, was stored.
    /// </summary>
    public bool ConnectedAtStart = true;

    public void Start()
    {
        using var callbacks = new AndroidJavaClass(Package + ".CorvaneCallbacks");
        // The receiver has to be named before connect, since the answer to connect is sent to that
        // name.
        callbacks.CallStatic("init", Name);
        using var api = new AndroidJavaClass(Package + ".API");
        ConnectedAtStart = api.CallStatic<bool>("isConnected");
        api.CallStatic("connect");
    }
}

/// <summary>Watches the device's screen configuration: fetched at start through the activity, read every update.</summary>
public sealed class ConfigurationWatch : Behaviour, IStart, IUpdate
{
    public string Found = string.Empty;

    /// <summary>
    /// Keeps this value until an update has read a configuration, and for good if Start found none.
    /// </summary>
    public int NavigationHidden = -100;

    private AndroidJavaObject? _configuration;

    public void Start()
    {
        using var player = new AndroidJavaClass(AndroidBridge.PlayerClass);
        AndroidJavaObject? activity = player.GetStatic<AndroidJavaObject>(AndroidBridge.CurrentActivityField);
        // Without an activity the field stays null, so Update reads nothing.
        if (activity is null)
        {
            Found = "activity not found";
            return;
        }

        AndroidJavaObject? resources = activity.Call<AndroidJavaObject>("getResources");
        // A missing resources object and a missing configuration both end as null, and so as
        // "config not found".
        _configuration = resources?.Call<AndroidJavaObject>("getConfiguration");
        Found = _configuration is null ? "config not found" : "config";
    }

    public void Update()
    {
        if (_configuration is not null)
        {
            NavigationHidden = _configuration.Get<int>("navigationHidden");
        }
    }
}

/// <summary>A click listener of a dialog, as the device side calls it.</summary>
public sealed class ClickListener : AndroidJavaProxy
{
    public ClickListener()
        : base("android.content.DialogInterface$OnClickListener")
    {
    }

    public List<string> Clicks { get; } = new();

    /// <summary>
    /// A null dialog is allowed and recorded as "no dialog".
    /// </summary>
    public void onClick(AndroidJavaObject? dialog, int which) => Clicks.Add((dialog?.ClassName ?? "no dialog") + " " + which + "@" + Time.FrameCount);

    public string describe() => "listener";

    public void fail() => throw new System.InvalidOperationException("listener broke");
}

/// <summary>Shows a three-button dialog at start on the UI thread, as a rating prompt does.</summary>
public sealed class DialogPrompt : Behaviour, IStart
{
    public ClickListener Listener { get; } = new();

    public int ShownInFrame = -1;

    public void Start()
    {
        using var player = new AndroidJavaClass(AndroidBridge.PlayerClass);
        AndroidJavaObject? activity = player.GetStatic<AndroidJavaObject>(AndroidBridge.CurrentActivityField);
        // The work runs in a later frame, after Start has returned and disposed player. It uses
        // only the activity handle, which is not disposed here. With no activity nothing is queued
        // and ShownInFrame stays -1.
        activity?.Call("runOnUiThread", new AndroidJavaRunnable(() =>
        {
            var builder = new AndroidJavaObject("android.app.AlertDialog$Builder", activity);
            builder.Call<AndroidJavaObject>("setTitle", "Rate");
            builder.Call<AndroidJavaObject>("setPositiveButton", "Yes", Listener);
            builder.Call<AndroidJavaObject>("create")?.Call("show");
            ShownInFrame = Time.FrameCount;
        }));
    }
}
