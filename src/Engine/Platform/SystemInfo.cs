namespace Engine;

/// <summary>What the device says about itself.</summary>
public static class SystemInfo
{
    /// <summary>The device's model name.</summary>
    public static string DeviceModel => Runtime.Current.Platform.DeviceModel;

    /// <summary>An identifier of this device that stays the same across runs with the same seed.</summary>
    public static string DeviceUniqueIdentifier => Runtime.Current.Platform.DeviceUniqueIdentifier;
}
