using System;

namespace Engine;

/// <summary>
/// A handle of an object on the device. Every call goes to the device profile of the running engine
/// (<see cref="PlatformState.Device"/>) and never throws: an unanswered call, a failing profile or a
/// disposed handle gives the default of the asked type.
/// </summary>
public class AndroidJavaObject : IDisposable
{
    /// <summary>Makes a new object of the class on the device, passing the arguments to its constructor.</summary>
    public AndroidJavaObject(string className, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(className);
        ClassName = className;
        Runtime.Current.Platform.Send(DeviceCallKind.Construct, this, className, "<init>", args, typeof(void));
    }

    // A handle of an object that exists already: no constructor runs on the device.
    private protected AndroidJavaObject(ExistingObject marker, string className, object? deviceState)
    {
        _ = marker;
        ArgumentNullException.ThrowIfNull(className);
        ClassName = className;
        DeviceState = deviceState;
    }

    /// <summary>Full name of the object's class.</summary>
    public string ClassName { get; }

    /// <summary>The device profile's own data for this object (the game does not use it).</summary>
    public object? DeviceState { get; set; }

    /// <summary>True once disposed; later calls are one warning line each and give defaults.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>For device profiles: a handle of an object that lives on the device already (an activity, a configuration...).</summary>
    public static AndroidJavaObject Existing(string className, object? deviceState = null)
        => new(default(ExistingObject), className, deviceState);

    /// <summary>Calls a method that returns nothing.</summary>
    public void Call(string methodName, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        if (IsUsable(methodName))
        {
            PlatformState platform = Runtime.Current.Platform;
            platform.Send(DeviceCallKind.Call, this, ClassName, methodName, args, typeof(void));
            if (methodName == AndroidBridge.RunOnUiThreadMethod && args is [AndroidJavaRunnable runnable])
            {
                platform.RunOnUiThread(new Action(runnable));
            }
        }
    }

    /// <summary>Calls a method that returns a <typeparamref name="T"/> (bool, int, long, string, an object...).</summary>
    public T? Call<T>(string methodName, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        return IsUsable(methodName) ? Runtime.Current.Platform.Send<T>(DeviceCallKind.Call, this, ClassName, methodName, args) : default;
    }

    /// <summary>Reads a field.</summary>
    public T? Get<T>(string fieldName)
    {
        ArgumentNullException.ThrowIfNull(fieldName);
        return IsUsable(fieldName) ? Runtime.Current.Platform.Send<T>(DeviceCallKind.Get, this, ClassName, fieldName, null) : default;
    }

    /// <summary>Writes a field.</summary>
    public void Set<T>(string fieldName, T value)
    {
        ArgumentNullException.ThrowIfNull(fieldName);
        if (IsUsable(fieldName))
        {
            Runtime.Current.Platform.Send(DeviceCallKind.Set, this, ClassName, fieldName, [value], typeof(void));
        }
    }

    /// <summary>
    /// Runs the action on the device's UI thread: here it is queued and run on the main thread at the
    /// start of the next frame (the same as calling "runOnUiThread" with an <see cref="AndroidJavaRunnable"/>).
    /// </summary>
    public void RunOnUiThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Call(AndroidBridge.RunOnUiThreadMethod, new AndroidJavaRunnable(action));
    }

    /// <summary>Lets go of the device object.</summary>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <inheritdoc/>
    public override string ToString() => "AndroidJavaObject " + ClassName;

    /// <summary>Marks the handle disposed.</summary>
    protected virtual void Dispose(bool disposing) => IsDisposed = true;

    private protected bool IsUsable(string member)
    {
        if (!IsDisposed)
        {
            return true;
        }

        Log.Warning("Android object " + ClassName + " is disposed; " + member + " does nothing");
        return false;
    }

    private protected readonly struct ExistingObject
    {
    }
}
