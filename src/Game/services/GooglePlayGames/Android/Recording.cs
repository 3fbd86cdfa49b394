/*
 * Opens the recording screen and queries capture state through static methods of a Java class; no
 * state is kept here, so two successive queries may differ.
 */
using Engine;

namespace Quellbrook.Plugins.GooglePlayGames.Android;

/// <summary>Screen recording through the device's class "Recording".</summary>
public sealed class Recording : GooglePlayGames.Recording
{
    private static readonly AndroidJavaClass s_Class = new(Platform.ANDROID_PACKAGE + ".Recording");

    public override void ShowRecordingIntent() => s_Class.CallStatic("showRecordingIntent");

    public override bool IsCaptureSupported() => s_Class.CallStatic<bool>("isCaptureSupported");

    public override bool IsCapturing() => s_Class.CallStatic<bool>("isCapturing");

    public override bool IsOverlayVisible() => s_Class.CallStatic<bool>("isOverlayVisible");
}
