namespace Engine;

/// <summary>The special values of <see cref="Screen.SleepTimeout"/>; any other value is a number of seconds.</summary>
public static class SleepTimeout
{
    /// <summary>The screen never dims.</summary>
    public const int NeverSleep = -1;

    /// <summary>The device's own setting decides.</summary>
    public const int SystemSetting = -2;
}
