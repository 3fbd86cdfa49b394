using System;

namespace Engine;

/// <summary>
/// A class on the device by its full name, for its static methods and fields. Making one never
/// fails: whether the device knows the class shows only in the answers of its profile.
/// </summary>
public sealed class AndroidJavaClass : AndroidJavaObject
{
    /// <summary>Names a class, e.g. "com.example.googleplaygames.API".</summary>
    public AndroidJavaClass(string className)
        : base(default(ExistingObject), className, null)
    {
    }

    /// <summary>Calls a static method that returns nothing.</summary>
    public void CallStatic(string methodName, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        if (IsUsable(methodName))
        {
            Runtime.Current.Platform.Send(DeviceCallKind.StaticCall, null, ClassName, methodName, args, typeof(void));
        }
    }

    /// <summary>Calls a static method that returns a <typeparamref name="T"/> (bool, int, long, string, an object...).</summary>
    public T? CallStatic<T>(string methodName, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        return IsUsable(methodName) ? Runtime.Current.Platform.Send<T>(DeviceCallKind.StaticCall, null, ClassName, methodName, args) : default;
    }

    /// <summary>Reads a static field.</summary>
    public T? GetStatic<T>(string fieldName)
    {
        ArgumentNullException.ThrowIfNull(fieldName);
        return IsUsable(fieldName) ? Runtime.Current.Platform.Send<T>(DeviceCallKind.StaticGet, null, ClassName, fieldName, null) : default;
    }

    /// <summary>Writes a static field.</summary>
    public void SetStatic<T>(string fieldName, T value)
    {
        ArgumentNullException.ThrowIfNull(fieldName);
        if (IsUsable(fieldName))
        {
            Runtime.Current.Platform.Send(DeviceCallKind.StaticSet, null, ClassName, fieldName, [value], typeof(void));
        }
    }

    /// <inheritdoc/>
    public override string ToString() => "AndroidJavaClass " + ClassName;
}
