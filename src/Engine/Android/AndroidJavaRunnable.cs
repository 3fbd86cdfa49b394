namespace Engine;

/// <summary>Work handed to the device's UI thread (see <see cref="AndroidJavaObject.RunOnUiThread"/>).</summary>
public delegate void AndroidJavaRunnable();
