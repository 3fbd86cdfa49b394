using Engine;

namespace Quellbrook.Plugins;

/// <summary>
/// The prompt on Android: a system alert dialog built on the UI thread, unless the device's own
/// "don't show again" flag is set. Its button listeners write the pressed button straight into
/// <see cref="RateMeHandler.Result"/>.
/// </summary>
public sealed class RateMeAndroid : IRateMePlatform
{
    private const string PreferencesName = "RTA";
    private const string DontShowAgainKey = "RTADontShowAgain";
    private const string DialogBuilderClass = "android/app/AlertDialog$Builder";

    public void ShowRateMe(string title, string message, string rateButton, string laterButton, string neverButton, bool force)
    {
        using var player = new AndroidJavaClass(AndroidBridge.PlayerClass);
        AndroidJavaObject? activity = player.GetStatic<AndroidJavaObject>(AndroidBridge.CurrentActivityField);
        if (activity is null)
        {
            // Nothing can be shown; answering at once keeps the prompt from waiting for the rest of the run.
            Log.Warning("RateMe: no current activity; no dialog shown");
            RateMeHandler.Result = RateMe.EAction.Unknown;
            return;
        }

        AndroidJavaObject? preferences = activity.Call<AndroidJavaObject>("getSharedPreferences", PreferencesName, 0);
        bool dontShowAgain = preferences is not null && preferences.Call<bool>("getBoolean", DontShowAgainKey, false);
        if (dontShowAgain && !force)
        {
            return;
        }

        activity.Call(AndroidBridge.RunOnUiThreadMethod, new AndroidJavaRunnable(() =>
        {
            var builder = new AndroidJavaObject(DialogBuilderClass, activity);
            builder.Call<AndroidJavaObject>("setTitle", title);
            builder.Call<AndroidJavaObject>("setMessage", message);
            builder.Call<AndroidJavaObject>("setCancelable", false);
            builder.Call<AndroidJavaObject>("setPositiveButton", rateButton, new ButtonListener(RateMe.EAction.Rate));
            builder.Call<AndroidJavaObject>("setNegativeButton", laterButton, new ButtonListener(RateMe.EAction.Later));
            builder.Call<AndroidJavaObject>("setNeutralButton", neverButton, new ButtonListener(RateMe.EAction.Never));
            builder.Call<AndroidJavaObject>("create")?.Call("show");
        }));
    }

    /// <summary>One dialog button: its click is the answer.</summary>
    private sealed class ButtonListener : AndroidJavaProxy
    {
        private readonly RateMe.EAction _action;

        public ButtonListener(RateMe.EAction action)
            : base("android.content.DialogInterface$OnClickListener")
            => _action = action;

#pragma warning disable IDE1006 // the device calls it by its own name
        public void onClick(AndroidJavaObject? dialog, int which) => RateMeHandler.Result = _action;
#pragma warning restore IDE1006
    }
}
