namespace Engine;

public sealed partial class Runtime
{
    /// <summary>Platform state: device values, analytics, opened addresses and the Android bridge.</summary>
    public PlatformState Platform { get; private set; } = null!;

    partial void InstallPlatform()
    {
        Platform = new PlatformState(this);
        AddSystem(new PlatformSystem(Platform));
    }
}
