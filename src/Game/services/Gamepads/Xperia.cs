using System;
using System.Collections;
using Engine;

namespace Talvane;

/// <summary>
/// Watches the slide-out keypad of one phone model through the device's screen configuration.
/// Nothing reads what it finds. The first copy to wake is kept; a later one removes its whole object.
/// </summary>
public sealed class Xperia : Behaviour, IAwake, IStart, IOnDestroy
{
    private const float CheckInterval = 0.5f;

    // The configuration's "navigationHidden" value for a keypad pushed in; any other bit means slid out.
    private const int NavigationHiddenYes = 2;

    private bool KeypadSlided;
    private AndroidJavaObject? currentConfig;
    private bool _removed;

    /// <summary>The kept copy; none before one wakes.</summary>
    public static Xperia? Instance { get; private set; }

    /// <summary>The name the phone's own keypad goes by as a pad.</summary>
    public static string GamepadName => "XperiaPlayGpad";

    /// <summary>The keypad was slid out at the last check.</summary>
    public bool IsKeypadSlided => KeypadSlided;

    /// <summary>The device is one of the two models with the keypad.</summary>
    public bool IsXperiaPlay
    {
        get
        {
            string model = SystemInfo.DeviceModel;
            return model.Contains("R800", StringComparison.Ordinal) || model.Contains("Z1i", StringComparison.Ordinal);
        }
    }

    public void Awake()
    {
        if (IsAlive(Instance) && Instance != this)
        {
            _removed = true;
            Destroy(GameObject);
            return;
        }

        Instance = this;
    }

    public void Start()
    {
        if (_removed)
        {
            return;
        }

        currentConfig = FetchConfiguration();
        StartCoroutine(WatchKeypad(new WaitForSeconds(CheckInterval)));
    }

    public void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    // Fresh statics for a fresh engine (tests run many engines in one process).
    internal static void ResetStatics() => Instance = null;

    // Current activity, its resources, their configuration. Naming the player class never fails
    // on this engine, so only the later steps can come back empty.
    private AndroidJavaObject? FetchConfiguration()
    {
        using var player = new AndroidJavaClass(AndroidBridge.PlayerClass);
        AndroidJavaObject? activity = player.GetStatic<AndroidJavaObject>(AndroidBridge.CurrentActivityField);
        if (activity is null)
        {
            Log.Info("activity not found", this);
            return null;
        }

        AndroidJavaObject? config;
        using (activity)
        {
            using AndroidJavaObject? resources = activity.Call<AndroidJavaObject>("getResources");
            config = resources?.Call<AndroidJavaObject>("getConfiguration");
        }

        if (config is null)
        {
            Log.Info("config not found", this);
        }

        return config;
    }

    private IEnumerator WatchKeypad(WaitForSeconds wait)
    {
        while (true)
        {
            yield return wait;
            CheckKeypad();
        }
    }

    private void CheckKeypad()
    {
        // The model is asked first: other phones never cross the bridge.
        KeypadSlided = currentConfig is not null
            && IsXperiaPlay
            && (currentConfig.Get<int>("navigationHidden") & ~NavigationHiddenYes) != 0;
    }
}
