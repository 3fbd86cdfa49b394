namespace Engine;

/// <summary>Names the engine's own device side is known by.</summary>
public static class AndroidBridge
{
    /// <summary>The engine's player class on the device; its static field <see cref="CurrentActivityField"/> is the running activity.</summary>
    public const string PlayerClass = "com.corvane.player.CorvanePlayer";

    /// <summary>The static field of <see cref="PlayerClass"/> that holds the running activity.</summary>
    public const string CurrentActivityField = "currentActivity";

    /// <summary>The object method that runs an <see cref="AndroidJavaRunnable"/> on the UI thread.</summary>
    public const string RunOnUiThreadMethod = "runOnUiThread";
}
