namespace Engine;

/// <summary>The platform the game believes it runs on.</summary>
public enum RuntimePlatform
{
    Android = 0,
    IPhonePlayer = 1,
    WindowsPlayer = 2,
    OSXPlayer = 3,
    LinuxPlayer = 4,
    WindowsEditor = 5,
    OSXEditor = 6,
    LinuxEditor = 7,
}
